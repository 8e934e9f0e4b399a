namespace Pellux.Udp;

public abstract partial class UdpConnection
{
    private readonly object _timerLock = new();
    private int _keepAliveInterval = 1500;
    private int _pingsSinceAck;
    private ITimer? _keepAliveTimer;

    /// <summary>Ms between keep-alive ticks (1500 by default); setting it restarts the timer.</summary>
    public int KeepAliveInterval
    {
        get => Volatile.Read(ref _keepAliveInterval);
        set
        {
            Volatile.Write(ref _keepAliveInterval, value);
            ResetKeepAliveTimer();
        }
    }

    /// <summary>Keep-alive pings left unanswered after which the connection ends.</summary>
    public int MissingPingsUntilDisconnect { get; } = 6;

    /// <summary>Starts the periodic keep-alive check; called when connecting starts or a server connection is made.</summary>
    protected void InitializeKeepAliveTimer()
    {
        var interval = TimeSpan.FromMilliseconds(KeepAliveInterval);
        lock (_timerLock)
        {
            if (_udpDisposed)
            {
                return;
            }

            _keepAliveTimer?.Dispose();
            _keepAliveTimer = Clock.CreateTimer(static state => ((UdpConnection)state!).HandleKeepAlive(), this, interval, interval);
        }
    }

    private void ResetKeepAliveTimer()
    {
        var interval = TimeSpan.FromMilliseconds(KeepAliveInterval);
        try
        {
            Volatile.Read(ref _keepAliveTimer)?.Change(interval, interval);
        }
        catch (ObjectDisposedException)
        {
            // A restart after dispose does nothing.
        }
    }

    private void DisposeKeepAliveTimer()
    {
        ITimer? timer;
        lock (_timerLock)
        {
            timer = _keepAliveTimer;
            _keepAliveTimer = null;
        }

        timer?.Dispose();
    }

    private void HandleKeepAlive()
    {
        if (State != ConnectionState.Connected)
        {
            return;
        }

        int sent = Volatile.Read(ref _pingsSinceAck);
        if (sent < MissingPingsUntilDisconnect)
        {
            Interlocked.Increment(ref _pingsSinceAck);
            try
            {
                SendPing();
            }
            catch
            {
                // A failed ping counts like a lost one.
            }

            return;
        }

        DisposeKeepAliveTimer();
        DisconnectInternal(PelluxInternalErrors.PingsWithoutResponse, $"Sent {sent} pings that remote has not responded to.");
    }
}
