using System.Net;
using LiteNetLib;

namespace Quorvane.Benchmarks.Transport;

/// <summary>
/// LiteNetLib's lightweight manager on both ends, reliable-unordered like Pellux's reliable send, with its events
/// raised on its own threads as Pellux raises them.
/// </summary>
internal sealed class LiteNetLibPair : TransportPair
{
    private const string Key = "bench";

    private LiteNetManager? _server;
    private LiteNetManager? _client;
    private LiteNetPeer? _peer;

    public override string Name => "LiteNetLib";

    public override void Connect(Func<IPEndPoint, IPEndPoint>? route)
    {
        var serverEvents = new EventBasedLiteNetListener();
        serverEvents.ConnectionRequestEvent += request => request.AcceptIfKey(Key);
        serverEvents.NetworkReceiveEvent += OnServerData;
        _server = new LiteNetManager(serverEvents, null) { UnsyncedEvents = true, IPv6Enabled = false };
        if (!_server.Start(IPAddress.Loopback, IPAddress.IPv6Loopback, 0))
        {
            throw new InvalidOperationException("LiteNetLib's server did not start");
        }

        var clientEvents = new EventBasedLiteNetListener();
        clientEvents.NetworkReceiveEvent += (_, reader, _) =>
        {
            reader.Recycle();
            CountEcho();
        };
        _client = new LiteNetManager(clientEvents, null) { UnsyncedEvents = true, IPv6Enabled = false };
        if (!_client.Start(IPAddress.Loopback, IPAddress.IPv6Loopback, 0))
        {
            throw new InvalidOperationException("LiteNetLib's client did not start");
        }

        var server = new IPEndPoint(IPAddress.Loopback, _server.LocalPort);
        _peer = _client.Connect(route?.Invoke(server) ?? server, Key);
        Harness.WaitUntil(
            () => _peer.ConnectionState == LiteNetLib.ConnectionState.Connected && _server.ConnectedPeersCount == 1,
            "the LiteNetLib client never connected");
    }

    public override int Unacknowledged => _peer!.GetPacketsCountInReliableQueue(false);

    // LiteNetLib flushes its queues on its logic thread each update (15 ms by default); waking it after a send is
    // how a latency-minded owner drives it, and it does not lower its throughput.
    public override void Send(ReadOnlySpan<byte> payload)
    {
        _peer!.Send(payload, DeliveryMethod.ReliableUnordered);
        _client!.TriggerUpdate();
    }

    public override void Dispose()
    {
        _client?.Stop();
        _server?.Stop();
    }

    private void OnServerData(LiteNetPeer peer, NetPacketReader reader, DeliveryMethod method)
    {
        if (Echo)
        {
            peer.Send(reader.GetRemainingBytesSpan(), DeliveryMethod.ReliableUnordered);
            _server!.TriggerUpdate();
        }

        reader.Recycle();
        CountDelivered();
    }
}
