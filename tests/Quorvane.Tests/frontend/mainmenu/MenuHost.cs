using Engine.Core;
using Engine.Hosting;
using Engine.Testing;
using Quorvane.Core.Storage;
using Quorvane.Core.Util;
using Quorvane.Core.Vocabulary;
using Quorvane.Frontend;
using Quorvane.Services.Accounts;
using Quorvane.Net.Regions;
using Quorvane.Services.AssetPacks;
using Quorvane.Testing.Frontend;
using Quorvane.Testing.Net;
using VornNet;

namespace Quorvane.Tests.Frontend.MainMenu;

/// <summary>The whole game put together through its composition root in a headless world, with no network and scripted asset packs.</summary>
internal sealed class MenuHost : IDisposable
{
    private readonly World.Scope _scope;
    private readonly WorldLogLines _log;
    private readonly AdvertSink _adverts;

    public MenuHost(ScriptedAssetPackDelivery? packs = null)
    {
        Host = new HeadlessHost("menu");
        _adverts = new AdvertSink(Host.World);
        _scope = Host.Enter();
        _log = new WorldLogLines(World);
        Packs = packs ?? new ScriptedAssetPackDelivery();
        World.SetService<IAssetPackDelivery>(Packs);
        World.SetService<IPinger>(new FakePinger());
        World.SetService<IHostResolver>(new FakeHostResolver());

        // A returning adult guest: the login runs to its end by itself, with no notice, gate or choice to answer.
        Accounts = AccountServices.Scripted();
        World.SetService(Accounts.Services);
        SaveManager.AcceptedPrivacyPolicy = Constants.PrivacyPolicyVersion;
        SaveManager.SaveLocalDoB(1990, 5, 4);
        SaveManager.AccountLoginStatus = AccountLoginStatus.Guest;
        QuorvaneGame.Compose(World);

        // Free play and local hosting take any free port (the client dials the bound one): the game's own port is
        // the window tests' app's at the same time, and one of the two would fail to listen.
        LocalGameSettings.Of(World).GamePort = 0;
    }

    /// <summary>The log line that ends the guest's login.</summary>
    public const string LoginFinishedLine = "finishing flow, login status Guest";

    public HeadlessHost Host { get; }

    public (AccountServices Services, ScriptedAccountPlatform Platform, ScriptedAgeVerification Kws, ScriptedPlatformSignIn SignIn) Accounts { get; }

    public World World => Host.World;

    public ScriptedAssetPackDelivery Packs { get; }

    public IReadOnlyList<string> Messages => [.. _log.Lines.Select(l => l.Message)];

    public string Scene => World.Scenes.ActiveSceneName;

    public void Load(string scene)
    {
        World.Scenes.LoadScene(scene);
        Host.Step();
    }

    public void LoadMainMenu() => Load(FrontEnd.MainMenuScene);

    public GameObject Find(string name) =>
        World.FindObjectsOfType<Transform>(includeInactive: true).Select(t => t.GameObject).First(o => o.Name == name);

    public int IndexOf(string message)
    {
        var messages = Messages;
        for (var i = 0; i < messages.Count; i++)
        {
            if (messages[i] == message)
            {
                return i;
            }
        }

        return -1;
    }

    public void ClearLog() => _log.Clear();

    public void Dispose()
    {
        _log.Dispose();
        _scope.Dispose();
        Host.Dispose();
        _adverts.Dispose();
    }
}
