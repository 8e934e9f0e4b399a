using System.Security.Cryptography;
using Engine.Core;

namespace Quorvane.Core.Util;

/// <summary>
/// The game's global uniform random source, one per world. Float draws include both ends (a draw in [0, 1]
/// can return exactly 1); integer draws exclude the upper bound. Main thread only, like the world itself.
/// </summary>
public static class UniformRandom
{
    // 2^24 steps: every value k / 2^24 is an exact float, so 0 and 1 are both reachable.
    private const int Steps = 1 << 24;

    private static readonly WorldLocal<Random> Source = new(() => new Random(RandomNumberGenerator.GetInt32(int.MaxValue)));

    /// <summary>A float in [0, 1], both ends possible.</summary>
    public static float Value => Source.Value.Next(0, Steps + 1) / (float)Steps;

    /// <summary>A float between a and b, both ends possible; the bounds may come in either order.</summary>
    public static float Range(float a, float b)
    {
        var t = Value;
        var value = (a * (1f - t)) + (b * t);
        return Math.Clamp(value, Math.Min(a, b), Math.Max(a, b));
    }

    /// <summary>An int in [a, b): b excluded, a when a equals b. Reversed bounds give a value in (b, a].</summary>
    public static int Range(int a, int b)
    {
        if (a == b)
        {
            return a;
        }

        return a < b ? Source.Value.Next(a, b) : Source.Value.Next(b, a) + 1;
    }

    /// <summary>Replaces the current world's source with one seeded by <paramref name="seed"/>, so runs replay.</summary>
    public static void Seed(int seed) => Source.Value = new Random(seed);

    /// <summary>Replaces the current world's source; tests pass a scripted generator to fix each draw.</summary>
    public static void Use(Random source) => Source.Value = source;
}
