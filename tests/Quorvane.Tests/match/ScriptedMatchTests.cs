using System.Numerics;
using Engine.Testing;
using Quorvane.Core.Vocabulary;
using Quorvane.Testing.Match;
using Quorvane.Testing.Net;

namespace Quorvane.Tests.Match;

/// <summary>Whole matches from the main menu: four headless apps, the real local server, scripted clicks on real buttons.</summary>
public sealed class ScriptedMatchTests : IDisposable
{
    private const int Seed = 4242;

    // Every crewmate is dealt a power diversion, whose two screens the script works.
    private const int TasksSeed = 5;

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
        var impostorName = impostor.In(() => Quorvane.Net.Game.Client.TempData.Winners.Single().Name);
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
        Assert.All(match.Clients, c => Assert.True(c.In(() => Quorvane.Net.Game.Records.GameData.Instance!.GetPlayerById(outcast)!.IsDead), $"{c.World.Name} still has the outcast alive"));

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
