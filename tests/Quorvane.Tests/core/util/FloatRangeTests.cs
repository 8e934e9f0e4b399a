/*
 * Exercises a float interval with inclusive ends: its interpolation, remapping, evenly spaced
 * stops and random draws. The interpolation and spacing tests compare exact numbers and need no
 * world. The drawing tests first open a SeededWorld, and those that need a known outcome then
 * install a ScriptedRandom whose listed values are handed out in order, so the script must be
 * installed before the range draws. Draws made through an instance are also remembered in its
 * Last, which several tests read straight after the draw.
 */
using Engine.Testing;
using Quorvane.Core.Util;
using Quorvane.Testing;

namespace Quorvane.Tests.Core.Util;

public sealed class FloatRangeTests
{
    /// <summary>
    /// The fraction is clamped to 0..1 and then cubed: 0.5 becomes 0.125, and 0.125 of 8 is 1. The
    /// last row has max below min and gives min, 6, where the bare formula would give 5.5.
    /// </summary>
    [Theory]
    [InlineData(0f, 8f, 0.5f, 1f)]
    [InlineData(0f, 8f, 2f, 8f)]
    [InlineData(0f, 8f, -1f, 0f)]
    [InlineData(5f, 5f, 0.5f, 5f)]
    [InlineData(6f, 2f, 0.5f, 6f)]
    public void CubicLerpClampsAndCubes(float min, float max, float v, float expected) =>
        Assert.Equal(expected, new FloatRange(min, max).CubicLerp(v));

    [Fact]
    public void ExpOutLerpStopsJustShortOfMax()
    {
        var range = new FloatRange(2f, 12f);
        Assert.Equal(2f, range.ExpOutLerp(0f));
        // The curve is 1 - 2^(-10v), so at v = 1 it reaches 1 - 1/1024 of the span, about 11.990
        // here. A caller that needs to land exactly on max cannot rely on this curve alone.
        Assert.Equal(2f + (10f * (1f - (1f / 1024f))), range.ExpOutLerp(1f), 5);
        Assert.True(range.ExpOutLerp(1f) < 12f);
        Assert.Equal(FloatRange.ExpOutLerp(0.3f, 2f, 12f), range.ExpOutLerp(0.3f));
    }

    /// <summary>
    /// In the first row v = -4 gives 10 + (-4 * 10) = -30 unclamped, while Lerp holds at 10.
    /// ReverseLerp clamps as well, so feeding -30 back returns 0 and not -4; the round trip
    /// restores v only for fractions within 0..1, as in the second row.
    /// </summary>
    [Theory]
    [InlineData(-4f, 10f, 10f, -30f, 0f)]
    [InlineData(0.25f, 12.5f, 12.5f, 12.5f, 0.25f)]
    [InlineData(3f, 20f, 20f, 40f, 1f)]
    public void LerpsClampTheirFractionAndUnclampedOnesDoNot(float v, float lerp, float clamp, float unclamped, float reverse)
    {
        var range = new FloatRange(10f, 20f);
        Assert.Equal(lerp, range.Lerp(v));
        Assert.Equal(unclamped, range.LerpUnclamped(v));
        Assert.Equal(clamp, range.Clamp(range.LerpUnclamped(v)));
        Assert.Equal(reverse, range.ReverseLerp(unclamped));
        Assert.Equal(reverse, FloatRange.ReverseLerp(unclamped, 10f, 20f));
    }

    /// <summary>
    /// The value is turned into a clamped fraction of 10..20 and applied to the target: 12.5 is a
    /// quarter of the way, and a quarter from 0 to -4 is -1. The target may therefore run
    /// downwards.
    /// </summary>
    [Theory]
    [InlineData(15f, 100f, 200f, 150f)]
    [InlineData(30f, 100f, 200f, 200f)]
    [InlineData(0f, 100f, 200f, 100f)]
    [InlineData(12.5f, 0f, -4f, -1f)]
    public void ChangeRangeMapsOntoTheOtherRangeClamped(float y, float min, float max, float expected) =>
        Assert.Equal(expected, new FloatRange(10f, 20f).ChangeRange(y, min, max), 4);

    [Theory]
    [InlineData(1f, true)]
    [InlineData(3f, true)]
    [InlineData(2f, true)]
    [InlineData(0.99f, false)]
    [InlineData(3.01f, false)]
    public void ContainsIncludesBothEnds(float t, bool expected) =>
        Assert.Equal(expected, new FloatRange(1f, 3f).Contains(t));

    [Fact]
    public void SpreadsPlaceStopsAtOrInsideTheEnds()
    {
        // With three stops, SpreadToEdges steps by 10 / (3 - 1) = 5 and touches both ends, while
        // SpreadEvenly steps by 10 / (3 + 1) = 2.5 and leaves a gap at each end.
        Assert.Equal([0f, 5f, 10f], Enumerable.Range(0, 3).Select(i => FloatRange.SpreadToEdges(0f, 10f, i, 3)));
        Assert.Equal([2.5f, 5f, 7.5f], Enumerable.Range(0, 3).Select(i => FloatRange.SpreadEvenly(0f, 10f, i, 3)));
        // A single stop is a special case, since the step would divide by zero: the indexed form
        // answers min, but the sequence form below yields nothing.
        Assert.Equal(0f, FloatRange.SpreadToEdges(0f, 10f, 0, 1));
        Assert.Empty(FloatRange.SpreadToEdges(0f, 10f, 1));
        Assert.Empty(FloatRange.SpreadToEdges(0f, 10f, 0));
        Assert.Equal([0f, 5f, 10f], FloatRange.SpreadToEdges(0f, 10f, 3));
        Assert.Equal([0f, 5f, 10f], new FloatRange(0f, 10f).SpreadToEdges(3));
        Assert.Equal(5f, new FloatRange(0f, 10f).SpreadToEdges(1, 3));
    }

