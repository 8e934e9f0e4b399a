/*
 * Plays whole meetings across five clients joined through a local server, from kill and report to
 * votes, result and ejection. The constructor joins everyone, starts the match and sorts the
 * clients into impostor and crew, because the tests pick clients by role. Kill must come before a
 * report, as it supplies the dead player. StepAll advances the clients frame by frame until a
 * condition holds, and In runs code against one client's own world, so PlayerControl.LocalPlayer
 * means a different player on each.
 */
using Engine.Testing;
using Quorvane.Core.Vocabulary;
using Quorvane.Game.Players;
using Quorvane.Game.Players.Bodies;
using Quorvane.Game.Players.Ejection;
using Quorvane.Game.Players.Meetings;
using Quorvane.Client;
using Quorvane.Game.Records;
using Quorvane.Testing.Net;
using Xunit.Abstractions;

namespace Quorvane.Tests.Game.Players.Meetings;

// Five clients on the spaceship through the local game server, with the host's end rules on: one impostor and four
// crew, one of whom the impostor kills before each test's meeting.
public sealed class MeetingNetworkTests : IDisposable
{
    /// <summary>
    /// Bounds one wait, not a whole test: each StepAll call passes it to the poll afresh.
    /// </summary>
    private static readonly TimeSpan Limit = TimeSpan.FromSeconds(90);

    private readonly LogCapture _log;
    private readonly LocalServerHost _server = new();
    /// <summary>
    /// The first client hosts the game, so index 0 is also the one whose proceed press counts in
    /// the meeting.
    /// </summary>
    private readonly GameClientHost[] _all =
    [
        new("a", "Ann", endChecks: true),
        new("b", "Bo", endChecks: true),
        new("c", "Cy", endChecks: true),
        new("d", "Di", endChecks: true),
        new("e", "Ed", endChecks: true),
    ];

    public MeetingNetworkTests(ITestOutputHelper output)
    {
        _log = new LogCapture(output);
        // The game has to be hosted before the others can join it.
        _all[0].HostGame(_server, pastBatch: false);
        foreach (var client in _all[1..])
        {
            client.JoinGame(_server);
        }

        // Player objects and records are counted separately, and the local player must have its
        // data too, since the code below reads ids and roles from them.
        StepAll(() => _all.All(c => c.Players.Count == 5 && c.Records?.PlayerCount == 5 && c.In(() => PlayerControl.LocalPlayer?.Data != null)), "every client has all five players and records");
        _all[0].In(_all[0].Client.StartGame);
        StepAll(() => _all.All(c => c.Ship is { BeginCalled: true } && c.Records!.AllPlayers.Count(r => r.IsImpostor) == 1), "the match began with one impostor everywhere");
        // Set after the match has begun and on each client in turn, as each reads the options of
        // its own world. With no discussion time, voting opens as soon as the intro ends.
        foreach (var client in _all)
        {
            client.In(static () =>
            {
                PlayerControl.GameOptions.DiscussionTime = 0;
                PlayerControl.GameOptions.VotingTime = 0;
            });
        }

        // The roles are dealt at the start, so the impostor is found by id from the host's
        // records. Single relies on the wait above having seen exactly one.
        var impostorId = _all[0].In(() => _all[0].Records!.AllPlayers.Single(r => r.IsImpostor).PlayerId);
        Impostor = _all.Single(c => Id(c) == impostorId);
        // Keeps the order of the client array, so Crew[0] may be the host; the tests must not take
        // a crew index for a fixed client.
        Crew = [.. _all.Where(c => c != Impostor)];
    }

    private GameClientHost Impostor { get; }

    private GameClientHost[] Crew { get; }

    public void Dispose()
    {
        // The clients go before the server they are connected to, and the log goes last so that it
        // can still take what they write while closing.
        foreach (var client in _all)
        {
            client.Dispose();
        }

        _server.Dispose();
        _log.Dispose();
    }

