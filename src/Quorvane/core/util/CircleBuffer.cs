using System.Collections;
using System.Text;

namespace Quorvane.Core.Util;

/// <summary>
/// A fixed-capacity circular log: once full, each add overwrites the oldest element. <see cref="Add"/> locks
/// the buffer itself; a reader that may race an add holds <c>lock (buffer)</c> around its whole enumeration.
/// </summary>
public sealed class CircleBuffer<T> : IEnumerable<T> where T : class
{
    private readonly T?[] _data;
    private int _idx;
    private int _count;

    public CircleBuffer(int size)
    {
        ArgumentOutOfRangeException.ThrowIfLessThan(size, 1);
        _data = new T?[size];
    }

    public int Count => _count;

    public int Capacity => _data.Length;

    /// <summary>The slot the next add writes.</summary>
    internal int Cursor => _idx;

    /// <summary>Adds the item unless that very object is already counted.</summary>
    public void Add(T item)
    {
        lock (this)
        {
            for (var i = 0; i < _count; i++)
            {
                if (ReferenceEquals(_data[i], item))
                {
                    return;
                }
            }

            _data[_idx] = item;
            _idx++;
            if (_count < _idx)
            {
                _count = _idx;
            }

            if (_idx == _data.Length)
            {
                _idx = 0;
            }
        }
    }

    /// <summary>Forgets the count; the slots keep their elements, which <see cref="ToString"/> still shows.</summary>
    public void Clear()
    {
        _idx = 0;
        _count = 0;
    }

    /// <summary>Slot order, not adding order: after a wrap the newest elements sit in the low slots.</summary>
    public IEnumerator<T> GetEnumerator()
    {
        for (var i = 0; i < _count; i++)
        {
            yield return _data[i]!;
        }
    }

    IEnumerator IEnumerable.GetEnumerator() => GetEnumerator();

    /// <summary>One line per slot of the whole array, counted or not.</summary>
    public override string ToString()
    {
        var builder = new StringBuilder();
        foreach (var item in _data)
        {
            builder.Append(item?.ToString()).Append('\n');
        }

        return builder.ToString();
    }
}
