namespace Quorvane.Core.Util;

/// <summary>A fixed-capacity first-in first-out ring that overwrites its oldest element when full.</summary>
public sealed class RingBuffer<T>(int size)
{
    private int _startIdx;

    public T[] Data { get; } = new T[size];

    public int Count { get; private set; }

    public int Capacity => Data.Length;

    /// <summary>Element <paramref name="i"/> counted from the oldest; not checked against <see cref="Count"/>.</summary>
    public T this[int i] => Data[(i + _startIdx) % Capacity];

    public T First() => Data[_startIdx];

    public T Last() => Data[(_startIdx + Count - 1) % Capacity];

    public void Add(T item)
    {
        Data[(_startIdx + Count) % Capacity] = item;
        if (Count < Capacity)
        {
            Count++;
        }
        else
        {
            _startIdx = (_startIdx + 1) % Capacity;
        }
    }

    public T RemoveFirst()
    {
        if (Count == 0)
        {
            throw new InvalidOperationException("Data is empty");
        }

        var first = Data[_startIdx];
        _startIdx = (_startIdx + 1) % Capacity;
        Count--;
        return first;
    }

    public void Clear()
    {
        _startIdx = 0;
        Count = 0;
    }
}
