/*
 * Exercises a fixed-capacity ring that drops its oldest item when a new one arrives at full size.
 * Items are read by age, with index 0 as the oldest, and both removal and clearing are followed by
 * further adds to show that the order survives them.
 */
using Quorvane.Core.Util;

namespace Quorvane.Tests.Core.Util;

public sealed class RingBufferTests
{
    [Fact]
    public void OverwritesTheOldestWhenFull()
    {
        var ring = new RingBuffer<string>(3);
        foreach (var item in new[] { "a", "b", "c", "d" })
        {
            ring.Add(item);
        }

        // The fourth add pushed out "a": Count stays at the capacity of 3 and "b" becomes the
        // oldest.
        Assert.Equal(3, ring.Count);
        Assert.Equal(3, ring.Capacity);
        Assert.Equal("b", ring.First());
        Assert.Equal("d", ring.Last());
        Assert.Equal(["b", "c", "d"], Enumerable.Range(0, ring.Count).Select(i => ring[i]));

        Assert.Equal("b", ring.RemoveFirst());
        Assert.Equal(2, ring.Count);
        Assert.Equal("c", ring.First());

        // One slot is free after the removal, so "e" joins without pushing out "c".
        ring.Add("e");
        Assert.Equal(["c", "d", "e"], Enumerable.Range(0, ring.Count).Select(i => ring[i]));
    }

    [Fact]
    public void RemovingFromAnEmptyRingSaysSo()
    {
        var ring = new RingBuffer<int>(2);
        Assert.Equal("Data is empty", Assert.Throws<InvalidOperationException>(() => ring.RemoveFirst()).Message);

        ring.Add(1);
        ring.Add(2);
        ring.Clear();
        Assert.Equal(0, ring.Count);
        Assert.Throws<InvalidOperationException>(() => ring.RemoveFirst());
        // After Clear a single item has to be both first and last, so no earlier position may
        // linger.
        ring.Add(3);
        Assert.Equal(3, ring.First());
        Assert.Equal(3, ring.Last());
    }
}
