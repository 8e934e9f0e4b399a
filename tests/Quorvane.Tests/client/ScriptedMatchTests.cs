using Engine.Diagnostics;
using System.Numerics;
using Engine.Testing;
using Quorvane.Core.Vocabulary;
using Quorvane.Game.Players;
using Quorvane.Testing.Match;
using Quorvane.Testing.Net;

namespace Quorvane.Tests.Client;

/// <summary>Whole matches from the main menu: four headless apps, the real local server, scripted clicks on real buttons.</summary>
public sealed class ScriptedMatchTests : IDisposable
{
    private const int Seed = 4242;

    // Every crewmate is dealt a power diversion, whose two screens the script works.
    private const int TasksSeed = 5;

    private const int FreePlaySeed = 2;

    private readonly LogCapture _log = new LogCapture().ExpectStoredForLater();
    private MatchHarness? _made;

    private MatchHarness Match => _made ??= new(Seed);

    public void Dispose()
    {
        _made?.Dispose();
        _log.Dispose();
    }

    [Fact]
    public void FourAppsMeetInTheHostsLobbyAndAgreeOnPlayersNamesAndColours()
    {
        Match.OpenMainMenus();
        Match.HostAndJoinOverTheLocalNetwork();
        Match.StepUntil(() => Match.Clients.Select(MatchHarness.Roster).Distinct().Count() == 1, "every app shows the same roster");
        Assert.Equal("0:Ann:0,1:Bo:1,2:Cy:2,3:Di:3", MatchHarness.Roster(Match.HostClient));
        Assert.Empty(_log.Unexpected());
    }

    [Fact]
    public void TheHostStartsThroughThePopupAndEveryAppCountsDownAgreesOnTheRolesAndSeesItsIntroEnd()
    {
        Match.OpenMainMenus();
        Match.HostAndJoinOverTheLocalNetwork();
        var counters = Match.StartFromTheLobby();
        // Every app counts 5 down to 1 in order; the 0 comes in the frames that start the match, so an app sees it
        // only when the start message lands a frame after it, and then as the last value.
        string[] expected = [.. Enumerable.Range(1, 5).Reverse().Select(s => "Starting in " + s)];
        Assert.All(counters, c => Assert.Equal(expected, c.Count > 0 && c[^1] == "Starting in 0" ? c.Take(c.Count - 1) : c));
        var impostors = Match.Clients.Select(MatchHarness.Impostors).ToList();
        Assert.All(impostors, i => Assert.Equal(impostors[0], i));
        Assert.Single(impostors[0].Split(','));
        Assert.Empty(_log.Unexpected());
    }

