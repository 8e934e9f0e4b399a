using Engine.Core;
using Engine.Hosting;
using Engine.Testing;
using Quorvane.Frontend;
using Quorvane.Net.Game.Regions;
using Quorvane.Services.AssetPacks;
using Quorvane.Testing.Frontend;

namespace Quorvane.Tests.Frontend.MainMenu;

/// <summary>The whole game put together through its composition root in a headless world, with no network and scripted asset packs.</summary>
internal sealed class MenuHost : IDisposable
{
    private readonly World.Scope _scope;
    private readonly WorldLogLines _log;

    public MenuHost(ScriptedAssetPackDelivery? packs = null)
    {
        Host = new HeadlessHost("menu");
        _scope = Host.Enter();
        _log = new WorldLogLines(World);
        Packs = packs ?? new ScriptedAssetPackDelivery();
        World.SetService<IAssetPackDelivery>(Packs);
        World.SetService<IPinger>(new FakePinger());
        World.SetService<IHostResolver>(new FakeHostResolver());
        QuorvaneGame.Compose(World);
    }

    public HeadlessHost Host { get; }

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
    }
}
