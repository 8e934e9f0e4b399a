/*
 * Exercises extension methods for numbers, vectors, collections, enums, colours and text, largely
 * through tables of input and result. Where random draws come from UniformRandom, the test opens a
 * SeededWorld first; if the exact outcome matters, it then installs a ScriptedRandom, whose listed
 * values are handed out in order. Remaining tells whether all of them were used, which also pins
 * the number of draws. Rotated 3D vectors are compared through Vector3Tolerance, because float
 * trigonometry leaves small residues.
 */
using System.Drawing;
using System.Numerics;
using System.Text;
using Engine.Testing;
using Quorvane.Core.Platform;
using Quorvane.Core.Util;
using Quorvane.Testing;
using Color = Engine.Drawing.Color;

namespace Quorvane.Tests.Core.Util;

public sealed class ExtensionsTests
{
    /// <summary>
    /// The C# remainder keeps the sign, so -6 % 5 is -1 where Wrap must give 4. The -11 row shows
    /// that adding max once is not enough.
    /// </summary>
    [Theory]
    [InlineData(-1, 5, 4)]
    [InlineData(5, 5, 0)]
    [InlineData(-5, 5, 0)]
    [InlineData(7, 5, 2)]
    [InlineData(-6, 5, 4)]
    [InlineData(-11, 5, 4)]
    [InlineData(0, 1, 0)]
    [InlineData(3, 5, 3)]
    public void WrapBringsIndicesIntoRange(int self, int max, int expected) => Assert.Equal(expected, self.Wrap(max));

    [Fact]
    public void AnglesNearHalfAndFullTurns()
    {
        var right = new Vector2(1f, 0f);
        // These two directions lie at about -179.994 and 179.994 degrees, just either side of the
        // half turn.
        var leftBelow = new Vector2(-1f, -0.0001f);
        var leftAbove = new Vector2(-1f, 0.0001f);

        var signed = right.AngleSigned(leftBelow);
        Assert.InRange(signed, -180f, -179.99f);
        Assert.InRange(right.WheelAngle(leftBelow), -180f, -179.99f);

        // AngleSigned subtracts one angle from the other without wrapping: 179.994 - (-179.994) is
        // about 359.989. WheelAngle takes the short way round and gives about -0.011 for the same
        // pair.
        Assert.InRange(leftBelow.AngleSigned(leftAbove), 359.98f, 360f);
        Assert.InRange(leftBelow.WheelAngle(leftAbove), -0.02f, 0.02f);
        Assert.InRange(leftAbove.WheelAngle(leftBelow), -0.02f, 0.02f);
        Assert.InRange(leftAbove.AngleSigned(leftBelow), -360f, -359.98f);

        Assert.Equal(signed / 57.29578f, right.AngleSignedRad(leftBelow), 5);
        // The form with one vector answers in radians, unlike the two-vector form, which uses
        // degrees.
        Assert.Equal(MathF.PI / 2f, new Vector2(0f, 3f).AngleSigned(), 5);
    }

    [Theory]
    [InlineData(90f, 0f, 1f)]
    [InlineData(180f, -1f, 0f)]
    [InlineData(-90f, 0f, -1f)]
    [InlineData(45f, 0.70710677f, 0.70710677f)]
    public void RotateTurnsCounterClockwise(float degrees, float x, float y)
    {
        var rotated = new Vector2(1f, 0f).Rotate(degrees);
        Assert.Equal(x, rotated.X, 5);
        Assert.Equal(y, rotated.Y, 5);

        var z = new Vector3(1f, 0f, 7f).RotateZ(degrees);
        Assert.Equal(new Vector3(x, y, 7f), z, new Vector3Tolerance());

        // A positive turn about Y sends +X towards +Z, so z takes the value that y has in the flat
        // case.
        var aroundY = new Vector3(1f, 7f, 0f).RotateY(degrees);
        Assert.Equal(new Vector3(x, 7f, y), aroundY, new Vector3Tolerance());
    }

