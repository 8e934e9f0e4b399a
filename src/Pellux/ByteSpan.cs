namespace Pellux;

/// <summary>
/// A checked window into a byte array. Copying a span shares the array; nothing is copied on creation or
/// slicing. Every way of making a span enforces 0 ≤ offset ≤ array length and offset + length ≤ array length.
/// </summary>
public readonly struct ByteSpan
{
    private static readonly byte[] NoBytes = [];

    private readonly byte[]? _array;

    public ByteSpan(byte[]? array)
    {
        _array = array;
        Offset = 0;
        Length = array?.Length ?? 0;
    }

    public ByteSpan(byte[]? array, int offset, int length)
    {
        if (array == null)
        {
            if (offset != 0)
            {
                throw new ArgumentException("Invalid offset", nameof(offset));
            }

            if (length != 0)
            {
                throw new ArgumentException("Invalid length", nameof(length));
            }
        }
        else
        {
            if (offset < 0 || offset > array.Length)
            {
                throw new ArgumentException("Invalid offset", nameof(offset));
            }

            if (length < 0)
            {
                throw new ArgumentException($"Invalid length: {length}", nameof(length));
            }

            // Compared in 64 bits so that a huge length cannot wrap past the check.
            if ((long)offset + length > array.Length)
            {
                throw new ArgumentException(
                    $"Invalid length. Length: {length} Offset: {offset} Array size: {array.Length}", nameof(length));
            }
        }

        _array = array;
        Offset = offset;
        Length = length;
    }

    /// <summary>The empty span.</summary>
    public static ByteSpan Empty => default;

    /// <summary>Index in the underlying array of the span's first byte.</summary>
    public int Offset { get; }

    /// <summary>Number of bytes in the span.</summary>
    public int Length { get; }

    /// <summary>The byte at <c>Offset + index</c>; 0 ≤ index &lt; <see cref="Length"/>, else out of range.</summary>
    public byte this[int index]
    {
        get
        {
            CheckIndex(index);
            return _array![Offset + index];
        }

        set
        {
            CheckIndex(index);
            _array![Offset + index] = value;
        }
    }

    public static implicit operator ByteSpan(byte[]? array) => new(array);

    /// <summary>The array the span looks into, shared with every other holder; an empty array for the empty span.</summary>
    public byte[] GetUnderlyingArray() => _array ?? NoBytes;

    public ByteSpan Slice(int offset) => new(_array, Offset + offset, Length - offset);

    public ByteSpan Slice(int offset, int length) => new(_array, Offset + offset, length);

    /// <summary>
    /// Copies this span to the start of <paramref name="destination"/>. Overlapping parts of one array are
    /// copied as if through a temporary buffer, in either direction.
    /// </summary>
    public void CopyTo(ByteSpan destination)
    {
        if (destination.Length < Length)
        {
            throw new ArgumentException("Destination span is shorter than source", nameof(destination));
        }

        if (Length == 0)
        {
            return;
        }

        AsReadOnlySpan().CopyTo(destination.AsSpan());
    }

    /// <summary>Copies this span into <paramref name="array"/> from <paramref name="offset"/> on.</summary>
    public void CopyTo(byte[] array, int offset) => CopyTo(new ByteSpan(array, offset, array.Length - offset));

    /// <summary>A new array holding a copy of the span's bytes.</summary>
    public byte[] ToArray() => AsReadOnlySpan().ToArray();

    internal Span<byte> AsSpan() => _array == null ? [] : _array.AsSpan(Offset, Length);

    internal ReadOnlySpan<byte> AsReadOnlySpan() => AsSpan();

    public override string ToString() => $"ByteSpan[{Length}] @ {Offset}";

    private void CheckIndex(int index)
    {
        if ((uint)index >= (uint)Length)
        {
            throw new ArgumentOutOfRangeException(nameof(index), index, $"Index outside a span of {Length} bytes");
        }
    }
}
