using System.Collections;
using System.Security.Cryptography;
using Engine.Core;
using Quorvane.Core.Storage;
using Quorvane.Core.Util;
using Quorvane.Core.Vocabulary;
using Quorvane.Core.WordFilter;
using Quorvane.Services.Accounts;
using Quorvane.Services.Names;

namespace Quorvane.Services;

/// <summary>
/// The account side of the front end: the account screens and dialogs the login flow shows, the online-play gate,
/// random names, the account tab's visibility on the menu scenes and the login-status change event. Lives across
/// scene loads; its screens are children of its object.
/// </summary>
public sealed partial class AccountManager : DestroyableSingleton<AccountManager>
{
    public const int MaxNameLength = 10;

    /// <summary>Draws before <see cref="FallbackName"/> is given instead.</summary>
    public const int MaxNameDraws = 100;

    /// <summary>The name of a player when the name file cannot make a short, clean one; it passes the name rule.</summary>
    public const string FallbackName = "Crewmate";

    /// <summary>The scenes on which the account tab shows.</summary>
    public static readonly IReadOnlyList<string> TabScenes = ["MainMenu", "MatchMaking", "MMOnline"];

    private static readonly WorldLocal<Random?> NameRandoms = new();

    private Random? _random;
    private RandomNameGenerator? _names;

    public AccountManager() => DontDestroy = true;

    /// <summary>Raised by <see cref="UpdateVisuals"/> when the login status changed since the last refresh.</summary>
    public event Action? OnLoggedInStatusChange;

    /// <summary>Where this world's random names come from; a fresh unpredictable source unless a test sets one.</summary>
    public static Random? NameRandom
    {
        get => NameRandoms.Value;
        set => NameRandoms.Value = value;
    }

    public IAccountTab? AccountTab { get; set; }

    public IPermissionsForm? EnterGuardianEmailWindow { get; set; }

    public IAccountScreen? UpdateGuardianEmailWindow { get; set; }

    public IInfoBox? GuardianEmailConfirmWindow { get; set; }

    public IInfoBox? GenericInfoDisplayBox { get; set; }

    public IAccountScreen? EnterDateOfBirthScreen { get; set; }

    public GameObject? WaitingText { get; set; }

    public GameObject? PostLoadWaiting { get; set; }

    public GameObject? PrivacyPolicyBg { get; set; }

    public ILoginChoice? SignInGuestOffline { get; set; }

    public IAccountScreen? PrivacyPolicy { get; set; }

    /// <summary>The advertising-consent screen, which the main menu holds and the options menu reopens.</summary>
    public IAccountScreen? AdsPolicy { get; set; }

    public IChatModeControl? ChatModeMenuScreen { get; private set; }

    /// <summary>The guardian's answer on free chat; rejected until the first read of a run.</summary>
    public KwsPermissionStatus FreeChatAllowed { get; set; } = KwsPermissionStatus.Rejected;

    /// <summary>The guardian's answer on custom names; rejected until the first read of a run.</summary>
    public KwsPermissionStatus CustomDisplayName { get; set; } = KwsPermissionStatus.Rejected;

    /// <summary>The status at the last refresh.</summary>
    public AccountLoginStatus PrevLoggedInStatus { get; private set; } = AccountLoginStatus.Guest;

    /// <summary>False when offline, and in every status while the account platform is missing.</summary>
    public bool CanPlayOnline() =>
        SaveManager.AccountLoginStatus != AccountLoginStatus.Offline
        && EOSManager.Instance.GetPlatformInterface() != null;

    public void UpdateVisuals()
    {
        var status = SaveManager.AccountLoginStatus;
        if (status != PrevLoggedInStatus)
        {
            OnLoggedInStatusChange?.Invoke();
        }

        PrevLoggedInStatus = status;
        AccountTab?.UpdateVisuals();
    }

    /// <summary>Without the account platform: offline, quick chat only, and the tab's missing-library display.</summary>
    public void SetDLLErrorMode()
    {
        SaveManager.AccountLoginStatus = AccountLoginStatus.Offline;
        SaveManager.ChatModeType = (int)QuickChatModes.QuickChatOnly;
        if (AccountTab != null)
        {
            AccountTab.SetDLLErrorMode();
        }
        else
        {
            RandomizeName();
        }
    }

