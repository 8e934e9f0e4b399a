/*
 * Exercises the order and timing of behaviour lifecycle calls by stepping a headless host and
 * comparing a shared text journal with exact expected entries. Spawn builds a Probe whose journal
 * is set before it wakes, and the probe then writes one entry per call, prefixed with the frame
 * count at that moment. Work done before the first step is therefore marked 0, and work done
 * between two steps carries the number of the step just finished. Tests either drive the host from
 * outside or, through Hooks and a coroutine, create objects from inside a running frame. Many
 * assertions compare whole sequences, so a change in call order or in fixed steps per frame shows
 * up here.
 */
using System.Collections;
using Engine.Core;
using Engine.Diagnostics;
using Engine.Hosting;
using Engine.Testing;

namespace Engine.Tests.Core;

public sealed class LifecycleTests
{
    /// <summary>
    /// Makes the given world current itself, so callers need no open scope, and holds back waking
    /// until the build scope closes. By the time it returns, an active probe has already written
    /// Awake and, if enabled, OnEnable.
    /// </summary>
    internal static Probe Spawn(World world, string name, List<string> journal, Transform? parent = null, bool enabled = true)
    {
        using (world.MakeCurrent())
        using (world.BeginBuild())
        {
            var gameObject = new GameObject(name);
            if (parent != null)
            {
                // Passing false keeps the local placement. The parent is set inside the build, so
                // the probe wakes already in its final place in the hierarchy.
                gameObject.Transform.SetParent(parent, false);
            }

            var probe = gameObject.AddComponent<Probe>();
            // Must happen before the build scope ends: a probe that woke earlier would write Awake
            // into its own default list, and the test's journal would miss it.
            probe.Journal = journal;
            probe.Enabled = enabled;
            return probe;
        }
    }

    [Fact]
    public void CallsEveryStageInOrder()
    {
        using var log = new LogCapture();
        using var host = new HeadlessHost();
        var journal = new List<string>();
        var probe = Spawn(host.World, "p", journal);

        host.Step();
        // Destruction asked for between frames takes effect in the next step, before any update:
        // frame 2 holds OnDisable and OnDestroy and nothing else.
        EngineObject.Destroy(probe.GameObject);
        host.Step();

        Assert.Equal(
            [
                "0:p.Awake", "0:p.OnEnable",
                "1:p.Start", "1:p.FixedUpdate", "1:p.FixedUpdate", "1:p.Update", "1:p.LateUpdate",
                "2:p.OnDisable", "2:p.OnDestroy",
            ],
            journal);
    }

    /// <summary>
    /// The full frame 3 that follows in each case, whichever phase made the object: two fixed
    /// steps, then Update and LateUpdate. Start is left out because in some cases it has already
    /// run in frame 2.
    /// </summary>
    private const string Rest = "3:new.FixedUpdate 3:new.FixedUpdate 3:new.Update 3:new.LateUpdate";

    [Theory]
    // Made in a frame hook: wakes there, starts before the first fixed step and is updated in that frame.
    [InlineData("hook", "2:new.Awake 2:new.OnEnable 2:new.Start 2:new.FixedUpdate 2:new.FixedUpdate 2:new.Update 2:new.LateUpdate " + Rest)]
    // Made in the first fixed step: it misses that step and starts before the second.
    [InlineData("fixed", "2:new.Awake 2:new.OnEnable 2:new.Start 2:new.FixedUpdate 2:new.Update 2:new.LateUpdate " + Rest)]
    [InlineData("routine", "2:new.Awake 2:new.OnEnable 2:new.Start 2:new.Update 2:new.LateUpdate " + Rest)]
    // Made in Update or LateUpdate: Start waits for the next frame, before its fixed steps.
    [InlineData("update", "2:new.Awake 2:new.OnEnable 3:new.Start " + Rest)]
    [InlineData("late", "2:new.Awake 2:new.OnEnable 3:new.Start " + Rest)]
    public void ObjectsCreatedDuringAFrameStartBeforeTheirFirstUpdate(string phase, string expected)
    {
        using var log = new LogCapture();
        using var host = new HeadlessHost();
        var journal = new List<string>();
        using var enter = host.Enter();
        var hooks = new GameObject("hooks").AddComponent<Hooks>();
        var created = false;
        void Create()
        {
            // The flag matters as well as the frame number: the fixed hook runs twice in frame 2
            // and would otherwise spawn a second object.
            if (!created && host.World.Time.FrameCount == 2)
            {
                created = true;
                Spawn(World.Current, "new", journal);
            }
        }

        switch (phase)
        {
            case "hook":
                host.World.AddFrameHook(Create);
                break;
            case "fixed":
                hooks.OnFixed = Create;
                break;
            case "routine":
                // The routine resumes after the fixed steps and before Update, which is why its
                // expected text has Start and Update in frame 2 but no FixedUpdate.
                hooks.StartCoroutine(CreateInRoutine(Create));
                break;
            case "update":
                hooks.OnUpdate = Create;
                break;
            case "late":
                hooks.OnLate = Create;
                break;
        }

        // Frame 1 passes without a spawn, frame 2 creates the object and frame 3 supplies the
        // entries in Rest.
        host.RunFrames(3);

        Assert.Equal(expected.Split(' '), journal);
    }

