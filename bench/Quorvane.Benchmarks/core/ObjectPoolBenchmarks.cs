using BenchmarkDotNet.Attributes;
using Engine.Core;
using Quorvane.Core.Pooling;

namespace Quorvane.Benchmarks.Core;

/// <summary>
/// Handing a pooled item out and taking it back, as chat and scrolling lists do in steady use: the item is
/// activated, reset, deactivated and moved back under the pool. The steady state should allocate nothing.
/// </summary>
[MemoryDiagnoser]
public class ObjectPoolBenchmarks
{
    private World? _world;
    private ObjectPoolBehavior? _pool;

    [GlobalSetup]
    public void Setup()
    {
        _world = new World("pool bench", PlatformInfo.Temporary());
        using (_world.MakeCurrent())
        {
            var template = new Template("Item", static () =>
            {
                var root = new GameObject("Item");
                root.AddComponent<PoolableBehavior>();
                return root;
            });
            using (_world.BeginBuild())
            {
                _pool = new GameObject("Pool").AddComponent<ObjectPoolBehavior>();
                _pool.Blueprint = template;
                _pool.AutoInit = true;
            }

            // Warm: let the lists reach their size.
            for (var i = 0; i < 10; i++)
            {
                GetAndReclaim();
            }
        }
    }

    [Benchmark]
    public int GetAndReclaim()
    {
        var item = _pool!.Get<PoolableBehavior>()!;
        _pool.Reclaim(item);
        return item.PoolIndex;
    }
}
