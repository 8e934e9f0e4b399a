/*
 * Pins down a fixed-capacity ring that is read in slot order, not in order of age. Add writes at
 * Cursor and wraps round once the slots are full, and an element counts as present by object
 * identity, not by equal text. Items supplies strings that are separate objects, so the tests can
 * tell the two apart.
 */
using Quorvane.Core.Util;

namespace Quorvane.Tests.Core.Util;

public sealed class CircleBufferTests
{
    private static string[] Items(int count) => [.. Enumerable.Range(1, count).Select(i => "p" + i)];

    [Fact]
    public void AfterTwentyFiveAddsTheNewestSitInTheLowSlots()
    {
        // Items 21 to 25 wrap into slots 0 to 4 and leave the cursor at 5, while slots 5 to 19
        // still hold items 6 to 20.
        var buffer = new CircleBuffer<string>(20);
        var items = Items(25);
        foreach (var item in items)
        {
            buffer.Add(item);
        }

        Assert.Equal(20, buffer.Count);
        Assert.Equal(5, buffer.Cursor);
        Assert.Equal(items[20..25].Concat(items[5..20]), buffer);
    }

    [Fact]
    public void AddingACountedElementChangesNothing()
    {
        var buffer = new CircleBuffer<string>(4);
        var items = Items(3);
        foreach (var item in items)
        {
            buffer.Add(item);
        }

        buffer.Add(items[1]);
        Assert.Equal(3, buffer.Count);
        Assert.Equal(3, buffer.Cursor);
        Assert.Equal(items, buffer);

        // An equal text that is another object is a different element.
        buffer.Add(new string(items[0].ToCharArray()));
        Assert.Equal(4, buffer.Count);
    }

    [Fact]
    public void ClearForgetsTheCountButToStringStillShowsEverySlot()
    {
        var buffer = new CircleBuffer<string>(4);
        buffer.Add("a");
        buffer.Add("b");
        buffer.Clear();
        Assert.Empty(buffer);
        Assert.Equal(0, buffer.Count);
        // A newline follows each of the four slots, and a slot that was never filled adds nothing
        // else.
        Assert.Equal("a\nb\n\n\n", buffer.ToString());

        // After a clear the old slots no longer count, so a re-add overwrites from slot 0.
        buffer.Add("b");
        Assert.Equal(["b"], buffer);
        Assert.Equal("b\nb\n\n\n", buffer.ToString());
    }

    [Fact]
    public void EnumerationRereadsTheCountAtEachStep()
    {
        var buffer = new CircleBuffer<string>(5);
        buffer.Add("a");
        var seen = new List<string>();
        foreach (var item in buffer)
        {
            seen.Add(item);
            if (seen.Count == 1)
            {
                // A List enumerator would throw at its next step after this; here the loop sees a
                // count of 2 and goes on.
                buffer.Add("b");
            }
        }

        Assert.Equal(["a", "b"], seen);
    }

    [Fact]
    public void ConcurrentAddsLoseNothingBelowCapacity()
    {
        var buffer = new CircleBuffer<string>(400);
        var items = Items(400);
        Parallel.For(0, 4, t =>
        {
            // Worker t takes items t, t+4, t+8 and so on, so no item is added twice; arrival order
            // varies, hence the sorted comparison.
            for (var i = t; i < items.Length; i += 4)
            {
                buffer.Add(items[i]);
            }
        });

        Assert.Equal(400, buffer.Count);
        Assert.Equal(items.Order(), buffer.Order());
    }

    [Fact]
    public void CapacityMustBePositive() =>
        Assert.Throws<ArgumentOutOfRangeException>(() => new CircleBuffer<string>(0));
}
