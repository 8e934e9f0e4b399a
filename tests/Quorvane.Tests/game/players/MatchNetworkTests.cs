/*
 * Plays whole matches with four clients and checks what each of them sees after tasks, kills,
 * scans and reports. The constructor hosts, joins and starts the game, so every test begins in a
 * running match with its roles dealt. The role is looked up from the records, and Impostor and
 * Crew then name the clients by role. Tests act through the local player inside one client's scope
 * and step all clients together until the result has reached those concerned. The Kill helper
 * serves the tests that need a body.
 */
using System.Numerics;
using Engine.Diagnostics;
using Engine.Testing;
using Quorvane.Core.Vocabulary;
using Quorvane.Screens.Tasks;
using Quorvane.Game.Players;
using Quorvane.Game.Players.Bodies;
using Quorvane.Game.Ship.Tasks;
using Quorvane.Client;
using Quorvane.Game.Records;
using Quorvane.Testing.Net;
using Xunit.Abstractions;

namespace Quorvane.Tests.Game.Players;

// Four clients on the spaceship through the local game server, with the host's end rules on: one impostor, three crew.
public sealed class MatchNetworkTests : IDisposable
{
    private readonly LogCapture _log;
    private readonly LocalServerHost _server = new();
    /// <summary>
    /// The first client hosts the game, so _all[0] means the host throughout. It may turn out to be
    /// the impostor or one of the crew.
    /// </summary>
    private readonly GameClientHost[] _all =
    [
        new("a", "Ann", endChecks: true),
        new("b", "Bo", endChecks: true),
        new("c", "Cy", endChecks: true),
        new("d", "Di", endChecks: true),
    ];

    public MatchNetworkTests(ITestOutputHelper output)
    {
        _log = new LogCapture(output);
        _all[0].HostGame(_server, pastBatch: false);
        foreach (var client in _all[1..])
        {
            client.JoinGame(_server);
        }

        // The game is started only once every client holds all players and records, so that the
        // roles and tasks are dealt to four.
        GameClientHost.StepAllUntil(() => _all.All(c => c.Players.Count == 4 && c.Records?.PlayerCount == 4 && c.In(() => PlayerControl.LocalPlayer?.Data != null)), "every client has all four players and records", _all);
        _all[0].In(_all[0].Client.StartGame);
        // The start of the ship, the tasks and the role are separate conditions, so all are
        // awaited on each client before a test may rely on them.
        GameClientHost.StepAllUntil(() => _all.All(c => c.Ship is { BeginCalled: true } && c.Records!.AllPlayers.All(r => r.Tasks is { Count: > 0 }) && c.Records.AllPlayers.Count(r => r.IsImpostor) == 1), "the match began with one impostor everywhere", _all);
        var impostorId = _all[0].In(() => _all[0].Records!.AllPlayers.Single(r => r.IsImpostor).PlayerId);
        // The impostor differs from match to match, so its client is found by comparing the id
        // from the host's records with each client's local player.
        Impostor = _all.Single(c => c.In(() => PlayerControl.LocalPlayer!.PlayerId) == impostorId);
        Crew = [.. _all.Where(c => c != Impostor)];
    }

    private GameClientHost Impostor { get; }

    private GameClientHost[] Crew { get; }

    public void Dispose()
    {
        foreach (var client in _all)
        {
            client.Dispose();
        }

        _server.Dispose();
        _log.Dispose();
    }

    [Fact]
    public void EveryClientKnowsTheRolesAndEveryoneHoldsTasks()
    {
        Assert.All(_all, c => c.In(() =>
        {
            // This covers the impostor's record too, which holds tasks like the rest.
            Assert.All(c.Records!.AllPlayers, r => Assert.NotEmpty(r.Tasks!));
            Assert.NotEmpty(PlayerControl.LocalPlayer!.MyTasks);
        }));
        Assert.True(Impostor.In(() => PlayerControl.LocalPlayer!.Data!.IsImpostor));
    }

