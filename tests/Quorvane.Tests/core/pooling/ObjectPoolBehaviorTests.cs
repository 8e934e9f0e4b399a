/*
 * Tests how ObjectPoolBehavior fills itself, hands items out and takes them back, and how
 * DefaultPool serves as the fallback for items without a live pool. The constructor prepares a
 * template that builds a CountingItem, and MakePool makes a pool from it in the host's world.
 * Items move between the inactive list and the active list, so most tests compare NotInUse and
 * InUse after a few calls. The log capture covers the whole test, because some wrong uses are only
 * reported as warnings or errors.
 */
using Engine.Core;
using Engine.Diagnostics;
using Engine.Hosting;
using Engine.Testing;
using Quorvane.Core.Pooling;

namespace Quorvane.Tests.Core.Pooling;

public sealed class ObjectPoolBehaviorTests : IDisposable
{
    private readonly LogCapture _log = new();
    private readonly HeadlessHost _host = new("pools");
    private readonly World.Scope _scope;
    private readonly Template _bubble;

    public ObjectPoolBehaviorTests()
    {
        _scope = _host.Enter();
        // The pool runs this builder for each item it makes, so each one is a separate object with
        // its own CountingItem.
        _bubble = new Template("Bubble", static () =>
        {
            var root = new GameObject("Bubble");
            root.AddComponent<CountingItem>();
            return root;
        });
    }

    public void Dispose()
    {
        // Torn down in reverse order, with the log last so that it still captures what the host
        // writes while closing.
        _scope.Dispose();
        _host.Dispose();
        _log.Dispose();
    }

    [Fact]
    public void AutoInitFillsAndGetsAndReclaimsMoveItemsBetweenTheLists()
    {
        var pool = MakePool(autoInit: true);
        Assert.Equal(20, pool.NotInUse);
        Assert.Equal(0, pool.InUse);
        Assert.All(pool.InactiveChildren, i => Assert.False(i.GameObject.ActiveSelf));

        // Five more than the 20 made at the start. The count of unused items ends at 0, so each
        // extra Get made just one item and not a new batch of 20.
        var items = Enumerable.Range(0, 25).Select(_ => pool.Get<CountingItem>()!).ToList();
        Assert.Equal(25, pool.InUse);
        Assert.Equal(0, pool.NotInUse);
        Assert.All(items, i => Assert.True(i.GameObject.ActiveSelf));
        // Reset must have run once by the time an item is handed out, so the user gets it in its
        // starting state.
        Assert.All(items, i => Assert.Equal(1, i.Resets));
        Assert.All(items, i => Assert.Same(pool, i.OwnerPool));

        foreach (var item in items)
        {
            item.OwnerPool.Reclaim(item);
        }

        Assert.Equal(0, pool.InUse);
        Assert.Equal(25, pool.NotInUse);
        // Reclaimed items are back under the pool's transform, including the five made on demand.
        Assert.All(items, i => Assert.Same(pool.Transform, i.Transform.Parent));
        // Ordinary use with a live pool must not create the fallback singleton.
        Assert.False(DefaultPool.InstanceExists);
    }

    [Fact]
    public void WithoutAutoInitTheFirstGetFillsThePoolAndHandsOutTheLastMade()
    {
        var pool = MakePool(autoInit: false);
        Assert.Equal(0, pool.NotInUse);

        var first = pool.Get<CountingItem>()!;

        // The first Get makes a batch of 20 and takes one of them, which leaves 19.
        Assert.Equal(19, pool.NotInUse);
        // The item handed out has a higher id than the rest, so the pool takes from the end of its
        // list.
        Assert.True(first.InstanceId > pool.InactiveChildren.Max(i => i.InstanceId));
    }

    [Fact]
    public void PoolIndexRunsOnePastThePoolSizeThenRestarts()
    {
        var pool = MakePool(autoInit: true);
        var indices = Enumerable.Range(0, 23).Select(_ => pool.Get<CountingItem>()!.PoolIndex).ToList();
        // Indices follow the order of Get calls. With a pool size of 20 they run from 0 to 20,
        // which is 21 values, and the last two of the 23 calls get 0 and 1. Two items can
        // therefore share an index.
        Assert.Equal([.. Enumerable.Range(0, 21), 0, 1], indices);
    }

    [Fact]
    public void ReclaimOldestGivesBackTheFirstHandedOutOrFillsAnotherBatch()
    {
        var pool = MakePool(autoInit: true);
        // Nothing is in use yet, so there is no oldest item to give back. The pool adds another
        // batch instead, 20 + 20 = 40, and AutoInit is off afterwards.
        pool.ReclaimOldest();
        Assert.Equal(40, pool.NotInUse);
        Assert.False(pool.AutoInit);

        var a = pool.Get<CountingItem>()!;
        var b = pool.Get<CountingItem>()!;
        var c = pool.Get<CountingItem>()!;
        pool.ReclaimOldest();

        // The active list keeps the order of handing out, which is what makes its first entry the
        // oldest; the reclaimed item joins the end of the inactive list.
        Assert.Equal([b, c], pool.ActiveChildren);
        Assert.Same(a, pool.InactiveChildren[^1]);
    }

