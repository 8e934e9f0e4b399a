namespace Quorvane.Services.Accounts;

/// <summary>The phone sign-in without a network: always signs in the install's one identity.</summary>
public sealed class LocalFakePlatformSignIn(LocalAccountStore store, CompletionQueue completions) : IPlatformSignIn
{
    private string? _token;

    public void Initialize(bool requestIdToken, bool debugLog)
    {
    }

    public void Authenticate(Action<SignInStatus> completion)
    {
        var token = store.IdentityToken;
        completions.Post(() =>
        {
            _token = token;
            completion(SignInStatus.Success);
        });
    }

    public string? GetIdToken() => _token;
}
