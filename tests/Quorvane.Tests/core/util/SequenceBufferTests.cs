/*
 * Covers a buffer that puts numbered items back in order when they arrive early, late or twice.
 * The constructor argument is the last sid already handled, so a buffer made with 3 waits for 4.
 * Receive plays the consumer: the buffer decides whether a sid is stale, next or early, while the
 * consumer moves LastSid on with BumpSid after handling an item.
 */
using Quorvane.Core.Util;

namespace Quorvane.Tests.Core.Util;

public sealed class SequenceBufferTests
{
    // The vent system's pattern: drop stale items, handle the next one, hold the rest, then release what is due.
    private static void Receive(SequenceBuffer<string> buffer, ushort sid, string item, List<string> handled)
    {
        // Stale sids leave before anything is stored, so a repeat can neither be handled again nor
        // sit in the buffer.
        if (buffer.IsInvalidSid(sid))
        {
            return;
        }

        if (buffer.IsNextSid(sid))
        {
            handled.Add(item);
            buffer.BumpSid();
        }
        else
        {
            buffer.Add(sid, item);
        }

        // SubsequentObjs is evaluated lazily and compares the next held sid with LastSid at each
        // step, so the bump belongs inside the loop. With 6 and 7 held and 5 just handled, 6 comes
        // out, the bump makes 7 due, and 7 follows.
        foreach (var held in buffer.SubsequentObjs())
        {
            handled.Add(held);
            buffer.BumpSid();
        }
    }

    [Fact]
    public void DeliversFourSevenSixFiveInOrder()
    {
        var buffer = new SequenceBuffer<string>(3);
        var handled = new List<string>();
        Receive(buffer, 4, "four", handled);
        Assert.Equal(["four"], handled);
        Assert.Equal(4, buffer.LastSid);

        Receive(buffer, 7, "seven", handled);
        Receive(buffer, 6, "six", handled);
        // Sid 5 is still missing, so 6 and 7 wait although both are newer than 4.
        Assert.Equal(["four"], handled);
        Assert.True(buffer.HasElements());

        Receive(buffer, 5, "five", handled);
        Assert.Equal(["four", "five", "six", "seven"], handled);
        Assert.Equal(7, buffer.LastSid);
        Assert.False(buffer.HasElements());
    }

    [Fact]
    public void SubsequentObjsWaitsForTheConsumerToBump()
    {
        var buffer = new SequenceBuffer<string>(4);
        buffer.Add(7, "seven");
        buffer.Add(6, "six");
        buffer.Add(5, "five");
        var delivered = buffer.SubsequentObjs().ToList();

        // Without bumping, only the first due item comes out; the following sid no longer matches.
        Assert.Equal(["five"], delivered);
        Assert.Equal(4, buffer.LastSid);
        // The delivered item has left the buffer, and 6 is now in front although 7 was added
        // before it.
        Assert.Equal(6, buffer.Peek().Sid);
    }

    [Fact]
    public void RepeatsAndStaleItemsAreInvalid()
    {
        var buffer = new SequenceBuffer<string>(4);
        // With 4 as the last sid, 4 is a repeat and 3 is stale; 5 is next, and 6 is valid but
        // early.
        Assert.True(buffer.IsInvalidSid(4));
        Assert.True(buffer.IsInvalidSid(3));
        Assert.False(buffer.IsInvalidSid(5));
        Assert.True(buffer.IsNextSid(5));
        Assert.False(buffer.IsNextSid(6));

        var handled = new List<string>();
        Receive(buffer, 5, "five", handled);
        Receive(buffer, 5, "five again", handled);
        Assert.Equal(["five"], handled);
    }

    [Fact]
    public void SidsWrapFrom65535ToZero()
    {
        // The order after 65534 is 65535, 0, 1. Sids 1 and 0 must count as ahead despite being
        // smaller numbers, or Receive would drop them; 65535 then releases both.
        var buffer = new SequenceBuffer<string>(65534);
        var handled = new List<string>();
        Receive(buffer, 1, "one", handled);
        Receive(buffer, 0, "zero", handled);
        Receive(buffer, 65535, "max", handled);
        Assert.Equal(["max", "zero", "one"], handled);
        Assert.Equal(1, buffer.LastSid);
    }

    [Fact]
    public void PeekAndPopOnAnEmptyBufferSaySo()
    {
        var buffer = new SequenceBuffer<int>(0);
        Assert.Equal("No elements to peek", Assert.Throws<InvalidOperationException>(() => buffer.Peek()).Message);
        Assert.Equal("No elements to pop", Assert.Throws<InvalidOperationException>(() => buffer.Pop()).Message);

        buffer.Add(9, 90);
        buffer.Add(2, 20);
        // The items went in as 9 then 2; sorting brings the lower sid to the front for Peek and
        // Pop.
        buffer.Sort();
        Assert.Equal(2, buffer.Peek().Sid);
        var popped = buffer.Pop();
        Assert.Equal((ushort)2, popped.Sid);
        Assert.Equal(20, popped.Data);
        Assert.Equal(90, buffer.Pop().Data);
        Assert.False(buffer.HasElements());
    }
}