    [Fact]
    public void KillsMatchAKillAReportChatASkippedVoteAndASecondKillEndWithImpostorByKillAndPlayAgainStartsAnother()
    {
        Match.OpenMainMenus();
        Match.HostAndJoinOverTheLocalNetwork();
        var firstLobbies = Match.Clients.Select(MatchHarness.LobbyObjects).ToList();
        Match.StartFromTheLobby();
        var impostor = Match.Impostor;
        var victim = Match.KillWhenReady();
        var spot = MatchHarness.BodyPlace(Match.Impostor, victim);
        Assert.All(Match.Clients, c => Assert.True(Vector2.Distance(spot, MatchHarness.BodyPlace(c, victim)) < 0.01f, $"{c.World.Name} has the body elsewhere"));
        Match.ReportBody();

        // The discussion: a free-chat line and a quick-chat line, each seen by every living player.
        var living = Match.Clients.Where(c => c.In(() => !c.LocalPlayer!.Data!.IsDead)).ToList();
        const string Line = "I saw nothing near the table";
        Match.SayInChat(living[0], Line);
        var quick = Match.SayQuickChat(living[1]);
        Match.StepUntil(() => living.All(c => MatchHarness.ChatLines(c).Contains(Line) && MatchHarness.ChatLines(c).Contains(quick)), () => $"every living player saw both chat lines ({string.Join("; ", living.Select(c => string.Join("|", MatchHarness.ChatLines(c))))})");

        Match.SkipTheVote();
        var tallies = Match.Clients.Select(MatchHarness.Tally).ToList();
        Assert.All(tallies, t => Assert.Equal(tallies[0], t));
        var shown = Match.ProceedAndWatchTheEjection();
        Assert.All(shown, s => Assert.Null(s));
        Match.KillWhenReady();
        var reasons = Match.WaitForTheEnd();
        Assert.All(reasons, r => Assert.Equal(GameOverReason.ImpostorByKill, r));
        var impostorName = impostor.In(() => Quorvane.Game.Records.TempData.Winners.Single().Name);
        Assert.All(Match.Clients, c => Assert.Equal($"{impostorName} (1 figures)", MatchHarness.EndScreen(c)));

        // Play Again: every app back in a fresh lobby (a new lobby object and start control), and a second start.
        Match.PlayAgain();
        Assert.All(Match.Clients, c => Assert.NotEqual(firstLobbies[Match.Clients.IndexOf(c)], MatchHarness.LobbyObjects(c)));
        Match.StepUntil(() => Match.Clients.Select(MatchHarness.Roster).Distinct().Count() == 1, "every app shows the same roster again");
        Match.StartFromTheLobby();
        var impostors = Match.Clients.Select(MatchHarness.Impostors).ToList();
        Assert.All(impostors, i => Assert.Equal(impostors[0], i));
        Assert.Empty(_log.Unexpected());
    }

