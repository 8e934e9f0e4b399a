/*
 * Tests role assignment, the intro's team list, the penalty points and the life of a player's task
 * list, mostly on a single hosted client. The constructor hosts a game, builds the ship and gives
 * the fake HUD hidden buttons; a test then calls the local player or GameData directly, or passes
 * a hand-built payload to HandleRpc as if it had come over the network. Results are read from the
 * HUD's recorded calls and button states, the player's MyTasks, the shared game records and
 * StatsManager. Code that touches the world or the statistics runs inside In on the client
 * concerned, and dealt tasks are looked at only after a Step. The one test with a second client
 * hands it to Own, so that Dispose ends it ahead of the host.
 */
using Engine.Core;
using Engine.Diagnostics;
using Engine.Drawing;
using Pellux;
using Quorvane.Core.Storage;
using Quorvane.Core.Vocabulary;
using Quorvane.Game.Players;
using Quorvane.Game.Players.Cosmetics;
using Quorvane.Game.Ship;
using Quorvane.Game.Ship.Maps;
using Quorvane.Game.Ship.Objects;
using Quorvane.Game.Ship.Maps.Consoles;
using Quorvane.Game.Ship.Tasks;
using Quorvane.Game.Ship.Variants;
using Quorvane.Game.Seams;
using Quorvane.Game.Records;
using Engine.Testing;
using Quorvane.Testing.Net;

namespace Quorvane.Tests.Game.Players;

public sealed class PlayerRolesTests : IDisposable
{
    // Player positions stream unreliably from the moment a player exists, so a joiner may hear of one before it
    // is told of the player, and keeps the state until then.
    private readonly LogCapture _log = new LogCapture().Expect(LogLevel.Warning, "Stored data for ");
    private readonly FakeMatchmaker _server = new();
    private readonly GameClientHost _host = new("host", "Ann");
    private readonly List<IDisposable> _owned = [];

    public PlayerRolesTests()
    {
        _host.HostGame(_server);
        _host.In(() =>
        {
            // Gives the factory a repair task to make for the reactor; the system task test
            // expects exactly this type.
            PlayerTaskFactory.Current.Register<TestRepairTask>(TaskClass.ReactorTask);
            ShipBuilder.Build(ShipMapLoader.SpaceshipId, GameClientHost.FirstShipSpawnId);
            // Starts the count from a known value, since the tests compare the penalty with exact
            // numbers.
            StatsManager.Instance.BanPoints = 0f;
            // The buttons start hidden, so a button found shown later was turned on by the code
            // under test.
            var hud = (FakeHud)_host.World.GetService<IHudManager>()!;
            hud.MapButton = Hidden("MapButton");
            hud.ReportButton = FakeButton.Hidden("ReportButton");
            hud.UseButton = FakeButton.Hidden("UseButton");
            hud.KillButton = FakeButton.Hidden("KillButton");
            hud.TaskStuff = Hidden("TaskStuff");
        });
    }

    /// <summary>
    /// Looked up anew on each use, so it follows the service: after a test removes the HUD this
    /// gives null, and Intros and Banners can no longer be read.
    /// </summary>
    private FakeHud Hud => _host.In(() => (FakeHud)_host.World.GetService<IHudManager>()!);

    /// <summary>
    /// Matches only the start of the text, because the recorded call includes its argument, as in
    /// "CoShowIntro(1)".
    /// </summary>
    private int Intros => Hud.Calls.Count(c => c.StartsWith("CoShowIntro(", StringComparison.Ordinal));

    private int Banners => Hud.Calls.Count(c => c == "ShowTaskComplete()");

    /// <summary>
    /// The HUD holds some entries as plain objects and others as components behind interfaces, so
    /// both forms are unwrapped. ActiveSelf is the object's own switch and ignores its parents.
    /// Null, or a button that is no component, such as TargetRecorder, counts as hidden.
    /// </summary>
    private static bool Shown(object? button) => button switch
    {
        GameObject holder => holder.ActiveSelf,
        Component component => component.GameObject.ActiveSelf,
        _ => false,
    };

    private PlayerControl Local => _host.LocalPlayer!;

