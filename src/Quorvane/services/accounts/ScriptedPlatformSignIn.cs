namespace Quorvane.Services.Accounts;

/// <summary>A phone sign-in that hands out queued identity tokens (an empty queue gives "identity-token"); completions wait for the platform's tick.</summary>
public sealed class ScriptedPlatformSignIn(CompletionQueue completions) : IPlatformSignIn
{
    public const string DefaultToken = "identity-token";

    private string? _token;

    public Queue<string?> Tokens { get; } = new();

    public int Authentications { get; private set; }

    public void Initialize(bool requestIdToken, bool debugLog)
    {
    }

    public void Authenticate(Action<SignInStatus> completion)
    {
        Authentications++;
        var token = Tokens.Count > 0 ? Tokens.Dequeue() : DefaultToken;
        completions.Post(() =>
        {
            _token = token;
            completion(string.IsNullOrEmpty(token) ? SignInStatus.InternalError : SignInStatus.Success);
        });
    }

    public string? GetIdToken() => _token;
}