    [Fact]
    public void ARogueClientsForgedCallsAreDroppedByTheServerWithALineEachAndTheMatchGoesOnUnchanged()
    {
        Match.OpenMainMenus();
        Match.HostAndJoinOverTheLocalNetwork();
        Match.StartFromTheLobby();
        var rogue = Match.Clients.Skip(1).First(c => c != Match.Impostor);
        var other = rogue.In(() => PlayerControl.AllPlayerControls.First(p => p.PlayerId != rogue.LocalPlayer!.PlayerId && !p.AmOwner));
        var rogueId = rogue.In(() => rogue.Client.ClientId);
        var rogueId8 = rogue.In(() => rogue.LocalPlayer!.PlayerId);
        var before = Match.Clients.Select(c => MatchHarness.MatchState(c, rogueId8)).ToList();

        _log.Expect(LogLevel.Warning, "VornNetServer: dropped call ");
        var sent = MatchHarness.ForgeEveryCall(rogue, other);
        Match.Step(30);

        var drops = _log.Lines.Where(l => l.Level == LogLevel.Warning && l.Message.StartsWith("VornNetServer: dropped call ", StringComparison.Ordinal)).Select(l => l.Message).ToList();
        Assert.All(sent, call => Assert.Single(drops, d => d.StartsWith($"VornNetServer: dropped call {(byte)call} on object ", StringComparison.Ordinal) && d.EndsWith($"from client {rogueId}, which may not send it", StringComparison.Ordinal)));
        Assert.Equal(sent.Count, drops.Count);
        Assert.Equal(before, Match.Clients.Select(c => MatchHarness.MatchState(c, rogueId8)));

        // Calls the rogue may send on its own player, each once with an argument out of range: the receivers drop them.
        var own = rogue.In(() => rogue.LocalPlayer!.NetId);
        MatchHarness.SendRaw(rogue, own, RpcCalls.SetStartCounter, w => { w.WritePacked(1000); w.Write((sbyte)-100); });
        MatchHarness.SendRaw(rogue, own, RpcCalls.ReportDeadBody, w => w.Write((byte)200));
        MatchHarness.SendRaw(rogue, own, RpcCalls.CompleteTask, w => w.WritePacked(250u));
        MatchHarness.SendRaw(rogue, own, RpcCalls.CheckColor, w => w.Write((byte)250));
        MatchHarness.SendRaw(rogue, own, RpcCalls.SetHat, w => w.WritePacked(99999u));
        MatchHarness.SendRaw(rogue, own, RpcCalls.SetSkin, w => w.WritePacked(99999u));
        MatchHarness.SendRaw(rogue, own, RpcCalls.SetPet, w => w.WritePacked(99999u));
        MatchHarness.SendRaw(rogue, own, RpcCalls.PlayAnimation, w => w.Write((byte)250));
        MatchHarness.SendRaw(rogue, own, RpcCalls.MurderPlayer, w => w.WritePacked(99999u));
        MatchHarness.SendRaw(rogue, own, RpcCalls.SendQuickChat, w => w.Write((byte)250));
        MatchHarness.SendRaw(rogue, own, RpcCalls.SetScanner, w => { w.Write(true); w.Write((byte)250); });
        Match.Step(30);
        // Each of the three other apps drops the six that carry a value it can check, with a line each. Of the
        // rest, an animation out of range changes nothing, the host refuses any colour once the match is under way,
        // with a line of its own, and unknown cosmetics stay the rogue's own business.
        // A quick-chat line in play outside a meeting is dropped whatever it holds, and a scan beam from a player
        // without the scan task whatever its count.
        string[] receiverDrops =
        [
            "PlayerControl: dropped a start counter of -100 seconds from player ",
            "PlayerControl: dropped a report by player {0} over unknown player 200",
            "{0}: Server didn't have task: 250",
            "Bad kill from {0} to -1",
            "PlayerControl: dropped a quick-chat line from living player {0} outside a meeting",
            "PlayerControl: dropped a scan beam from player {0}, who has no such task",
        ];
        foreach (var drop in receiverDrops.Select(d => string.Format(System.Globalization.CultureInfo.InvariantCulture, d, rogueId8)))
        {
            _log.Expect(LogLevel.Warning, drop);
            Assert.Equal(3, _log.Lines.Count(l => l.Level == LogLevel.Warning && l.Message.StartsWith(drop, StringComparison.Ordinal)));
        }
        var colourDrop = $"PlayerControl: refused a colour change of player {rogueId8} after the match started";
        _log.Expect(LogLevel.Warning, colourDrop);
        Assert.Single(_log.Lines, l => l.Level == LogLevel.Warning && l.Message.StartsWith(colourDrop, StringComparison.Ordinal));
        var after = Match.Clients.Select(c => MatchHarness.MatchState(c, rogueId8)).ToList();
        Assert.True(before.SequenceEqual(after), string.Join("\n", before.Zip(after).Where(p => p.First != p.Second).Select(p => p.First + "\n=> " + p.Second)));

        // The chained kill: the rogue's own player passes itself off as the host's (id 0), then a flood of junk
        // states, then as the impostor's; then it kills on its own player, which the others would take for the
        // impostor's. The server keeps each client to its own player with one line for the lot, and the kill
        // lands nowhere.
        var objects = Match.Clients.Select(MatchHarness.PlayerObjects).ToList();
        var impostorId8 = Match.Impostor.In(() => Match.Impostor.LocalPlayer!.PlayerId);
        var victim = rogue.In(() => PlayerControl.AllPlayerControls.First(p => p.PlayerId != rogueId8 && p.PlayerId != impostorId8 && !p.Data!.IsDead));
        var (victimNetId, victimId8) = rogue.In(() => (victim.NetId, victim.PlayerId));
        _log.Expect(LogLevel.Warning, "VornNetServer: dropped a state of its player object ");
        MatchHarness.SendRawState(rogue, own, [0]);
        var junk = new Random(Seed);
        for (var i = 0; i < 50; i++)
        {
            MatchHarness.SendRawState(rogue, own, [(byte)junk.Next(256)]);
        }

        MatchHarness.SendRawState(rogue, own, [impostorId8]);

        MatchHarness.SendRaw(rogue, own, RpcCalls.MurderPlayer, w => w.WritePacked(victimNetId));
        Match.Step(30);

        var stateDrops = _log.Lines.Where(l => l.Message.StartsWith($"VornNetServer: dropped a state of its player object {own} ", StringComparison.Ordinal)).ToList();
        Assert.True(stateDrops.Count == 1, string.Join("\n", stateDrops.Select(l => l.Message)));
        Assert.Contains($"from client {rogueId}, which may not send it", stateDrops[0].Message, StringComparison.Ordinal);
        Assert.Equal(objects, Match.Clients.Select(MatchHarness.PlayerObjects));
        var badKill = $"Bad kill from {rogueId8} to {victimId8}";
        _log.Expect(LogLevel.Warning, badKill);
        Assert.Equal(3, _log.Lines.Count(l => l.Level == LogLevel.Warning && l.Message == badKill));
        Assert.All(Match.Clients, c => Assert.False(c.In(() => Quorvane.Game.Records.GameData.Instance!.GetPlayerById(victimId8)!.IsDead), $"{c.World.Name} lost player {victimId8}"));
        after = Match.Clients.Select(c => MatchHarness.MatchState(c, rogueId8)).ToList();
        Assert.True(before.SequenceEqual(after), string.Join("\n", before.Zip(after).Where(p => p.First != p.Second).Select(p => p.First + "\n=> " + p.Second)));

        // The match goes on: a kill lands on every app.
        Match.KillWhenReady();
        Assert.Empty(_log.Unexpected());
    }

