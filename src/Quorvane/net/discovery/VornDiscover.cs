using System.Collections;
using System.Net;
using System.Net.Sockets;
using Engine.Core;
using Engine.Diagnostics;
using Pellux.Udp;
using Quorvane.Core.Util;

namespace VornNet;

/// <summary>
/// Runs either side of LAN discovery: as advertiser it broadcasts one advert text every <see cref="Interval"/>
/// seconds of frame time; as listener it raises <see cref="OnPacketGet"/> once per frame for each advert received.
/// Both sides run as routines of this component and stop when it is destroyed with its scene.
/// </summary>
/// <remarks>
/// Main thread only, except <see cref="OnPacketGet"/>, which any thread may subscribe to.
/// </remarks>
public sealed class VornDiscover : DestroyableSingleton<VornDiscover>
{
    /// <summary>The tag the multicast lock is requested with.</summary>
    public const string MulticastLockTag = "Quorvane";

    /// <summary>What the player is told when the listening socket cannot be opened.</summary>
    public const string ListenerFailedText = "Couldn't start local network listener. You may need to restart Quorvane.";

    private UdpBroadcastListener? _listener;
    private UdpBroadcaster? _sender;
    private IMulticastLock? _multicastLock;
    private bool _multicastLockFailureLogged;

    /// <summary>
    /// Creates the platform's multicast lock for a tag; null on platforms without one, where requesting the lock
    /// fails and is logged.
    /// </summary>
    public Func<string, IMulticastLock>? CreateMulticastLock { get; set; }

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
        StartCoroutine(RunServer(_sender));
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
        StartCoroutine(RunClient(_listener));
        return true;
    }

    public void StopClient()
    {
        ReleaseMulticastLock();
        _listener?.Dispose();
        _listener = null;
    }

    protected override void OnDestroy()
    {
        _sender?.Dispose();
        _sender = null;
        StopClient();
        base.OnDestroy();
    }

    /// <summary>Takes the multicast lock, created once; false when the platform has none or refuses it.</summary>
    public bool GetMulticastLock(string tag)
    {
        try
        {
            _multicastLock ??= CreateMulticastLock == null
                ? throw new PlatformNotSupportedException("The Wi-Fi multicast lock exists only on phones")
                : CreateMulticastLock(tag);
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

    // Each routine serves the socket it was started for, so a stop and a restart within one interval leave one
    // routine running, not two.
    private IEnumerator RunServer(UdpBroadcaster sender)
    {
        if (!ReferenceEquals(_sender, sender))
        {
            yield break;
        }

        sender.Broadcast();
        var timer = 0f;
        while (true)
        {
            yield return null;
            timer += Time.DeltaTime;
            if (timer < Interval)
            {
                continue;
            }

            if (!ReferenceEquals(_sender, sender))
            {
                yield break;
            }

            sender.Broadcast();
            timer = 0;
        }
    }

    private IEnumerator RunClient(UdpBroadcastListener listener)
    {
        while (ReferenceEquals(_listener, listener))
        {
            GetMulticastLock(MulticastLockTag);
            listener.StartListen();
            foreach (var packet in listener.GetPackets())
            {
                OnPacketGet?.Invoke(packet);
            }

            yield return null;
        }
    }
}
