/*
 * Pins the byte layout of an id list, a packed count and then one byte per id, and the result of a
 * count larger than the message. Writing and reading are each held against the same hex text, so a
 * mistake made alike in both still shows.
 */
using Engine.Diagnostics;
using Engine.Testing;
using Pellux;
using Quorvane.Game.Ship.Systems;

namespace Quorvane.Tests.Game.Ship.Systems;

public sealed class SystemStateTests
{
    [Theory]
    [InlineData(new byte[0], "00")]
    [InlineData(new byte[] { 3, 0, 14 }, "03 03 00 0E")]
    [InlineData(new byte[] { 255 }, "01 FF")]
    public void IdListsHaveExactBytesAndRoundTrip(byte[] ids, string hex)
    {
        var bytes = Convert.FromHexString(hex.Replace(" ", ""));
        var writer = MessageWriter.Get();
        SystemState.WriteIds(writer, ids);
        Assert.Equal(bytes, writer.ToByteArray(includeHeader: false));
        writer.Recycle();

        // The old 99 must be gone after reading, even when the list read is empty.
        var read = new List<byte> { 99 };
        SystemState.ReadIds(MessageReader.Get(bytes), read, static (_, _) => "an id list that fits was dropped");
        Assert.Equal(ids, read);
    }

    /// <summary>
    /// The first count claims 2 ids with 1 byte left. The second is a packed integer with all 32
    /// bits set, read as -1 with nothing left.
    /// </summary>
    [Theory]
    [InlineData("02 05", "dropped 2 in 1")]
    [InlineData("FF FF FF FF 0F", "dropped -1 in 0")]
    public void AnIdCountTheMessageCannotHoldLeavesTheListEmptyWithAWarning(string hex, string warning)
    {
        using var log = new LogCapture().Expect(LogLevel.Warning, "dropped");
        var read = new List<byte> { 7 };

        SystemState.ReadIds(MessageReader.Get(Convert.FromHexString(hex.Replace(" ", ""))), read, static (count, left) => $"dropped {count} in {left}");

        Assert.Empty(read);
        log.AssertLogged(LogLevel.Warning, warning);
    }
}