    [Fact]
    public void ReturnInTheLobbyStartsForTheHostAndOpensTheChatForAJoinerNeverBoth()
    {
        using var lobby = new MatchHarness(Seed, count: 2);
        lobby.OpenMainMenus();
        lobby.HostAndJoinOverTheLocalNetwork();
        var host = lobby.HostClient;
        var joiner = lobby.Clients[1];
        static bool ChatOpen(MatchClient c) => c.In(() => Quorvane.Ui.Hud.HudManager.Instance.Chat!.IsOpen);
        static Quorvane.Frontend.Lobby.GameStartManager Start(MatchClient c) => c.In(() => c.World.FindObjectOfType<Quorvane.Frontend.Lobby.GameStartManager>()!);
        lobby.Step(10);

        // A tap: down and up again between two frames.
        joiner.Host.Input.Tap(Engine.Input.Key.Return);
        lobby.Step(3);
        Assert.True(ChatOpen(joiner));
        Assert.Equal(Quorvane.Frontend.Lobby.GameStartManager.StartingStates.NotStarting, Start(host).StartState);

        host.In(() => Start(host).MinPlayers = 2);
        host.Host.Input.Tap(Engine.Input.Key.Return);
        lobby.Step(3);
        Assert.False(ChatOpen(host));
        Assert.True(Start(host).StartState != Quorvane.Frontend.Lobby.GameStartManager.StartingStates.NotStarting || Start(host).GameSizePopup!.ActiveSelf);
    }

