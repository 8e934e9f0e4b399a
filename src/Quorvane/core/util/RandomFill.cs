namespace Quorvane.Core.Util;

/// <summary>A shuffled deck: deals every element once, then reshuffles. Its content is fixed by the first <see cref="Set"/>.</summary>
public sealed class RandomFill<T>
{
    private T[]? _values;
    private int _idx;

    public RandomFill()
    {
    }

    public RandomFill(IEnumerable<T> values) => Set(values);

    /// <summary>Takes a shuffled copy of <paramref name="values"/>; once a deck is held, later calls do nothing.</summary>
    public void Set(IEnumerable<T> values)
    {
        if (_values != null)
        {
            return;
        }

        _values = [.. values];
        _values.Shuffle(0);
        _idx = _values.Length - 1;
    }

    public T Get()
    {
        if (_values == null || _values.Length == 0)
        {
            throw new InvalidOperationException("The deck is empty");
        }

        if (_idx < 0)
        {
            _values.Shuffle(0);
            _idx = _values.Length - 1;
        }

        return _values[_idx--];
    }
}
