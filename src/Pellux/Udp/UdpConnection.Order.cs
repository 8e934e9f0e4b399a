using System.Buffers;
using System.Numerics;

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

    // Copies of held datagrams are made in arrays of these sizes, kept for the next hold when handed on; a larger
    // datagram's copy comes from the shared pool.
    private const int SmallestCopy = 32;
    private const int LargestCopy = 2048;
    private const int CopySizes = 7;

    private readonly object _orderLock = new();
    private HeldDatagram[]? _held;

    // Spare copy arrays by size, so that a link that keeps losing holds without allocating. An array is made only
    // when none is spare, so there are never more than the most held at once.
    private Stack<byte[]>[]? _spareCopies;
    private ushort _nextInOrder = 1;

    // No slot from the next id up to this one is filled (when it lies ahead of the next id), so the search for the
    // first held datagram behind a gap starts here rather than crossing the whole gap again.
    private ushort _firstHeld;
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
    /// <paramref name="arrivedAt"/> is the clock at the datagram's arrival when it was read already, else -1.
    /// </summary>
    private void DeliverInOrder(ushort id, Arrival arrival, MessageReader message, int bytesReceived, long arrivedAt)
    {
        bool advanced = arrival == Arrival.New && MakeRoomFor(id);
        bool now;
        bool closed;
        lock (_orderLock)
        {
            closed = _orderClosed;
            now = !closed && (arrival == Arrival.Late && IsGivenUp(id) || Place(id, message, bytesReceived, arrivedAt, ref advanced));
        }

        if (closed)
        {
            message.Recycle();
            return;
        }

        // A held datagram's reader was recycled after its copy.
        if (now)
        {
            message.Offset = 3;
            message.Length = bytesReceived - 3;
            message.Position = 0;
            InvokeDataReceived(message, SendOption.Reliable);
        }

        // Only a move of the next id can let held datagrams go on; a hold leaves it where it was.
        if (advanced)
        {
            DrainInOrder();
        }
    }

    /// <summary>A hello or ping id arrived: it carries nothing to hand over, but the ids after it may go on.</summary>
    private void FillInOrder(ushort id, Arrival arrival)
    {
        bool advanced = arrival == Arrival.New && MakeRoomFor(id);
        lock (_orderLock)
        {
            int ahead = (ushort)(id - _nextInOrder);
            if (_orderClosed || (arrival == Arrival.Late && IsGivenUp(id)) || ahead >= OrderRingSize)
            {
                // Nothing to note.
            }
            else if (ahead == 0)
            {
                _nextInOrder++;
                _lastHandedAt = Clock.ElapsedMilliseconds;
                advanced = true;
            }
            else
            {
                long now = Clock.ElapsedMilliseconds;
                ref var slot = ref Ring()[id & (OrderRingSize - 1)];
                slot.Filled = true;
                slot.ArrivedAt = now;
                NoteHeld(id, now);
            }
        }

        if (advanced)
        {
            DrainInOrder();
        }
    }

    /// <summary>Gives up the missing id at the head once it has been open too long, and hands on what waited behind it.</summary>
    private void ReleaseOverdueGap(long now)
    {
        // Each gap in turn: the one behind a given-up gap may have waited as long.
        while (true)
        {
            // Every gap waits at least the shorter give-up time, so most datagrams behind one look no further.
            if (_heldCount == 0 || now - _gapSince < PingGapGiveUpMs)
            {
                return;
            }

            lock (_orderLock)
            {
                if (_heldCount == 0 || _orderClosed || now - _gapSince < GapGiveUpMs)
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
    // that long) gives up the oldest gaps, handing on what waited behind them, until it fits. True when the next id
    // moved.
    private bool MakeRoomFor(ushort id)
    {
        // Only the receive thread moves the next id, so it can be read here without the lock.
        if ((ushort)(id - _nextInOrder) < OrderRingSize)
        {
            return false;
        }

        while (true)
        {
            MessageReader? reader = null;
            lock (_orderLock)
            {
                if (_orderClosed || (ushort)(id - _nextInOrder) < OrderRingSize)
                {
                    return true;
                }

                ref var slot = ref Ring()[_nextInOrder & (OrderRingSize - 1)];
                if (slot.Filled)
                {
                    reader = TakeHeld(ref slot);
                    _lastHandedAt = slot.ArrivedAt;
                    slot = default;
                    _heldCount--;
                }

                _nextInOrder++;
            }

            if (reader != null)
            {
                InvokeDataReceived(reader, SendOption.Reliable);
            }
        }
    }

    // Under the lock: true when the caller hands the reader on now (and advanced when it was the next id);
    // otherwise a copy is held and the reader recycled.
    private bool Place(ushort id, MessageReader message, int bytesReceived, long arrivedAt, ref bool advanced)
    {
        int ahead = (ushort)(id - _nextInOrder);
        if (ahead == 0)
        {
            advanced = true;
            _nextInOrder++;
            _lastHandedAt = Clock.ElapsedMilliseconds;
            return true;
        }

        if (ahead >= OrderRingSize)
        {
            // A late id the ring no longer reaches after room was made: on at once rather than lost.
            return true;
        }

        byte[] copy = TakeCopyArray(bytesReceived);
        message.Buffer.AsSpan(0, bytesReceived).CopyTo(copy);
        message.Recycle();
        ref var slot = ref Ring()[id & (OrderRingSize - 1)];
        slot.Filled = true;
        slot.Data = copy;
        slot.Length = bytesReceived;
        long now = arrivedAt >= 0 ? arrivedAt : Clock.ElapsedMilliseconds;
        slot.ArrivedAt = now;
        NoteHeld(id, now);
        return false;
    }

    // Under the lock: an array of at least length bytes for a held copy.
    private byte[] TakeCopyArray(int length)
    {
        if (length > LargestCopy)
        {
            return ArrayPool<byte>.Shared.Rent(length);
        }

        int size = Math.Max(SmallestCopy, (int)BitOperations.RoundUpToPowerOf2((uint)length));
        var spares = (_spareCopies ??= new Stack<byte[]>[CopySizes])[CopySizeIndex(size)] ??= new Stack<byte[]>();
        return spares.TryPop(out var spare) ? spare : new byte[size];
    }

    // Under the lock: keeps a handed-on copy's array for the next hold.
    private void GiveBackCopyArray(byte[] data)
    {
        if (data.Length > LargestCopy)
        {
            ArrayPool<byte>.Shared.Return(data);
            return;
        }

        if (!_orderClosed)
        {
            _spareCopies![CopySizeIndex(data.Length)].Push(data);
        }
    }

    private static int CopySizeIndex(int size) => BitOperations.Log2((uint)size) - BitOperations.Log2(SmallestCopy);

    // Under the lock: behind the next id, that is, given up, when it lies outside the ids the ring now covers.
    private bool IsGivenUp(ushort id) => (ushort)(_nextInOrder - id) is > 0 and <= WindowHalf;

    private void NoteHeld(ushort id, long now)
    {
        if (_heldCount++ == 0)
        {
            _firstHeld = id;
            OpenGap(now);
        }
        else if ((ushort)(id - _nextInOrder) < (ushort)(_firstHeld - _nextInOrder))
        {
            _firstHeld = id;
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
            MessageReader? reader = null;
            if (_heldCount == 0)
            {
                return;
            }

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

                reader = TakeHeld(ref slot);
                _lastHandedAt = slot.ArrivedAt;
                slot = default;
                _heldCount--;
                _nextInOrder++;
            }

            if (reader != null)
            {
                InvokeDataReceived(reader, SendOption.Reliable);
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
        int from = (ushort)(_firstHeld - _nextInOrder);
        ushort start = from < OrderRingSize ? _firstHeld : _nextInOrder;
        for (ushort id = start, seen = (ushort)(start - _nextInOrder); seen < OrderRingSize; id++, seen++)
        {
            ref var slot = ref ring[id & (OrderRingSize - 1)];
            if (slot.Filled)
            {
                _firstHeld = id;
                return slot.ArrivedAt;
            }
        }

        return Clock.ElapsedMilliseconds;
    }

    // Under the lock: a pooled reader over a held datagram's copy, whose array is kept for the next hold; null for
    // a filled id that carried nothing.
    private MessageReader? TakeHeld(ref HeldDatagram slot)
    {
        var data = slot.Data;
        if (data == null)
        {
            return null;
        }

        int length = slot.Length;
        var reader = MessageReader.GetSized(length);
        data.AsSpan(0, length).CopyTo(reader.Buffer);
        GiveBackCopyArray(data);
        reader.Offset = 3;
        reader.Length = length - 3;
        reader.Position = 0;
        return reader;
    }

    private void CloseOrdering()
    {
        lock (_orderLock)
        {
            _orderClosed = true;
            _spareCopies = null;
            if (_held == null)
            {
                return;
            }

            for (int i = 0; i < _held.Length && _heldCount > 0; i++)
            {
                ref var slot = ref _held[i];
                if (slot.Filled)
                {
                    if (slot.Data is { Length: > LargestCopy })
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
