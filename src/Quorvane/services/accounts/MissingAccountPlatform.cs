/*
 * Takes the account platform's place when the settings choose the missing provider. Initialize
 * throws, CreatePlatform answers false, and the other calls do nothing: callbacks are neither kept
 * nor run, so nothing may wait on a completion from here.
 */
namespace Quorvane.Services.Accounts;

/// <summary>A build without the account service's library: starting it fails as a missing library does, so the game runs offline.</summary>
public sealed class MissingAccountPlatform : IAccountPlatform
{
    public const string LibraryName = "EOSSDK";

    /// <summary>
    /// Throws instead of returning an EosResult, so a caller has to catch DllNotFoundException;
    /// testing the result alone does not cover this case.
    /// </summary>
    public EosResult Initialize(string productName, string productVersion) =>
        throw new DllNotFoundException($"Unable to load shared library '{LibraryName}' or one of its dependencies.");

    public void SetLogging(int level, Action<int, string> callback)
    {
    }

    public bool CreatePlatform(PlatformOptions options) => false;

    public void Tick()
    {
    }

    public void Release()
    {
    }

    public void Shutdown()
    {
    }

    public void AddNotifyAuthExpiration(Action callback)
    {
    }

    public void CreateDeviceId(string deviceModel, Action<EosResult> completion)
    {
    }

    public void Login(ExternalCredentialType type, string? token, string displayName, Action<ConnectLoginInfo> completion)
    {
    }

    public void CreateUser(ContinuanceToken? token, Action<ConnectCreateUserInfo> completion)
    {
    }

    public void LinkAccount(ContinuanceToken? token, string? localUserId, Action<EosResult> completion)
    {
    }

    public void DeleteDeviceId(Action<EosResult> completion)
    {
    }
}