    /// <summary>
    /// The larger component goes to the edge with its sign kept. The other is normalised, then
    /// multiplied by the square root of 2 and by its own extent: for (-3, 0.5), 0.5 / 3.0414 *
    /// 1.4142 * 2 = 0.46499. That factor makes an exact diagonal land on the corner. The zero
    /// vector has no direction and maps to the top edge, (0, 2).
    /// </summary>
    [Theory]
    [InlineData(3f, 0f, 4f, 0f)]
    [InlineData(-3f, 0.5f, -4f, 0.46499f)]
    [InlineData(-1f, -1f, -4f, -2f)]
    [InlineData(0f, -5f, 0f, -2f)]
    [InlineData(0f, 0f, 0f, 2f)]
    public void MapToRectanglePushesTheDominantAxisToTheEdge(float x, float y, float ex, float ey)
    {
        var mapped = new Vector2(x, y).MapToRectangle(new Vector2(4f, 2f));
        Assert.Equal(ex, mapped.X, 4);
        Assert.Equal(ey, mapped.Y, 4);
    }

    [Fact]
    public void ComponentWiseArithmetic()
    {
        Assert.Equal(new Vector2(2f, -3f), new Vector2(4f, 9f).Div(new Vector2(2f, -3f)));
        Assert.Equal(new Vector2(8f, -27f), new Vector2(4f, 9f).Mul(new Vector2(2f, -3f)));
        Assert.Equal(new Vector3(8f, -27f, 0f), new Vector3(4f, 9f, 5f).Mul(new Vector3(2f, -3f, 0f)));
        Assert.Equal(new Vector3(0.5f, -0.25f, 1f), new Vector3(2f, -4f, 1f).Inv());

        var from = new RectangleF(0f, 0f, 10f, 10f);
        var to = new RectangleF(10f, -10f, 20f, 0f);
        // The four RectangleF values are x, y, width and height, each blended on its own, so width
        // runs from 10 to 20 and height from 10 to 0. The factor is clamped to 0..1, as the 3 and
        // -1 below show.
        Assert.Equal(new RectangleF(5f, -5f, 15f, 5f), from.Lerp(to, 0.5f));
        Assert.Equal(to, from.Lerp(to, 3f));
        Assert.Equal(from, from.Lerp(to, -1f));
    }

    /// <summary>
    /// On a tie the first key met stays the best. In the fourth row 5 and 7 tie at 4, but 9 with 5
    /// votes beats both and clears the flag. An empty tally reports key 255, int.MinValue and a
    /// tie, so callers must check the flag before using the key. A count of 0 still beats that
    /// start value.
    /// </summary>
    [Theory]
    [InlineData("1:3,4:3", 1, 3, true)]
    [InlineData("1:3,4:2", 1, 3, false)]
    [InlineData("", 255, int.MinValue, true)]
    [InlineData("2:1,5:4,7:4,9:5", 9, 5, false)]
    [InlineData("2:5,3:1,4:5", 2, 5, true)]
    [InlineData("8:0", 8, 0, false)]
    public void MaxPairTalliesVotesWithTies(string tally, int key, int count, bool tie)
    {
        var votes = new Dictionary<byte, int>();
        foreach (var entry in tally.Split(',', StringSplitOptions.RemoveEmptyEntries))
        {
            var parts = entry.Split(':');
            votes.Add(byte.Parse(parts[0], System.Globalization.CultureInfo.InvariantCulture), int.Parse(parts[1], System.Globalization.CultureInfo.InvariantCulture));
        }

        var best = votes.MaxPair(out var isTie);
        Assert.Equal((byte)key, best.Key);
        Assert.Equal(count, best.Value);
        Assert.Equal(tie, isTie);
    }

    /// <summary>
    /// Enum.TryParse would accept "7", the padded name and the comma list; these methods must
    /// refuse all three. A refused text gives Unknown, or the fallback when one is passed.
    /// </summary>
    [Theory]
    [InlineData("Android", Platforms.Android, true)]
    [InlineData("Switch", Platforms.Switch, true)]
    [InlineData("android", Platforms.Unknown, false)]
    [InlineData("7", Platforms.Unknown, false)]
    [InlineData(" Android", Platforms.Unknown, false)]
    [InlineData("Android,Switch", Platforms.Unknown, false)]
    [InlineData("", Platforms.Unknown, false)]
    public void ToEnumAcceptsExactNamesOnly(string text, Platforms expected, bool found)
    {
        Assert.Equal(expected, text.ToEnum<Platforms>());
        Assert.Equal(found ? expected : Platforms.IPhone, text.ToEnum(Platforms.IPhone));
        Assert.Equal(found, text.TryToEnum<Platforms>(out var value));
        Assert.Equal(expected, value);
    }

