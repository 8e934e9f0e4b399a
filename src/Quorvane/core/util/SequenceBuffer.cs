namespace Quorvane.Core.Util;

/// <summary>Holds items that arrived ahead of their turn and hands them out in sid order once the gap closes.</summary>
public sealed class SequenceBuffer<T>(ushort sidStart)
{
    private readonly List<SequencedData> _buffer = [];

    /// <summary>The sid of the last item the consumer handled; the consumer moves it with <see cref="BumpSid"/>.</summary>
    public ushort LastSid { get; set; } = sidStart;

    public void Add(ushort sid, T data) => _buffer.Add(new SequencedData(sid, data));

    public void BumpSid() => LastSid = unchecked((ushort)(LastSid + 1));

    /// <summary>True for a repeated or stale sid: one that is not newer than <see cref="LastSid"/>.</summary>
    public bool IsInvalidSid(ushort sid) => !NetHelpers.SidGreaterThan(sid, LastSid);

    public bool IsNextSid(ushort sid) => sid == unchecked((ushort)(LastSid + 1));

    /// <summary>
    /// Yields held items while the first one is due. It does not move <see cref="LastSid"/>: the consumer
    /// bumps once per item before asking for the next, or the following sid never matches.
    /// </summary>
    public IEnumerable<T> SubsequentObjs()
    {
        Sort();
        while (_buffer.Count > 0 && IsNextSid(_buffer[0].Sid))
        {
            var first = _buffer[0];
            _buffer.RemoveAt(0);
            yield return first.Data;
        }
    }

    public void Sort() => _buffer.Sort();

    public bool HasElements() => _buffer.Count > 0;

    public SequencedData Peek() =>
        _buffer.Count > 0 ? _buffer[0] : throw new InvalidOperationException("No elements to peek");

    public SequencedData Pop()
    {
        if (_buffer.Count == 0)
        {
            throw new InvalidOperationException("No elements to pop");
        }

        var first = _buffer[0];
        _buffer.RemoveAt(0);
        return first;
    }

    /// <summary>A held item; pairs order by <see cref="Sid"/> as a plain number, without wrap-around.</summary>
    public readonly struct SequencedData(ushort sid, T data) : IComparable<SequencedData>
    {
        public ushort Sid { get; } = sid;

        public T Data { get; } = data;

        public int CompareTo(SequencedData other) => Sid.CompareTo(other.Sid);
    }
}
