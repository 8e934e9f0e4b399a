using Engine.Core;

namespace Quorvane.Core.Pooling;

/// <summary>
/// The base of every pooled item. An item that no pool has claimed (one placed by hand) belongs to the
/// fallback pool, which destroys it when it is given back.
/// </summary>
public class PoolableBehavior : Behaviour
{
    private IObjectPool? _ownerPool;

    /// <summary>The pool the item goes back to.</summary>
    public IObjectPool OwnerPool
    {
        // Resolved on first use rather than when the item is made: a pool claims its clones at once, so only
        // unclaimed items ever need the fallback pool, and pooled ones do not create it for nothing.
        get => Exists(_ownerPool) ? _ownerPool! : (_ownerPool = DefaultPool.Instance);
        set => _ownerPool = value;
    }

    /// <summary>The running number the pool gave this item when it was last handed out.</summary>
    public int PoolIndex { get; set; }

    /// <summary>Runs each time the item is handed out; items with state clear it here.</summary>
    public virtual void Reset()
    {
    }
}
