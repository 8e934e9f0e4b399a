namespace Pellux.Udp;

public abstract partial class UdpConnection
{
    internal const string RemoteDisconnectReason = "The remote sent a disconnect request";

    private const int WindowHalf = 32768;

    // One bit per 16-bit id: the ids behind the newest received that have not arrived. It stays within the
    // 32767 ids behind the newest, so that after the ids wrap no old entry lets a copy be delivered twice.
    private readonly ulong[] _reliableDataPacketsMissing = new ulong[65536 / 64];
    private readonly object _missingLock = new();
    private ushort _reliableReceiveLast = ushort.MaxValue;

    /// <summary>
    /// Processes one received datagram held in the reader's buffer from index 0. Takes the reader over, except for
    /// a hello, which stays with the caller.
    /// </summary>
    protected virtual void HandleReceive(MessageReader message, int bytesReceived)
    {
        if (bytesReceived < 1)
        {
            message.Recycle();
            return;
        }

        // Any datagram from the peer gives a gap that has waited too long its chance to be given up; an idle
        // peer still pings every keep-alive interval. The clock read for it also dates a datagram held behind it.
        long arrivedAt = -1;
        if (Volatile.Read(ref _heldCount) != 0)
        {
            arrivedAt = Clock.ElapsedMilliseconds;
            ReleaseOverdueGap(arrivedAt);
        }

        byte[] buffer = message.Buffer;
        switch (buffer[0])
        {
            case (byte)SendOption.Reliable:
                // A reliable datagram too short to hold its id is dropped rather than read past its end.
                if (bytesReceived < 3)
                {
                    message.Recycle();
                    return;
                }

                Statistics.LogReliableReceive(bytesReceived - 3, bytesReceived);
                ushort id = ReadId(buffer);
                var arrival = ProcessReliableReceive(id);
                if (arrival != Arrival.Duplicate)
                {
                    DeliverInOrder(id, arrival, message, bytesReceived, arrivedAt);
                }
                else
                {
                    message.Recycle();
                }

                break;

            case (byte)DatagramKind.Hello:
                if (bytesReceived >= 3)
                {
                    ReceiveControlId(ReadId(buffer));
                    Statistics.LogHelloReceive(bytesReceived);
                }

                break;

            case (byte)DatagramKind.Disconnect:
                message.Offset = 1;
                message.Length = bytesReceived - 1;
                message.Position = 0;
                DisconnectRemote(RemoteDisconnectReason, message);
                message.Recycle();
                break;

            case (byte)DatagramKind.Acknowledgement:
                if (bytesReceived >= 3)
                {
                    AcknowledgementMessageReceive(buffer, bytesReceived);
                }

                message.Recycle();
                break;

            case (byte)DatagramKind.Ping:
                if (bytesReceived >= 3)
                {
                    ReceiveControlId(ReadId(buffer));
                    Statistics.LogPingReceive(bytesReceived);
                }

                message.Recycle();
                break;

            default:
                message.Offset = 1;
                message.Length = bytesReceived - 1;
                message.Position = 0;
                Statistics.LogUnreliableReceive(bytesReceived - 1, bytesReceived);
                InvokeDataReceived(message, SendOption.None);
                break;
        }
    }

    /// <summary>
    /// The id of a hello or ping: acknowledged like any reliable id, and counted as arrived so that the data
    /// datagrams after it are not held for it.
    /// </summary>
    private protected void ReceiveControlId(ushort id)
    {
        var arrival = ProcessReliableReceive(id);
        if (arrival != Arrival.Duplicate)
        {
            FillInOrder(id, arrival);
        }
    }

    private static ushort ReadId(byte[] bytes) => (ushort)((bytes[1] << 8) | bytes[2]);

    /// <summary>Runs the receive window on a reliable id and acknowledges it.</summary>
    /// <returns>New (ahead of the newest), late (an id that was missing) or a duplicate.</returns>
    private Arrival ProcessReliableReceive(ushort id)
    {
        Arrival arrival;
        byte mask;
        lock (_missingLock)
        {
            ushort last = _reliableReceiveLast;
            int ahead = (ushort)(id - last);
            if (ahead >= 1 && ahead <= WindowHalf)
            {
                for (ushort missing = (ushort)(last + 1); missing != id; missing++)
                {
                    SetMissing(missing, true);
                }

                // Ids that were missing and now lie 32768 or more behind the newest would count as new again.
                for (int behind = Math.Max(1, WindowHalf - ahead); behind < WindowHalf; behind++)
                {
                    SetMissing((ushort)(last - behind), false);
                }

                SetMissing(id, false);
                _reliableReceiveLast = id;
                arrival = Arrival.New;
            }
            else
            {
                arrival = SetMissing(id, false) ? Arrival.Late : Arrival.Duplicate;
            }

            mask = AckMask(id);
        }

        SendAck(id, mask);
        return arrival;
    }

    /// <summary>Whether the receive window counts <paramref name="id"/> as missing.</summary>
    internal bool IsMissing(ushort id)
    {
        lock (_missingLock)
        {
            return (_reliableDataPacketsMissing[id >> 6] & (1UL << (id & 63))) != 0;
        }
    }

    // Sets or clears one id's bit and returns whether it was set before.
    private bool SetMissing(ushort id, bool missing)
    {
        ref ulong word = ref _reliableDataPacketsMissing[id >> 6];
        ulong bit = 1UL << (id & 63);
        bool was = (word & bit) != 0;
        word = missing ? word | bit : word & ~bit;
        return was;
    }

    // Under the missing lock: bit i set when the id i + 1 before this one is not missing.
    private byte AckMask(ushort id)
    {
        byte mask = 0;
        for (int i = 0; i < 8; i++)
        {
            ushort before = (ushort)(id - i - 1);
            if ((_reliableDataPacketsMissing[before >> 6] & (1UL << (before & 63))) == 0)
            {
                mask |= (byte)(1 << i);
            }
        }

        return mask;
    }

    private void SendAck(ushort id, byte mask)
    {
        var datagram = ControlScratch;
        datagram[0] = (byte)DatagramKind.Acknowledgement;
        datagram[1] = (byte)(id >> 8);
        datagram[2] = (byte)id;
        datagram[3] = mask;
        try
        {
            WriteBytesToConnection(datagram, 4);
        }
        catch (InvalidOperationException)
        {
            // The connection is going away; the peer resends or times out.
        }
    }

    private void AcknowledgementMessageReceive(byte[] bytes, int bytesReceived)
    {
        Interlocked.Exchange(ref _pingsSinceAck, 0);
        ushort id = (ushort)((bytes[1] << 8) | bytes[2]);

        // Only an acknowledgement of exactly four bytes carries a mask.
        byte mask = bytesReceived == 4 ? bytes[3] : (byte)0;
        AcknowledgeMessageIds(id, mask);
        Statistics.LogReliableReceive(0, bytesReceived);
    }
}
