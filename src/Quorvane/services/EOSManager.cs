using System.Collections;
using Engine.Core;
using Engine.Diagnostics;
using Quorvane.Core.Util;
using Quorvane.Core.Vocabulary;
using Quorvane.Services.Accounts;

namespace Quorvane.Services;

/// <summary>
/// The account login state machine: owns the account platform, signs the player in and keeps one of four stored
/// login states. Lives across scene loads; the flow runs once per run of the app. Every service completion arrives
/// inside the platform tick, which runs from this object's frame update on the main thread.
/// </summary>
public sealed partial class EOSManager : DestroyableSingleton<EOSManager>
{
    /// <summary>Seconds between platform ticks.</summary>
    public const float PlatformTickInterval = 0.1f;

    /// <summary>How many automatic repeats of the platform sign-in run in a row before the choice screen is offered again.</summary>
    public const int MaxAutomaticSignInRepeats = 3;

    private AccountServices? _services;
    private IAccountPlatform? _platformInterface;
    private float _platformTickTimer;
    private bool _platformInitialized;
    private bool _hasRunLoginFlow;
    private bool _hasShownSigninScreen;
    private bool _authExpiredCallbackTriggered;
    private bool _hasTriedStartupDeviceID;
    private int _automaticRepeats;
    private string? _userId;
    private string? _deviceIDuserID;
    private ContinuanceToken? _continuanceToken;
    private string? _platformAuthToken = string.Empty;

    public EOSManager() => DontDestroy = true;

    /// <summary>The menu's way online, greyed while the player is offline; filled as the game is put together.</summary>
    public IOnlineAllowance? OnlineAllowance { get; set; }

    /// <summary>The code a failure dialog names; the dialog shows the member's name.</summary>
    public enum EOS_ERRORS
    {
        FailedEpicAuthToken = 0,
        UnsupportedPlatform = 1,
        LinkAccountFail = 2,
        SteamworksAppTicketFail = 3,
        SteamworksAuthFail = 4,
        iOSAuthFail = 5,
        GoogleAuthFail = 6,
        GoogleAuthNoToken = 7,
        NullContinuanceToken = 8,
        MismatchedProductUserIDs = 9,
        GenericLoginError = 10,
        XboxUserAddError = 11,
        XboxGetTokenError = 12,
        AccountCreationFail = 13,
        InterfaceInitFail = 14,
        InvalidParentEmail = 15,
        GuestModeAuthFail = 16,
        PlatformNotSupported = 17,
        NintendoAuthFailed = 18,
    }

    public AccountServiceSettings Settings { get; private set; } = new();

    public string ProductName => Settings.ProductName;

    public string ProductVersion => Settings.ProductVersion;

    public string ProductId => Settings.ProductId;

    public string SandboxId => Settings.SandboxId;

    public string DeploymentId => Settings.DeploymentId;

    public string ClientId => Settings.ClientId;

    public string ClientSecret => Settings.ClientSecret;

    /// <summary>True once <see cref="FinishLoginFlow"/> ran; never cleared.</summary>
    public bool LoginFlowFinished { get; private set; }

    /// <summary>The age of consent from the age-gate query, in years; 0 until it answered.</summary>
    public int AgeOfConsent { get; internal set; }

    /// <summary>The age-verification user of the account; empty when it has none.</summary>
    public string? KwsUserId { get; private set; }

    /// <summary>Whether a failed platform login left a continuance token for linking or creation.</summary>
    public bool HasContinuanceToken => _continuanceToken != null;

    /// <summary>Whether the wait animation is showing (also when the scene has no animation object).</summary>
    public bool IsWaitShown { get; private set; }

    /// <summary>The current account's id: the device account while a guest, else the full account; null when that id is missing.</summary>
    public string? ProductUserId
    {
        get
        {
            var id = Core.Storage.SaveManager.AccountLoginStatus == AccountLoginStatus.Guest ? _deviceIDuserID : _userId;
            return string.IsNullOrEmpty(id) ? null : id;
        }
    }

    private static AccountManager Accounts => AccountManager.Instance;

    public bool HasFinishedLoginFlow() => LoginFlowFinished;

    /// <summary>The platform handle; null when it could not be created.</summary>
    public IAccountPlatform? GetPlatformInterface() => _platformInterface;

    /// <summary>Ends once the login flow has finished; checks once per frame.</summary>
    public IEnumerator WaitForLoginFlow()
    {
        while (!LoginFlowFinished)
        {
            yield return null;
        }
    }

    /// <summary>Enables or disables the way online, as the login flow allows it.</summary>
    public void IsAllowedOnline(bool canOnline) => OnlineAllowance?.SetAllowedOnline(canOnline);

    protected override void Awake()
    {
        base.Awake();
        if (!IsRegisteredInstance)
        {
            return;
        }

        SetUp();
    }

    protected override void Update()
    {
        base.Update();
        if (!_platformInitialized || _platformInterface == null)
        {
            return;
        }

        _platformTickTimer += Time.DeltaTime;
        if (_platformTickTimer >= PlatformTickInterval)
        {
            // Time past the interval is dropped, not carried: one tick per interval at most.
            _platformTickTimer = 0f;
            _platformInterface.Tick();
        }
    }

    protected override void OnDestroy()
    {
        if (IsRegisteredInstance && _platformInitialized)
        {
            _platformInterface?.Release();
            _platformInterface = null;
            _services?.Platform.Shutdown();
        }

        base.OnDestroy();
    }

    private void SetUp()
    {
        _services = AccountServices.Of(World);
        Settings = World.GetService<AccountServiceSettings>() ?? Settings;
        _services.SignIn.Initialize(requestIdToken: true, debugLog: true);

        var result = EosResult.NotFound;
        try
        {
            result = _services.Platform.Initialize(ProductName, ProductVersion);
        }
        catch (DllNotFoundException e)
        {
            Log.Info("DLL Not Found: " + e.Message);
            IsAllowedOnline(false);
        }

        if (result != EosResult.Success)
        {
            Log.Error("Failed to initialize platform: " + result);
            return;
        }

        _services.Platform.SetLogging(300, static (level, message) =>
        {
            switch (level)
            {
                case 200:
                    Log.Error(message);
                    break;
                case 300:
                    Log.Warning(message);
                    break;
                default:
                    Log.Info(message);
                    break;
            }
        });

        if (!_services.Platform.CreatePlatform(Settings.ToPlatformOptions()))
        {
            Log.Error("Failed to create platform interface");
            return;
        }

        _platformInterface = _services.Platform;
        _platformInterface.AddNotifyAuthExpiration(OnAuthExpirationCallback);
        _platformInitialized = true;
    }

    private void OnAuthExpirationCallback()
    {
        _authExpiredCallbackTriggered = true;
        PlatformAuthReturn();
    }

    private void ShowWaiting()
    {
        IsWaitShown = true;
        Accounts.SetWaiting(true);
    }

    private void HideWaiting()
    {
        IsWaitShown = false;
        Accounts.SetWaiting(false);
    }
}
