using Engine.Testing;
using Quorvane.Game.Players;
using Quorvane.Game.Records;
using Quorvane.Testing.Net;
using Xunit.Abstractions;

namespace Quorvane.Tests.Client;

// Clients that join close together: each newcomer's initial data holds every object the host has, while the spawns
// the host wrote since its last batch (or sent after the newcomer entered the game) reach the newcomer as well.
// The log capture fails the test on any other warning or error, such as a second character or a second set of
// records; data or calls for an object the newcomer has not heard of yet are retried, with a warning, by design.
public sealed class QuorvaneClientJoinTests : IDisposable
{
    private readonly LogCapture _log;
    private readonly List<IDisposable> _owned = [];

    public QuorvaneClientJoinTests(ITestOutputHelper output)
    {
        _log = new LogCapture(output).ExpectStoredForLater();
    }

    public void Dispose()
    {
        for (var i = _owned.Count - 1; i >= 0; i--)
        {
            _owned[i].Dispose();
        }

        _log.Dispose();
    }

    // Frames between the joins move the second joiner's entry around the host's batches: its scene change may reach
    // the host while the first joiner's spawn still waits in the stream, or after it left to everyone.
    [Theory]
    [InlineData(false, 0)]
    [InlineData(false, 1)]
    [InlineData(false, 2)]
    [InlineData(false, 3)]
    [InlineData(false, 5)]
    [InlineData(true, 0)]
    [InlineData(true, 2)]
    [InlineData(true, 4)]
    public void ClientsJoiningTogetherThroughTheLocalServerEachGetEveryObjectOnce(bool hostPastBatch, int framesBetween)
    {
        var server = Own(new LocalServerHost());
        var (a, b, c) = (Client("a", "Ann"), Client("b", "Bo"), Client("c", "Cy"));
        a.HostGame(server, hostPastBatch);
        b.JoinGame(server);
        GameClientHost.StepAllUntil(() => framesBetween-- <= 0, "the frames between the joins passed", a, b);
        c.JoinGame(server);

        AssertEveryClientHasEveryObjectOnce(a, b, c);
    }

    [Theory]
    [InlineData(false, 0)]
    [InlineData(false, 2)]
    [InlineData(true, 0)]
    [InlineData(true, 3)]
    public void ClientsJoiningTogetherThroughTheMatchmakerEachGetEveryObjectOnce(bool hostPastBatch, int framesBetween)
    {
        var server = Own(new FakeMatchmaker());
        var (a, b, c) = (Client("a", "Ann"), Client("b", "Bo"), Client("c", "Cy"));
        a.HostGame(server, pastBatch: hostPastBatch);
        b.JoinGame(server, a.Client.GameId);
        GameClientHost.StepAllUntil(() => framesBetween-- <= 0, "the frames between the joins passed", a, b);
        c.JoinGame(server, a.Client.GameId);

        AssertEveryClientHasEveryObjectOnce(a, b, c);
    }

    // The participant records are what the kick and report panel lists, and what stays of a player who left: each
    // client's copy of every name and colour must be the one the host settled on, a renamed late joiner included.
    [Fact]
    public void EveryClientsParticipantRecordsCarryTheSettledNamesAndColoursAndKeepThemAfterALeave()
    {
        var server = Own(new LocalServerHost());
        var (a, b) = (Client("a", "Ann"), Client("b", "Bo"));
        a.HostGame(server, pastBatch: false);
        b.JoinGame(server);
        GameClientHost.StepAllUntil(() => Settled(a, b), "both clients have both complete records", a, b);
        var late = Client("c", "ann");
        late.JoinGame(server);
        GameClientHost.StepAllUntil(() => Settled(a, b, late), "every client has every complete record", a, b, late);

        var expected = new Dictionary<int, string> { [a.Client.ClientId] = "Ann", [b.Client.ClientId] = "Bo", [late.Client.ClientId] = "ann 1" };

        // The host's rename of the late joiner reaches the others a batch after its complete record may.
        GameClientHost.StepAllUntil(
            () => new[] { a, b, late }.All(side => side.In(() => side.Client.AllClients.All(d => expected.TryGetValue(d.Id, out var name) && d.PlayerName == name))),
            "every client's participant records carry the settled names",
            a,
            b,
            late);
        foreach (var side in new[] { a, b, late })
        {
            side.In(() =>
            {
                Assert.Equal(expected, side.Client.AllClients.ToDictionary(d => d.Id, d => d.PlayerName));
                Assert.All(side.Client.AllClients, d => Assert.Equal(((PlayerControl)d.Character!).Data!.ColorId, d.ColorId));
                Assert.Equal(3, side.Client.AllClients.Select(d => d.ColorId).Distinct().Count());
            });
        }

        var leaverId = b.Client.ClientId;
        b.In(() => b.Client.ExitGame());
        GameClientHost.StepAllUntil(() => a.Players.Count == 2 && late.Players.Count == 2, "the others saw Bo leave", a, late);
        Assert.All(new[] { a, late }, side => Assert.Equal("Bo", side.Client.GetRecentClient(leaverId)!.PlayerName));
    }

    private static bool Settled(params GameClientHost[] all) =>
        all.All(c => c.Players.Count == all.Length && c.Records?.PlayerCount == all.Length
            && c.Records.AllPlayers.All(r => !r.IsIncomplete) && c.In(() => PlayerControl.AllPlayerControls.All(p => p.Visible || p.AmOwner)));

    private static void AssertEveryClientHasEveryObjectOnce(params GameClientHost[] all)
    {
        GameClientHost.StepAllUntil(
            () => all.All(c => c.Players.Count == all.Length && c.Records?.PlayerCount == all.Length && c.In(() => PlayerControl.LocalPlayer?.Data != null)),
            "every client has every player and record",
            all);

        // Past a few batches, so that a late repeat would have arrived.
        foreach (var client in all)
        {
            client.Host.RunFor(TimeSpan.FromSeconds(0.3));
        }

        var hostIds = Registry(all[0]);
        // The records object's two parts (the player list and the vote-kick record), and per player its three
        // networked parts: the player, its movement and its position sync.
        Assert.Equal(2 + (3 * all.Length), hostIds.Count);
        Assert.All(all, c =>
        {
            Assert.Equal(hostIds, Registry(c));
            Assert.Equal(all.Length, c.Players.Count);
            Assert.Equal(all.Length, c.Players.Select(p => p.NetId).Distinct().Count());
            Assert.Single(c.In(() => c.World.FindObjectsOfType<GameData>()));
            Assert.Single(c.In(() => c.World.FindObjectsOfType<VoteBanSystem>()));
            Assert.All(c.Client.AllClients, d => Assert.NotNull(d.Character));
        });
    }

    private static List<uint> Registry(GameClientHost client) =>
        [.. client.Client.AllObjects.Where(o => o != null).Select(o => o.NetId).Order()];

    private GameClientHost Client(string name, string playerName) => Own(new GameClientHost(name, playerName));

    private T Own<T>(T disposable)
        where T : IDisposable
    {
        _owned.Add(disposable);
        return disposable;
    }
}
