using Engine.Core;
using Engine.Diagnostics;

namespace Quorvane.Core.Pooling;

/// <summary>
/// The fallback pool, made on demand: items whose own pool is gone, or that never had one, come back here and are
/// destroyed. One per world.
/// </summary>
public sealed class DefaultPool : IObjectPool
{
    private static readonly WorldLocal<DefaultPool?> Recorded = new();
    private static readonly Lock InstanceLock = new();

    /// <summary>The recorded fallback pool; found in the scene, or made, when none is recorded.</summary>
    public static DefaultPool Instance
    {
        get
        {
            lock (InstanceLock)
            {
                if (Exists(Recorded.Value))
                {
                    return Recorded.Value!;
                }

                var found = World.Current.FindObjectsOfType<DefaultPool>(includeInactive: true);
                if (found.Count > 1)
                {
                    Log.Error("[Singleton] Something went really wrong  - there should never be more than 1 singleton! Reopening the scene might fix it.");
                }

                Recorded.Value = found.Count > 0 ? found[0] : new GameObject("(singleton) DefaultPool").AddComponent<DefaultPool>();
                return Recorded.Value!;
            }
        }
    }

    public static bool InstanceExists => Exists(Recorded.Value);

    public override int InUse => 0;

    public override int NotInUse => 0;

    public override T? Get<T>()
        where T : class => throw new NotImplementedException("The fallback pool hands nothing out.");

    public override void Reclaim(PoolableBehavior obj)
    {
        Log.Info("Default Pool: Destroying this thing.");
        Destroy(obj.GameObject);
    }

    protected override void OnDestroy()
    {
        lock (InstanceLock)
        {
            if (ReferenceEquals(Recorded.Get(World), this))
            {
                Recorded.Set(World, null);
            }
        }

        base.OnDestroy();
    }
}
