namespace Quorvane.Services.Accounts;

/// <summary>The phone platform's game-services sign-in, which hands out the identity token of the signed-in player.</summary>
public interface IPlatformSignIn
{
    /// <summary>Prepares the plugin with a configuration that asks for an identity token and makes it the active platform.</summary>
    void Initialize(bool requestIdToken, bool debugLog);

    /// <summary>Signs in, prompting the player when needed; the completion arrives inside the account platform's tick.</summary>
    void Authenticate(Action<SignInStatus> completion);

    /// <summary>The signed-in player's identity token; empty or null when there is none.</summary>
    string? GetIdToken();
}
