/*
 * Checks Perlin noise, random points in the unit disc and the easing curves. Noise and easing are
 * functions of their arguments, while disc points draw from the current world and so need a seeded
 * one to repeat.
 */
using System.Numerics;
using Quorvane.Core.Util;
using Quorvane.Testing;

namespace Quorvane.Tests.Core.Util;

public sealed class NoiseAndCurveTests
{
    [Fact]
    public void PerlinNoiseStaysWithinZeroToOneAndIsSmooth()
    {
        var min = 1f;
        var max = 0f;
        // Walks a slanted line across many lattice cells, so the extremes collected are varied
        // enough for the range checks below.
        for (var i = 0; i < 4000; i++)
        {
            var x = i * 0.037f;
            var y = i * 0.011f;
            var n = PerlinNoise.Noise(x, y);
            min = MathF.Min(min, n);
            max = MathF.Max(max, n);
            Assert.InRange(MathF.Abs(PerlinNoise.Noise(x + 0.001f, y) - n), 0f, 0.01f);
        }

        Assert.InRange(min, 0f, 0.25f);
        Assert.InRange(max, 0.75f, 1f);
        // Gradient noise is zero at whole-number coordinates, which becomes the middle of the 0..1
        // output.
        Assert.Equal(0.5f, PerlinNoise.Noise(3f, 7f), 5);
        Assert.Equal(PerlinNoise.Noise(1.3f, 0.5f), PerlinNoise.Noise(1.3f, 0.5f));
    }

    [Fact]
    public void UnitDiscPointsStayInsideAndReplayWithTheSeed()
    {
        List<Vector2> Draw(int seed)
        {
            using var world = new SeededWorld(seed);
            return [.. Enumerable.Range(0, 500).Select(_ => RandomPoints.InsideUnitCircle())];
        }

        var first = Draw(4);
        Assert.Equal(first, Draw(4));
        Assert.NotEqual(first, Draw(5));
        // The small allowance covers rounding in the length of points on the rim.
        Assert.All(first, p => Assert.InRange(p.Length(), 0f, 1f + 1e-6f));
        Assert.Contains(first, p => p.Length() < 0.5f);
        Assert.Contains(first, p => p is { X: < 0f, Y: < 0f });
    }

    /// <summary>
    /// The polynomial u * u * (3 - 2u) is used as is: 1.5 gives 2.25 * 0 = 0, and -0.5 gives 0.25 *
    /// 4 = 1. Callers must clamp u themselves.
    /// </summary>
    [Theory]
    [InlineData(0f, 0f)]
    [InlineData(1f, 1f)]
    [InlineData(0.5f, 0.5f)]
    [InlineData(1.5f, 0f)]
    [InlineData(-0.5f, 1f)]
    public void SmoothStepIsNotClamped(float u, float expected) => Assert.Equal(expected, Easing.SmoothStep(u), 5);

    [Theory]
    [InlineData(0f)]
    [InlineData(1f)]
    public void EveryCurveRunsFromZeroToOne(float u)
    {
        Func<float, float>[] curves = [Easing.Linear, Easing.SmoothStep, Easing.QuadIn, Easing.QuadOut, Easing.CubicIn, Easing.CubicOut, Easing.ElasticOut];
        Assert.All(curves, c => Assert.Equal(u, c(u), 5));
        // ExpOut is kept out of the list because it ends at 1 - 1/1024 and not at 1.
        Assert.Equal(u == 0f ? 0f : 0.99902344f, Easing.ExpOut(u), 6);
    }
}
