using Engine.Diagnostics;
using Engine.Testing;
using Pellux.Testing;
using Quorvane.Core.Vocabulary;
using Quorvane.Game.Records;
using Quorvane.Testing;
using Quorvane.Testing.Match;
using Quorvane.Testing.Net;

namespace Quorvane.Tests.Client;

/// <summary>
/// Whole matches from the main menu with every joiner's link to the host's server dropping a tenth of its
/// datagrams and holding back a fifth by up to 40 ms: every app still agrees on everything the match decides.
/// </summary>
public sealed class LossyMatchTests : IDisposable
{
    private static readonly LossyRelayOptions Lossy = new() { DropChance = 0.1, DelayChance = 0.2, MaxDelayMs = 40, FatesByDatagram = true };

    // After a quiet spell a missing id may be a lost keep-alive ping, which is never resent, so the receiver gives
    // such a gap up after a few round trips; on a loaded machine the resent join notice can come later still, and a
    // spawn of the joiner's player then waits a frame or two for its owner, as the spawn path allows.
    private readonly LogCapture _log = new LogCapture()
        .ExpectStoredForLater()
        .Expect(LogLevel.Warning, "Delay spawn for unowned");

    public void Dispose() => _log.Dispose();

    [Theory]
    [InlineData(4242)]
    public void AMatchOverLossyLinksAgreesFromTheLobbyToTheEndScreen(int seed) => PlayAndCompare(seed);

    // Ten matches in a row, in the slow category.
    private static readonly int[] SlowSeedList = [1, 2, 3, 4, 5, 6, 7, 8, 9, 11];

    public static TheoryData<int> SlowSeeds => new(SlowSeedList);

    [SlowTheory]
    [Trait("Category", "Slow")]
    [MemberData(nameof(SlowSeeds))]
    public void TenMoreMatchesOverLossyLinksAgreeFromTheLobbyToTheEndScreen(int seed) => PlayAndCompare(seed);

    // Each datagram's fate on a relay is fixed by its seed, so whether a link can lose six keep-alive round trips in
    // a row (the ping one way or its acknowledgement back), which ends the connection as the keep-alive is meant
    // to, is known before the match: at a tenth lost each way a round trip fails one time in five, and some seeds
    // do it among the ids a match uses, under 150 each way (10 around the local server's id 109). The matches test
    // agreement, so their seeds are ones whose links cannot.
    [Fact]
    public void NoSeedOfTheLossyMatchesLosesSixKeepAliveRoundTripsInARow()
    {
        const byte Ping = 12;
        const byte Acknowledgement = 10;
        Assert.True(Lossy.FatesByDatagram);
        foreach (var seed in SlowSeedList.Append(4242))
        {
            for (var joiner = 1; joiner <= 3; joiner++)
            {
                var link = MatchHarness.LinkOf(Lossy with { Seed = seed }, joiner);
                foreach (var pingsFromJoiner in new[] { true, false })
                {
                    var run = 0;
                    for (ushort id = 2; id < 150; id++)
                    {
                        var lost = Pellux.Testing.LossyRelay.DropsFirstPass(link, pingsFromJoiner, Ping, id)
                            || Pellux.Testing.LossyRelay.DropsFirstPass(link, !pingsFromJoiner, Acknowledgement, id);
                        run = lost ? run + 1 : 0;
                        Assert.True(run < 6, $"seed {seed}, joiner {joiner}: {(pingsFromJoiner ? "its" : "the server's")} pings {id - 5} to {id} and their acknowledgements are lost");
                    }
                }
            }
        }

        // The check finds such a link where there is one.
        var ten = MatchHarness.LinkOf(Lossy with { Seed = 10 }, 3);
        Assert.All(Enumerable.Range(104, 6), id => Assert.True(
            Pellux.Testing.LossyRelay.DropsFirstPass(ten, false, Ping, (ushort)id) || Pellux.Testing.LossyRelay.DropsFirstPass(ten, true, Acknowledgement, (ushort)id)));
    }

    private void PlayAndCompare(int seed)
    {
        using var match = new MatchHarness(seed) { JoinerLinks = Lossy with { Seed = seed } };
        match.OpenMainMenus();
        match.HostAndJoinOverTheLocalNetwork();
        match.StepUntil(() => match.Clients.Select(MatchHarness.Roster).Distinct().Count() == 1, () => "every app shows the same roster: " + string.Join(" / ", match.Clients.Select(MatchHarness.Roster)));
        Assert.Equal("0:Ann:0,1:Bo:1,2:Cy:2,3:Di:3", MatchHarness.Roster(match.HostClient));

        match.StartFromTheLobby();
        AgreeOn(match, "the start");
        var start = MatchHarness.Agreement(match.HostClient);
        Assert.Single(match.HostClient.In(() => GameData.Instance!.AllPlayers.Where(p => p.IsImpostor)));
        Assert.All(match.Clients, c => Assert.True(c.In(() => c.LocalPlayer!.Data!.Tasks is { Count: > 0 } && c.LocalPlayer.MyTasks.Count > 0), $"{c.World.Name} started without its tasks: {MatchHarness.Agreement(c)}"));

        match.KillWhenReady();
        AgreeOn(match, "the first kill");
        match.ReportBody();
        match.SkipTheVote();
        var tallies = match.Clients.Select(MatchHarness.Tally).ToList();
        Assert.All(tallies, t => Assert.Equal(tallies[0], t));
        match.ProceedAndWatchTheEjection();
        AgreeOn(match, "the ejection");

        // The end screen drops the records, so each app's last sight of them before it is what counts.
        var last = match.Clients.Select(_ => "").ToList();
        void Watch()
        {
            for (var i = 0; i < match.Clients.Count; i++)
            {
                var client = match.Clients[i];
                if (client.In(() => GameData.Instance != null))
                {
                    last[i] = MatchHarness.Agreement(client);
                }
            }
        }

        match.Watches.Add(Watch);
        match.KillWhenReady();
        var reasons = match.WaitForTheEnd();
        match.Watches.Remove(Watch);
        Assert.All(reasons, r => Assert.Equal(GameOverReason.ImpostorByKill, r));
        Assert.All(match.Clients, c => Assert.Equal(MatchHarness.EndScreen(match.HostClient), MatchHarness.EndScreen(c)));
        var ends = last;
        Assert.True(ends.Distinct().Count() == 1, "every app's last records agree:\n" + string.Join("\n", ends.Select((e, i) => match.Clients[i].World.Name + " " + e)));
        Assert.Equal(2, ends[0].Split(';').Count(p => p.Contains(":dead", StringComparison.Ordinal)));
        Assert.NotEqual(start, ends[0]);
        Assert.True(match.Relays.Sum(r => r.Dropped) > 0, "the relays dropped nothing");
        Assert.Empty(_log.Unexpected());
    }

    // A batch of state may still be on its way to one app; what they agree on must settle within a few seconds.
    private static void AgreeOn(MatchHarness match, string when) =>
        match.StepUntil(
            () => match.Clients.Select(MatchHarness.Agreement).Distinct().Count() == 1,
            () => $"every app agreed after {when}:\n" + string.Join("\n", match.Clients.Select(c => c.World.Name + " " + MatchHarness.Agreement(c))),
            frameLimit: 30 * 10);
}
