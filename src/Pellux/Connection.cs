using System.Net;

namespace Pellux;

/// <summary>
/// A transport connection as its owner sees it. Events are raised on whichever transport thread met the cause;
/// subscribing and unsubscribing are safe from any thread.
/// </summary>
public abstract class Connection : IDisposable
{
    private Action<DataReceivedEventArgs>[] _dataReceived = [];
    private EventHandler<DisconnectedEventArgs>[] _disconnected = [];
    private volatile ConnectionState _state;

    protected Connection(IPEndPoint endPoint, IPMode ipMode)
    {
        EndPoint = endPoint;
        IPMode = ipMode;
    }

    /// <summary>Raised on a receive thread for each delivered datagram, in subscription order.</summary>
    public event Action<DataReceivedEventArgs> DataReceived
    {
        add => Swap(ref _dataReceived, value, add: true);
        remove => Swap(ref _dataReceived, value, add: false);
    }

    /// <summary>Raised once, by whichever way of ending first moves the connection out of its live state.</summary>
    public event EventHandler<DisconnectedEventArgs> Disconnected
    {
        add => Swap(ref _disconnected, value, add: true);
        remove => Swap(ref _disconnected, value, add: false);
    }

    /// <summary>The remote endpoint.</summary>
    public IPEndPoint EndPoint { get; protected set; }

    public IPMode IPMode { get; protected set; }

    public ConnectionStatistics Statistics { get; } = new();

    public ConnectionState State
    {
        get => _state;
        protected set
        {
            _state = value;
            SetState(value);
        }
    }

    public void Dispose()
    {
        Dispose(true);
        GC.SuppressFinalize(this);
    }

    /// <summary>Sends the writer's datagram. The caller keeps the writer and recycles it afterwards.</summary>
    /// <exception cref="InvalidOperationException">The connection is not connected.</exception>
    public abstract void Send(MessageWriter msg);

    /// <summary>Starts connecting with <paramref name="bytes"/> as the hello payload; returns at once.</summary>
    public abstract void ConnectAsync(byte[]? bytes = null);

    /// <summary>Ends the connection from this side, with an optional unreliable payload for the peer.</summary>
    public abstract void Disconnect(string reason, MessageWriter? writer = null);

    /// <summary>Called after every change of <see cref="State"/> through the property.</summary>
    protected virtual void SetState(ConnectionState state)
    {
    }

    protected virtual void Dispose(bool disposing)
    {
        if (disposing)
        {
            Volatile.Write(ref _dataReceived, []);
            Volatile.Write(ref _disconnected, []);
        }
    }

    /// <summary>Hands the reader to the subscribers, or recycles it when there are none.</summary>
    protected void InvokeDataReceived(MessageReader msg, SendOption sendOption)
    {
        var handlers = Volatile.Read(ref _dataReceived);
        if (handlers.Length == 0)
        {
            msg.Recycle();
            return;
        }

        var args = new DataReceivedEventArgs(this, msg, sendOption);
        foreach (var handler in handlers)
        {
            try
            {
                handler(args);
            }
            catch
            {
                // A subscriber's fault must not reach the transport's threads or its fellow subscribers.
            }
        }
    }

    protected void InvokeDisconnected(string reason, MessageReader? reader) =>
        InvokeDisconnected(DisconnectedSnapshot(), reason, reader);

    /// <summary>
    /// The subscribers as they are now. A path that ends the connection takes it before it claims the end, so a
    /// racing path's dispose, which drops the subscribers, cannot swallow the one event.
    /// </summary>
    private protected EventHandler<DisconnectedEventArgs>[] DisconnectedSnapshot() => Volatile.Read(ref _disconnected);

    private protected void InvokeDisconnected(EventHandler<DisconnectedEventArgs>[] handlers, string reason, MessageReader? reader)
    {
        if (handlers.Length == 0)
        {
            return;
        }

        var args = new DisconnectedEventArgs(reason, reader);
        foreach (var handler in handlers)
        {
            try
            {
                handler(this, args);
            }
            catch
            {
                // As for data: the connection's own threads never see a subscriber's error.
            }
        }
    }

    private static void Swap<T>(ref T[] list, T? handler, bool add)
        where T : Delegate
    {
        if (handler == null)
        {
            return;
        }

        while (true)
        {
            var current = Volatile.Read(ref list);
            T[] next;
            if (add)
            {
                next = [.. current, handler];
            }
            else
            {
                int index = Array.LastIndexOf(current, handler);
                if (index < 0)
                {
                    return;
                }

                next = [.. current.AsSpan(0, index), .. current.AsSpan(index + 1)];
            }

            if (Interlocked.CompareExchange(ref list, next, current) == current)
            {
                return;
            }
        }
    }
}