    /// <summary>
    /// Added clients go first and the host next, while the matchmaker they are connected to still
    /// exists. The log goes last, so it is still there for messages from the shutdown.
    /// </summary>
    public void Dispose()
    {
        foreach (var owned in _owned)
        {
            owned.Dispose();
        }

        _host.Dispose();
        _server.Dispose();
        _log.Dispose();
    }

    [Fact]
    public void TheIntroPlaysToItsEndThoughThePlayersAreResetOntoTheShipMeanwhile()
    {
        _host.In(() =>
        {
            // The intro lasts 5 frames. One step gets it going, the reset falls in the middle, and
            // the 8 further steps are more than it still needs, so a missing "IntroEnded()" means
            // the reset cut it off.
            Hud.IntroFrames = 5;
            Local.RpcSetInfected([Local.Data!]);
        });
        _host.Step();
        _host.In(() => Local.MyPhysics!.ResetMoveState());
        _host.Step(8);
        Assert.Contains("IntroEnded()", Hud.Calls);
    }

    [Fact]
    public void RolesApplyOnceAMatchWithOnePenaltyPointAndOneReveal()
    {
        _host.In(() => Local.RpcSetInfected([Local.Data!]));

        Assert.Equal(1f, _host.In(() => StatsManager.Instance.BanPoints));
        Assert.True(Local.Data!.IsImpostor);
        Assert.Equal(["CoShowIntro(1)"], Hud.Calls.Where(c => c.StartsWith("CoShowIntro(", StringComparison.Ordinal)));
        Assert.Equal(10f, Local.KillTimer);
        Assert.Equal(Palette.ImpostorRed, Local.NameText!.Color);
        var note = Assert.IsType<ImportantTextTask>(Local.MyTasks[0]);
        Assert.Equal(PlayerControl.TextEntryName, note.GameObject.Name);
        Assert.Equal("Sabotage and kill everyone.\r\n<color=#FFFFFFFF>Fake Tasks:</color>", note.Text);
        Assert.True(Shown(Hud.KillButton));
        Assert.True(Shown(Hud.UseButton) && Shown(Hud.ReportButton) && Shown(Hud.MapButton));

        // The second assignment is tried both ways, by the sending method and as a received call.
        // Neither may add a penalty point, an intro or another note to what the first one left.
        _log.Expect(LogLevel.Warning, "dropped a second role assignment");
        _host.In(() => Local.RpcSetInfected([]));
        Deliver(_host, Local, [0]);

        Assert.Equal(1f, _host.In(() => StatsManager.Instance.BanPoints));
        Assert.Equal(1, Intros);
        Assert.Single(Local.MyTasks);
    }

    [Fact]
    public void RolesSentOnAnyPlayerButTheHostsAreDropped()
    {
        var client = Own(new GameClientHost("client", "Bo"));
        client.JoinGame(_server, _host.Client.GameId);
        // Both conditions are needed below: Single needs exactly one other player, and the role
        // checks read the local player's Data.
        GameClientHost.StepAllUntil(() => client.In(() => client.LocalPlayer?.Data != null) && client.Players.Count == 2, "the client has both players", _host, client);
        var own = client.LocalPlayer!;
        var hostsPlayer = client.Players.Single(p => p != own);
        _log.Expect(LogLevel.Warning, "which is not the host's player");

        // The same payload is delivered twice and only the player it arrives on differs. On the
        // client's own player it is dropped; on the host's player it makes the client an impostor
        // and costs one point in the client's own statistics.
        Deliver(client, own, [own.PlayerId]);
        Assert.False(own.Data!.IsImpostor);
        Assert.Equal(0f, client.In(() => StatsManager.Instance.BanPoints));

        Deliver(client, hostsPlayer, [own.PlayerId]);
        Assert.True(own.Data.IsImpostor);
        Assert.Equal(1f, client.In(() => StatsManager.Instance.BanPoints));
    }