    [Fact]
    public void ACrewmateFinishesATaskAtAConsoleAndTheImpostorKillsTwiceToWin()
    {
        var worker = Crew[0];
        var (task, console) = worker.In(() =>
        {
            var local = PlayerControl.LocalPlayer!;
            foreach (var candidate in local.MyTasks)
            {
                // Takes the first unfinished task that has a console to walk to. If there is none
                // the test throws, so it cannot pass without having used one.
                if (!candidate.IsComplete && candidate is NormalPlayerTask && candidate.FindConsoles().FirstOrDefault() is { } found)
                {
                    return (candidate, found);
                }
            }

            throw new InvalidOperationException("no task with a console");
        });

        // The crewmate walks up to the console from below and the scan hands it to the use button.
        worker.In(() =>
        {
            var local = PlayerControl.LocalPlayer!;
            // The collider sits at the player's position plus ColliderOffset, so subtracting the
            // offset puts the collider itself 0.2 below the console.
            local.SnapTo(console.Position2D - new Vector2(0f, 0.2f) - local.ColliderOffset);
        });
        // The nearest usable is found while frames run, so a few steps must pass before
        // ClosestUsable is read.
        worker.Step(3);
        Assert.Same(console, worker.In(() => PlayerControl.LocalPlayer!.ClosestUsable));
        worker.In(() =>
        {
            PlayerControl.LocalPlayer!.UseClosest();

            // Stand-in for the task's screen: each press is one step, and the last one completes the task.
            Minigame.Instance?.ForceClose();
            var normal = (NormalPlayerTask)task;
            while (!normal.IsComplete)
            {
                normal.NextStep();
            }
        });
        var workerId = worker.In(() => PlayerControl.LocalPlayer!.PlayerId);
        var taskId = worker.In(() => task.Id);
        // The task was finished on the worker's client, so the host's own record, found by player
        // and task id, shows whether the news crossed the network.
        GameClientHost.StepAllUntil(() => _all[0].In(() => _all[0].Records!.GetPlayerById(workerId)!.Tasks!.Single(t => t.Id == taskId).Complete), "the host saw the task completed", _all);

        // The first kill leaves one impostor against two crew and the match goes on, with one body
        // on each client. The second leaves one against one, which ends it.
        Kill(Crew[1]);
        Assert.All(_all, c => c.In(() => Assert.Single(c.World.FindObjectsOfType<DeadBody>())));
        Kill(Crew[2]);

        GameClientHost.StepAllUntil(() => _all.All(c => c.World.Scenes.ActiveSceneName == QuorvaneClient.EndGameSceneName), "every client loaded the end screen", _all);
        Assert.All(_all, c => Assert.Equal(GameOverReason.ImpostorByKill, c.In(() => TempData.EndReason)));
        // The capture covers all four clients, so a single line shows that the match was ended
        // once, even though every client was made with end checks on.
        Assert.Single(_log.Lines, l => l.Message.StartsWith("Endgame for", StringComparison.Ordinal));
    }

    [Fact]
    public void TheCrewWinsOnceEveryCrewTaskIsDone()
    {
        foreach (var worker in Crew)
        {
            worker.In(() =>
            {
                // ToList takes a copy, so a change to MyTasks while the steps complete a task
                // cannot break the loop.
                foreach (var task in PlayerControl.LocalPlayer!.MyTasks.OfType<NormalPlayerTask>().ToList())
                {
                    while (!task.IsComplete)
                    {
                        task.NextStep();
                    }
                }
            });
        }

        // Only the three crew clients did their tasks. The impostor's remain open, so the win
        // shows that they do not count.
        GameClientHost.StepAllUntil(() => _all.All(c => c.World.Scenes.ActiveSceneName == QuorvaneClient.EndGameSceneName), "every client loaded the end screen", _all);
        Assert.All(_all, c => Assert.Equal(GameOverReason.HumansByTask, c.In(() => TempData.EndReason)));
        _log.AssertLogged(LogLevel.Info, "Endgame for HumansByTask");
    }

    [Fact]
    public void AVictimKilledMidScanHasItsScanSwitchedOffOnEveryClient()
    {
        var victim = Crew[0];
        var victimId = victim.In(() => PlayerControl.LocalPlayer!.PlayerId);
        // The victim needs a scan task that every client knows of before it switches its scanner
        // on.
        GameClientHost.DealEverywhere(victim, TaskTypes.SubmitScan, _all);
        victim.In(() => PlayerControl.LocalPlayer!.RpcSetScanner(true));
        GameClientHost.StepAllUntil(() => _all.All(c => Beam(c, victimId) == true), "every client shows the victim's scan", _all);

        Kill(victim);

        // The comparison with false also rejects null, so the scan must still be there and be
        // switched off, not just missing.
        GameClientHost.StepAllUntil(() => _all.All(c => Beam(c, victimId) == false), "every client switched the victim's scan off", _all);
    }

