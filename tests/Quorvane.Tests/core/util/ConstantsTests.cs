/*
 * Checks the shared constants and the small rules beside them: version packing, the mirrored-map
 * day, sound gating and layer masks. Tests that depend on a clock, headset or local game open a
 * SeededWorld first, then set Calendar.Value, HeadsetConnected or LocalGameQuery.Value, and only
 * then ask Constants. The two nested clocks supply a chosen instant or an exception. Expected
 * masks are rebuilt from Layers, so they hold whatever index a layer has.
 */
using Engine.Physics;
using Quorvane.Core.Platform;
using Quorvane.Core.Util;
using Quorvane.Testing;

namespace Quorvane.Tests.Core.Util;

public sealed class ConstantsTests
{
    /// <summary>
    /// The rows fit year * 25000 + month * 1800 + day * 50 + revision. The first is 50525000 +
    /// 10800 + 1500 + 0 = 50537300.
    /// </summary>
    [Theory]
    [InlineData(2021, 6, 30, 0, 50537300)]
    [InlineData(2021, 6, 30, 1, 50537301)]
    [InlineData(2021, 7, 1, 0, 50537650)]
    [InlineData(2022, 1, 1, 0, 50551850)]
    public void GetVersionPacksDateAndRevision(int year, int month, int day, int rev, int expected) =>
        Assert.Equal(expected, Constants.GetVersion(year, month, day, rev));

    [Fact]
    public void LaterReleasesGiveLargerVersions()
    {
        // The last revision of a day must stay below the first of the next day, and month ends below the next month.
        Assert.True(Constants.GetVersion(2021, 6, 30, 49) < Constants.GetVersion(2021, 7, 1, 0));
        // A day spans 50 numbers, so 49 is the highest revision that fits; 50 would equal the next
        // day's first version. Here 50548199 is compared with 50551850.
        Assert.True(Constants.GetVersion(2021, 12, 31, 49) < Constants.GetVersion(2022, 1, 1, 0));
    }

    [Fact]
    public void BroadcastVersionIsTheReleaseDateLeastSignificantByteFirst()
    {
        Assert.Equal(50537300, Constants.GetBroadcastVersion());
        // 50537300 is 0x03032354, so the low byte 0x54 comes first.
        Assert.Equal(Convert.FromHexString("54230303"), Constants.GetBroadcastVersionBytes());
        Assert.Equal([50537300], Constants.CompatVersions);
    }

    [Fact]
    public void BroadcastVersionBytesAreAFreshArrayEachTime()
    {
        var first = Constants.GetBroadcastVersionBytes();
        // Spoils the returned array; if it were cached and shared, the next call would give 0
        // here.
        first[0] = 0;
        Assert.Equal(0x54, Constants.GetBroadcastVersionBytes()[0]);
    }

    [Fact]
    public void FixedValuesAreThoseThePeersExpect()
    {
        Assert.Equal(4, Constants.MinNumPlayers);
        Assert.Equal(15, Constants.MaxNumPlayers);
        Assert.Equal((ushort)22023, Constants.GamePlayPort);
        Assert.Equal((ushort)22024, Constants.AnnouncementPort);
        Assert.Equal("127.0.0.1", Constants.LocalNetAddress);
        Assert.Equal("\u221E", Constants.InfinitySymbol);
        Assert.Equal(Platforms.Android, Constants.GetPlatformType());
        // The cast pins the enum's number as well as its name, so renumbering Platforms fails
        // here.
        Assert.Equal(7, (int)Constants.GetPlatformType());
    }

    /// <summary>
    /// The fourth and fifth rows miss the window by a single tick of 100 nanoseconds on either
    /// side. The 2024 row shows that the year does not matter, and the last two are the ends of the
    /// DateTimeOffset range.
    /// </summary>
    [Theory]
    [InlineData("2021-04-01T00:00:00.0000000Z", true)]
    [InlineData("2021-04-02T00:00:00.0000000Z", true)]
    [InlineData("2021-04-01T12:30:00.0000000Z", true)]
    [InlineData("2021-03-31T23:59:59.9999999Z", false)]
    [InlineData("2021-04-02T00:00:00.0000001Z", false)]
    [InlineData("2024-04-01T08:00:00.0000000Z", true)]
    [InlineData("2021-06-30T00:00:00.0000000Z", false)]
    [InlineData("0001-01-01T00:00:00.0000000Z", false)]
    [InlineData("9999-12-31T23:59:59.9999999Z", false)]
    public void MirroredMapDayIsAprilFirstInUtcWithBothEndsIncluded(string utc, bool expected)
    {
        using var world = new SeededWorld(1);
        Constants.Calendar.Value = new FixedClock(DateTimeOffset.Parse(utc, System.Globalization.CultureInfo.InvariantCulture));
        Assert.Equal(expected, Constants.ShouldFlipRirad());
    }

