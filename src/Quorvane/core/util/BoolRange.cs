namespace Quorvane.Core.Util;

public sealed class BoolRange
{
    /// <summary>True when p ≥ a [0, 1] draw: always for p = 1, and for p = 0 only on a draw of exactly 0.</summary>
    public static bool Next(float p) => p >= UniformRandom.Value;
}
