using Engine.Core;

namespace Quorvane.Core.Pooling;

/// <summary>A pool of scene objects that hands items out and takes them back.</summary>
public abstract class IObjectPool : Behaviour
{
    /// <summary>The number of items handed out and not yet given back.</summary>
    public abstract int InUse { get; }

    /// <summary>The number of idle items waiting in the pool.</summary>
    public abstract int NotInUse { get; }

    /// <summary>Hands out an item as a <typeparamref name="T"/>, or none when the item is not one.</summary>
    public abstract T? Get<T>()
        where T : class;

    /// <summary>Takes an item back.</summary>
    public abstract void Reclaim(PoolableBehavior obj);
}