    /// <summary>The generator of the shipped name file, made on first use with <see cref="NameRandom"/> or a fresh source.</summary>
    public RandomNameGenerator Names => _names ??= RandomNameGenerator.FromFile(
        RandomNameGenerator.DefaultPath,
        NameRandom ?? (_random ??= new Random(RandomNumberGenerator.GetInt32(int.MaxValue))));

    /// <summary>
    /// A generated name of at most <see cref="MaxNameLength"/> characters holding no blocked word. Data that cannot
    /// make one within <see cref="MaxNameDraws"/> draws gives <see cref="FallbackName"/>, so the draw never hangs.
    /// </summary>
    public string GetRandomName()
    {
        for (var i = 0; i < MaxNameDraws; i++)
        {
            var name = Names.GetName();
            if (name.Length is > 0 and <= MaxNameLength && !BlockedWords.ContainsWord(name))
            {
                return name;
            }
        }

        return FallbackName;
    }

    /// <summary>Uses <paramref name="names"/> for the random names from now on.</summary>
    public void UseNames(RandomNameGenerator names) => _names = names;

    public void RandomizeName()
    {
        SaveManager.PlayerName = GetRandomName();
        UpdateAccountInfoDisplays();
    }

    /// <summary>Replaces the stored name by a generated one unless the generator could have made it.</summary>
    public void CheckAndRegenerateName()
    {
        if (!Names.ValidateName(SaveManager.PlayerName))
        {
            RandomizeName();
        }
    }

    public void UpdateAccountInfoDisplays() => AccountTab?.UpdateNameDisplay();

    public void UpdateGuardianEmailDisplay() => AccountTab?.UpdateGuardianEmailText();

    public void ShowGuardianEmailSentConfirm() => GuardianEmailConfirmWindow?.GameObject.SetActive(true);

    public void HideGuardianEmailSentConfirm() => GuardianEmailConfirmWindow?.GameObject.SetActive(false);

    public void SetChatModeButtonForUpdates(IChatModeControl control) => ChatModeMenuScreen = control;

    public bool HasMinorsGuardianEverUpdatedAnything() =>
        FreeChatAllowed != KwsPermissionStatus.Pending || CustomDisplayName != KwsPermissionStatus.Pending;

    public bool HasGuardianRejectedEverything() =>
        FreeChatAllowed == KwsPermissionStatus.Rejected && CustomDisplayName == KwsPermissionStatus.Rejected;

    public bool CanMinorSetCustomDisplayName() =>
        CustomDisplayName == KwsPermissionStatus.Granted
        && SaveManager.AccountLoginStatus == AccountLoginStatus.LoggedIn;

    /// <summary>After the permissions were read: the name buttons, the chat mode and the chat-mode control.</summary>
    public void UpdateKidAccountDisplay()
    {
        AccountTab?.UpdateKidAccountCanChangeName();
        EOSManager.Instance.IsFreechatAllowed();
        ChatModeMenuScreen?.UpdateButton();
    }

    public IEnumerator ShowAgeGate()
    {
        if (EnterDateOfBirthScreen != null)
        {
            yield return EnterDateOfBirthScreen.Show();
        }
    }

    public void ShowPermissionsRequestForm() => EnterGuardianEmailWindow?.Show();

    public IEnumerator EditGuardianEmail()
    {
        if (UpdateGuardianEmailWindow != null)
        {
            yield return UpdateGuardianEmailWindow.Show();
        }

        AccountTab?.UpdateGuardianEmailText();
    }

    protected override void Awake()
    {
        base.Awake();
        if (IsRegisteredInstance)
        {
            World.Scenes.SceneLoaded += OnSceneLoaded;
        }
    }

    protected override void OnDestroy()
    {
        World.Scenes.SceneLoaded -= OnSceneLoaded;
        base.OnDestroy();
    }

    private void OnSceneLoaded(string scene, LoadSceneMode mode)
    {
        if (AccountTab != null)
        {
            AccountTab.GameObject.SetActive(TabScenes.Contains(scene));
        }
    }
}
