using System.Net;
using System.Net.Sockets;

namespace Pellux.Testing;

/// <summary>
/// A UDP relay on 127.0.0.1 between two peers that drops, duplicates and delays (hence reorders) datagrams with
/// seeded chances. Peer A talks to <see cref="EndPointA"/>, peer B to <see cref="EndPointB"/>; each side learns its
/// peer from the first datagram it receives, unless B's endpoint is given up front (a listening server).
/// </summary>
public sealed class LossyRelay : IDisposable
{
    private readonly Side _a;
    private readonly Side _b;
    private readonly object _lock = new();
    private readonly PriorityQueue<Delayed, long> _delayed = new();
    private readonly Thread _delayThread;
    private readonly CancellationTokenSource _stop = new();
    private readonly long _startTicks = Environment.TickCount64;
    private long _forwarded;
    private long _dropped;
    private long _duplicated;
    private long _delayedCount;
    private long _sequence;

    public LossyRelay(LossyRelayOptions options, IPEndPoint? peerB = null)
    {
        Options = options;
        _a = new Side(this, new Random(options.Seed));
        _b = new Side(this, new Random(options.Seed + 7919)) { Peer = peerB };
        _a.Other = _b;
        _b.Other = _a;
        _delayThread = new Thread(RunDelayed) { IsBackground = true, Name = "LossyRelay delay" };
        _delayThread.Start();
        _ = _a.RunAsync(_stop.Token);
        _ = _b.RunAsync(_stop.Token);
    }

    public LossyRelayOptions Options { get; }

    /// <summary>Where peer A sends; what A receives comes from here.</summary>
    public IPEndPoint EndPointA => (IPEndPoint)_a.Socket.LocalEndPoint!;

    /// <summary>Where peer B sends; what B receives comes from here.</summary>
    public IPEndPoint EndPointB => (IPEndPoint)_b.Socket.LocalEndPoint!;

    public long Forwarded => Interlocked.Read(ref _forwarded);

    public long Dropped => Interlocked.Read(ref _dropped);

    public long Duplicated => Interlocked.Read(ref _duplicated);

    public long DelayedCount => Interlocked.Read(ref _delayedCount);

    /// <summary>When set, datagrams for which it returns true are dropped regardless of chance (a cut cable).</summary>
    public Func<byte[], bool>? Cut { get; set; }

    public void Dispose()
    {
        _stop.Cancel();
        lock (_lock)
        {
            Monitor.PulseAll(_lock);
        }

        _a.Socket.Dispose();
        _b.Socket.Dispose();
        _delayThread.Join(TimeSpan.FromSeconds(5));
        _stop.Dispose();
    }

    private long Now => Environment.TickCount64 - _startTicks;

    private void Route(Side from, byte[] datagram)
    {
        var to = from.Other;
        if (to.Peer == null || Cut?.Invoke(datagram) == true)
        {
            Interlocked.Increment(ref _dropped);
            return;
        }

        var random = from.Random;
        if (random.NextDouble() < Options.DropChance)
        {
            Interlocked.Increment(ref _dropped);
            return;
        }

        int copies = random.NextDouble() < Options.DuplicateChance ? 2 : 1;
        if (copies == 2)
        {
            Interlocked.Increment(ref _duplicated);
        }

        for (int i = 0; i < copies; i++)
        {
            if (Options.DelayChance > 0 && random.NextDouble() < Options.DelayChance)
            {
                Interlocked.Increment(ref _delayedCount);
                long due = Now + random.Next(1, Math.Max(2, Options.MaxDelayMs + 1));
                lock (_lock)
                {
                    _delayed.Enqueue(new Delayed(to, datagram, _sequence++), due);
                    Monitor.Pulse(_lock);
                }
            }
            else
            {
                to.SendToPeer(datagram);
            }
        }
    }

    private void RunDelayed()
    {
        while (!_stop.IsCancellationRequested)
        {
            Delayed? due = null;
            lock (_lock)
            {
                if (_delayed.TryPeek(out var next, out long at))
                {
                    long wait = at - Now;
                    if (wait <= 0)
                    {
                        due = _delayed.Dequeue();
                    }
                    else
                    {
                        Monitor.Wait(_lock, TimeSpan.FromMilliseconds(wait));
                    }
                }
                else
                {
                    Monitor.Wait(_lock, TimeSpan.FromMilliseconds(50));
                }
            }

            due?.To.SendToPeer(due.Datagram);
        }
    }

    private sealed record Delayed(Side To, byte[] Datagram, long Sequence);

    private sealed class Side
    {
        private readonly LossyRelay _relay;

        public Side(LossyRelay relay, Random random)
        {
            _relay = relay;
            Random = random;
            Socket = new Socket(AddressFamily.InterNetwork, SocketType.Dgram, ProtocolType.Udp);
            Socket.ReceiveBufferSize = 4 * 1024 * 1024;
            Socket.SendBufferSize = 4 * 1024 * 1024;
            Socket.Bind(new IPEndPoint(IPAddress.Loopback, 0));
        }

        public Socket Socket { get; }

        public Random Random { get; }

        public Side Other { get; set; } = null!;

        public volatile IPEndPoint? Peer;

        public void SendToPeer(byte[] datagram)
        {
            var peer = Peer;
            if (peer == null)
            {
                return;
            }

            try
            {
                Socket.SendTo(datagram, SocketFlags.None, peer);
                Interlocked.Increment(ref _relay._forwarded);
            }
            catch (ObjectDisposedException)
            {
            }
            catch (SocketException)
            {
                // The peer is gone; a lost datagram is what this relay is for.
            }
        }

        public async Task RunAsync(CancellationToken stop)
        {
            var buffer = new byte[65535];
            EndPoint any = new IPEndPoint(IPAddress.Any, 0);
            while (!stop.IsCancellationRequested)
            {
                SocketReceiveFromResult result;
                try
                {
                    result = await Socket.ReceiveFromAsync(buffer, SocketFlags.None, any, stop).ConfigureAwait(false);
                }
                catch (Exception) when (stop.IsCancellationRequested)
                {
                    return;
                }
                catch (ObjectDisposedException)
                {
                    return;
                }
                catch (SocketException)
                {
                    continue;
                }

                var sender = (IPEndPoint)result.RemoteEndPoint;
                if (Peer == null || !Peer.Equals(sender))
                {
                    // The first sender is this side's peer; a stray datagram from anyone else is dropped.
                    if (Peer != null)
                    {
                        continue;
                    }

                    Peer = sender;
                }

                _relay.Route(this, buffer.AsSpan(0, result.ReceivedBytes).ToArray());
            }
        }
    }
}