    /// <summary>
    /// The first coin cannot change the outcome, as a is weighed against itself. The second decides
    /// between b and c: 0.2 keeps b, while 0.7 and 0.9 move on to c.
    /// </summary>
    [Theory]
    [InlineData(0.4, 0.7, "c")]
    [InlineData(0.9, 0.2, "b")]
    [InlineData(0.9, 0.9, "c")]
    public void MaxSettlesTiesWithACoinPerEqualElement(double firstCoin, double secondCoin, string expected)
    {
        // The first element is compared with itself too, so it spends a coin; b then wins outright; c ties b.
        using var world = new SeededWorld(1);
        string[] names = ["a", "b", "c", "d"];
        float[] values = [3f, 5f, 5f, 2f];
        var script = new ScriptedRandom(firstCoin, secondCoin);
        UniformRandom.Use(script);
        Assert.Equal(expected, names.Max(n => values[Array.IndexOf(names, n)]));
        Assert.Equal(0, script.Remaining);

        script = new ScriptedRandom(firstCoin, secondCoin);
        UniformRandom.Use(script);
        Assert.Equal(expected, names.Max(n => (decimal)values[Array.IndexOf(names, n)]));
        Assert.Equal(0, script.Remaining);
    }

    [Fact]
    public void ShuffleSwapsEachSlotWithOneAtOrAfterIt()
    {
        using var world = new SeededWorld(1);
        var list = new List<int> { 0, 1, 2, 3 };
        // A draw of 1.0 picks the last slot: 0123 becomes 3120, then 3021, then 3012. The last
        // slot has nothing after it to swap with, so four elements take three draws.
        UniformRandom.Use(new ScriptedRandom(1.0, 1.0, 1.0));
        list.Shuffle(0);
        Assert.Equal([3, 0, 1, 2], list);

        // A draw of 0.0 picks the slot itself, so the order stays as it was.
        UniformRandom.Use(new ScriptedRandom(0.0, 0.0, 0.0));
        list.Shuffle(0);
        Assert.Equal([3, 0, 1, 2], list);

        // A one-element list draws nothing at all.
        UniformRandom.Use(new ScriptedRandom());
        var single = new List<string> { "x" };
        single.Shuffle(0);
        Assert.Equal(["x"], single);
    }

    [Fact]
    public void ShuffleNeverMovesElementsBeforeStartAt()
    {
        using var world = new SeededWorld(13);
        var list = Enumerable.Range(0, 10).ToList();
        for (var i = 0; i < 50; i++)
        {
            list.Shuffle(4);
            Assert.Equal([0, 1, 2, 3], list.Take(4));
            Assert.Equal(Enumerable.Range(4, 6), list.Skip(4).Order());
        }
    }

    [Fact]
    public void ShuffleWithAGeneratorDrawsOverTheWholeList()
    {
        var list = new List<int> { 0, 1, 2 };
        // Unlike the overload above, this one draws for each slot and may pick an earlier one.
        // Slot 0 swaps with 2 (210), slot 1 with 0 (120), slot 2 with 1 (102).
        Extensions.Shuffle(new ScriptedRandom(1.0, 0.0, 0.5), list);
        Assert.Equal([1, 0, 2], list);
    }

    [Fact]
    public void RandomFillRedrawsUsedIndicesAndStopsWhenTheListIsSpent()
    {
        using var world = new SeededWorld(1);
        // 0.0 gives a; the second 0.0 hits a again and is redrawn as 0.5, giving b; the second 0.5
        // is redrawn as 0.99, giving c. With the source spent, the last two places stay null and
        // nothing more is drawn.
        var script = new ScriptedRandom(0.0, 0.0, 0.5, 0.5, 0.99);
        UniformRandom.Use(script);
        string[] source = ["a", "b", "c"];
        var set = source.RandomSet(5);
        Assert.Equal(["a", "b", "c"], set.Take(3));
        Assert.Equal(2, set.Skip(3).Count(v => v == null));
        Assert.Equal(0, script.Remaining);

        // The script has no values left, so an empty source must yield nulls without drawing.
        Assert.All(Array.Empty<string>().RandomSet(2), Assert.Null);
    }

