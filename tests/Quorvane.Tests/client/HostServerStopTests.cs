using System.Net;
using System.Net.Sockets;
using Engine.Core;
using Engine.Diagnostics;
using Engine.Testing;
using Quorvane.Testing.Net;
using VornNet;

namespace Quorvane.Tests.Client;

// The host runs the local server in its own world, as the app does; each way out of the game must take it down.
public sealed class HostServerStopTests : IDisposable
{
    // The host's own leave reaches the server just before it stops, so the joiner may briefly become host of a game
    // without records.
    private readonly LogCapture _log = new LogCapture()
        .Expect(LogLevel.Warning, "Trying to recover from no game data")
        .Expect(LogLevel.Warning, "A player without a character disconnected")
        .Expect(LogLevel.Warning, "DisconnectPopup menu found, restore after new scene.");
    private readonly GameClientHost _host = new("host", "Ann");
    private readonly GameClientHost _joiner = new("joiner", "Bo");

    public enum WayOut
    {
        Exit,
        Disconnect,
        ClientDestroyed,
    }

    public void Dispose()
    {
        _joiner.Dispose();
        _host.Dispose();
        _log.Dispose();
    }

    [Theory]
    [InlineData(WayOut.Exit)]
    [InlineData(WayOut.Disconnect)]
    [InlineData(WayOut.ClientDestroyed)]
    public void EveryWayOutOfTheGameStopsTheHostsServerFreesItsPortAndDropsTheOthers(WayOut way)
    {
        var server = _host.In(() =>
        {
            // The hosting screen keeps its server across the load of the online scene.
            var s = new GameObject(_host.World, "LocalServer").AddComponent<VornNetServer>();
            EngineObject.DontDestroyOnLoad(s.GameObject);
            s.Port = 0;
            s.StartAsLocalServer();
            return s;
        });
        var port = (ushort)server.LocalEndPoint!.Port;
        _host.HostLocalGame(port);
        _joiner.JoinLocalGame(port);
        Assert.Equal(2, server.Clients.Count);

        _host.In(() =>
        {
            switch (way)
            {
                case WayOut.Exit:
                    _host.Client.ExitGame();
                    break;
                case WayOut.Disconnect:
                    _host.Client.HandleDisconnect(DisconnectReasons.Error, null);
                    break;
                case WayOut.ClientDestroyed:
                    EngineObject.DestroyImmediate(_host.Client.GameObject);
                    break;
            }
        });
        _host.Step();

        Assert.Null(server.LocalEndPoint);
        Assert.Empty(server.Clients);
        using (var rebind = new UdpClient(new IPEndPoint(IPAddress.Loopback, port)))
        {
            Assert.Equal(port, ((IPEndPoint)rebind.Client.LocalEndPoint!).Port);
        }

        _joiner.StepUntil(() => !_joiner.Client.AmConnected && _joiner.World.Scenes.ActiveSceneName == "MainMenu", "the joiner heard the server go and went back to the menu");
    }
}
