using System.Security.Cryptography;
using Engine.Core;

namespace Quorvane.Core.Util;

/// <summary>
/// The random source of drawn decoration on a ship, such as a swinging arm's phase; one per world, apart from
/// <see cref="UniformRandom"/>. The host deals the tasks from the game's source after the ship is made, so a seeded
/// match deals the same whatever pieces its ship carries. Main thread only.
/// </summary>
public static class SceneryRandom
{
    private static readonly WorldLocal<Random> Source = new(() => new Random(RandomNumberGenerator.GetInt32(int.MaxValue)));

    /// <summary>A float in [a, b).</summary>
    public static float Range(float a, float b) => a + ((b - a) * (float)Source.Value.NextDouble());
}
