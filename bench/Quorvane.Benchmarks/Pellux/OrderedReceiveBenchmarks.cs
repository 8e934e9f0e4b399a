using System.Net;
using BenchmarkDotNet.Attributes;
using Pellux;
using Pellux.Udp;

namespace Quorvane.Benchmarks.Pellux;

/// <summary>
/// The receive side of a reliable connection without sockets: 16-byte reliable messages handed to a connection as
/// its receive thread would, the acknowledgements dropped. In order, every message is the next id; behind a gap,
/// the first of each batch comes last, so the rest are held and then handed on together, as after a resend.
/// </summary>
[MemoryDiagnoser]
public class OrderedReceiveBenchmarks
{
    private const int Batch = 1000;
    private const int DatagramBytes = 19;

    private SinkConnection _connection = null!;
    private ushort _nextId;
    private int _received;

    [GlobalSetup]
    public void Setup()
    {
        _connection = new SinkConnection();
        _connection.DataReceived += args =>
        {
            args.Message.Recycle();
            _received++;
        };
        _nextId = 1;

        // The first gap sizes the connection's spare copies, as a long-running connection's would be.
        BehindGap();
    }

    [GlobalCleanup]
    public void Cleanup() => _connection.Dispose();

    [Benchmark(OperationsPerInvoke = Batch)]
    public void InOrder()
    {
        for (int i = 0; i < Batch; i++)
        {
            Receive(_nextId++);
        }
    }

    [Benchmark(OperationsPerInvoke = Batch)]
    public void BehindGap()
    {
        ushort first = _nextId;
        for (int i = 1; i < Batch; i++)
        {
            Receive((ushort)(first + i));
        }

        Receive(first);
        _nextId = (ushort)(first + Batch);
    }

    private void Receive(ushort id)
    {
        var reader = MessageReader.GetSized(UdpConnectionListener.BufferSize);
        reader.Buffer[0] = (byte)SendOption.Reliable;
        reader.Buffer[1] = (byte)(id >> 8);
        reader.Buffer[2] = (byte)id;
        _connection.Feed(reader, DatagramBytes);
    }

    private sealed class SinkConnection : UdpConnection
    {
        public SinkConnection()
            : base(new IPEndPoint(IPAddress.Loopback, 0), IPMode.IPv4, null)
        {
            State = ConnectionState.Connected;
        }

        public void Feed(MessageReader reader, int length) => HandleReceive(reader, length);

        public override void ConnectAsync(byte[]? bytes = null)
        {
        }

        protected internal override void WriteBytesToConnection(byte[] bytes, int length)
        {
        }

        protected override bool SendDisconnect(MessageWriter? writer) => false;
    }
}
