using System.Numerics;
using Engine.Core;
using Engine.Hosting;
using Engine.Testing;
using Quorvane.Core.Storage;
using Quorvane.Core.Util;
using Quorvane.Core.Vocabulary;
using Quorvane.Frontend.Accounts;
using Quorvane.Frontend.MainMenu;
using Quorvane.Frontend.Popups;
using Quorvane.Integrations.Accounts;
using Quorvane.Services;
using Quorvane.Services.Accounts;
using Quorvane.Ui.Widgets;

namespace Quorvane.Tests.Services;

/// <summary>
/// The account flow in a headless world: the account manager with its screens, the main menu's online button and
/// the account manager's login, over scripted services (or the offline stand-in), on a calendar the test sets.
/// </summary>
internal sealed class AccountHost : IDisposable
{
    public static readonly DateTimeOffset DefaultNow = new(2026, 6, 15, 12, 0, 0, TimeSpan.Zero);

    private readonly World.Scope _scope;
    private readonly WorldLogLines _log;

    public AccountHost(Action? prepare = null, Func<AccountServices>? services = null, DateTimeOffset? now = null, PlatformInfo? platform = null)
    {
        Host = new HeadlessHost("accounts", platform);
        _scope = Host.Enter();
        _log = new WorldLogLines(World);
        Constants.Calendar.Value = new FixedTimeProvider(now ?? DefaultNow);
        (Services, Platform, Kws, SignIn) = AccountServices.Scripted();
        World.SetService(services?.Invoke() ?? Services);
        prepare?.Invoke();
        OnlineButton = MenuButton.Create(MainMenuScene.OnlineButtonName, "Online", new Vector2(0f, 0.5f));
        Accounts = AccountScreens.EnsureBuilt();
        Eos = new GameObject("EOSManager").AddComponent<EOSManager>();
        Eos.OnlineAllowance = new OnlineButtonGate(MainMenuScene.OnlineButtonName);
        Host.Step();
    }

    public HeadlessHost Host { get; }

    public World World => Host.World;

    public AccountServices Services { get; }

    public ScriptedAccountPlatform Platform { get; }

    public ScriptedAgeVerification Kws { get; }

    public ScriptedPlatformSignIn SignIn { get; }

    public AccountManager Accounts { get; }

    public EOSManager Eos { get; }

    public PassiveButton OnlineButton { get; }

    public IReadOnlyList<string> Messages => _log.Messages;

    public IReadOnlyList<(Engine.Diagnostics.LogLevel Level, string Message)> Lines => _log.Lines;

    /// <summary>A returning adult who accepted the privacy notice and whose birth date is stored.</summary>
    public static void ReturningAdult(AccountLoginStatus status)
    {
        SaveManager.AcceptedPrivacyPolicy = Constants.PrivacyPolicyVersion;
        SaveManager.SaveLocalDoB(1990, 5, 4);
        SaveManager.AccountLoginStatus = status;
    }

    /// <summary>Starts the login flow; the test steps it.</summary>
    public void StartLogin() => Eos.StartCoroutine(Eos.RunLogin());

    public void RunUntil(Func<bool> condition, string what) => Host.RunUntil(condition, 600, what);

    /// <summary>Runs until the flow has finished.</summary>
    public void Finish() => RunUntil(() => Eos.LoginFlowFinished, "the login flow finished");

    /// <summary>Lets every pending service answer arrive.</summary>
    public void Settle() => Host.RunFrames(30);

    public GameObject Find(string name) =>
        World.FindObjectsOfType<Transform>(includeInactive: true).Select(t => t.GameObject).First(o => o.Name == name);

    public bool IsShown(string name) => Find(name).ActiveInHierarchy;

    /// <summary>Presses the named button once it is shown.</summary>
    public void Press(string name)
    {
        RunUntil(() => IsShown(name), name + " shown");
        var button = Find(name).GetComponent<PassiveButton>()!;
        foreach (var action in button.OnClick.ToArray())
        {
            action();
        }

        Host.Step();
    }

    public string DialogBody => ((InfoTextBox)Accounts.GenericInfoDisplayBox!).BodyText!.Text;

    public bool DialogShown => Accounts.GenericInfoDisplayBox!.GameObject.ActiveSelf;

    public void Dispose()
    {
        _log.Dispose();
        _scope.Dispose();
        Host.Dispose();
    }
}
