using System.Buffers;

namespace Pellux.Udp;

public abstract partial class UdpConnection
{
    // Held datagrams sit in a ring indexed by the low bits of their id; it spans the receive window, so every id the
    // window can still take has a slot of its own.
    private const int OrderRingSize = WindowHalf;

    // The id of a lost keep-alive ping is never resent, so a gap cannot simply wait to be filled. A ping is sent
    // only after a keep-alive interval (a second or more) without a reliable send, so a gap whose neighbours arrived
    // closer together than this holds no ping and is a reliable datagram still to be resent.
    private const int PingQuietMs = 750;

    // A gap that may be a ping is given up after this plus four round trips. By then a reliable datagram lost there
    // has been resent three or four times under the resend settings either end of a game connection uses (they
    // differ: the client's connection resends sooner than the local server's), so one lost that often is rare.
    // Given up sooner, a datagram lost twice still arrived after the messages behind it had gone on, and the game
    // applied older state over newer; waiting longer holds every reliable message behind a lost ping, which is
    // never resent.
    private const int PingGapGiveUpMs = 1000;

    // A gap that holds no ping waits longer, for seven or more resends; the sender's own time-out comes soon after.
    private const int DataGapGiveUpMs = 4000;

    private readonly object _orderLock = new();
    private HeldDatagram[]? _held;
    private ushort _nextInOrder = 1;
    private int _heldCount;
    private long _gapSince;
    private bool _gapMayBePing;
    private long _lastHandedAt;
    private bool _orderClosed;

    /// <summary>Datagrams and filled ids waiting behind a missing id; never more than the receive window.</summary>
    internal int HeldCount => Volatile.Read(ref _heldCount);

    /// <summary>The most ever held at once on this connection.</summary>
    internal int MostHeld { get; private set; }

    private enum Arrival
    {
        Duplicate,
        New,
        Late,
    }

    private int GapGiveUpMs => (_gapMayBePing ? PingGapGiveUpMs : DataGapGiveUpMs) + (int)(4 * AveragePingMs);

    /// <summary>
    /// Hands a reliable data datagram on in id order: at once when it is the next id, else copied aside until the
    /// ids before it have arrived or been given up. A late copy of an id already given up goes on at once.
    /// </summary>
    private void DeliverInOrder(ushort id, Arrival arrival, MessageReader message, int bytesReceived)
    {
        if (arrival == Arrival.New)
        {
            MakeRoomFor(id);
        }

        bool now;
        bool closed;
        lock (_orderLock)
        {
            closed = _orderClosed;
            now = !closed && (arrival == Arrival.Late && IsGivenUp(id) || Place(id, message, bytesReceived));
        }

        if (closed)
        {
            message.Recycle();
            return;
        }

        if (now)
        {
            message.Offset = 3;
            message.Length = bytesReceived - 3;
            message.Position = 0;
            InvokeDataReceived(message, SendOption.Reliable);
        }

        DrainInOrder();
    }

    /// <summary>A hello or ping id arrived: it carries nothing to hand over, but the ids after it may go on.</summary>
    private void FillInOrder(ushort id, Arrival arrival)
    {
        if (arrival == Arrival.New)
        {
            MakeRoomFor(id);
        }

        lock (_orderLock)
        {
            if (_orderClosed || (arrival == Arrival.Late && IsGivenUp(id)))
            {
                return;
            }

            int ahead = (ushort)(id - _nextInOrder);
            if (ahead == 0)
            {
                _nextInOrder++;
                _lastHandedAt = Clock.ElapsedMilliseconds;
            }
            else if (ahead < OrderRingSize)
            {
                ref var slot = ref Ring()[id & (OrderRingSize - 1)];
                slot.Filled = true;
                slot.ArrivedAt = Clock.ElapsedMilliseconds;
                NoteHeld();
            }
        }

        DrainInOrder();
    }

    /// <summary>Gives up the missing id at the head once it has been open too long, and hands on what waited behind it.</summary>
    private void ReleaseOverdueGap()
    {
        // Each gap in turn: the one behind a given-up gap may have waited as long.
        while (true)
        {
            lock (_orderLock)
            {
                if (_heldCount == 0 || _orderClosed || Clock.ElapsedMilliseconds - _gapSince < GapGiveUpMs)
                {
                    return;
                }

                while (!Ring()[_nextInOrder & (OrderRingSize - 1)].Filled)
                {
                    _nextInOrder++;
                }
            }

            DrainInOrder();
        }
    }

