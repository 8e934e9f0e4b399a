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
    private readonly Thread _receiveA;
    private readonly Thread _receiveB;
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
        _a = new Side(this, options, 0);
        _b = new Side(this, options, 1) { Peer = peerB };
        _a.Other = _b;
        _b.Other = _a;
        _delayThread = new Thread(RunDelayed) { IsBackground = true, Name = "LossyRelay delay" };
        _delayThread.Start();
        _receiveA = _a.Start(_stop.Token);
        _receiveB = _b.Start(_stop.Token);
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

        _receiveA.Join(TimeSpan.FromSeconds(5));
        _receiveB.Join(TimeSpan.FromSeconds(5));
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

        var fate = from.FateOf(datagram);
        if (fate.Next() < Options.DropChance)
        {
            Interlocked.Increment(ref _dropped);
            return;
        }

        int copies = fate.Next() < Options.DuplicateChance ? 2 : 1;
        if (copies == 2)
        {
            Interlocked.Increment(ref _duplicated);
        }

        for (int i = 0; i < copies; i++)
        {
            if (Options.DelayChance > 0 && fate.Next() < Options.DelayChance)
            {
                Interlocked.Increment(ref _delayedCount);
                long due = Now + 1 + (long)(fate.Next() * Math.Max(1, Options.MaxDelayMs));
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

    /// <summary>
    /// Whether a relay made with <paramref name="options"/>, fates by datagram, drops the first datagram of
    /// <paramref name="kind"/> with reliable id <paramref name="id"/> that passes from A to B (or from B to A),
    /// whatever else it carries.
    /// </summary>
    public static bool DropsFirstPass(LossyRelayOptions options, bool fromA, byte kind, ushort id)
    {
        int key = (kind << 16) | id;
        return new Fate(FateKey(options.Seed, fromA ? 0 : 1, (ulong)(uint)key << 24)).Next() < options.DropChance;
    }

    private static ulong FateKey(int seed, int direction, ulong identity) =>
        ((ulong)(uint)seed << 33) ^ ((ulong)direction << 32) ^ (identity * 0xD1B54A32D192ED03UL);

    private sealed record Delayed(Side To, byte[] Datagram, long Sequence);

    /// <summary>The chances drawn for one datagram, in the order the relay asks for them.</summary>
    private struct Fate
    {
        private ulong _state;

        public Fate(ulong key) => _state = key;

        public double Next()
        {
            // SplitMix64: every draw a fresh, well-mixed 53-bit fraction of the key.
            ulong z = _state += 0x9E3779B97F4A7C15UL;
            z = (z ^ (z >> 30)) * 0xBF58476D1CE4E5B9UL;
            z = (z ^ (z >> 27)) * 0x94D049BB133111EBUL;
            z ^= z >> 31;
            return (z >> 11) * (1.0 / (1UL << 53));
        }
    }

    private sealed class Side
    {
        private readonly LossyRelay _relay;
        private readonly int _seed;
        private readonly int _direction;
        private readonly Random? _sequence;

        // How often each reliable id of each kind has passed this way, and a running count for the datagrams that
        // carry no id. Only this side's receive thread touches them.
        private readonly Dictionary<int, int> _passes = [];
        private long _unnumbered;

        public Side(LossyRelay relay, LossyRelayOptions options, int direction)
        {
            _relay = relay;
            _seed = options.Seed;
            _direction = direction;
            _sequence = options.FatesByDatagram ? null : new Random(options.Seed + (7919 * direction));
            Socket = new Socket(AddressFamily.InterNetwork, SocketType.Dgram, ProtocolType.Udp);
            Socket.ReceiveBufferSize = 4 * 1024 * 1024;
            Socket.SendBufferSize = 4 * 1024 * 1024;
            Socket.Bind(new IPEndPoint(IPAddress.Loopback, 0));
        }

        public Socket Socket { get; }

        public Side Other { get; set; } = null!;

        public volatile IPEndPoint? Peer;

        /// <summary>The fate of the next datagram this way: the next of the sequence, or one of its own (<see cref="LossyRelayOptions.FatesByDatagram"/>).</summary>
        public Fate FateOf(byte[] datagram)
        {
            if (_sequence != null)
            {
                return new Fate((ulong)_sequence.NextInt64());
            }

            ulong identity;
            if (datagram.Length >= 3 && datagram[0] is 1 or 8 or 10 or 12)
            {
                int key = (datagram[0] << 16) | (datagram[1] << 8) | datagram[2];
                _passes.TryGetValue(key, out int passes);
                _passes[key] = passes + 1;
                identity = ((ulong)(uint)key << 24) | (uint)passes;
            }
            else
            {
                identity = (1UL << 63) | (ulong)_unnumbered++;
            }

            return new Fate(FateKey(_seed, _direction, identity));
        }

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

        /// <summary>
        /// Receives on a thread of its own with blocking reads, as the transport does: a receive loop on the thread
        /// pool stalls for seconds on a loaded test run, where tests block pool threads, and a stalled relay is
        /// loss that no seeded chance asked for (held long enough, it ends the connections it carries).
        /// </summary>
        public Thread Start(CancellationToken stop)
        {
            Socket.ReceiveTimeout = 100;
            var thread = new Thread(() => Run(stop)) { IsBackground = true, Name = "LossyRelay receive" };
            thread.Start();
            return thread;
        }

        private void Run(CancellationToken stop)
        {
            var buffer = new byte[65535];
            while (!stop.IsCancellationRequested)
            {
                EndPoint from = new IPEndPoint(IPAddress.Any, 0);
                int received;
                try
                {
                    received = Socket.ReceiveFrom(buffer, SocketFlags.None, ref from);
                }
                catch (ObjectDisposedException)
                {
                    return;
                }
                catch (SocketException)
                {
                    // A read time-out (a chance to see the stop) or a stray error; either way read on.
                    continue;
                }

                var sender = (IPEndPoint)from;
                if (Peer == null || !Peer.Equals(sender))
                {
                    // The first sender is this side's peer; a stray datagram from anyone else is dropped.
                    if (Peer != null)
                    {
                        continue;
                    }

                    Peer = sender;
                }

                _relay.Route(this, buffer.AsSpan(0, received).ToArray());
            }
        }
    }
}
