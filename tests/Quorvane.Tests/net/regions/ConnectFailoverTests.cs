using System.Net;
using System.Net.Sockets;
using Engine.Testing;
using Pellux;
using Quorvane.Core.Localisation;
using Quorvane.Game.Records;
using Quorvane.Net.Regions;
using Quorvane.Testing.Net;
using VornNet;

namespace Quorvane.Tests.Net.Regions;

public sealed class ConnectFailoverTests
{
    [Fact]
    public void TheConnectRoutineRetriesThroughTheRegionsNextServer()
    {
        using var server = new LocalServerHost();
        using var client = new GameClientHost();
        var dead = FreePort();

        // Without configured regions the first-run choice settles on the first default after its wait; the region
        // under test is chosen after that, as the region menu would.
        client.StepUntil(() => client.In(() => ServerManager.Instance.State) == ServerManager.UpdateState.Success, "the first-run region choice ended");
        client.In(() =>
        {
            var manager = ServerManager.Instance;
            manager.AddOrUpdateRegion(new StaticRegionInfo("Loopback", StringNames.NoTranslation, "127.0.0.1",
                [new ServerInfo("dead", "127.0.0.1", dead), new ServerInfo("live", "127.0.0.1", server.Port)]));
            client.Client.GameMode = GameModes.LocalGame;
            client.Client.SetEndpoint("127.0.0.1", dead);
            client.Client.GameId = VornNetServer.LocalGameId;
            client.Client.Connect(MatchMakerModes.Client);
        });

        // The dead server's attempt ends on the transport's own time-out, so the wait allows for it.
        Poll.Until(
            () =>
            {
                server.Host.Step();
                client.Step();
                return client.Client.ConnectionState == ConnectionState.Connected;
            },
            "the client reached the second server",
            TimeSpan.FromSeconds(30));

        Assert.Equal(server.Port, client.Client.NetworkPort);
        Assert.Equal("live", client.In(() => ServerManager.Instance.CurrentServer!.Name));
        Assert.Equal(1, client.In(() => ServerManager.Instance.AvailableServers[0].ConnectionFailures));
    }

    private static ushort FreePort()
    {
        using var socket = new Socket(AddressFamily.InterNetwork, SocketType.Dgram, ProtocolType.Udp);
        socket.Bind(new IPEndPoint(IPAddress.Loopback, 0));
        return (ushort)((IPEndPoint)socket.LocalEndPoint!).Port;
    }
}
