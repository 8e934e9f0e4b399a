using System.Net;
using Pellux;
using Pellux.Udp;

namespace Quorvane.Benchmarks.Transport;

/// <summary>Pellux's listener and client connection, used as the game uses them.</summary>
internal sealed class PelluxPair : TransportPair
{
    /// <summary>
    /// Pellux has no flow control of its own and its reliable ids span 16 bits, so a streaming sender keeps at
    /// most this many messages unacknowledged, as a game's send loop would.
    /// </summary>
    public const int SendWindow = 1024;

    private const int PumpPeriodMs = 16;

    // A datagram lost several times stays outstanding while the ids move on, so the span back to it is watched
    // too: at 65536 ids its id would come round again. The span costs a pass over the outstanding set, so it is
    // checked every few sends only.
    private const int MaxIdSpan = 16384;
    private const int SpanCheckEvery = 256;

    private int _sendsSinceSpanCheck;

    private readonly CancellationTokenSource _stop = new();
    private UdpConnectionListener? _listener;
    private TellurUdpClientConnection? _client;
    private UdpServerConnection? _server;
    private Thread? _pump;

    public override string Name => "Pellux";

    public override int Unacknowledged => _client!.OutstandingReliableCount;

    public override int StreamWindow => SendWindow;

    /// <summary>The client's end, for its statistics.</summary>
    public TellurUdpClientConnection Client => _client!;

    /// <summary>The listener's end of the connection, once the client's hello has arrived.</summary>
    public UdpServerConnection? Server => Volatile.Read(ref _server);

    public override void Connect(Func<IPEndPoint, IPEndPoint>? route)
    {
        _listener = new UdpConnectionListener(new IPEndPoint(IPAddress.Loopback, 0), IPMode.IPv4);
        _listener.NewConnection += e =>
        {
            e.HandshakeData.Recycle();
            e.Connection.DataReceived += OnServerData;
            Volatile.Write(ref _server, (UdpServerConnection)e.Connection);
        };
        _listener.Start();

        var server = new IPEndPoint(IPAddress.Loopback, _listener.LocalEndPoint!.Port);
        _client = new TellurUdpClientConnection(route?.Invoke(server) ?? server, IPMode.IPv4);
        _client.DataReceived += args =>
        {
            args.Message.Recycle();
            CountEcho();
        };
        _client.ConnectAsync([1, 2, 3, 4]);
        Harness.WaitUntil(() => _client.State == ConnectionState.Connected, "the Pellux client never connected");

        // The owner's fixed-step pump: resends are due from here only.
        _pump = new Thread(() =>
        {
            while (!_stop.Token.WaitHandle.WaitOne(PumpPeriodMs))
            {
                _client.ResendPacketsIfNeeded();
            }
        })
        {
            IsBackground = true,
            Name = "Pellux pump",
        };
        _pump.Start();
    }

    public override void WaitForWindow(int window)
    {
        base.WaitForWindow(window);
        if (window == int.MaxValue || ++_sendsSinceSpanCheck < SpanCheckEvery)
        {
            return;
        }

        // The lambda reads the field, so only a wait that happens allocates.
        _sendsSinceSpanCheck = 0;
        if (_client!.OutstandingIdSpan >= MaxIdSpan)
        {
            Harness.WaitUntil(() => _client.OutstandingIdSpan < MaxIdSpan, "Pellux never had its oldest message acknowledged");
        }
    }

    public override void Send(ReadOnlySpan<byte> payload)
    {
        var writer = MessageWriter.Get(SendOption.Reliable);
        writer.Write(payload);
        _client!.Send(writer);
        writer.Recycle();
    }

    public override void Dispose()
    {
        _stop.Cancel();
        _pump?.Join();
        _client?.Dispose();
        _listener?.Dispose();
        _stop.Dispose();
    }

    private void OnServerData(global::Pellux.DataReceivedEventArgs args)
    {
        var message = args.Message;
        if (Echo)
        {
            var writer = MessageWriter.Get(SendOption.Reliable);
            writer.Write(message.Buffer.AsSpan(message.Offset, message.Length));
            args.Sender.Send(writer);
            writer.Recycle();
        }

        message.Recycle();
        CountDelivered();
    }
}
