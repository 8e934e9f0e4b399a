using System.Net;

namespace Pellux.Udp;

/// <summary>A received LAN advert: its text, when it last arrived, and who sent it.</summary>
public sealed class BroadcastPacket
{
    /// <summary>An advert received now, on the local clock.</summary>
    public BroadcastPacket(string data, IPEndPoint sender)
        : this(data, sender, SystemClock.Instance.LocalNow)
    {
    }

    public BroadcastPacket(string data, IPEndPoint sender, DateTime receiveTime)
    {
        Data = data;
        Sender = sender;
        ReceiveTime = receiveTime;
    }

    /// <summary>The advert text.</summary>
    public string Data { get; }

    /// <summary>When the advert was (last) received, local time.</summary>
    public DateTime ReceiveTime { get; internal set; }

    /// <summary>The sender's address and port.</summary>
    public IPEndPoint Sender { get; }

    /// <summary>The sender's address in its usual text form (dotted decimal for IPv4), without the port.</summary>
    public string GetAddress() => Sender.Address.ToString();

    public override string ToString() => $"{Data} from {Sender}";
}
