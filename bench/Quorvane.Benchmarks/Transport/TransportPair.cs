using System.Diagnostics;
using System.Net;

namespace Quorvane.Benchmarks.Transport;

/// <summary>
/// One client and one server of a library, connected over loopback. The client sends reliable messages; the
/// server counts them and, when <see cref="Echo"/> is on, sends each one straight back.
/// </summary>
internal abstract class TransportPair : IDisposable
{
    private int _delivered;
    private int _echoes;
    private volatile bool _echo;

    public abstract string Name { get; }

    /// <summary>Messages the server has received.</summary>
    public int Delivered => Volatile.Read(ref _delivered);

    /// <summary>Echoes the client has received.</summary>
    public int Echoes => Volatile.Read(ref _echoes);

    public bool Echo
    {
        get => _echo;
        set => _echo = value;
    }

    /// <summary>Sends one reliable message from the client.</summary>
    public abstract void Send(ReadOnlySpan<byte> payload);

    /// <summary>Messages the client has sent (or queued) that the server has not yet acknowledged.</summary>
    public abstract int Unacknowledged { get; }

    /// <summary>The most unacknowledged messages the client's stream holds; unbounded for a library that queues.</summary>
    public virtual int StreamWindow => int.MaxValue;

    /// <summary>Spins while <see cref="Unacknowledged"/> is at <paramref name="window"/>; allocates nothing.</summary>
    public virtual void WaitForWindow(int window)
    {
        if (window == int.MaxValue)
        {
            return;
        }

        long deadline = 0;
        var spinner = default(SpinWait);
        while (Unacknowledged >= window)
        {
            long now = Stopwatch.GetTimestamp();
            if (deadline == 0)
            {
                deadline = now + (long)(Harness.WaitLimit.TotalSeconds * Stopwatch.Frequency);
            }
            else if (now > deadline)
            {
                throw new TimeoutException($"{Name} never freed its send window.");
            }

            spinner.SpinOnce(sleep1Threshold: -1);
        }
    }

    public abstract void Dispose();

    /// <summary>Starts the server, then the client towards <paramref name="route"/> (the server itself when null).</summary>
    public abstract void Connect(Func<IPEndPoint, IPEndPoint>? route);

    protected void CountDelivered() => Interlocked.Increment(ref _delivered);

    protected void CountEcho() => Interlocked.Increment(ref _echoes);
}