    [Fact]
    public void AReportOpensTheMeetingEverywhereAndFourVotesEjectACrewmateBeforePlayResumes()
    {
        // Crew[0] is dead from here on, which leaves four voters: the impostor and Crew[1] to
        // Crew[3].
        var victim = Kill(Crew[0]);
        var reporter = Crew[1];
        var reporterId = Id(reporter);
        reporter.In(() => PlayerControl.LocalPlayer!.CmdReportDeadBody(reporter.Records!.GetPlayerById(victim)));

        StepAll(() => _all.All(c => c.In(() => MeetingHud.Instance is { State: MeetingHud.VoteStates.NotVoted })), "voting opened on every client");
        foreach (var client in _all)
        {
            client.In(() =>
            {
                var meeting = MeetingHud.Instance!;
                Assert.Equal(1, meeting.IntrosRun);
                // The body that was reported must be gone from every world once the meeting is
                // open.
                Assert.Empty(client.World.FindObjectsOfType<DeadBody>());
                // The dead player keeps a card, so the count stays at five.
                Assert.Equal(5, meeting.PlayerStates.Length);
                Assert.True(meeting.PlayerStates.Single(a => a.TargetPlayerId == reporterId).DidReport);
                Assert.True(meeting.PlayerStates.Single(a => a.TargetPlayerId == victim).AmDead);
                Assert.False(PlayerControl.LocalPlayer!.CanMove);

                // Everyone stands on the meeting circle around the ship's meeting centre.
                var centre = client.Ship!.MeetingSpawnCenter;
                foreach (var player in PlayerControl.AllPlayerControls)
                {
                    var distance = System.Numerics.Vector2.Distance(new(player.Transform.Position.X, player.Transform.Position.Y), centre);
                    Assert.InRange(distance, 0f, client.Ship.SpawnRadius + 1f);
                }
            });
        }

        var ejected = Crew[2];
        var ejectedId = Id(ejected);
        // All four living players name Crew[2], that player included. The voting has no time limit
        // here, so the result waits for the last of them.
        foreach (var voter in new[] { Impostor, Crew[1], Crew[2], Crew[3] })
        {
            voter.In(() => MeetingHud.Instance!.Confirm(ejectedId));
        }

        StepAll(() => _all.All(c => c.In(() => MeetingHud.Instance is { State: MeetingHud.VoteStates.Results })), "every client has the result");
        foreach (var client in _all)
        {
            client.In(() =>
            {
                Assert.Equal(ejectedId, MeetingHud.Instance!.ExiledPlayer?.PlayerId);
                Assert.False(MeetingHud.Instance.WasTie);
            });
        }

        // In a local game only the host proceeds; anyone else's press sways the host's icon and nothing more.
        Crew[3].In(() => MeetingHud.Instance!.HandleProceed());
        // Ten frames give the press time to travel through the server and close the screen, if it
        // were going to.
        for (var i = 0; i < 10; i++)
        {
            foreach (var client in _all)
            {
                client.Host.Step();
            }
        }

        Assert.All(_all, c => Assert.Equal(MeetingHud.VoteStates.Results, c.In(() => MeetingHud.Instance!.State)));
        _all[0].In(() => MeetingHud.Instance!.HandleProceed());
        // Waiting first for the ejection to appear matters: the next condition wants both screens
        // gone, and would say nothing about the ejection if it had not begun.
        StepAll(() => _all.All(c => c.In(() => ExileController.Instance != null)), "every client began the ejection");
        StepAll(() => _all.All(c => c.In(() => MeetingHud.Instance == null && ExileController.Instance == null)), "every client played the ejection to its end");
        foreach (var client in _all)
        {
            client.In(() =>
            {
                Assert.True(client.Records!.GetPlayerById(ejectedId)!.IsDead);
                // The ejected player and the earlier victim are dead and may stay unable to move;
                // everyone else must have control back.
                Assert.True(PlayerControl.LocalPlayer!.CanMove || PlayerControl.LocalPlayer.Data!.IsDead);
                // One impostor and two crew are left alive, so the match goes on and the end
                // screen must not load.
                Assert.NotEqual(QuorvaneClient.EndGameSceneName, client.World.Scenes.ActiveSceneName);
            });
        }
    }

