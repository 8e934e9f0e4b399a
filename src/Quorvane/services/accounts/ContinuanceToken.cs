namespace Quorvane.Services.Accounts;

/// <summary>
/// The account service's handle for an identity that has no account yet. Opaque: its text is a credential, so it
/// prints as a placeholder and can only be handed back to the service.
/// </summary>
public sealed class ContinuanceToken(string value)
{
    internal string Value { get; } = value;

    public override string ToString() => "ContinuanceToken(hidden)";
}
