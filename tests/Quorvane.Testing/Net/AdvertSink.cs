using System.Net;
using System.Net.Sockets;
using Engine.Core;
using VornNet;

namespace Quorvane.Testing.Net;

/// <summary>
/// A loopback port of the test's own for a world's local-network adverts and list: a game the world hosts
/// advertises only there, and its list hears no copy of the app running on this machine. The port is shared (address
/// reuse), as the list's listener shares it, so a menu of the world can listen on it too.
/// </summary>
public sealed class AdvertSink : IDisposable
{
    private readonly UdpClient _socket = new();

    public AdvertSink(World world)
    {
        _socket.Client.SetSocketOption(SocketOptionLevel.Socket, SocketOptionName.ReuseAddress, true);
        _socket.Client.Bind(new IPEndPoint(IPAddress.Loopback, 0));
        var settings = LocalGameSettings.Of(world);
        settings.AdvertAddress = IPAddress.Loopback;
        settings.DiscoveryPort = ((IPEndPoint)_socket.Client.LocalEndPoint!).Port;
    }

    public void Dispose() => _socket.Dispose();
}