    // A new id that the ring cannot reach yet (a sender keeping more than half the id range outstanding, or a gap
    // that long) gives up the oldest gaps, handing on what waited behind them, until it fits.
    private void MakeRoomFor(ushort id)
    {
        while (true)
        {
            byte[]? data = null;
            int length = 0;
            lock (_orderLock)
            {
                if (_orderClosed || (ushort)(id - _nextInOrder) < OrderRingSize)
                {
                    return;
                }

                ref var slot = ref Ring()[_nextInOrder & (OrderRingSize - 1)];
                if (slot.Filled)
                {
                    data = slot.Data;
                    length = slot.Length;
                    _lastHandedAt = slot.ArrivedAt;
                    slot = default;
                    _heldCount--;
                }

                _nextInOrder++;
            }

            if (data != null)
            {
                HandOver(data, length);
            }
        }
    }

    // Under the lock: true when the caller hands the reader on now; otherwise a copy is held and the reader recycled.
    private bool Place(ushort id, MessageReader message, int bytesReceived)
    {
        int ahead = (ushort)(id - _nextInOrder);
        if (ahead == 0)
        {
            _nextInOrder++;
            _lastHandedAt = Clock.ElapsedMilliseconds;
            return true;
        }

        if (ahead >= OrderRingSize)
        {
            // A late id the ring no longer reaches after room was made: on at once rather than lost.
            return true;
        }

        byte[] copy = ArrayPool<byte>.Shared.Rent(bytesReceived);
        message.Buffer.AsSpan(0, bytesReceived).CopyTo(copy);
        message.Recycle();
        ref var slot = ref Ring()[id & (OrderRingSize - 1)];
        slot.Filled = true;
        slot.Data = copy;
        slot.Length = bytesReceived;
        slot.ArrivedAt = Clock.ElapsedMilliseconds;
        NoteHeld();
        return false;
    }

    // Under the lock: behind the next id, that is, given up, when it lies outside the ids the ring now covers.
    private bool IsGivenUp(ushort id) => (ushort)(_nextInOrder - id) is > 0 and <= WindowHalf;

    private void NoteHeld()
    {
        if (_heldCount++ == 0)
        {
            OpenGap(Clock.ElapsedMilliseconds);
        }

        if (_heldCount > MostHeld)
        {
            MostHeld = _heldCount;
        }
    }

    private HeldDatagram[] Ring() => _held ??= new HeldDatagram[OrderRingSize];

    // Hands on, one at a time and outside the lock, every held datagram whose turn has come. Only the receive thread
    // gets here, so the order of the hand-overs is the order they leave the ring.
    private void DrainInOrder()
    {
        while (true)
        {
            byte[]? data = null;
            int length = 0;
            lock (_orderLock)
            {
                if (_heldCount == 0 || _orderClosed)
                {
                    return;
                }

                ref var slot = ref Ring()[_nextInOrder & (OrderRingSize - 1)];
                if (!slot.Filled)
                {
                    // A new gap at the head: it has been open since the first datagram behind it arrived.
                    OpenGap(OldestHeldArrival());
                    return;
                }

                data = slot.Data;
                length = slot.Length;
                _lastHandedAt = slot.ArrivedAt;
                slot = default;
                _heldCount--;
                _nextInOrder++;
            }

            if (data != null)
            {
                HandOver(data, length);
            }
        }
    }

    // Under the lock: the gap at the head, open since the first datagram behind it arrived at openedAt.
    private void OpenGap(long openedAt)
    {
        _gapSince = openedAt;
        _gapMayBePing = openedAt - _lastHandedAt >= PingQuietMs;
    }

    private long OldestHeldArrival()
    {
        var ring = Ring();
        for (ushort id = _nextInOrder, seen = 0; seen < OrderRingSize; id++, seen++)
        {
            ref var slot = ref ring[id & (OrderRingSize - 1)];
            if (slot.Filled)
            {
                return slot.ArrivedAt;
            }
        }

        return Clock.ElapsedMilliseconds;
    }

    private void HandOver(byte[] data, int length)
    {
        var reader = MessageReader.GetSized(length);
        data.AsSpan(0, length).CopyTo(reader.Buffer);
        ArrayPool<byte>.Shared.Return(data);
        reader.Offset = 3;
        reader.Length = length - 3;
        reader.Position = 0;
        InvokeDataReceived(reader, SendOption.Reliable);
    }

    private void CloseOrdering()
    {
        lock (_orderLock)
        {
            _orderClosed = true;
            if (_held == null)
            {
                return;
            }

            for (int i = 0; i < _held.Length && _heldCount > 0; i++)
            {
                ref var slot = ref _held[i];
                if (slot.Filled)
                {
                    if (slot.Data != null)
                    {
                        ArrayPool<byte>.Shared.Return(slot.Data);
                    }

                    slot = default;
                    _heldCount--;
                }
            }
        }
    }

    private struct HeldDatagram
    {
        public bool Filled;
        public byte[]? Data;
        public int Length;
        public long ArrivedAt;
    }
}
