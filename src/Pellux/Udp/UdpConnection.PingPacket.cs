namespace Pellux.Udp;

public abstract partial class UdpConnection
{
    /// <summary>One keep-alive ping awaiting its acknowledgement.</summary>
    internal sealed class PingPacket : IRecyclable
    {
        public static readonly ObjectPool<PingPacket> PacketPool = new(() => new PingPacket());

        /// <summary>Clock ms when the ping was sent.</summary>
        public long StartedAt { get; set; }

        public void Recycle() => PacketPool.PutObject(this);
    }
}
