namespace Quorvane.Services.Accounts;

/// <summary>
/// The account service (SDK, platform and its Connect interface). Every asynchronous operation completes through
/// its callback inside a later <see cref="Tick"/>, which the account manager calls on the main thread.
/// </summary>
public interface IAccountPlatform
{
    /// <summary>Starts the SDK; <see cref="EosResult.Success"/> or the reason it could not.</summary>
    /// <exception cref="DllNotFoundException">The SDK's library is not there.</exception>
    EosResult Initialize(string productName, string productVersion);

    /// <summary>Installs the log bridge for every category at <paramref name="level"/> (300 is warning).</summary>
    void SetLogging(int level, Action<int, string> callback);

    /// <summary>Creates the platform; false when no platform handle could be made.</summary>
    bool CreatePlatform(PlatformOptions options);

    /// <summary>Delivers the completions and notifications that are due.</summary>
    void Tick();

    void Release();

    void Shutdown();

    void AddNotifyAuthExpiration(Action callback);

    void CreateDeviceId(string deviceModel, Action<EosResult> completion);

    void Login(ExternalCredentialType type, string? token, string displayName, Action<ConnectLoginInfo> completion);

    void CreateUser(ContinuanceToken? token, Action<ConnectCreateUserInfo> completion);

    void LinkAccount(ContinuanceToken? token, string? localUserId, Action<EosResult> completion);

    void DeleteDeviceId(Action<EosResult> completion);
}