    [Fact]
    public void FreePlayAloneWalksDoesATaskAddsOneOnTheLaptopHasTheDummiesVoteAndLeavesWithTheStatisticsUntouched()
    {
        using var play = new MatchHarness(FreePlaySeed, count: 1);
        var player = play.HostClient;
        play.OpenMainMenus();
        var statsFile = Path.Combine(player.In(() => player.World.Platform.DataFolder), Quorvane.Core.Storage.StatsManager.FileName);
        player.In(() => Quorvane.Core.Storage.StatsManager.Instance.SaveStats());
        var stats = File.ReadAllBytes(statsFile);

        play.StartFreePlay();
        var open = MatchHarness.OpenTasks(player);
        var task = open.FirstOrDefault(t => t.TaskType == TaskTypes.DivertPower) ?? throw new InvalidOperationException("free play dealt no power diversion: " + string.Join(", ", open.Select(t => t.TaskType)) + " on " + player.In(() => Quorvane.Game.Ship.ShipStatus.InstanceIn(player.World)?.Map?.Name));
        play.DoTask(player, task);

        var added = play.AddTaskOnTheLaptop();
        Assert.Contains(MatchHarness.OpenTasks(player), t => t.TaskType == added);

        play.CallEmergencyMeeting(player);
        var dummies = player.In(() => Quorvane.Game.Tutorial.TutorialManager.Instance.Dummies.Where(d => !d.Data!.IsDead).Select(d => d.PlayerId).ToList());
        play.StepUntil(
            () => player.In(() => Quorvane.Game.Players.Meetings.MeetingHud.Instance!.PlayerStates.Where(a => dummies.Contains(a.TargetPlayerId)).All(a => a.DidVote)),
            "every living dummy voted");
        var votes = player.In(() => Quorvane.Game.Players.Meetings.MeetingHud.Instance!.PlayerStates.Where(a => dummies.Contains(a.TargetPlayerId)).Count(a => a.DidVote));
        Assert.Equal(dummies.Count, votes);
        play.SkipTheVote();
        play.ProceedAndWatchTheEjection();

        play.LeaveToTheMainMenu(player);
        Assert.Equal(stats, File.ReadAllBytes(statsFile));
        Assert.Empty(_log.Unexpected());
    }

    [Fact]
    public void TasksMatchAnEmergencyMeetingEjectsACrewmateThenTheCrewFinishEveryTaskAndEveryAppEndsWithHumansByTask()
    {
        using var match = new MatchHarness(TasksSeed);
        match.OpenMainMenus();
        match.HostAndJoinOverTheLocalNetwork();
        match.StartFromTheLobby();
        var crew = match.Clients.Where(c => c.In(() => !c.LocalPlayer!.Data!.IsImpostor)).ToList();
        var outcast = crew[^1].In(() => crew[^1].LocalPlayer!.PlayerId);
        var crewNames = string.Join(",", crew.Select(c => c.In(() => c.LocalPlayer!.Data!.PlayerName)).Order(StringComparer.Ordinal));

        match.CallEmergencyMeeting(crew[0]);
        match.EveryoneVotesFor(outcast);
        match.StepUntil(() => match.Clients.All(c => c.In(() => Quorvane.Game.Players.Meetings.MeetingHud.Instance?.State == Quorvane.Game.Players.Meetings.MeetingHud.VoteStates.Results)), "every meeting showed its results");
        var tallies = match.Clients.Select(MatchHarness.Tally).ToList();
        Assert.All(tallies, t => Assert.Equal(tallies[0], t));
        var shown = match.ProceedAndWatchTheEjection();
        Assert.All(shown, s => Assert.Equal(outcast, s));
        Assert.All(match.Clients, c => Assert.True(c.In(() => Quorvane.Game.Records.GameData.Instance!.GetPlayerById(outcast)!.IsDead), $"{c.World.Name} still has the outcast alive"));

        // The outcast, now a ghost, still owes its tasks to the crew.
        foreach (var member in crew)
        {
            if (member != crew[^1])
            {
                match.DoEveryTask(member);
                Assert.InRange(match.SettledPositionGap(), 0f, 0.05f);
            }
        }

        // The last task ends the match, so the walk's gaps are checked before it.
        Assert.InRange(match.WidestGapWhileWalking, 0f, match.WalkingTolerance);
        match.DoEveryTask(crew[^1]);

        var reasons = match.WaitForTheEnd();
        Assert.All(reasons, r => Assert.Equal(GameOverReason.HumansByTask, r));
        Assert.All(match.Clients, c => Assert.Equal($"{crewNames} ({crew.Count} figures)", MatchHarness.EndScreen(c)));

        // Leaving from the end screen goes back to the local games list.
        var leaver = match.Clients[^1];
        match.Click(leaver, Quorvane.Frontend.EndGame.EndGameScene.ExitName);
        match.StepUntil(() => leaver.Scene == Quorvane.Frontend.FrontEnd.LocalMenuScene, "the leaver was back in its local games list");
        Assert.Empty(_log.Unexpected());
    }
}