    [Fact]
    public void ComponentsMadeInsideABuildWakeWithTheirFieldsSet()
    {
        using var host = new HeadlessHost();
        var journal = new List<string>();
        using var enter = host.Enter();
        var template = host.World.Templates.Register("labelled", () =>
        {
            var gameObject = new GameObject("t");
            var probe = gameObject.AddComponent<Probe>();
            probe.Journal = journal;
            probe.Label = "set by builder";
            // Still empty although a component was just added, which shows that the builder runs
            // with waking held back.
            Assert.Empty(journal);
            return gameObject;
        });

        var instance = EngineObject.Instantiate(template);

        Assert.Equal("set by builder", instance.GetComponent<Probe>()!.LabelSeenInAwake);
        // One Awake and one OnEnable in total: the instance woke and the template did not.
        Assert.Equal(["0:t.Awake", "0:t.OnEnable"], journal);
    }

    [Fact]
    public void ComponentsOnAnInactiveObjectWakeWhenItIsActivated()
    {
        using var host = new HeadlessHost();
        var journal = new List<string>();
        using var enter = host.Enter();
        var gameObject = new GameObject("sleeper");
        // Deactivated before the component is added, so Awake is held back and the journal can be
        // assigned afterwards without a build scope.
        gameObject.SetActive(false);
        var probe = gameObject.AddComponent<Probe>();
        probe.Journal = journal;

        host.Step();
        Assert.Empty(journal);

        gameObject.SetActive(true);
        host.Step();

        // Activation wakes the probe at once, while the count is still 1, but Start waits for the
        // following step. Take(3) leaves out the update entries after it.
        Assert.Equal(["1:sleeper.Awake", "1:sleeper.OnEnable", "2:sleeper.Start"], journal.Take(3));
    }

    [Fact]
    public void ADisabledBehaviourWakesButStartsOnlyOnceEnabled()
    {
        using var host = new HeadlessHost();
        var journal = new List<string>();
        var probe = Spawn(host.World, "off", journal, enabled: false);

        host.RunFrames(2);
        Assert.Equal(["0:off.Awake"], journal);

        probe.Enabled = true;
        host.Step();
        // Switching off and on after Start gives a second OnEnable, so a Start tied to enabling
        // rather than to the first enable would be counted twice below.
        probe.Enabled = false;
        probe.Enabled = true;
        host.Step();

        Assert.Equal(1, journal.Count(e => e.EndsWith(".Start", StringComparison.Ordinal)));
        // Skip(1) passes over the Awake from frame 0. Enabling is immediate and so is marked 2,
        // while Start belongs to frame 3.
        Assert.Equal(["2:off.OnEnable", "3:off.Start"], journal.Skip(1).Take(2));
        Assert.Contains("3:off.OnDisable", journal);
        Assert.Equal(2, probe.Updates);
    }

