/*
 * Takes each login, user-creation and link answer from its queue at the time of the call, then
 * posts it for Tick to deliver. A test sets the switches and fills the queues first, makes the
 * calls, ticks, and reads the recorded calls and tokens. Answers are handed out in the order they
 * were added, and no account state is kept between calls.
 */
namespace Quorvane.Services.Accounts;

/// <summary>
/// An account platform that answers from queues a test fills, and records every call. An empty queue answers
/// success. Completions wait in <see cref="Completions"/> for the next <see cref="Tick"/>.
/// </summary>
public sealed class ScriptedAccountPlatform(CompletionQueue completions) : IAccountPlatform
{
    /// <summary>
    /// The three default ids differ, so an id shows which kind of call produced it.
    /// </summary>
    public const string DefaultDeviceUser = "device-user";
    public const string DefaultPlatformUser = "platform-user";
    public const string DefaultCreatedUser = "created-user";

    private Action? _authExpired;

    public CompletionQueue Completions { get; } = completions;

    public EosResult InitializeResult { get; set; } = EosResult.Success;

    /// <summary>When set, <see cref="Initialize"/> fails as a missing library does.</summary>
    public bool LibraryMissing { get; set; }

    public bool CreatesPlatform { get; set; } = true;

    /// <summary>
    /// Kept apart from PlatformLogins, so a device login never uses up an answer meant for an
    /// identity-token login.
    /// </summary>
    public Queue<ConnectLoginInfo> DeviceLogins { get; } = new();

    public Queue<ConnectLoginInfo> PlatformLogins { get; } = new();

    public Queue<ConnectCreateUserInfo> CreateUsers { get; } = new();

    public Queue<EosResult> Links { get; } = new();

    /// <summary>Every call in order, by name (a login also names its credential type).</summary>
    public List<string> Calls { get; } = [];

    /// <summary>The tokens the identity-token logins were made with.</summary>
    public List<string?> LoginTokens { get; } = [];

    public int Ticks { get; private set; }

    public EosResult Initialize(string productName, string productVersion)
    {
        // Recorded before the failure below, so an attempt that throws still shows in Calls.
        // LibraryMissing takes precedence over InitializeResult.
        Calls.Add("Initialize");
        if (LibraryMissing)
        {
            throw new DllNotFoundException("Unable to load shared library 'EOSSDK'.");
        }

        return InitializeResult;
    }

    /// <summary>
    /// Level 300 is recorded as "SetLogging 300"; the callback is not kept, so it never receives a
    /// line.
    /// </summary>
    public void SetLogging(int level, Action<int, string> callback) => Calls.Add("SetLogging " + level);

    public bool CreatePlatform(PlatformOptions options)
    {
        Calls.Add("CreatePlatform");
        return CreatesPlatform;
    }

    public void Tick()
    {
        // Counted before draining, so a completion that reads Ticks during the first tick sees 1.
        Ticks++;
        Completions.Drain();
    }

    public void Release() => Calls.Add("Release");

    public void Shutdown() => Calls.Add("Shutdown");

    public void AddNotifyAuthExpiration(Action callback) => _authExpired = callback;

    /// <summary>Delivers the authentication-expiry notification in the next tick.</summary>
    public void ExpireAuthentication() => Completions.Post(() => _authExpired?.Invoke());

    public void CreateDeviceId(string deviceModel, Action<EosResult> completion)
    {
        Calls.Add("CreateDeviceId");
        // Device id creation has no answer queue and always succeeds.
        Completions.Post(() => completion(EosResult.Success));
    }

    public void Login(ExternalCredentialType type, string? token, string displayName, Action<ConnectLoginInfo> completion)
    {
        Calls.Add("Login " + type);
        ConnectLoginInfo answer;
        if (type == ExternalCredentialType.DeviceIdAccessToken)
        {
            // Dequeued now and not in the tick, so two logins made before one tick get the first
            // two answers in call order.
            answer = DeviceLogins.Count > 0 ? DeviceLogins.Dequeue() : new ConnectLoginInfo(EosResult.Success, DefaultDeviceUser, null);
        }
        else
        {
            // Only the identity-token branch records its token, null included, so LoginTokens can
            // be shorter than the list of logins in Calls.
            LoginTokens.Add(token);
            answer = PlatformLogins.Count > 0 ? PlatformLogins.Dequeue() : new ConnectLoginInfo(EosResult.Success, DefaultPlatformUser, null);
        }

        Completions.Post(() => completion(answer));
    }

    public void CreateUser(ContinuanceToken? token, Action<ConnectCreateUserInfo> completion)
    {
        Calls.Add("CreateUser");
        var answer = CreateUsers.Count > 0 ? CreateUsers.Dequeue() : new ConnectCreateUserInfo(EosResult.Success, DefaultCreatedUser);
        Completions.Post(() => completion(answer));
    }

    public void LinkAccount(ContinuanceToken? token, string? localUserId, Action<EosResult> completion)
    {
        // A null account id is recorded as "LinkAccount none", so a test can see that a link was
        // tried without an account.
        Calls.Add("LinkAccount " + (localUserId ?? "none"));
        var answer = Links.Count > 0 ? Links.Dequeue() : EosResult.Success;
        Completions.Post(() => completion(answer));
    }

    public void DeleteDeviceId(Action<EosResult> completion)
    {
        Calls.Add("DeleteDeviceId");
        Completions.Post(() => completion(EosResult.Success));
    }
}
