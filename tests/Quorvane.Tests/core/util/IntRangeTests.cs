/*
 * Covers the integer, coin and two-dimensional ranges, which share one uniform source belonging to
 * the current world. Tests of limits draw many times from a seeded world, while tests of an exact
 * mapping install a ScriptedRandom, so the order in which a method uses its draws becomes visible.
 * A world must be current before a source is installed or a value drawn.
 */
using System.Numerics;
using Engine.Testing;
using Quorvane.Core.Util;
using Quorvane.Testing;

namespace Quorvane.Tests.Core.Util;

public sealed class IntRangeTests
{
    [Fact]
    public void ContainsIncludesMaxWhileDrawsNeverReachIt()
    {
        using var world = new SeededWorld(2);
        // Max is inside the range for Contains but exclusive for draws: 5 is contained, yet draws
        // give 2, 3 or 4.
        var range = new IntRange(2, 5);
        Assert.True(range.Contains(5));
        Assert.True(range.Contains(2));
        Assert.False(range.Contains(6));
        var seen = new HashSet<int>();
        for (var i = 0; i < 1000; i++)
        {
            seen.Add(range.Next());
            Assert.InRange(IntRange.Next(2, 5), 2, 4);
            Assert.InRange(IntRange.NextByte(250, 255), (byte)250, (byte)254);
        }

        Assert.Equal([2, 3, 4], seen.Order());
        // An empty range, 0 to 0, answers its min instead of throwing.
        Assert.Equal(0, new IntRange().Next());
    }

    /// <summary>
    /// The draw is multiplied by max and truncated: 0.55 * 10 = 5.5 gives 5. Because the source may
    /// return exactly 1.0, max itself can come out here, unlike with the two-bound form.
    /// </summary>
    [Theory]
    [InlineData(1.0, 10, 10)]
    [InlineData(0.0, 10, 0)]
    [InlineData(0.55, 10, 5)]
    public void NextOfMaxScalesAClosedDraw(double draw, int max, int expected)
    {
        using var world = new SeededWorld(1);
        UniformRandom.Use(new ScriptedRandom(draw));
        Assert.Equal(expected, IntRange.Next(max));
    }

    [Fact]
    public void FillRandomRangeIsAPermutation()
    {
        using var world = new SeededWorld(8);
        var array = new sbyte[10];
        IntRange.FillRandomRange(array);
        // Sorting and comparing with 0 to 9 proves that each value occurs exactly once.
        Assert.Equal(Enumerable.Range(0, 10).Select(i => (sbyte)i), array.Order());

        // This overload draws each slot independently and excludes the upper bound; ten slots over
        // six possible values must contain repeats.
        IntRange.FillRandom(-3, 3, array);
        Assert.All(array, v => Assert.InRange(v, (sbyte)-3, (sbyte)2));
    }

    /// <summary>
    /// The comparison is chance &gt;= draw, so equality counts as true. A chance of 0 can therefore
    /// still succeed when the draw is exactly 0.
    /// </summary>
    [Theory]
    [InlineData(1f, 1.0, true)]
    [InlineData(0f, 0.0, true)]
    [InlineData(0f, 0.0001, false)]
    [InlineData(0.5f, 0.5, true)]
    [InlineData(0.5f, 0.51, false)]
    public void CoinIsTrueWhenTheChanceReachesTheDraw(float p, double draw, bool expected)
    {
        using var world = new SeededWorld(1);
        UniformRandom.Use(new ScriptedRandom(draw));
        Assert.Equal(expected, BoolRange.Next(p));
    }

    [Theory]
    [InlineData(0.2, 1)]
    [InlineData(0.8, -1)]
    public void RandomSignFollowsTheCoin(double draw, int expected)
    {
        using var world = new SeededWorld(1);
        UniformRandom.Use(new ScriptedRandom(draw));
        Assert.Equal(expected, IntRange.RandomSign());
    }

    [Fact]
    public void Vector2RangeDrawsXBeforeYAndLerpsIntoTheOutput()
    {
        using var world = new SeededWorld(1);
        // The first draw, 0.0, gives x its min of 1 and the second, 1.0, gives y its max of 20.
        // Swapping the order would give (3, 10).
        UniformRandom.Use(new ScriptedRandom(0.0, 1.0));
        var range = new Vector2Range(new Vector2(1f, 10f), new Vector2(3f, 20f));
        Assert.Equal(new Vector2(1f, 20f), range.Next());
        Assert.Equal(2f, range.Width);
        Assert.Equal(10f, range.Height);

        var output = Vector3.Zero;
        // The fraction 2 is clamped to 1 and yields the max corner, while the last argument goes
        // into Z untouched. Unclamped, the same fraction gives 1 + 2 * 2 = 5 and 10 + 2 * 10 = 30.
        range.Lerp(ref output, 2f, -5f);
        Assert.Equal(new Vector3(3f, 20f, -5f), output);
        range.LerpUnclamped(ref output, 2f, 1f);
        Assert.Equal(new Vector3(5f, 30f, 1f), output);
    }

    [Fact]
    public void NextEdgeIsAUnitVector()
    {
        using var world = new SeededWorld(4);
        for (var i = 0; i < 100; i++)
        {
            Assert.Equal(1f, Vector2Range.NextEdge().Length(), 4);
        }
    }
}