    [Fact]
    public void DeactivatingAParentDisablesItsChildrenAndReactivatingEnablesThem()
    {
        using var host = new HeadlessHost();
        var journal = new List<string>();
        var parent = Spawn(host.World, "parent", journal);
        var child = Spawn(host.World, "child", journal, parent.Transform);
        host.Step();
        // Drops the waking and first-frame entries so that the comparison begins at the
        // deactivation.
        journal.Clear();

        parent.GameObject.SetActive(false);
        Assert.False(child.GameObject.ActiveInHierarchy);
        Assert.True(child.GameObject.ActiveSelf);
        host.Step();
        parent.GameObject.SetActive(true);

        // The parent comes before the child in both directions. The filter on "Update" also
        // removes FixedUpdate and LateUpdate entries.
        Assert.Equal(["1:parent.OnDisable", "1:child.OnDisable", "2:parent.OnEnable", "2:child.OnEnable"], journal.Where(e => !e.Contains("Update", StringComparison.Ordinal)));
        // The one update is from the first step; the second ran while the parent was inactive, and
        // no step follows the reactivation.
        Assert.Equal(1, child.Updates);
    }

    [Fact]
    public void MovingUnderAnInactiveParentDisablesTheBehaviour()
    {
        using var host = new HeadlessHost();
        var journal = new List<string>();
        using var enter = host.Enter();
        var inactive = new GameObject("inactive");
        inactive.SetActive(false);
        var probe = Spawn(host.World, "mover", journal);

        probe.Transform.SetParent(inactive.Transform);

        Assert.False(probe.IsActiveAndEnabled);
        // No step has run, so OnDisable was written during the SetParent call itself.
        Assert.Equal(["0:mover.Awake", "0:mover.OnEnable", "0:mover.OnDisable"], journal);
    }

    [Fact]
    public void AFailingUpdateIsLoggedAndTheOthersStillRun()
    {
        using var log = new LogCapture().Expect(LogLevel.Error, "Probe.Update on 'bad' failed");
        using var host = new HeadlessHost();
        var journal = new List<string>();
        var bad = Spawn(host.World, "bad", journal);
        bad.ThrowInUpdate = true;
        var good = Spawn(host.World, "good", journal);

        host.RunFrames(2);

        Assert.Equal(2, good.Updates);
        // The probe counts before it throws, so 2 means the failure in frame 1 did not stop it
        // from being updated again in frame 2.
        Assert.Equal(2, bad.Updates);
        log.AssertLogged(LogLevel.Error, "probe failure");
    }

    [Fact]
    public void PauseFocusAndQuitReachActiveBehaviours()
    {
        var journal = new List<string>();
        Probe inactiveProbe;
        // The host is closed before the assertion because its disposal writes the Quit, OnDisable
        // and OnDestroy entries being checked.
        using (var host = new HeadlessHost())
        {
            Spawn(host.World, "p", journal);
            inactiveProbe = Spawn(host.World, "hidden", journal);
            inactiveProbe.GameObject.SetActive(false);
            // Removes the waking entries and the OnDisable caused by hiding the second probe.
            journal.Clear();

            host.World.SetPaused(true);
            // Repeating the same state is not reported again: the journal has a single
            // Pause(True).
            host.World.SetPaused(true);
            host.World.SetPaused(false);
            // Unlike a pause, which is written at once under frame 0, the focus change arrives
            // during the next step and is marked 1.
            host.Input.SetFocus(false);
            host.Step();
        }

        // Ending the host quits first, then tears the world down; the inactive object was never enabled, so it
        // gets no OnDisable, but it does get its OnDestroy.
        Assert.Equal(["0:p.Pause(True)", "0:p.Pause(False)", "1:p.Focus(False)", "1:p.Quit", "1:p.OnDisable", "1:p.OnDestroy", "1:hidden.OnDestroy"], journal.Where(e => !e.Contains("Update", StringComparison.Ordinal) && !e.Contains("Start", StringComparison.Ordinal)));
    }

    /// <summary>
    /// Calls the action on each resume without end; the guard in Create decides which resume spawns
    /// the object.
    /// </summary>
    private static IEnumerator CreateInRoutine(Action create)
    {
        while (true)
        {
            create();
            yield return null;
        }
    }
}
