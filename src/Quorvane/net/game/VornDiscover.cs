using System.Net;
using System.Net.Sockets;
using Engine.Diagnostics;
using Pellux.Udp;

namespace VornNet;

/// <summary>
/// Runs either side of LAN discovery: as advertiser it broadcasts one advert text every <see cref="Interval"/>
/// seconds of frame time; as listener it raises <see cref="OnPacketGet"/> once per frame for each advert received.
/// </summary>
/// <remarks>
/// Main thread only, except <see cref="OnPacketGet"/>, which any thread may subscribe to. The owner calls
/// <see cref="Update"/> once per frame with the frame's duration; the two per-frame routines run there.
/// </remarks>
public sealed class VornDiscover : IDisposable
{
    /// <summary>The tag the multicast lock is requested with.</summary>
    public const string MulticastLockTag = "Quorvane";

    /// <summary>What the player is told when the listening socket cannot be opened.</summary>
    public const string ListenerFailedText = "Couldn't start local network listener. You may need to restart Quorvane.";

    private readonly Func<string, IMulticastLock> _createMulticastLock;
    private UdpBroadcastListener? _listener;
    private UdpBroadcaster? _sender;
    private IMulticastLock? _multicastLock;
    private bool _multicastLockFailureLogged;
    private bool _serverRunning;
    private float _serverTimer;
    private bool _clientRunning;

    /// <param name="createMulticastLock">
    /// Creates the platform's multicast lock for a tag; null on platforms without one, where requesting the lock
    /// fails and is logged.
    /// </param>
    public VornDiscover(Func<string, IMulticastLock>? createMulticastLock = null)
    {
        _createMulticastLock = createMulticastLock ?? (_ =>
            throw new PlatformNotSupportedException("The Wi-Fi multicast lock exists only on phones"));
    }

    /// <summary>Raised on the main thread for each advert received.</summary>
    public event Action<BroadcastPacket>? OnPacketGet;

    /// <summary>The UDP port of adverts, for both sides.</summary>
    public int Port { get; set; } = 47777;

    /// <summary>Seconds of frame time between adverts.</summary>
    public float Interval { get; set; } = 1f;

    /// <summary>Where adverts are sent; the IPv4 broadcast address unless set before advertising starts.</summary>
    public IPAddress BroadcastAddress { get; set; } = IPAddress.Broadcast;

    /// <summary>The listener's bound endpoint while listening, else null.</summary>
    public IPEndPoint? ListenerEndPoint => _listener?.EndPoint;

    internal bool IsAdvertising => _sender != null;

    /// <summary>Starts advertising <paramref name="data"/> at once and then every interval, or replaces the advert.</summary>
    public void StartAsServer(string data)
    {
        if (_sender != null)
        {
            _sender.SetData(data);
            return;
        }

        _sender = new UdpBroadcaster(Port, Log.Error, BroadcastAddress);
        _sender.SetData(data);
        _serverRunning = true;
        RunServerStart();
    }

    public void StopServer()
    {
        _sender?.Dispose();
        _sender = null;
    }

    /// <summary>
    /// Starts listening for adverts. False when the socket cannot be opened: the error is logged and the caller
    /// tells the player <see cref="ListenerFailedText"/>.
    /// </summary>
    public bool StartAsClient()
    {
        if (_listener != null)
        {
            return true;
        }

        try
        {
            _listener = new UdpBroadcastListener(Port, Log.Error);
        }
        catch (SocketException e)
        {
            Log.Error("VornDiscover::StartAsClient SocketException");
            Log.Error(e.ToString());
            return false;
        }

        _listener.StartListen();
        _clientRunning = true;
        RunClientStep();
        return true;
    }

    public void StopClient()
    {
        ReleaseMulticastLock();
        _listener?.Dispose();
        _listener = null;
    }

    /// <summary>Runs one frame of the advertiser and listener routines.</summary>
    public void Update(float deltaTime)
    {
        if (_serverRunning)
        {
            RunServerStep(deltaTime);
        }

        if (_clientRunning)
        {
            RunClientStep();
        }
    }

    /// <summary>The end of the owning scene: both sides stop and the multicast lock is released.</summary>
    public void Dispose()
    {
        _sender?.Dispose();
        _sender = null;
        StopClient();
    }

    /// <summary>Takes the multicast lock, created once; false when the platform has none or refuses it.</summary>
    public bool GetMulticastLock(string tag)
    {
        try
        {
            _multicastLock ??= _createMulticastLock(tag);
            if (_multicastLock.IsHeld)
            {
                return true;
            }

            _multicastLock.Acquire();
            return _multicastLock.IsHeld;
        }
        catch (Exception e)
        {
            // Requested every frame while listening: a platform without the lock would otherwise log 30 lines a second.
            if (!_multicastLockFailureLogged)
            {
                _multicastLockFailureLogged = true;
                Log.Info(e.ToString());
            }

            return false;
        }
    }

    public void ReleaseMulticastLock()
    {
        if (_multicastLock == null)
        {
            return;
        }

        try
        {
            _multicastLock.Release();
            _multicastLock.Dispose();
        }
        catch (Exception e)
        {
            Log.Info(e.ToString());
        }

        _multicastLock = null;
    }

    private void RunServerStart()
    {
        if (_sender == null)
        {
            _serverRunning = false;
            return;
        }

        _sender.Broadcast();
        _serverTimer = 0;
    }

    private void RunServerStep(float deltaTime)
    {
        _serverTimer += deltaTime;
        if (_serverTimer < Interval)
        {
            return;
        }

        if (_sender == null)
        {
            _serverRunning = false;
            return;
        }

        _sender.Broadcast();
        _serverTimer = 0;
    }

    private void RunClientStep()
    {
        if (_listener == null)
        {
            _clientRunning = false;
            return;
        }

        GetMulticastLock(MulticastLockTag);
        _listener.StartListen();
        foreach (var packet in _listener.GetPackets())
        {
            OnPacketGet?.Invoke(packet);
        }
    }
}