    [Fact]
    public void RandomPicksAreInRangeAndEmptyGivesDefault()
    {
        using var world = new SeededWorld(6);
        int[] values = [10, 20, 30];
        for (var i = 0; i < 100; i++)
        {
            Assert.Contains(values.Random(), values);
            Assert.Contains(values.Where(v => v > 0).Random(), values);
            Assert.InRange(values.RandomIdx(), 0, 2);
            Assert.InRange(values.Select(v => v).RandomIdx(), 0, 2);
        }

        Assert.Null(new List<string>().Random());
        // For a value type the empty result is 0, which a caller cannot tell from a picked 0.
        Assert.Equal(0, Enumerable.Empty<int>().Random());
    }

    [Fact]
    public void IndexSearches()
    {
        var first = new string('x', 2);
        var second = new string('x', 2);
        string[] items = [first, "y", second, "z"];
        // The search compares references: first has the same text but is passed over, and a new
        // "y" is not found at all.
        Assert.Equal(2, items.IndexOf(second));
        Assert.Equal(-1, items.IndexOf(new string('y', 1)));
        Assert.Equal(0, items.IndexOf(s => s == "xx"));
        Assert.Equal(2, items.LastIndexOf(s => s == "xx"));
        Assert.Equal(-1, items.LastIndexOf(s => s == "q"));
        Assert.Equal(-1, items.IndexOf(s => s == "q"));

        // On equal minima the last index wins. Accepting equality also lets a lone float.MaxValue
        // be found instead of reported as -1.
        Assert.Equal(2, new[] { 2f, 1f, 1f }.IndexOfMin(v => v));
        Assert.Equal(0, new[] { float.MaxValue }.IndexOfMin(v => v));
        Assert.Equal(-1, Array.Empty<float>().IndexOfMin(v => v));
    }

    [Fact]
    public void ListHelpers()
    {
        var list = new List<int> { 1, 2 };
        list.AddAll([3, 4]);
        list.AddUnique(2);
        list.AddUnique(5);
        Assert.Equal([1, 2, 3, 4, 5], list);

        var seen = new List<int>();
        // Called in static form because List has its own ForEach, which would be chosen otherwise
        // and throws when the list changes. This one reads the length again as it goes, so it
        // reaches the 6 added on the way.
        Extensions.ForEach<int>(list, v =>
        {
            seen.Add(v);
            if (v == 1)
            {
                list.Add(6);
            }
        });
        Assert.Equal([1, 2, 3, 4, 5, 6], seen);

        list.SetAll(0);
        Assert.All(list, v => Assert.Equal(0, v));

        var calls = 0;
        var cache = new Dictionary<string, int>();
        // The factory would return 8 if it ran again, so the second 7 proves that the value was
        // stored.
        Assert.Equal(7, cache.GetValueOrSetDefault("a", () => ++calls + 6));
        Assert.Equal(7, cache.GetValueOrSetDefault("a", () => ++calls + 6));
        Assert.Equal(1, calls);
    }

    [Fact]
    public void RemoveDupesComparesByIdentity()
    {
        var a = new string('a', 1);
        var twin = new string('a', 1);
        var b = "b";
        var list = new List<string> { a, b, a, twin, b, a };
        list.RemoveDupes();
        Assert.Equal(3, list.Count);
        Assert.Same(a, list[0]);
        Assert.Same(b, list[1]);
        // Assert.Same is needed, since the twin equals a by text and Assert.Equal could not tell
        // them apart.
        Assert.Same(twin, list[2]);
    }

    [Theory]
    [InlineData(0b0101, 0b0100, true)]
    [InlineData(0b0101, 0b1010, false)]
    [InlineData(0, 0, false)]
    public void HasAnyBitTestsCommonBits(int self, int bit, bool expected)
    {
        Assert.Equal(expected, self.HasAnyBit(bit));
        Assert.Equal(expected, ((byte)self).HasAnyBit((byte)bit));
        // Bit 8 lies outside the byte mask, so setting it must not alter the answer.
        Assert.Equal(expected, ((ushort)(self | 0x100)).HasAnyBit((byte)bit));
    }

