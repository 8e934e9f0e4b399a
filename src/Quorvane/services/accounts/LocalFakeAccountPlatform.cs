namespace Quorvane.Services.Accounts;

/// <summary>
/// The account platform without a network: accounts live in <see cref="LocalAccountStore"/>. An identity's first
/// login answers "no account" with a continuance token, so linking and creation run as with the real service.
/// </summary>
public sealed class LocalFakeAccountPlatform(LocalAccountStore store, CompletionQueue completions) : IAccountPlatform
{
    private const string DevicePrefix = "device:";
    /// <summary>
    /// Put before the identity in Login and cut off again in LinkAccount and Create, so "abc"
    /// travels as "identity:abc" and is stored as "abc".
    /// </summary>
    private const string IdentityPrefix = "identity:";

    private Action? _authExpired;

    public EosResult Initialize(string productName, string productVersion) => EosResult.Success;

    public void SetLogging(int level, Action<int, string> callback)
    {
    }

    public bool CreatePlatform(PlatformOptions options)
    {
        // The store reads its file only on the first Load, so the repeated call in Login cannot
        // overwrite newer changes.
        store.Load();
        return true;
    }

    public void Tick() => completions.Drain();

    public void Release()
    {
    }

    public void Shutdown()
    {
    }

    /// <summary>
    /// Holds one callback; registering again replaces the earlier one.
    /// </summary>
    public void AddNotifyAuthExpiration(Action callback) => _authExpired = callback;

    public void CreateDeviceId(string deviceModel, Action<EosResult> completion)
    {
        // An existing credential is kept, so repeating the call leaves the guest account as it
        // was.
        store.EnsureDeviceCredential();
        completions.Post(() => completion(EosResult.Success));
    }

    public void Login(ExternalCredentialType type, string? token, string displayName, Action<ConnectLoginInfo> completion)
    {
        store.Load();
        ConnectLoginInfo answer;
        if (type == ExternalCredentialType.DeviceIdAccessToken)
        {
            // A device credential is its own account: the guest login, which never creates a user, always works.
            if (store.DeviceCredential != null && store.DeviceUser == null)
            {
                store.BindDeviceUser(LocalAccountStore.NewUserId());
            }

            // Without a credential the answer is NotFound; after the binding above, DeviceUser is
            // set and every later login returns the same id until the device is deleted.
            answer = store.DeviceCredential == null
                ? new ConnectLoginInfo(EosResult.NotFound, null, null)
                : new ConnectLoginInfo(EosResult.Success, store.DeviceUser, null);
        }
        else if (string.IsNullOrEmpty(token))
        {
            answer = new ConnectLoginInfo(EosResult.AuthInvalidToken, null, null);
        }
        else
        {
            // For an unbound "abc" the answer is TokenNotAccount with "identity:abc"; no account
            // is made until the caller links or creates one.
            answer = store.IdentityUsers.TryGetValue(token, out var user)
                ? new ConnectLoginInfo(EosResult.Success, user, null)
                : new ConnectLoginInfo(EosResult.TokenNotAccount, null, new ContinuanceToken(IdentityPrefix + token));
        }

        completions.Post(() => completion(answer));
    }

    public void CreateUser(ContinuanceToken? token, Action<ConnectCreateUserInfo> completion)
    {
        var answer = Create(token?.Value);
        completions.Post(() => completion(answer));
    }

    public void LinkAccount(ContinuanceToken? token, string? localUserId, Action<EosResult> completion)
    {
        var result = EosResult.InvalidUser;
        var value = token?.Value;
        // Only the guest account can be linked. With no guest account DeviceUser is null and would
        // equal a null localUserId, which the empty test rules out; a failed condition leaves
        // InvalidUser.
        if (value != null && value.StartsWith(IdentityPrefix, StringComparison.Ordinal)
            && !string.IsNullOrEmpty(localUserId) && localUserId == store.DeviceUser)
        {
            var identity = value[IdentityPrefix.Length..];
            // An identity that is already bound keeps its account; linking never moves it.
            if (store.IdentityUsers.ContainsKey(identity))
            {
                result = EosResult.ConnectUserAlreadyExists;
            }
            else
            {
                store.IdentityUsers[identity] = localUserId;
                store.Save();
                result = EosResult.Success;
            }
        }

        completions.Post(() => completion(result));
    }

    public void DeleteDeviceId(Action<EosResult> completion)
    {
        // Identity bindings stay, so an identity linked to the guest account still logs in to that
        // same id.
        store.DeleteDevice();
        completions.Post(() => completion(EosResult.Success));
    }

    /// <summary>Delivers the authentication-expiry notification in the next tick.</summary>
    public void ExpireAuthentication() => completions.Post(() => _authExpired?.Invoke());

    private ConnectCreateUserInfo Create(string? token)
    {
        if (token == null)
        {
            return new ConnectCreateUserInfo(EosResult.InvalidParameters, null);
        }

        if (token.StartsWith(DevicePrefix, StringComparison.Ordinal))
        {
            if (store.DeviceUser != null)
            {
                return new ConnectCreateUserInfo(EosResult.ConnectUserAlreadyExists, null);
            }

            var user = LocalAccountStore.NewUserId();
            store.BindDeviceUser(user);
            return new ConnectCreateUserInfo(EosResult.Success, user);
        }

        var identity = token[IdentityPrefix.Length..];
        if (store.IdentityUsers.ContainsKey(identity))
        {
            return new ConnectCreateUserInfo(EosResult.ConnectUserAlreadyExists, null);
        }

        // A fresh id, separate from the guest account, whereas LinkAccount binds the identity to
        // the existing guest id.
        var created = LocalAccountStore.NewUserId();
        store.IdentityUsers[identity] = created;
        store.Save();
        return new ConnectCreateUserInfo(EosResult.Success, created);
    }
}
