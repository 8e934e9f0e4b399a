/*
 * Plays one match start from end to end: a local server and three headless clients, each in its
 * own world, connect over loopback. The first client hosts, the others join it, and the host's
 * start request must reach all three and the server. Nothing advances by itself, so each stage
 * steps the client concerned until its effect shows.
 */
using Engine.Testing;
using Quorvane.Testing.Net;
using VornNet;

namespace Quorvane.Tests.Net.Server;

public sealed class LocalServerMatchTests : IDisposable
{
    private readonly LogCapture _log = new();
    private readonly LocalServerHost _server = new();
    private readonly NetClientHost _a = new("a");
    private readonly NetClientHost _b = new("b");
    private readonly NetClientHost _c = new("c");

    /// <summary>
    /// Clients go before the server they are connected to, and the log capture goes last so it
    /// covers their shutdown.
    /// </summary>
    public void Dispose()
    {
        _a.Dispose();
        _b.Dispose();
        _c.Dispose();
        _server.Dispose();
        _log.Dispose();
    }

    [Fact]
    public void HeadlessClientsJoinTheFirstHostsAndTheHostStartsTheMatch()
    {
        Connect(_a, MatchMakerModes.HostAndClient);
        _a.StepAfterArrival("the HostGame reply arrived");
        Assert.Equal(VornNetServer.LocalGameId, _a.Client.GameId);
        StepUntilJoined(_a);
        // Each joiner finishes before the next connects, which keeps the ids in order: 2 for the
        // host, then 3 and 4.
        foreach (var joiner in new[] { _b, _c })
        {
            Connect(joiner, MatchMakerModes.Client);
            StepUntilJoined(joiner);
        }

        Assert.True(_a.Client.AmHost);
        Assert.All(new[] { _b, _c }, h => Assert.Equal(_a.Client.ClientId, h.Client.HostId));
        Assert.Equal([2, 3, 4], _c.Client.AllClients.Select(c => c.Id).Order());
        // The host learns of the joins only when stepped, so it must catch up before starting the
        // match.
        _a.StepAfter(() => _a.Client.AllClients.Count == 3, "the host heard of both joins");

        using (_a.Host.Enter())
        {
            _a.Client.SendStartGame();
        }

        foreach (var host in new[] { _a, _b, _c })
        {
            host.StepAfter(() => host.Client.IsGameStarted, "StartGame reached " + host.World.Name);
            // One more step lets the start routine run after the state has changed.
            host.Step();
            Assert.Contains("CoStartGame", host.Client.Calls);
        }

        Assert.Equal(GameStates.Started, _server.Server.GameState);
    }

    // The reply can arrive while the connect is still being stepped, so wait for its effect rather than its arrival.
    private static void StepUntilJoined(NetClientHost host)
    {
        // Either the state has already changed or the reply is still queued; the check below
        // requires Joined in both cases.
        host.StepAfter(() => host.Client.GameState == VornNetClient.GameStates.Joined || host.Client.QueuedActions > 0, "the JoinedGame reply arrived");
        Assert.Equal(VornNetClient.GameStates.Joined, host.Client.GameState);
    }

    private void Connect(NetClientHost host, MatchMakerModes mode)
    {
        // The client belongs to its own world, which must be entered before the client is used.
        using (host.Host.Enter())
        {
            host.Client.ConnectionData = RawGameClient.CompatibleHello();
            host.Client.SetEndpoint("127.0.0.1", _server.Port);
            host.Client.GameId = VornNetServer.LocalGameId;
            host.Client.Connect(mode);
        }

        host.Step();
        host.StepAfter(() => host.Client.ConnectionState == Pellux.ConnectionState.Connected, "the local server acknowledged the hello");
    }
}
