/*
 * Covers the two halves of destruction: a target compares as null as soon as Destroy is called,
 * while OnDisable and OnDestroy wait for the end of the frame. DestroyImmediate does both before
 * it returns. Probes write frame-numbered lifecycle calls into a journal, so the tests can check
 * order and timing as well as the final state. Entries before the first step carry frame 0.
 */
using Engine.Core;
using Engine.Diagnostics;
using Engine.Hosting;
using Engine.Testing;

namespace Engine.Tests.Core;

public sealed class DestroyTests
{
    [Theory]
    [InlineData("object", false)]
    [InlineData("object", true)]
    [InlineData("component", false)]
    [InlineData("component", true)]
    [InlineData("child of destroyed parent", false)]
    [InlineData("child of destroyed parent", true)]
    public void ADestroyedTargetComparesAsNoneBeforeAndAfterTheEndOfTheFrame(string target, bool afterFrameEnd)
    {
        using var log = new LogCapture();
        using var host = new HeadlessHost();
        var journal = new List<string>();
        var parent = LifecycleTests.Spawn(host.World, "parent", journal);
        var child = LifecycleTests.Spawn(host.World, "child", journal, parent.Transform);
        host.Step();
        var childObject = child.GameObject;

        EngineObject victim = target switch
        {
            "object" => child.GameObject,
            "component" => child,
            _ => child.GameObject,
        };
        // In the parent case only the parent is destroyed, while victim is still the child's
        // object, which shows that the mark reaches descendants at once.
        EngineObject.Destroy(target == "child of destroyed parent" ? parent.GameObject : victim);
        if (afterFrameEnd)
        {
            host.Step();
        }

        // The operators are tested directly because the engine overloads them: the variable still
        // holds a reference, which a plain null check would see.
        Assert.True(victim == null);
        Assert.False(victim != null);
        Assert.False(EngineObject.Exists(victim));
        // The component counts as gone in every case, also when only its object or its parent was
        // the target.
        Assert.True(child == null);
        Assert.Null(childObject.GetComponent<Probe>());
        using var enter = host.Enter();
        Assert.DoesNotContain(child, EngineObject.FindObjectsOfType<Probe>(includeInactive: true));
        // The first step was frame 1, so the teardown is logged in frame 2, and only if that frame
        // has been run.
        Assert.Equal(afterFrameEnd, journal.Contains("2:child.OnDestroy"));
    }

    [Fact]
    public void ABehaviourDestroyedEarlierInTheFrameGetsNoFurtherCalls()
    {
        using var host = new HeadlessHost();
        var journal = new List<string>();
        using var enter = host.Enter();
        var killer = new GameObject("killer").AddComponent<Hooks>();
        var victim = LifecycleTests.Spawn(host.World, "victim", journal);
        host.Step();
        // The killer was created first, so its Update comes before the victim's in the same frame.
        killer.OnUpdate = () => EngineObject.Destroy(victim.GameObject);
        journal.Clear();

        host.Step();

        // Both fixed steps come before Update and still reach the victim. Its Update and
        // LateUpdate are missing, and the teardown calls follow at the end of the frame.
        Assert.Equal(["2:victim.FixedUpdate", "2:victim.FixedUpdate", "2:victim.OnDisable", "2:victim.OnDestroy"], journal);
    }

    [Fact]
    public void DestroyImmediateTearsDownBeforeReturning()
    {
        using var host = new HeadlessHost();
        var journal = new List<string>();
        var parent = LifecycleTests.Spawn(host.World, "parent", journal);
        LifecycleTests.Spawn(host.World, "child", journal, parent.Transform);
        journal.Clear();

        EngineObject.DestroyImmediate(parent.GameObject);

        // The whole tree is disabled before anything gets OnDestroy, parent before child in both
        // rounds. Frame 0 shows that no step was needed.
        Assert.Equal(["0:parent.OnDisable", "0:child.OnDisable", "0:parent.OnDestroy", "0:child.OnDestroy"], journal);
        Assert.Equal(0, host.World.ObjectCount);
    }

    [Fact]
    public void DestroyingAComponentLeavesItsObject()
    {
        using var host = new HeadlessHost();
        var journal = new List<string>();
        var probe = LifecycleTests.Spawn(host.World, "keeper", journal);

        EngineObject.Destroy(probe);
        host.Step();

        Assert.True(probe.GameObject != null);
        Assert.DoesNotContain(probe, probe.GameObject.Components);
        // The probe was destroyed before its first frame, so frame 1 brings only the teardown,
        // with no update calls.
        Assert.Equal(["0:keeper.Awake", "0:keeper.OnEnable", "1:keeper.OnDisable", "1:keeper.OnDestroy"], journal);
    }

    [Fact]
    public void AComponentThatNeverWokeGetsNoOnDestroy()
    {
        using var host = new HeadlessHost();
        var journal = new List<string>();
        using var enter = host.Enter();
        var gameObject = new GameObject("asleep");
        // The object must be inactive before the component is added, or Awake would run during
        // AddComponent and OnDestroy would then be due.
        gameObject.SetActive(false);
        gameObject.AddComponent<Probe>().Journal = journal;

        EngineObject.Destroy(gameObject);
        host.Step();

        Assert.Empty(journal);
    }

    [Fact]
    public void ATransformCannotBeDestroyedAlone()
    {
        using var log = new LogCapture().Expect(LogLevel.Error, "cannot be destroyed");
        using var host = new HeadlessHost();
        using var enter = host.Enter();
        var gameObject = new GameObject("solid");

        // The request is refused with a logged error instead of an exception, and the transform
        // outlives the frame.
        EngineObject.Destroy(gameObject.Transform);
        host.Step();

        Assert.True(gameObject.Transform != null);
        log.AssertLogged(LogLevel.Error, "transform of 'solid' cannot be destroyed");
    }

    [Fact]
    public void DestroyInOnDestroyIsCarriedOutInTheSameFrame()
    {
        using var host = new HeadlessHost();
        using var enter = host.Enter();
        var second = new GameObject("second");
        var first = new GameObject("first").AddComponent<DestroyOther>();
        first.Other = second;

        EngineObject.Destroy(first.GameObject);
        host.Step();

        // The second object is asked for destruction only while the first is being torn down. A
        // count of 0 after one step shows that such late requests are handled before the frame
        // ends.
        Assert.Equal(0, host.World.ObjectCount);
    }

    private sealed class DestroyOther : Behaviour
    {
        public GameObject? Other { get; set; }

        protected override void OnDestroy() => Destroy(Other);
    }
}
