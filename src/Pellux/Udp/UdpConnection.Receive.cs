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
                if (ProcessReliableReceive(buffer, 1))
                {
                    message.Offset = 3;
                    message.Length = bytesReceived - 3;
                    message.Position = 0;
                    InvokeDataReceived(message, SendOption.Reliable);
                }
                else
                {
                    message.Recycle();
                }

                break;

            case (byte)DatagramKind.Hello:
                if (bytesReceived >= 3)
                {
                    ProcessReliableReceive(buffer, 1);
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
                    ProcessReliableReceive(buffer, 1);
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

    /// <summary>Runs the receive window on the big-endian id at <paramref name="offset"/> and acknowledges it.</summary>
    /// <returns>True when the datagram is to be delivered: new, or a late arrival of a missing id.</returns>
    private protected bool ProcessReliableReceive(byte[] bytes, int offset)
    {
        ushort id = (ushort)((bytes[offset] << 8) | bytes[offset + 1]);
        return ProcessReliableReceive(id);
    }

    private protected bool ProcessReliableReceive(ushort id)
    {
        bool deliver;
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
                deliver = true;
            }
            else
            {
                deliver = SetMissing(id, false);
            }
        }

        SendAck(id);
        return deliver;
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

    private void SendAck(ushort id)
    {
        byte mask = 0;
        lock (_missingLock)
        {
            for (int i = 0; i < 8; i++)
            {
                ushort before = (ushort)(id - i - 1);
                if ((_reliableDataPacketsMissing[before >> 6] & (1UL << (before & 63))) == 0)
                {
                    mask |= (byte)(1 << i);
                }
            }
        }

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