    [Fact]
    public void FreePlaySwitchingNeverChangesThePenalty()
    {
        _host.In(() =>
        {
            // The marker must exist before the first assignment. With it, roles can be given again
            // and again, where a match drops the second assignment, and neither penalty nor intro
            // follows.
            new GameObject("FreePlay").AddComponent<FreePlayMarker>();
            for (var i = 0; i < 3; i++)
            {
                Local.RpcSetInfected([Local.Data!]);
                Assert.IsType<ImportantTextTask>(Assert.Single(Local.MyTasks));
                Local.RemoveInfected();
                Assert.Empty(Local.MyTasks);
                Assert.Equal(Color.White, Local.NameText!.Color);
                Assert.False(Local.Data!.IsImpostor);
            }

            Assert.Equal(0f, StatsManager.Instance.BanPoints);
        });
        Assert.Equal(0, Intros);
        Assert.False(Shown(Hud.KillButton));
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void AnImpostorListsItsNoteFirstAndACrewmateOnlyItsTasks(bool impostor)
    {
        _host.In(() =>
        {
            // The role flag is set before the tasks are dealt, because the dealing decides from it
            // whether the note goes first. The kill button is switched on by hand so that the
            // crewmate case has to switch it off.
            Local.Data!.IsImpostor = impostor;
            ((Component)Hud.KillButton!).GameObject.SetActive(true);
            // A streak of 4 makes both outcomes visible: a crewmate's game raises it to 5, an
            // impostor's sets it back to 0.
            StatsManager.Instance.CrewmateStreak = 4;
            GameData.Instance!.SetTasks(Local.PlayerId, [0, 3]);
        });
        _host.Step();

        var kinds = Local.MyTasks.Select(t => t.GetType()).ToList();
        Assert.Equal(impostor ? [typeof(ImportantTextTask), typeof(NormalPlayerTask), typeof(NormalPlayerTask)] : [typeof(NormalPlayerTask), typeof(NormalPlayerTask)], kinds);
        // Id is the position in the dealt list and Index the task type, so dealing [0, 3] gives
        // ids 0 and 1 with types 0 and 3. The impostor's note takes no id.
        Assert.Equal([0u, 1u], Local.MyTasks.OfType<NormalPlayerTask>().Select(t => t.Id));
        Assert.Equal([0, 3], Local.MyTasks.OfType<NormalPlayerTask>().Select(t => t.Index));
        Assert.All(Local.MyTasks, t => Assert.Same(Local, t.Owner));
        Assert.Equal(impostor, Shown(Hud.KillButton));
        Assert.True(Shown(Hud.TaskStuff));
        _host.In(() =>
        {
            var stats = StatsManager.Instance;
            Assert.Equal(1u, stats.GamesStarted);
            Assert.Equal(impostor ? 1u : 0u, stats.TimesImpostor);
            Assert.Equal(impostor ? 0u : 1u, stats.TimesCrewmate);
            Assert.Equal(impostor ? 0u : 5u, stats.CrewmateStreak);
        });
    }

    [Fact]
    public void ASecondListReplacesTheFirstAndAnUnknownTypeIsSkipped()
    {
        _log.Expect(LogLevel.Warning, "was dealt task type 200");
        _host.In(() => GameData.Instance!.SetTasks(Local.PlayerId, [0, 1]));
        _host.Step();
        // Copied, because the second deal replaces what MyTasks holds and the old tasks are still
        // needed to check that they were destroyed.
        var first = Local.MyTasks.ToList();

        _host.In(() => GameData.Instance!.SetTasks(Local.PlayerId, [4, 200, 5]));
        _host.Step(2);

        // The unknown type 200 makes no task but still uses up its position: type 4 gets id 0, and
        // type 5 gets id 2, not 1. Ids therefore stay in line with the dealt list.
        Assert.Equal([(0u, 4), (2u, 5)], Local.MyTasks.Select(t => (t.Id, t.Index)));
        Assert.All(first, t => Assert.False(EngineObject.Exists(t)));
        _log.AssertLogged(LogLevel.Warning, "was dealt task type 200");
    }

    [Theory]
    [InlineData(false, true)]
    [InlineData(true, false)]
    [InlineData(false, false)]
    public void TheRevealShowsTheTeamWithTheLocalPlayerFirst(bool localImpostor, bool otherImpostor)
    {
        var (others, reveal) = _host.In(() =>
        {
            var records = GameData.Instance!;
            var made = new List<PlayerControl>();
            for (byte id = 5; id < 8; id++)
            {
                var player = _host.World.Templates.Instantiate(_host.Client.PlayerBlueprint!).GetComponent<PlayerControl>()!;
                player.PlayerId = id;
                var record = records.AddPlayer(player);
                // Player 5 is an impostor only if the row says so, 6 is a disconnected crewmate,
                // and 7 is always an impostor.
                record.IsImpostor = id == 5 ? otherImpostor : id == 7;
                record.Disconnected = id == 6;
                made.Add(player);
            }

            Local.Data!.IsImpostor = localImpostor;
            return (made, PlayerControl.RevealList(Local));
        });

        var expected = new List<PlayerControl> { Local };
        // A crewmate sees the connected players whatever their role, so 5 and 7 follow the local
        // player. An impostor sees fellow impostors, so 5 appears only when it is one. Player 6 is
        // left out for having disconnected.
        if (!localImpostor || otherImpostor)
        {
            expected.Add(others[0]);
        }

        expected.Add(others[2]);
        Assert.Equal(expected, reveal);
    }

    [Fact]
    public void ARepairTaskGoesLastWithTheSystemTaskId()
    {
        _host.In(() => GameData.Instance!.SetTasks(Local.PlayerId, [0, 1]));
        _host.Step();

        _host.In(() =>
        {
            // Admin has no repair task here, so the count must stay at the two dealt tasks; only
            // the reactor call adds a third.
            Local.AddSystemTask(SystemTypes.Admin);
            Assert.Equal(2, Local.MyTasks.Count);
            Local.AddSystemTask(SystemTypes.Reactor);
        });

        var repair = Assert.IsType<TestRepairTask>(Local.MyTasks[^1]);
        Assert.Equal(PlayerControl.SystemTaskId, repair.Id);
        Assert.Equal(TaskTypes.ResetReactor, repair.TaskType);
        Assert.True(PlayerTask.TaskIsEmergency(repair));

        // Put in just before the removal, so the single null it records comes from RemoveTask
        // clearing the use button's target.
        var button = new TargetRecorder();
        _host.In(() => Hud.UseButton = button);
        _host.In(() => Local.RemoveTask(repair));
        Assert.Equal([null], button.Targets);
        Assert.Equal(2, Local.MyTasks.Count);
        // The repair task lived in MyTasks alone; the player's record still lists just the two
        // dealt tasks.
        Assert.Equal(2, Local.Data!.Tasks!.Count);
    }

    [Fact]
    public void ATaskCompletedTwiceThroughTheCallCompletesOnce()
    {
        _host.In(() => GameData.Instance!.SetTasks(Local.PlayerId, [0, 1]));
        _host.Step();
        _log.Expect(LogLevel.Warning, "Double complete task: 1").Expect(LogLevel.Warning, "Server didn't have task: 9");

        // Task 1 is reported twice and task 9 was never dealt. The first report counts, the second
        // is logged as a double, and the third is logged as unknown, so CompletedTasks ends at 1.
        DeliverComplete(1);
        DeliverComplete(1);
        DeliverComplete(9);

        Assert.True(Local.MyTasks[1].IsComplete);
        Assert.False(Local.MyTasks[0].IsComplete);
        Assert.Equal([false, true], Local.Data!.Tasks!.Select(t => t.Complete));
        Assert.Equal(1, _host.Records!.CompletedTasks);
        _log.AssertLogged(LogLevel.Warning, "0: Server didn't have task: 9");
    }

    [Fact]
    public void TheLastStepCompletesTheTaskOnceEvenWhenCalledAgain()
    {
        // Only one task is dealt, so finishing it also finishes the whole list, which is why
        // CompletedAllTasks is expected to rise too.
        _host.In(() => GameData.Instance!.SetTasks(Local.PlayerId, [3]));
        _host.Step();
        var task = (NormalPlayerTask)Local.MyTasks[0];

        _host.In(() =>
        {
            // One step short of the end: the first NextStep completes the task, and the second
            // must neither push StepCounter past MaxStep nor repeat the banner, the statistics or
            // the report.
            task.StepCounter = task.MaxStep - 1;
            task.NextStep();
            task.NextStep();
        });

        Assert.Equal(task.MaxStep, task.StepCounter);
        Assert.Equal(1, Banners);
        Assert.Equal(1u, _host.In(() => StatsManager.Instance.TasksCompleted));
        Assert.Equal(1u, _host.In(() => StatsManager.Instance.CompletedAllTasks));
        Assert.True(Local.Data!.Tasks![0].Complete);
        _log.AssertNotLogged(LogLevel.Warning, "Double complete task");
    }

    [Fact]
    public void WithoutAHudTheLastStepStillReportsTheCompletion()
    {
        _host.In(() =>
        {
            // Removed before the tasks are dealt, so dealing, stepping and completing all run
            // without a HUD. The record is still marked complete, but the TasksCompleted statistic
            // stays at 0.
            _host.World.RemoveService<IHudManager>();
            GameData.Instance!.SetTasks(Local.PlayerId, [3]);
        });
        _host.Step();

        _host.In(() =>
        {
            var task = (NormalPlayerTask)Local.MyTasks[0];
            task.StepCounter = task.MaxStep - 1;
            task.NextStep();
        });

        Assert.True(Local.Data!.Tasks![0].Complete);
        Assert.Equal(0u, _host.In(() => StatsManager.Instance.TasksCompleted));
    }

    [Fact]
    public void ClearingTheListDestroysEveryTaskObject()
    {
        _host.In(() => GameData.Instance!.SetTasks(Local.PlayerId, [0, 1, 2]));
        _host.Step();
        // A copy, since ClearTasks empties MyTasks itself. The record keeps its three entries:
        // clearing removes the task objects, not what was dealt.
        var tasks = Local.MyTasks.ToList();

        _host.In(Local.ClearTasks);
        _host.Step();

        Assert.Empty(Local.MyTasks);
        Assert.All(tasks, t => Assert.False(EngineObject.Exists(t)));
        Assert.Equal(3, Local.Data!.Tasks!.Count);
    }

    /// <summary>
    /// Hands a SetInfected payload, a length followed by the impostors' ids, straight to the
    /// target's HandleRpc. No network is involved, so a test can choose a target that a real sender
    /// would not use. The reader is recycled only once the handler has returned.
    /// </summary>
    private static void Deliver(GameClientHost client, PlayerControl target, byte[] impostors)
    {
        var writer = MessageWriter.Get(SendOption.None);
        writer.WriteBytesAndSize(impostors);
        var reader = MessageReader.Get(writer.ToByteArray(false));
        writer.Recycle();
        client.In(() => target.HandleRpc((byte)RpcCalls.SetInfected, reader));
        reader.Recycle();
    }

    /// <summary>
    /// Takes the same route as Deliver, but always on the host's local player and with one packed
    /// task id as the payload.
    /// </summary>
    private void DeliverComplete(uint id)
    {
        var writer = MessageWriter.Get(SendOption.None);
        writer.WritePacked(id);
        var reader = MessageReader.Get(writer.ToByteArray(false));
        writer.Recycle();
        _host.In(() => Local.HandleRpc((byte)RpcCalls.CompleteTask, reader));
        reader.Recycle();
    }

    private static GameObject Hidden(string name)
    {
        var holder = new GameObject(name);
        holder.SetActive(false);
        return holder;
    }

    /// <summary>
    /// Registers a disposable for Dispose and returns it, so it can wrap the creation and is
    /// released even when an assertion fails.
    /// </summary>
    private T Own<T>(T disposable)
        where T : IDisposable
    {
        _owned.Add(disposable);
        return disposable;
    }

    /// <summary>
    /// Records nulls too, because a cleared target is what the removal test looks for.
    /// </summary>
    private sealed class TargetRecorder : IUseButton
    {
        public List<IUsable?> Targets { get; } = [];

        public void SetTarget(IUsable? target) => Targets.Add(target);

        public void DoClick()
        {
        }
    }
}
