/*
 * Checks the option field table against GameOptionsData. Raw records pass through FromBytes and
 * ToBytes, the accessors in GameOptionFields.All are matched to record properties by name through
 * reflection, and the Lobby list is compared with the table's titled entries. The tests that build
 * records open a TestWorld first and dispose it at the end.
 */
using Quorvane.Game.Records;

namespace Quorvane.Tests.Game.Records;

public class GameOptionFieldsTests
{
    private static byte[] Hex(string hex) => Convert.FromHexString(hex.Replace(" ", "", StringComparison.Ordinal));

    // Received records are written back unchanged, even with values no editor would make: signalling NaN floats,
    // negative counts, unknown map and task-bar values, any non-zero byte as a true switch reads back as 01.
    [Theory]
    [InlineData(
        "04 FF FFFFFFFF 09 0100807F 0100C0FF 00000080 FFFF7FFF FE 00 7F FFFFFFFF C8 05 00000080 FFFFFF7F 00 FF 01 00 01 09",
        "04 FF FFFFFFFF 09 0100807F 0100C0FF 00000080 FFFF7FFF FE 00 7F FFFFFFFF C8 05 00000080 FFFFFF7F 00 FF 01 00 01 09")]
    [InlineData(
        "02 0A 00010000 02 0000003F 0000A040 00000000 00002042 03 02 01 07000000 03 02 00000000 00000000 01 2D",
        "02 0A 00010000 02 0000003F 0000A040 00000000 00002042 03 02 01 07000000 03 02 00000000 00000000 01 2D")]
    [InlineData(
        "03 04 02000000 01 0000803F 0000803F 0000C03F 00007041 01 01 02 01000000 01 01 0F000000 78000000 05 00 07 00",
        "03 04 02000000 01 0000803F 0000803F 0000C03F 00007041 01 01 02 01000000 01 01 0F000000 78000000 01 00 01 00")]
    public void ReceivedRecordIsWrittenBackByteForByte(string received, string written)
    {
        using var world = new TestWorld();
        var bytes = Hex(received);
        var options = GameOptionsData.FromBytes(bytes);
        // Writing with the received version byte keeps the length: 46 bytes for version 4, 42 for
        // 2, 44 for 3. In the last row the switch bytes 05 and 07 come back as 01.
        Assert.Equal(Hex(written), options.ToBytes(bytes[0]));
    }

    [Fact]
    public void EachFieldReadsAndWritesOnlyTheRecordPropertyOfItsName()
    {
        using var world = new TestWorld();
        var fields = GameOptionFields.All;
        for (var i = 0; i < fields.Length; i++)
        {
            // A fresh record per pass keeps one field's change from leaking into the next
            // comparison.
            var options = new GameOptionsData();
            var before = fields.Select(f => f.Get(options)).ToArray();
            // A switch can hold only 0 or 1, so it is flipped; adding 1 to a true switch would
            // give 2, which could not be read back.
            var changed = fields[i].Wire == OptionWireKind.Boolean ? 1 - before[i] : before[i] + 1;

            fields[i].Set(options, changed);

            var property = typeof(GameOptionsData).GetProperty(fields[i].Name)!;
            Assert.Equal(changed, Convert.ToDouble(property.GetValue(options), System.Globalization.CultureInfo.InvariantCulture));
            // Comparing the whole table catches a setter that also touches a neighbouring field.
            Assert.Equal(before.Select((v, j) => j == i ? changed : v), fields.Select(f => f.Get(options)));
        }
    }

    [Fact]
    public void TheLobbyShowsEveryTitledFieldOnceWithAnEditor()
    {
        // Sorting both lists ignores display order but still exposes a missing or doubled name.
        Assert.Equal(
            GameOptionFields.All.Where(f => f.TextId is not null).Select(f => f.Name).Order(),
            GameOptionFields.Lobby.Select(f => f.Name).Order());
        Assert.All(GameOptionFields.Lobby, f => Assert.NotEqual(OptionEditor.None, f.Editor));
        Assert.All(GameOptionFields.Lobby.Where(f => f.Editor == OptionEditor.Choice), f => Assert.NotEmpty(f.Choices));
    }
}