    /// <summary>
    /// In the second row only one of the two mask bits is present, which is not enough. An empty
    /// mask gives true here, whereas HasAnyBit gives false for it.
    /// </summary>
    [Theory]
    [InlineData(0b0111, 0b0101, true, 3)]
    [InlineData(0b0110, 0b0101, false, 2)]
    [InlineData(0xFF, 0xFF, true, 8)]
    [InlineData(0, 0, true, 0)]
    public void HasBitNeedsEveryBit(int self, int bit, bool expected, int count)
    {
        Assert.Equal(expected, ((byte)self).HasBit((byte)bit));
        Assert.Equal(count, ((byte)self).BitCount());
    }

    /// <summary>
    /// Channels are clamped to 0..1, scaled by 255 and cut, not rounded: 0.5 gives 127 (7F) and
    /// 0.25 gives 63 (3F). Red takes the highest byte and alpha, when included, the lowest; with
    /// full red the packed int is negative, so 0xFFFFFF7F reads as -129.
    /// </summary>
    [Theory]
    [InlineData(1f, 0f, 0f, 1f, "<color=#FF0000FF>", 0xFF0000, unchecked((int)0xFF0000FF))]
    [InlineData(1f, 1f, 1f, 0.5f, "<color=#FFFFFF7F>", 0xFFFFFF, -129)]
    [InlineData(0f, 0.5f, 0.25f, 0f, "<color=#007F3F00>", 0x007F3F, 0x007F3F00)]
    [InlineData(2f, -1f, 1f, 1f, "<color=#FF00FFFF>", 0xFF00FF, unchecked((int)0xFF00FFFF))]
    public void ColourTagsAndPackingUseTheIntegerPartOfEachChannel(float r, float g, float b, float a, string tag, int rgb, int rgba)
    {
        var colour = new Color(r, g, b, a);
        Assert.Equal(tag, colour.ToTextColor());
        Assert.Equal(rgb, colour.ToInteger(false));
        Assert.Equal(rgba, colour.ToInteger(true));
    }

    [Fact]
    public void SetAlphaReplacesOnlyAlpha() =>
        Assert.Equal(new Color(0.1f, 0.2f, 0.3f, 0.9f), new Color(0.1f, 0.2f, 0.3f).SetAlpha(0.9f));

    [Fact]
    public void ByteHexCoversEveryByteInUpperCase()
    {
        Assert.Equal(256, Extensions.ByteHex.Length);
        Assert.Equal("00", Extensions.ByteHex[0]);
        Assert.Equal("0A", Extensions.ByteHex[10]);
        Assert.Equal("FF", Extensions.ByteHex[255]);
    }

    /// <summary>
    /// The no-break space in the last row stays, though string.TrimEnd would remove it. Blank and
    /// empty text must stop at length zero.
    /// </summary>
    [Theory]
    [InlineData("ab \t\r\n", "ab")]
    [InlineData("a b", "a b")]
    [InlineData(" \n", "")]
    [InlineData("", "")]
    [InlineData("x\u00A0", "x\u00A0")]
    public void TrimEndRemovesTrailingBlanksInPlace(string text, string expected)
    {
        var builder = new StringBuilder(text);
        builder.TrimEnd();
        Assert.Equal(expected, builder.ToString());
    }

    [Theory]
    [InlineData(null, true)]
    [InlineData("", true)]
    [InlineData(" \t\n", true)]
    [InlineData(" a ", false)]
    public void IsNullOrWhiteSpaceMatchesThePlatformTest(string? text, bool expected) =>
        Assert.Equal(expected, text.IsNullOrWhiteSpace());

    [Fact]
    public void RemoveAllDropsEveryListedCharacter() =>
        Assert.Equal("abc", "a-b_c-".RemoveAll(['-', '_']));

    private sealed class Vector3Tolerance : IEqualityComparer<Vector3>
    {
        public bool Equals(Vector3 x, Vector3 y) => Vector3.Distance(x, y) < 1e-5f;

        /// <summary>
        /// Equal values must share a hash, and with a tolerance no hash of the coordinates could
        /// promise that, so it is constant.
        /// </summary>
        public int GetHashCode(Vector3 obj) => 0;
    }
}