    [Fact]
    public void MirroredMapDayReadsUtcNotTheLocalOffset()
    {
        using var world = new SeededWorld(1);

        // 23:30 on March 31 at UTC−2 is already April 1 in UTC.
        Constants.Calendar.Value = new FixedClock(new DateTimeOffset(2021, 3, 31, 23, 30, 0, TimeSpan.FromHours(-2)));
        Assert.True(Constants.ShouldFlipRirad());
    }

    [Fact]
    public void MirroredMapDayIsFalseWhenTheClockFails()
    {
        using var world = new SeededWorld(1);
        // This clock throws when read. The exception must not reach the caller; the answer falls
        // back to the unmirrored map.
        Constants.Calendar.Value = new FailingClock();
        Assert.False(Constants.ShouldFlipRirad());
    }

    /// <summary>
    /// The expected value is "not a local game, or a headset is connected". In the first row
    /// LocalGameQuery is left unset, and sound still plays.
    /// </summary>
    [Theory]
    [InlineData(false, false, false, true)]
    [InlineData(true, false, false, true)]
    [InlineData(true, false, true, true)]
    [InlineData(true, true, false, false)]
    [InlineData(true, true, true, true)]
    public void SoundEffectsAreGatedOnlyInLocalGamesWithoutAHeadset(bool clientExists, bool localGame, bool headset, bool expected)
    {
        using var world = new SeededWorld(1);
        world.World.Platform.HeadsetConnected = headset;
        if (clientExists)
        {
            Constants.LocalGameQuery.Value = () => localGame;
        }

        Assert.Equal(expected, Constants.ShouldPlaySfx());
    }

    [Fact]
    public void LayerMasksCombineTheirNamedLayers()
    {
        var ship = 1 << Layers.Ship;
        var objects = 1 << Layers.Objects;
        var ui = 1 << Layers.UI;
        Assert.Equal(ship, Constants.ShipOnlyMask);
        Assert.Equal(ship | objects, Constants.ShipAndObjectsMask);
        Assert.Equal(ship | objects | (1 << Layers.ShortObjects), Constants.ShipAndAllObjectsMask);
        Assert.Equal(~ship, Constants.NotShipMask);
        Assert.Equal(~(ship | ui), Constants.Usables);
        Assert.Equal((1 << Layers.Players) | (1 << Layers.Ghost), Constants.PlayersOnlyMask);
        Assert.Equal((1 << Layers.Shadow) | objects | (1 << Layers.IlluminatedBlocking), Constants.ShadowMask);
    }

    [Fact]
    public void EveryNamedLayerHasABitOfItsOwn()
    {
        string[] names = ["Default", "Ship", "Objects", "ShortObjects", "UI", "UICollide", "Players", "Ghost", "Shadow", "IlluminatedBlocking"];
        var layers = names.Select(Layers.IndexOf).ToArray();
        // C# uses just the low five bits of an int shift count, so an index of -1 would set bit 31
        // and 32 would set bit 0. The range check catches a bad index that the masks would hide.
        Assert.All(layers, layer => Assert.InRange(layer, 0, 31));
        Assert.Equal(layers.Length, layers.Distinct().Count());
        // Lookup is case-sensitive, and an unknown name gives -1 rather than an exception.
        Assert.Equal(-1, Layers.IndexOf("ship"));
    }

    private sealed class FixedClock(DateTimeOffset now) : TimeProvider
    {
        /// <summary>
        /// Hands back the value with its own offset unchanged, so the code under test has to
        /// convert to UTC itself.
        /// </summary>
        public override DateTimeOffset GetUtcNow() => now;
    }

    private sealed class FailingClock : TimeProvider
    {
        public override DateTimeOffset GetUtcNow() => throw new InvalidOperationException("clock unavailable");
    }
}
