/*
 * Checks that ObjectPool hands objects out last in first out, ignores returns it should not accept
 * and stays correct under many threads. Most tests build a private pool; the child reader test
 * counts the shared MessageReader pool and so relies on the collection that keeps other tests from
 * running beside it.
 */
namespace Pellux.Tests;

[Collection(SharedReaderPool.Name)]
public sealed class ObjectPoolTests
{
    [Fact]
    public void PoolIsLastInFirstOut()
    {
        var pool = new ObjectPool<object>(() => new object());
        var a = pool.GetObject();
        var b = pool.GetObject();
        pool.PutObject(a);
        pool.PutObject(b);
        Assert.Same(b, pool.GetObject());
        Assert.Same(a, pool.GetObject());
    }

    [Fact]
    public void ReturningTwiceOrReturningAStrangerHasNoEffect()
    {
        var pool = new ObjectPool<object>(() => new object());
        var a = pool.GetObject();
        pool.PutObject(a);
        pool.PutObject(a);
        pool.PutObject(new object());
        // Only the first return counts, so the next GetObject gives a and the one after has to
        // create a new object.
        Assert.Equal(1, pool.FreeCount);
        Assert.Same(a, pool.GetObject());
        Assert.NotSame(a, pool.GetObject());
    }

    [Fact]
    public void ChildReaderRecycleLeavesPoolUnchanged()
    {
        var pool = MessageReader.ReaderPool;
        var reader = MessageReader.Get(Hex.Bytes("0000 01"));
        var child = reader.ReadMessage();
        // Counted after both readers exist, so only the two child recycles could move it.
        int before = pool.FreeCount;
        child.Recycle();
        child.Recycle();
        Assert.Equal(before, pool.FreeCount);
        Assert.Null(child.Parent);
    }

    [Fact]
    public void TakingAndReturningFromManyThreadsNeverHandsOneObjectOutTwice()
    {
        var pool = new ObjectPool<int[]>(() => new int[1]);
        var failures = 0;
        Parallel.For(0, 8, _ =>
        {
            for (int i = 0; i < 5000; i++)
            {
                var item = pool.GetObject();
                // The array's single element counts its current holders; a result of 2 means two
                // threads hold the same object.
                if (Interlocked.Increment(ref item[0]) != 1)
                {
                    Interlocked.Increment(ref failures);
                }

                // This must come before PutObject, or the next holder could still see the old
                // count and report a false failure.
                Interlocked.Decrement(ref item[0]);
                pool.PutObject(item);
            }
        });
        Assert.Equal(0, failures);
    }
}
