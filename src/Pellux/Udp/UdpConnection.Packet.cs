namespace Pellux.Udp;

public abstract partial class UdpConnection
{
    /// <summary>One outstanding reliable datagram; all its state changes under its own lock.</summary>
    internal sealed class Packet : IRecyclable
    {
        public static readonly ObjectPool<Packet> PacketPool = new(() => new Packet(), 4096);

        // Larger datagrams are rare; their arrays go to the collector instead of staying pooled.
        private const int MaxKeptDataLength = 2048;

        public ushort Id { get; private set; }

        /// <summary>The datagram, kept for resending; reused by the next send once recycled.</summary>
        public byte[] Data { get; private set; } = [];

        public UdpConnection? Connection { get; private set; }

        public int Length { get; private set; }

        /// <summary>Ms after the first send at which the next resend is due.</summary>
        public int NextTimeout { get; private set; }

        public bool Acknowledged { get; private set; } = true;

        public Action? AckCallback { get; private set; }

        public int Retransmissions { get; private set; }

        /// <summary>Clock ms of the first send.</summary>
        public long StartedAt { get; private set; }

        public void Fill(ushort id, UdpConnection connection, byte kind, ReadOnlySpan<byte> content, int firstDelay, Action? ackCallback, long now)
        {
            int length = content.Length + 3;
            if (Data.Length < length)
            {
                Data = new byte[Math.Max(length, 256)];
            }

            Data[0] = kind;
            Data[1] = (byte)(id >> 8);
            Data[2] = (byte)id;
            content.CopyTo(Data.AsSpan(3));
            Id = id;
            Connection = connection;
            Length = length;
            NextTimeout = firstDelay;
            AckCallback = ackCallback;
            Retransmissions = 0;
            StartedAt = now;
            Acknowledged = false;
        }

        /// <summary>Resends when due, or ends the connection when the datagram is too old; 1 when it resent.</summary>
        public int Resend()
        {
            UdpConnection? connection;
            string reason;
            PelluxInternalErrors error;
            bool recycle;
            lock (this)
            {
                connection = Connection;
                if (Acknowledged || connection == null)
                {
                    return 0;
                }

                long elapsed = connection.Clock.ElapsedMilliseconds - StartedAt;
                if (elapsed >= connection.DisconnectTimeout)
                {
                    if (!connection.TryRemovePacket(Id, this))
                    {
                        return 0;
                    }

                    error = PelluxInternalErrors.ReliablePacketWithoutResponse;
                    reason = $"Reliable packet {Id} (size={Length}) was not ack'd after {elapsed}ms ({Retransmissions} resends)";
                    recycle = true;
                }
                else if (elapsed < NextTimeout)
                {
                    return 0;
                }
                else
                {
                    Retransmissions++;
                    int limit = connection.ResendLimit;
                    if (limit != 0 && Retransmissions > limit)
                    {
                        if (!connection.TryRemovePacket(Id, this))
                        {
                            return 0;
                        }

                        error = PelluxInternalErrors.ReliablePacketWithoutResponse;
                        reason = $"Reliable packet {Id} (size={Length}) was not ack'd after {Retransmissions} resends ({elapsed}ms)";
                        recycle = true;
                    }
                    else
                    {
                        NextTimeout += (int)Math.Min(NextTimeout * connection.ResendPingMultiplier, MaxResendStepMs);
                        try
                        {
                            connection.WriteBytesToConnection(Data, Length);
                            connection.Statistics.LogMessageResent();
                            return 1;
                        }
                        catch (InvalidOperationException)
                        {
                            error = PelluxInternalErrors.ConnectionDisconnected;
                            reason = "Could not resend data as connection is no longer connected";
                            recycle = false;
                        }
                    }
                }
            }

            // Ending runs the owner's handlers, so it happens outside this packet's lock.
            connection.DisconnectInternal(error, reason);
            if (recycle)
            {
                Recycle();
            }

            return 0;
        }

        public void Recycle()
        {
            lock (this)
            {
                // A resend pass that still holds this packet sees it as done and skips it.
                Connection = null;
                Acknowledged = true;
                AckCallback = null;
                if (Data.Length > MaxKeptDataLength)
                {
                    Data = [];
                }
            }

            PacketPool.PutObject(this);
        }
    }
}
