/*
 * Tests the random helper behind float and int draws, whose state belongs to the current world.
 * ScriptedRandom feeds chosen draws to reach the exact ends of a range, while seeded worlds supply
 * long repeatable sequences for the range checks. A world is therefore opened before a generator
 * is installed or a value drawn.
 */
using Engine.Core;
using Engine.Testing;
using Quorvane.Core.Util;
using Quorvane.Testing;

namespace Quorvane.Tests.Core.Util;

public sealed class UniformRandomTests
{
    [Fact]
    public void FloatDrawReachesBothEnds()
    {
        using var world = new SeededWorld(1);
        UniformRandom.Use(new ScriptedRandom(0, 1, 0.5));
        Assert.Equal(0f, UniformRandom.Value);
        // The float draw can return 1 itself, unlike the usual half-open draw of .NET's Random.
        Assert.Equal(1f, UniformRandom.Value);
        Assert.Equal(0.5f, UniformRandom.Value);
    }

    /// <summary>
    /// A draw of 0 gives the first argument and 1 the second, even when they are in falling order:
    /// 5 and 2 give 5 at 0 and 2 at 1. Equality has no tolerance, so an end must be met exactly,
    /// not nearly.
    /// </summary>
    [Theory]
    [InlineData(0.0, 2f, 5f, 2f)]
    [InlineData(1.0, 2f, 5f, 5f)]
    [InlineData(1.0, 0.1f, 0.3f, 0.3f)]
    [InlineData(0.0, 5f, 2f, 5f)]
    [InlineData(1.0, 5f, 2f, 2f)]
    public void FloatRangeDrawHitsItsBoundsExactly(double draw, float a, float b, float expected)
    {
        using var world = new SeededWorld(1);
        UniformRandom.Use(new ScriptedRandom(draw));
        Assert.Equal(expected, UniformRandom.Range(a, b));
    }

    [Fact]
    public void IntDrawExcludesTheUpperBound()
    {
        using var world = new SeededWorld(7);
        var seen = new HashSet<int>();
        for (var i = 0; i < 2000; i++)
        {
            // Integer arguments pick the int overload, which leaves out 5, unlike the float range
            // that includes its end.
            seen.Add(UniformRandom.Range(2, 5));
        }

        Assert.Equal([2, 3, 4], seen.Order());
        // An empty range returns its lower bound instead of throwing.
        Assert.Equal(3, UniformRandom.Range(3, 3));
    }

    [Fact]
    public void SeededFloatDrawsStayInTheClosedUnitInterval()
    {
        using var world = new SeededWorld(11);
        for (var i = 0; i < 5000; i++)
        {
            Assert.InRange(UniformRandom.Value, 0f, 1f);
            Assert.InRange(UniformRandom.Range(-3f, 3f), -3f, 3f);
        }
    }

    [Fact]
    public void EachWorldKeepsItsOwnSequence()
    {
        // The reference sequence comes from a world seeded with 42 that is closed before the other
        // two are used.
        var solo = new List<float>();
        using (new SeededWorld(42))
        {
            for (var i = 0; i < 8; i++)
            {
                solo.Add(UniformRandom.Value);
            }
        }

        var a = new World("a", PlatformInfo.Temporary());
        var b = new World("b", PlatformInfo.Temporary());
        var fromA = new List<float>();
        var fromB = new List<float>();
        using (a.MakeCurrent())
        {
            UniformRandom.Seed(42);
        }

        using (b.MakeCurrent())
        {
            UniformRandom.Seed(42);
        }

        // The draws alternate on purpose. With one sequence shared between the worlds, A would get
        // the first, third and fifth values and differ from the reference.
        for (var i = 0; i < 8; i++)
        {
            using (a.MakeCurrent())
            {
                fromA.Add(UniformRandom.Value);
            }

            using (b.MakeCurrent())
            {
                fromB.Add(UniformRandom.Value);
            }
        }

        Assert.Equal(solo, fromA);
        Assert.Equal(solo, fromB);
    }
}