    [Fact]
    public void AKillFromACrewmateIsRefusedEverywhere()
    {
        _log.Expect(LogLevel.Warning, "Bad kill from");
        var killer = Crew[0];
        var victimId = Crew[1].In(() => PlayerControl.LocalPlayer!.PlayerId);
        killer.In(() =>
        {
            var victim = PlayerControl.AllPlayerControls.Single(p => p.PlayerId == victimId);
            // Sends the kill directly from a crewmate, without the kill button, so the refusal has
            // to come from the handling of the call.
            PlayerControl.LocalPlayer!.RpcMurderPlayer(victim);
        });
        // Four lines mean one refusal on each client, the sender included.
        GameClientHost.StepAllUntil(() => _log.Lines.Count(l => l.Message.StartsWith("Bad kill from", StringComparison.Ordinal)) == 4, "every client refused the kill", _all);

        Assert.All(_all, c => Assert.False(c.In(() => c.Records!.GetPlayerById(victimId)!.IsDead)));
    }

    [Fact]
    public void TheHostAcceptsAReportOfARealBodyAndDropsOneOfTheLiving()
    {
        _log.Expect(LogLevel.Warning, "who has no body");
        var victim = Kill(Crew[0]);
        // The reporter is neither the victim nor the host, so the report has to travel to the
        // host. Of the three crew, at least one always fits.
        var reporter = Crew.First(c => c != _all[0] && c != Crew[0]);
        var reporterId = reporter.In(() => PlayerControl.LocalPlayer!.PlayerId);
        var livingId = Crew.Single(c => c != Crew[0] && c != reporter).In(() => PlayerControl.LocalPlayer!.PlayerId);
        reporter.In(() =>
        {
            var local = PlayerControl.LocalPlayer!;
            // The report of the living player goes first. Once the host has accepted the second
            // one, a count of exactly 1 shows that the first was not accepted.
            local.CmdReportDeadBody(reporter.Records!.GetPlayerById(livingId));
            local.CmdReportDeadBody(reporter.Records!.GetPlayerById(victim));
        });

        GameClientHost.StepAllUntil(() => _all[0].In(() => PlayerControl.AllPlayerControls.Single(p => p.PlayerId == reporterId).ReportsAccepted) == 1, "the host accepted the body's report", _all);
        _log.AssertLogged(LogLevel.Warning, $"over {livingId}, who has no body");
    }

    [Fact]
    public void TheHostDropsAnEmergencyCallBeforeTheButtonIsReady()
    {
        _log.Expect(LogLevel.Warning, "dropped an emergency call");
        var reporter = Crew.First(c => c != _all[0]);
        // A null body makes this an emergency call. It comes right after the start of the match,
        // while the button is not yet ready.
        reporter.In(() => PlayerControl.LocalPlayer!.CmdReportDeadBody(null));

        GameClientHost.StepAllUntil(() => _log.Contains(LogLevel.Warning, "dropped an emergency call"), "the host dropped the early call", _all);
    }

    /// <summary>
    /// Null means that the player has no scan animation on this client, and otherwise the result
    /// tells whether it is shown. An id with no player, or a player with two scans, throws.
    /// </summary>
    private static bool? Beam(GameClientHost client, byte id) => client.In(() =>
        PlayerControl.AllPlayerControls.Single(p => p.PlayerId == id).ScannerAnims.SingleOrDefault()?.GameObject.ActiveSelf);

    // The impostor kills the local player of victimClient once its kill timer has run out, as its kill button
    // would; returns the victim's id once every client has its body.
    private byte Kill(GameClientHost victimClient)
    {
        var victimId = victimClient.In(() => PlayerControl.LocalPlayer!.PlayerId);
        // The timer has to run out before each kill, so a test that kills twice waits here again
        // the second time.
        GameClientHost.StepAllUntil(() => Impostor.In(() => PlayerControl.LocalPlayer!.KillTimer <= 0f), "the impostor's kill timer ran out", _all);
        Impostor.In(() =>
        {
            var victim = PlayerControl.AllPlayerControls.Single(p => p.PlayerId == victimId);
            PlayerControl.LocalPlayer!.RpcMurderPlayer(victim);
        });
        // A kill that ends the match takes the clients to the end screen, where the bodies can no
        // longer be found, so reaching that scene counts as well.
        GameClientHost.StepAllUntil(() => _all.All(c => c.World.Scenes.ActiveSceneName == QuorvaneClient.EndGameSceneName || c.In(() => c.Records!.GetPlayerById(victimId)!.IsDead && c.World.FindObjectsOfType<DeadBody>().Any(b => b.ParentId == victimId))), "every client saw the kill and its body", _all);
        return victimId;
    }
}