    [Fact]
    public void ReportsRacingInOneFrameOpenOneMeetingWithOneIntroEverywhere()
    {
        var victim = Kill(Crew[0]);
        // The three living crew report the same body with no frame stepped between them, so the
        // host receives reports made before any client could know of another.
        foreach (var reporter in Crew[1..])
        {
            reporter.In(() => PlayerControl.LocalPlayer!.CmdReportDeadBody(reporter.Records!.GetPlayerById(victim)));
        }

        StepAll(() => _all.All(c => c.In(() => MeetingHud.Instance is { State: MeetingHud.VoteStates.NotVoted })), "voting opened on every client");
        // Summed over all players on the host: three reports were sent and one was accepted.
        Assert.Equal(1, _all[0].In(() => PlayerControl.AllPlayerControls.Sum(p => p.ReportsAccepted)));
        foreach (var client in _all)
        {
            client.In(() =>
            {
                Assert.Single(client.World.FindObjectsOfType<MeetingHud>());
                Assert.Equal(1, MeetingHud.Instance!.IntrosRun);
                // A second opening of the screen would leave another menu on the stack even if
                // just one screen object remained.
                Assert.Equal(1, Quorvane.Ui.Input.ControllerManager.Instance.OpenMenuCount);
            });
        }
    }

    [Fact]
    public void EjectingTheLastImpostorEndsTheMatchByVote()
    {
        Kill(Crew[0]);
        Crew[1].In(() => PlayerControl.LocalPlayer!.CmdReportDeadBody(Crew[1].Records!.GetPlayerById(Id(Crew[0]))));
        StepAll(() => _all.All(c => c.In(() => MeetingHud.Instance is { State: MeetingHud.VoteStates.NotVoted })), "voting opened on every client");
        var impostorId = Id(Impostor);
        // Three crew votes against the impostor's one skip make a clear majority, without a tie.
        foreach (var voter in Crew[1..])
        {
            voter.In(() => MeetingHud.Instance!.Confirm(impostorId));
        }

        Impostor.In(() => MeetingHud.Instance!.Confirm(PlayerVoteArea.SkippedVote));
        StepAll(() => _all.All(c => c.In(() => MeetingHud.Instance is { State: MeetingHud.VoteStates.Results })), "every client has the result");
        _all[0].In(() => MeetingHud.Instance!.HandleProceed());
        // The ejection is not waited for by itself; reaching the end scene shows that it ran
        // through and that the end rules then found no impostor left.
        StepAll(() => _all.All(c => c.World.Scenes.ActiveSceneName == QuorvaneClient.EndGameSceneName), "every client loaded the end screen");
        Assert.All(_all, c => Assert.Equal(GameOverReason.HumansByVote, c.In(() => TempData.EndReason)));
    }

    private static byte Id(GameClientHost client) => client.In(() => PlayerControl.LocalPlayer!.PlayerId);

    /// <summary>
    /// Steps every client by one frame per round, in array order, until the condition holds. It is
    /// tested before stepping, so a condition already met costs no frames, and again afterwards, so
    /// the round that meets it is the last. The text names the wait for the poll.
    /// </summary>
    private void StepAll(Func<bool> condition, string what) => Poll.Until(
        () =>
        {
            if (condition())
            {
                return true;
            }

            foreach (var client in _all)
            {
                client.Host.Step();
            }

            return condition();
        },
        what,
        Limit);

    /// <summary>
    /// Has the impostor murder the given client's player and returns the victim's id. It returns
    /// once every client has both the death in its records and the body in its world, so a report
    /// can follow at once.
    /// </summary>
    private byte Kill(GameClientHost victimClient)
    {
        var victimId = Id(victimClient);

        // As the kill button would: only once the impostor's kill timer has run out.
        StepAll(() => Impostor.In(() => PlayerControl.LocalPlayer!.KillTimer <= 0f), "the impostor's kill timer ran out");
        // The victim is looked up among the impostor's own player objects, since those of another
        // client belong to a different world.
        Impostor.In(() => PlayerControl.LocalPlayer!.RpcMurderPlayer(PlayerControl.AllPlayerControls.Single(p => p.PlayerId == victimId)));
        StepAll(() => _all.All(c => c.In(() => c.Records!.GetPlayerById(victimId)!.IsDead && c.World.FindObjectsOfType<DeadBody>().Any(b => b.ParentId == victimId))), "every client saw the kill and its body");
        return victimId;
    }
}
