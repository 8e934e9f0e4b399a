/*
 * Checks how background scene loads progress, wait and complete as a headless host is stepped.
 * Each test registers named builders, starts loads through the world's scene service and then
 * compares the operation's state with what the builders and events recorded. Completion happens
 * inside a step, so flags set between steps take effect at the next one.
 */
using Engine.Core;
using Engine.Hosting;

namespace Engine.Tests.Core;

public sealed class SceneLoadOperationTests
{
    [Fact]
    public void AHeldLoadWaitsAtNinetyPerCentAndFinishesAtTheLoadPointAfterItIsAllowed()
    {
        using var host = new HeadlessHost();
        using var enter = host.Enter();
        var built = new List<string>();
        var loaded = new List<(string, LoadSceneMode)>();
        host.World.Scenes.Register("A", () => built.Add("A"));
        host.World.Scenes.Register("B", () => built.Add("B"));
        host.World.Scenes.SceneLoaded += (name, mode) => loaded.Add((name, mode));
        host.World.Scenes.LoadScene("A");
        host.Step();

        var operation = host.World.Scenes.LoadSceneAsync("B");
        // Set before any step runs; otherwise the load could finish in the first step and there
        // would be nothing to hold.
        operation.AllowSceneActivation = false;
        Assert.Equal(0f, operation.Progress);
        host.RunFrames(3);

        // Three frames do not move a held load past this value, and its builder has not run, so
        // scene A stays active.
        Assert.Equal(SceneLoadOperation.HeldProgress, operation.Progress);
        Assert.False(operation.IsDone);
        Assert.Equal(["A"], built);
        Assert.Equal("A", host.World.Scenes.ActiveSceneName);

        operation.AllowSceneActivation = true;
        host.Step();

        Assert.True(operation.IsDone);
        Assert.Equal(1f, operation.Progress);
        Assert.Equal(["A", "B"], built);
        Assert.Equal("B", host.World.Scenes.ActiveSceneName);
        // Both calls left the mode out, so Single is the default for the direct and the background
        // load alike.
        Assert.Equal([("A", LoadSceneMode.Single), ("B", LoadSceneMode.Single)], loaded);
        Assert.Empty(host.World.Scenes.BackgroundLoads);
    }

    [Fact]
    public void AnAdditiveLoadKeepsTheObjectsAndTheActiveSceneUntilItIsSet()
    {
        using var host = new HeadlessHost();
        using var enter = host.Enter();
        host.World.Scenes.Register("A", () => new GameObject("a"));
        host.World.Scenes.Register("B", () => new GameObject("b"));
        var changes = new List<(string, string)>();
        host.World.Scenes.ActiveSceneChanged += (from, to) => changes.Add((from, to));
        host.World.Scenes.LoadScene("A");
        host.Step();

        var operation = host.World.Scenes.LoadSceneAsync("B", LoadSceneMode.Additive);
        host.Step();

        Assert.True(operation.IsDone);
        Assert.Equal("A", host.World.Scenes.ActiveSceneName);
        // Sorted by name, so the check does not depend on the order in which the search returns
        // objects.
        Assert.Equal(["a", "b"], host.World.FindObjectsOfType<Transform>().Select(t => t.GameObject.Name).Order());

        host.World.Scenes.SetActiveScene("B");
        // The additive load raised no change of its own; the second entry comes from
        // SetActiveScene. The empty name is the state before the first load.
        Assert.Equal([("", "A"), ("A", "B")], changes);
    }

    [Fact]
    public void LoadsFinishInTheOrderTheyWereAskedFor()
    {
        using var host = new HeadlessHost();
        using var enter = host.Enter();
        var built = new List<string>();
        foreach (var name in new[] { "A", "B", "C" })
        {
            host.World.Scenes.Register(name, () => built.Add(name));
        }

        var first = host.World.Scenes.LoadSceneAsync("B", LoadSceneMode.Additive);
        // Only B is held, yet C, which is free to activate, must wait behind it.
        first.AllowSceneActivation = false;
        var second = host.World.Scenes.LoadSceneAsync("C", LoadSceneMode.Additive);
        host.RunFrames(2);
        Assert.Empty(built);
        Assert.False(second.IsDone);

        first.AllowSceneActivation = true;
        // One step is enough for both, because releasing the first load also unblocks the one
        // queued after it.
        host.Step();

        Assert.Equal(["B", "C"], built);
        // An unregistered name fails in the call itself, not later through the operation.
        Assert.Throws<ArgumentException>(() => host.World.Scenes.LoadSceneAsync("Missing"));
    }
}