    [Fact]
    public void ReclaimAllGivesBackEveryItemInUse()
    {
        var pool = MakePool(autoInit: true);
        for (var i = 0; i < 5; i++)
        {
            pool.Get<CountingItem>();
        }

        pool.ReclaimAll();

        Assert.Equal(0, pool.InUse);
        Assert.Equal(20, pool.NotInUse);
    }

    [Fact]
    public void AnItemOfAnotherTypeIsNoneYetStaysCountedInUse()
    {
        var pool = MakePool(autoInit: true);
        // The item is taken from the pool before its type is checked. The caller gets null and has
        // nothing to reclaim, but the item still counts as in use.
        Assert.Null(pool.Get<DefaultPool>());
        Assert.Equal(1, pool.InUse);
    }

    [Fact]
    public void ADoubleReclaimLogsAndChangesNothing()
    {
        _log.Expect(LogLevel.Warning, "reclaimed without being gotten");
        var pool = MakePool(autoInit: true);
        var item = pool.Get<CountingItem>()!;
        pool.Reclaim(item);
        // The item is already in the inactive list, so this call must not add it again: a count of
        // 21 would mean that two later callers could receive the same object.
        pool.Reclaim(item);

        Assert.True(_log.Contains(LogLevel.Warning, "ObjectPoolBehavior: :| Something was reclaimed without being gotten"));
        Assert.Equal(20, pool.NotInUse);
        Assert.True(EngineObject.Exists(item));
    }

    [Fact]
    public void AForeignItemIsDestroyed()
    {
        _log.Expect(LogLevel.Warning, "I don't own");
        var pool = MakePool(autoInit: true);
        // The item comes from a second pool, so the first one finds it in neither of its lists.
        var stranger = MakePool(autoInit: true).Get<CountingItem>()!;

        pool.Reclaim(stranger);

        Assert.True(_log.Contains(LogLevel.Warning, "ObjectPoolBehavior: Destroying this thing I don't own"));
        Assert.False(EngineObject.Exists(stranger));
        // The foreign item is destroyed and not adopted, so the pool keeps exactly its own 20.
        Assert.Equal(20, pool.NotInUse);
    }

    [Fact]
    public void AnItemGivenBackToADestroyedPoolGoesToTheFallbackPool()
    {
        var pool = MakePool(autoInit: true);
        // Detaching puts the item outside the pool's hierarchy, so it survives when the pool's
        // object is destroyed below.
        pool.DetachOnGet = true;
        var item = pool.Get<CountingItem>()!;
        Assert.Null(item.Transform.Parent);
        EngineObject.Destroy(pool.GameObject);
        _host.Step();

        // With its pool gone, OwnerPool gives the DefaultPool, whose Reclaim destroys the item
        // because it keeps no list to return it to.
        item.OwnerPool.Reclaim(item);

        Assert.True(_log.Contains(LogLevel.Info, "Default Pool: Destroying this thing."));
        Assert.False(EngineObject.Exists(item));
        // The fallback singleton did not have to be placed in the scene; asking for it created it
        // under this name.
        Assert.True(DefaultPool.InstanceExists);
        Assert.Equal("(singleton) DefaultPool", DefaultPool.Instance.Name);
    }

    [Fact]
    public void AnItemPlacedByHandBelongsToTheFallbackPool()
    {
        // Built without any pool, so no owner was ever set and the fallback answers instead.
        var item = new GameObject("Loose").AddComponent<CountingItem>();
        Assert.Same(DefaultPool.Instance, item.OwnerPool);
        // The fallback only takes items back; asking it for one throws.
        Assert.Throws<NotImplementedException>(() => DefaultPool.Instance.Get<CountingItem>());
    }

    [Fact]
    public void TwoFallbackPoolsInTheSceneLogTheSingletonErrorAndTheFirstStays()
    {
        _log.Expect(LogLevel.Error, "[Singleton]");
        var first = new GameObject("A").AddComponent<DefaultPool>();
        new GameObject("B").AddComponent<DefaultPool>();

        // The second instance logs the error but does not take over, so references to the first
        // one stay valid.
        Assert.Same(first, DefaultPool.Instance);
        Assert.True(_log.Contains(LogLevel.Error, "[Singleton] Something went really wrong  - there should never be more than 1 singleton! Reopening the scene might fix it."));
    }

    [Fact]
    public void APoolThatCannotFillItselfFailsInsteadOfHandingOutNone()
    {
        var pool = MakePool(autoInit: false);
        // With a size of 0 the fill makes no items. Get then throws instead of returning null,
        // which callers could confuse with an item of the wrong type.
        pool.PoolSize = 0;
        Assert.Throws<InvalidOperationException>(() => pool.Get<CountingItem>());
    }

    private ObjectPoolBehavior MakePool(bool autoInit)
    {
        // Blueprint and AutoInit are set after AddComponent, so the build scope must delay the
        // pool's start until both are known. The pool starts as the scope closes, which is why a
        // pool with AutoInit already holds 20 items when this method returns.
        using (_host.World.BeginBuild())
        {
            var pool = new GameObject("Pool").AddComponent<ObjectPoolBehavior>();
            pool.Blueprint = _bubble;
            pool.AutoInit = autoInit;
            return pool;
        }
    }

    /// <summary>
    /// Counts its resets so that a test can see whether the pool prepared it before handing it out.
    /// </summary>
    private sealed class CountingItem : PoolableBehavior
    {
        public int Resets { get; private set; }

        public override void Reset() => Resets++;
    }
}
