/*
 * Pins the byte layout of game list entries in their current and older forms, and of the options
 * record that the older form embeds. Spaced hex is turned into bytes, parsed through
 * SpanFieldReader or a Pellux message reader, and compared with expected values. Both readers go
 * through the same parsing code, and a cut entry must raise InvalidDataException with either one.
 */
using Quorvane.Core.Vocabulary;
using Quorvane.Game.Records;
using VornNet;

namespace Quorvane.Tests.Net.Vornnet;

public class GameListingTests
{
    /// <summary>
    /// Spaces separate the fields for the eye and are stripped first, because Convert.FromHexString
    /// rejects them.
    /// </summary>
    private static byte[] Hex(string hex) => Convert.FromHexString(hex.Replace(" ", "", StringComparison.Ordinal));

    [Fact]
    public void CurrentFormReadsEveryFieldAtItsOffset()
    {
        // IP 192.168.1.2, port 22023, game id AAAAAA, host "Bob", 7 players, age 0, map 2, 2 impostors, 10 max.
        var bytes = Hex("C0A80102 0756 A33EE49B 03 426F62 07 00 02 02 0A");
        var reader = new SpanFieldReader(bytes);

        var listing = GameListing.DeserializeV2(reader);

        // The fields take 4 + 2 + 4 + 1 + 3 + 5 bytes, so a final position of 19 proves nothing
        // was skipped or left over.
        Assert.Equal(19, bytes.Length);
        Assert.Equal(19, reader.Position);
        // Numbers are little-endian: port bytes 07 56 give 0x5607, which is 22023. The record
        // takes the maximum, 10, ahead of the two 2s, unlike the wire, where it comes last.
        Assert.Equal(new GameListing(0x0201A8C0, 22023, unchecked((int)0x9BE43EA3), 7, "Bob", 0, 10, 2, 2), listing);
        Assert.Equal("AAAAAA", GameCode.IntToGameName(listing.GameId));
    }

    /// <summary>
    /// The second row lacks its last byte. The third gives the name a packed length of -1, which
    /// must fail as bad data too.
    /// </summary>
    [Theory]
    [InlineData("C0A80102 0756 A33EE49B 03 426F62 07 00 02 02 0A", false)]
    [InlineData("C0A80102 0756 A33EE49B 03 426F62 07 00 02 02", true)]
    [InlineData("C0A80102 0756 A33EE49B FFFFFFFF0F 426F62", true)]
    public void AReceivedMessageIsReadInPlaceAndACutListingIsInvalidData(string hex, bool cut)
    {
        var reader = Pellux.MessageReader.Get(Hex(hex));
        if (cut)
        {
            Assert.Throws<InvalidDataException>(() => GameListing.DeserializeV2(reader));
        }
        else
        {
            Assert.Equal("Bob", GameListing.DeserializeV2(reader).HostName);
            Assert.Equal(0, reader.BytesRemaining);
        }

        reader.Recycle();
    }

    [Fact]
    public void OptionsInAReceivedMessageReadLikeTheStoredBytes()
    {
        var options = new GameOptionsData { MaxPlayers = 9, KillCooldown = 22.5f, NumImpostors = 2 };
        var reader = Pellux.MessageReader.Get(options.ToBytes(4));
        var read = GameOptionsData.Deserialize(reader)!;
        reader.Recycle();
        Assert.Equal(options.ToBytes(4), read.ToBytes(4));
    }

    /// <summary>
    /// Seven bits per byte, lowest first: AC 02 is 0x2C + (2 &lt;&lt; 7) = 300.
    /// </summary>
    [Theory]
    [InlineData("FFFFFFFF0F", -1)]
    [InlineData("AC02", 300)]
    [InlineData("7F", 127)]
    public void AgeIsAPackedInteger(string age, int expected)
    {
        var bytes = Hex("00000000 0000 00000000 00 01" + age + "00 00 00");
        Assert.Equal(expected, GameListing.DeserializeV2(new SpanFieldReader(bytes)).Age);
    }

    /// <summary>
    /// The cuts fall before the last byte, inside a name that claims five bytes but has three,
    /// inside the address, and before any data.
    /// </summary>
    [Theory]
    [InlineData("C0A80102 0756 A33EE49B 03 426F62 07 00 02 02")]
    [InlineData("C0A80102 0756 A33EE49B 05 426F62")]
    [InlineData("C0A801")]
    [InlineData("")]
    public void CutListingRaisesTheDataError(string hex)
    {
        Assert.Throws<InvalidDataException>(() => GameListing.DeserializeV2(new SpanFieldReader(Hex(hex))));
    }

    [Fact]
    public void OlderFormTakesItsNumbersFromTheOptionsRecord()
    {
        using var world = new TestWorld();
        var options = new GameOptionsData { MaxPlayers = 12, NumImpostors = 3, MapId = 4 };
        var bytes = Hex("41424344 03 426F62 05 2A").Concat(options.ToBytes(2)).ToArray();

        var listing = GameListing.Deserialize(new SpanFieldReader(bytes));

        // The older form carries no address or port, so both stay 0; 0x2A is the age, 42.
        Assert.Equal(new GameListing(0, 0, 1145258561, 5, "Bob", 42, 12, 3, 4), listing);
    }

    [Fact]
    public void OlderFormWithCutOptionsRaisesTheDataError()
    {
        using var world = new TestWorld();
        var bytes = Hex("41424344 03 426F62 05 2A").Concat(new GameOptionsData().ToBytes(2)[..30]).ToArray();

        Assert.Throws<InvalidDataException>(() => GameListing.Deserialize(new SpanFieldReader(bytes)));
    }

    [Fact]
    public void OptionsReadInPlaceStopAtTheirEnd()
    {
        using var world = new TestWorld();
        var bytes = new GameOptionsData { VotingTime = 30 }.ToBytes(2).Concat(new byte[] { 0xEE }).ToArray();
        var reader = new SpanFieldReader(bytes);

        var read = GameOptionsData.Deserialize(reader);

        Assert.NotNull(read);
        Assert.Equal(30, read.VotingTime);
        // The extra 0xEE must stay unread, since an embedded record may be followed by other data.
        Assert.Equal(42, reader.Position);
    }
}
