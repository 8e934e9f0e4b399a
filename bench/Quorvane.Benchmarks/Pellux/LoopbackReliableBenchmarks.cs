/*
 * Times reliable messages by sending batches from a UDP client to a listener in the same process
 * and waiting until both ends have finished with them. Setup connects the two, starts a background
 * thread that drives the client's resends, and builds one message that the sends reuse. The
 * listener's data handler raises a shared counter, which the benchmark polls together with the
 * client's count of outstanding messages.
 */
using System.Net;
using BenchmarkDotNet.Attributes;
using Pellux;
using Pellux.Udp;

namespace Quorvane.Benchmarks.Pellux;

/// <summary>Reliable messages from a client to the listener's connection over real loopback sockets.</summary>
[MemoryDiagnoser]
public class LoopbackReliableBenchmarks
{
    private const int Batch = 1000;

    private readonly CancellationTokenSource _stop = new();
    private UdpConnectionListener _listener = null!;
    private TellurUdpClientConnection _client = null!;
    private MessageWriter _writer = null!;
    private Thread _pump = null!;
    private int _received;

    [GlobalSetup]
    public void Setup()
    {
        // Port 0 lets the system pick a free port; the client reads it from LocalEndPoint once the
        // listener has started.
        _listener = new UdpConnectionListener(new IPEndPoint(IPAddress.Loopback, 0));
        _listener.NewConnection += e =>
        {
            e.HandshakeData.Recycle();
            e.Connection.DataReceived += args =>
            {
                args.Message.Recycle();
                Interlocked.Increment(ref _received);
            };
        };
        _listener.Start();
        _client = new TellurUdpClientConnection(new IPEndPoint(IPAddress.Loopback, _listener.LocalEndPoint!.Port));
        _client.ConnectAsync();
        while (_client.State != ConnectionState.Connected)
        {
            Thread.Sleep(1);
        }

        _pump = new Thread(() =>
        {
            while (!_stop.IsCancellationRequested)
            {
                // The benchmark's wait has no time limit, so a lost datagram must be resent for it
                // to end.
                _client.ResendPacketsIfNeeded();
                Thread.Sleep(16);
            }
        }) { IsBackground = true };
        _pump.Start();

        // A typical game-data datagram: a game id and one state update.
        _writer = MessageWriter.Get(SendOption.Reliable);
        _writer.StartMessage(5);
        _writer.Write(0x1234_5678);
        _writer.StartMessage(1);
        _writer.WritePacked(100u);
        _writer.Write(1.5f);
        _writer.Write(-2.25f);
        _writer.EndMessage();
        _writer.EndMessage();
    }

    [Benchmark(OperationsPerInvoke = Batch)]
    public void SendReliableAndAwaitDelivery()
    {
        // The counter runs on between invocations, so the target is relative: after 3000
        // deliveries this batch waits for 4000.
        int target = Volatile.Read(ref _received) + Batch;
        for (int i = 0; i < Batch; i++)
        {
            _client.Send(_writer);
        }

        var spinner = new SpinWait();
        // Waiting for the acknowledgements as well as the deliveries lets the next batch start
        // with nothing outstanding.
        while (Volatile.Read(ref _received) < target || _client.OutstandingReliableCount > 0)
        {
            spinner.SpinOnce();
        }
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        // The resend thread uses the client, so it must end before the client is disposed.
        _stop.Cancel();
        _pump.Join();
        _writer.Recycle();
        _client.Dispose();
        _listener.Dispose();
    }
}
