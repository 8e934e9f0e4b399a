using Engine.Testing;
using Quorvane.Core.Localisation;
using Quorvane.Core.Vocabulary;
using Quorvane.Game.Players.Meetings;
using Quorvane.Game.Records;
using Quorvane.Game.Ship;
using Quorvane.Game.Ship.Tasks;
using Quorvane.Screens.Tasks;
using Quorvane.Testing.Match;
using Quorvane.Testing.Net;

namespace Quorvane.Tests.Client;

/// <summary>The fullest match the game holds, fifteen apps, on the largest map, from the lobby to the end screen.</summary>
public sealed class FullShipMatchTests : IDisposable
{
    private const int Seed = 1515;

    private const int MostPlayers = 15;

    private const byte AirshipMapId = 4;

    private readonly LogCapture _log = new LogCapture().ExpectStoredForLater();

    public void Dispose() => _log.Dispose();

    [Fact]
    public void FifteenAppsOnTheAirshipGetDistinctColoursAndTheirTasksAgreeOnAFifteenCardMeetingAndEndWhenTheImpostorIsVotedOut()
    {
        using var match = new MatchHarness(Seed, count: MostPlayers);
        match.OpenMainMenus();
        match.HostAndJoinOverTheLocalNetwork();
        match.StepUntil(() => match.Clients.Select(MatchHarness.Roster).Distinct().Count() == 1, "every app shows the same roster");
        var colours = match.HostClient.In(() => GameData.Instance!.AllPlayers.Select(p => p.ColorId).ToList());
        Assert.Equal(MostPlayers, colours.Count);
        Assert.Equal(MostPlayers, colours.Distinct().Count());

        match.SetLobbyOptions([(StringNames.GameMapName, AirshipMapId)]);
        match.StartFromTheLobby();
        Assert.All(match.Clients, c => Assert.Equal(AirshipMapId, c.In(() => ShipStatus.InstanceIn(c.World)!.Map!.MapId)));

        // Every app holds the same task records for every player, and every player's app made the tasks the host
        // dealt it. The kinds travel only in the dealing call, so they are read from the host's records.
        var records = match.Clients.Select(Records).ToList();
        Assert.All(records, r => Assert.Equal(records[0], r));
        var host = match.HostClient;
        foreach (var client in match.Clients)
        {
            var id = client.In(() => client.LocalPlayer!.PlayerId);
            var dealt = host.In(() => GameData.Instance!.GetPlayerById(id)!.Tasks!.Select(t => ShipStatus.InstanceIn(host.World)!.GetTaskById(t.TypeId)!.TaskType).ToList());
            Assert.NotEmpty(dealt);
            Assert.Equal(dealt, client.In(() => client.LocalPlayer!.MyTasks.OfType<NormalPlayerTask>().Select(t => t.TaskType).ToList()));
        }

        var impostors = match.Clients.Select(MatchHarness.Impostors).ToList();
        Assert.All(impostors, i => Assert.Equal(impostors[0], i));

        // The airship lets each player choose where to come in; the chooser's countdown places whoever waits.
        match.StepUntil(() => match.Clients.All(c => c.In(() => Minigame.Instance == null)), "every app's spawn chooser closed");

        var crew = match.Clients.First(c => c.In(() => !c.LocalPlayer!.Data!.IsImpostor));
        match.CallEmergencyMeeting(crew);
        Assert.All(match.Clients, c => Assert.Equal(MostPlayers, c.In(() => MeetingHud.Instance!.PlayerStates.Length)));
        var impostorApp = match.Impostor;
        var impostor = impostorApp.In(() => impostorApp.LocalPlayer!.PlayerId);
        match.EveryoneVotesFor(impostor);
        match.StepUntil(() => match.Clients.All(c => c.In(() => MeetingHud.Instance?.State == MeetingHud.VoteStates.Results)), "every meeting showed its results");
        var tallies = match.Clients.Select(MatchHarness.Tally).ToList();
        Assert.All(tallies, t => Assert.Equal(tallies[0], t));
        Assert.Equal(MostPlayers, tallies[0].Split(',').Count(v => v.EndsWith($">{impostor}", StringComparison.Ordinal)));

        var shown = match.ProceedAndWatchTheEjection();
        Assert.All(shown, s => Assert.Equal(impostor, s));
        var reasons = match.WaitForTheEnd();
        Assert.All(reasons, r => Assert.Equal(GameOverReason.HumansByVote, r));
        Assert.All(match.Clients, c => Assert.EndsWith($"({MostPlayers - 1} figures)", MatchHarness.EndScreen(c)));
        Assert.Empty(_log.Unexpected());
    }

    /// <summary>Every player's task records as the app holds them, in player order: id and whether it is done.</summary>
    private static string Records(MatchClient client) =>
        client.In(() => string.Join(";", GameData.Instance!.AllPlayers.OrderBy(p => p.PlayerId).Select(p => $"{p.PlayerId}:{string.Join(",", (p.Tasks ?? []).Select(t => $"{t.Id}{(t.Complete ? "+" : "-")}"))}")));
}
