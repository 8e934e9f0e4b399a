/*
 * Covers when a requested scene load is applied, what it destroys and what it reports. Scenes are
 * registered as builder delegates that spawn probes into the current world, and the shared journal
 * then shows in which frame objects were made and destroyed. LoadScene only records the request;
 * the switch happens at the next load point, which is the start of a frame or the end of the one
 * under way.
 */
using Engine.Core;
using Engine.Hosting;
using Engine.Testing;

namespace Engine.Tests.Core;

public sealed class SceneTests
{
    [Fact]
    public void ALoadRemovesNonPersistentObjectsAndRaisesTheChangeEvent()
    {
        using var log = new LogCapture();
        using var host = new HeadlessHost();
        using var enter = host.Enter();
        var journal = new List<string>();
        var changes = new List<(string From, string To)>();
        host.World.Scenes.Register("MainMenu", () => LifecycleTests.Spawn(World.Current, "menu", journal));
        host.World.Scenes.Register("OnlineGame", () => LifecycleTests.Spawn(World.Current, "game", journal));
        host.World.Scenes.ActiveSceneChanged += (from, to) => changes.Add((from, to));
        var client = LifecycleTests.Spawn(host.World, "client", journal);
        var clientChild = LifecycleTests.Spawn(host.World, "clientChild", journal, client.Transform);
        // Asked of the child alone, yet the parent survives both loads too, so persistence covers
        // the whole hierarchy the object belongs to.
        EngineObject.DontDestroyOnLoad(clientChild);

        host.World.Scenes.LoadScene("MainMenu");
        host.Step();
        // Fetched while the menu scene is live, so that the test holds a reference to an object
        // the next load destroys.
        var menu = EngineObject.FindObjectsOfType<Probe>().Single(p => p.Name == "menu");
        host.World.Scenes.LoadScene("OnlineGame");
        host.Step();

        Assert.Equal([("", "MainMenu"), ("MainMenu", "OnlineGame")], changes);
        Assert.Equal("OnlineGame", host.World.Scenes.ActiveSceneName);
        Assert.True(client != null && clientChild != null);
        // The variable still refers to a C# object; the comparison is true because engine objects
        // compare equal to null once destroyed.
        Assert.True(menu == null);
        var names = EngineObject.FindObjectsOfType<Probe>().Select(p => p.Name).ToList();
        Assert.Equal(["client", "clientChild", "game"], names);
        Assert.Contains("2:menu.OnDestroy", journal);
        Assert.Contains("2:game.Awake", journal);
    }

    [Fact]
    public void ALoadAskedForDuringAFrameAppliesAtItsEndAndOneAskedBetweenFramesAtTheNextStart()
    {
        using var host = new HeadlessHost();
        using var enter = host.Enter();
        var journal = new List<string>();
        host.World.Scenes.Register("A", () => LifecycleTests.Spawn(World.Current, "a", journal));
        host.World.Scenes.Register("B", () => LifecycleTests.Spawn(World.Current, "b", journal));
        var sceneSeenByHook = new List<string>();
        host.World.AddFrameHook(() => sceneSeenByHook.Add(host.World.Scenes.ActiveSceneName));

        host.World.Scenes.LoadScene("A");
        // Still empty: between frames the load has only been requested.
        Assert.Equal("", host.World.Scenes.ActiveSceneName);
        host.Step();
        var hooks = new GameObject("loader").AddComponent<Hooks>();
        hooks.OnUpdate = () =>
        {
            // Clears itself first so that the load is asked for once.
            hooks.OnUpdate = null;
            host.World.Scenes.LoadScene("B");
        };
        host.Step();

        // The hook saw A in frame 1, so that load was applied before frame hooks ran. It saw A
        // again in frame 2, because B was asked for later, in Update, and applied at the end of
        // the frame.
        Assert.Equal(["A", "A"], sceneSeenByHook);
        Assert.Equal("B", host.World.Scenes.ActiveSceneName);
        Assert.Contains("2:a.Update", journal);
        Assert.Contains("2:a.OnDestroy", journal);
        // The loader object is not persistent, so the load it asked for destroyed it as well.
        Assert.True(hooks == null);
    }

    [Fact]
    public void LoadingAnUnknownSceneFailsAtOnce()
    {
        using var host = new HeadlessHost();
        // No step is needed: the name is checked when the load is requested.
        var error = Assert.Throws<ArgumentException>(() => host.World.Scenes.LoadScene("Nowhere"));
        Assert.Contains("'Nowhere'", error.Message, StringComparison.Ordinal);
    }
}