    /// <summary>
    /// The sequence is built by adding a rounded step until it passes max, so the count can differ
    /// from the one asked for. With 11 stops the step is 10 / 12, and rounding leaves a twelfth
    /// value still inside the range.
    /// </summary>
    [Theory]
    [InlineData(10, 10)]
    [InlineData(11, 12)]
    [InlineData(12, 12)]
    [InlineData(1, 1)]
    [InlineData(3, 3)]
    public void SpreadEvenlyCountsBySinglePrecisionAccumulation(int stops, int expectedCount)
    {
        var values = FloatRange.SpreadEvenly(0f, 10f, stops).ToArray();
        Assert.Equal(expectedCount, values.Length);
        Assert.All(values, v => Assert.InRange(v, 0f, 10f));
        Assert.Equal(values.Length, new FloatRange(0f, 10f).SpreadEvenly(stops).Count());
    }

    /// <summary>
    /// The argument counts steps, not values: four steps of 0.25 give five values.
    /// </summary>
    [Fact]
    public void RangeIncludesBothEnds() =>
        Assert.Equal([0f, 0.25f, 0.5f, 0.75f, 1f], new FloatRange(0f, 1f).Range(4));

    [Fact]
    public void RandomRangeDrawsAnewOnEachIterationAndTracksLast()
    {
        using var world = new SeededWorld(3);
        var range = new FloatRange(-1f, 1f);
        // The sequence is lazy, so nothing is drawn here and each ToArray draws five new values
        // for four steps. Last has to be compared before the second pass, which overwrites it.
        var sequence = range.RandomRange(4);
        var first = sequence.ToArray();
        Assert.Equal(5, first.Length);
        Assert.Equal(first[^1], range.Last);
        var second = sequence.ToArray();
        Assert.NotEqual(first, second);
        Assert.All(first.Concat(second), v => Assert.InRange(v, -1f, 1f));
    }

    [Fact]
    public void NextStoresLastButTheStaticDrawDoesNot()
    {
        using var world = new SeededWorld(1);
        // The scripted 1.0 maps to max, so the instance draw gives 4; the 0.0 maps to min, so the
        // static draw gives -3. Last still reads 4 afterwards because the static form has no
        // instance to store into.
        UniformRandom.Use(new ScriptedRandom(1.0, 0.0));
        var range = new FloatRange(2f, 4f);
        Assert.Equal(0f, range.Last);
        Assert.Equal(4f, range.Next());
        Assert.Equal(-3f, FloatRange.Next(-3f, 9f));
        Assert.Equal(4f, range.Last);
    }

    [Theory]
    [InlineData(0.6, 2f)]
    [InlineData(0.5, 5f)]
    public void EitherOrPicksMinOnlyAboveHalf(double draw, float expected)
    {
        using var world = new SeededWorld(1);
        UniformRandom.Use(new ScriptedRandom(draw));
        Assert.Equal(expected, new FloatRange(2f, 5f).EitherOr());
    }

    [Fact]
    public void NextMinDistanceKeepsAwayFromTheCenterWhereThereIsRoom()
    {
        using var world = new SeededWorld(17);
        var both = new FloatRange(0f, 10f);
        var lowOnly = new FloatRange(0f, 6f);
        // Keeping 2 away from 5 leaves 0..3 and 7..10 of the wide range. The range ending at 6 has
        // no room above 7, so its values must come from 0..3.
        for (var i = 0; i < 500; i++)
        {
            var v = both.NextMinDistance(5f, 2f);
            Assert.True(v is >= 0f and <= 3f or >= 7f and <= 10f, $"{v} is within 2 of 5");
            Assert.Equal(v, both.Last);
            Assert.InRange(lowOnly.NextMinDistance(5f, 2f), 0f, 3f);
        }
    }

    /// <summary>
    /// In the first row the coin 0.2 picks the low side 0..3 and the draw 1.0 lands on 3. In the
    /// third row the low side would end at 1 - 2 = -1, below min, so a draw of 1.0 yields -1,
    /// outside the range itself. The fifth row has no high side and takes a single draw without a
    /// coin.
    /// </summary>
    [Theory]
    [InlineData(0f, 10f, 5f, 2f, 3f, 0.2, 1.0)]
    [InlineData(0f, 10f, 5f, 2f, 7f, 0.9, 0.0)]
    [InlineData(0f, 10f, 1f, 2f, -1f, 0.2, 1.0)]
    [InlineData(0f, 10f, 1f, 2f, 0f, 0.2, 0.0)]
    [InlineData(0f, 6f, 5f, 2f, 3f, 1.0)]
    [InlineData(0f, 3.5f, 3f, 5f, 0.3f, 1.0)]
    [InlineData(0f, 4f, 1f, 5f, 1.9f, 0.0)]
    public void NextMinDistanceDrawsFromTheSideTheRulesPick(float min, float max, float center, float distance, float expected, params double[] draws)
    {
        // Rows: a coin then a draw when the high side has room (the coin may pick a low side with none,
        // whose reversed bounds still bracket the draw); the low side alone; 90 % of the larger side when
        // neither has room.
        using var world = new SeededWorld(1);
        var script = new ScriptedRandom(draws);
        UniformRandom.Use(script);
        var range = new FloatRange(min, max);
        Assert.Equal(expected, range.NextMinDistance(center, distance), 5);
        Assert.Equal(expected, range.Last, 5);
        // An empty script proves how many draws were used, which matters because an extra draw
        // would shift every later value of a seeded run.
        Assert.Equal(0, script.Remaining);
    }
}
