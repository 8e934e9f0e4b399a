namespace Quorvane.Services.Accounts;

/// <summary>No phone sign-in: never signs anyone in.</summary>
public sealed class MissingPlatformSignIn : IPlatformSignIn
{
    public void Initialize(bool requestIdToken, bool debugLog)
    {
    }

    public void Authenticate(Action<SignInStatus> completion)
    {
    }

    public string? GetIdToken() => null;
}
