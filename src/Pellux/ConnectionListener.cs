namespace Pellux;

/// <summary>The server side of a transport: admits clients and raises <see cref="NewConnection"/> for each.</summary>
public abstract class ConnectionListener : IDisposable
{
    private Action<NewConnectionEventArgs>[] _newConnection = [];

    /// <summary>Raised on a receive thread for each admitted client, before its hello is acknowledged.</summary>
    public event Action<NewConnectionEventArgs> NewConnection
    {
        add
        {
            while (true)
            {
                var current = Volatile.Read(ref _newConnection);
                if (Interlocked.CompareExchange(ref _newConnection, [.. current, value], current) == current)
                {
                    return;
                }
            }
        }

        remove
        {
            while (true)
            {
                var current = Volatile.Read(ref _newConnection);
                int index = Array.LastIndexOf(current, value);
                if (index < 0)
                {
                    return;
                }

                Action<NewConnectionEventArgs>[] next = [.. current.AsSpan(0, index), .. current.AsSpan(index + 1)];
                if (Interlocked.CompareExchange(ref _newConnection, next, current) == current)
                {
                    return;
                }
            }
        }
    }

    /// <summary>Begins accepting clients.</summary>
    public abstract void Start();

    public void Dispose()
    {
        Dispose(true);
        GC.SuppressFinalize(this);
    }

    protected virtual void Dispose(bool disposing) => Volatile.Write(ref _newConnection, []);

    /// <summary>Hands the hello's reader to the subscribers, or recycles it when there are none.</summary>
    protected void InvokeNewConnection(MessageReader msg, Connection connection)
    {
        var handlers = Volatile.Read(ref _newConnection);
        if (handlers.Length == 0)
        {
            msg.Recycle();
            return;
        }

        var args = new NewConnectionEventArgs(msg, connection);
        foreach (var handler in handlers)
        {
            try
            {
                handler(args);
            }
            catch
            {
                // A subscriber's fault must not stop the receive loop.
            }
        }
    }
}
