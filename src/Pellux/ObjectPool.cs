using System.Runtime.CompilerServices;

namespace Pellux;

/// <summary>
/// Thread-safe last-in-first-out pool. Returning an object that is not out of this pool (twice, or never taken
/// from it) has no effect.
/// </summary>
/// <remarks>
/// The in-use mark lives in a weak table filled once per created object, so taking and returning allocate
/// nothing and an object its holder never returns is still collected.
/// </remarks>
public sealed class ObjectPool<T>
    where T : class
{
    private const int DefaultMaxFree = 512;

    private readonly List<T> _pool = [];
    private readonly ConditionalWeakTable<T, InUseMark> _inuse = [];
    private readonly Func<T> _objectFactory;
    private readonly int _maxFree;

    public ObjectPool(Func<T> objectFactory)
        : this(objectFactory, DefaultMaxFree)
    {
    }

    internal ObjectPool(Func<T> objectFactory, int maxFree)
    {
        _objectFactory = objectFactory;
        _maxFree = maxFree;
    }

    /// <summary>Free objects waiting in the pool.</summary>
    internal int FreeCount
    {
        get
        {
            lock (_pool)
            {
                return _pool.Count;
            }
        }
    }

    public T GetObject()
    {
        T? item = null;
        lock (_pool)
        {
            if (_pool.Count > 0)
            {
                item = _pool[^1];
                _pool.RemoveAt(_pool.Count - 1);
            }
        }

        InUseMark mark;
        if (item == null)
        {
            item = _objectFactory();
            mark = _inuse.GetValue(item, static _ => new InUseMark());
        }
        else if (!_inuse.TryGetValue(item, out mark!))
        {
            mark = _inuse.GetValue(item, static _ => new InUseMark());
        }

        if (Interlocked.Exchange(ref mark.InUse, 1) == 1)
        {
            throw new InvalidOperationException("Duplicate pull " + typeof(T).Name);
        }

        return item;
    }

    public void PutObject(T item)
    {
        if (!_inuse.TryGetValue(item, out var mark) || Interlocked.Exchange(ref mark.InUse, 0) == 0)
        {
            return;
        }

        lock (_pool)
        {
            // A full pool lets the object go to the collector rather than grow without bound.
            if (_pool.Count < _maxFree)
            {
                _pool.Add(item);
            }
        }
    }

    private sealed class InUseMark
    {
        public int InUse;
    }
}
