namespace Quorvane.Core.Util;

/// <summary>
/// Two-dimensional gradient noise with values in 0..1, smooth in both coordinates and equal for equal inputs
/// in every run (the permutation is fixed, not seeded), so swaying scenery replays.
/// </summary>
public static class PerlinNoise
{
    private static readonly byte[] Permutation = BuildPermutation();

    /// <summary>The noise at (x, y): about 0.5 on whole-number points, within 0..1 everywhere.</summary>
    public static float Noise(float x, float y)
    {
        var xi = (int)MathF.Floor(x);
        var yi = (int)MathF.Floor(y);
        var xf = x - xi;
        var yf = y - yi;
        var u = Fade(xf);
        var v = Fade(yf);
        var a = Hash(xi, yi);
        var b = Hash(xi + 1, yi);
        var c = Hash(xi, yi + 1);
        var d = Hash(xi + 1, yi + 1);
        var x1 = Lerp(Gradient(a, xf, yf), Gradient(b, xf - 1f, yf), u);
        var x2 = Lerp(Gradient(c, xf, yf - 1f), Gradient(d, xf - 1f, yf - 1f), u);

        // Two-dimensional gradient noise stays within ±√½; scaling by √2 spreads it over the whole of 0..1.
        var n = Lerp(x1, x2, v) * 1.41421356f;
        return Math.Clamp((n * 0.5f) + 0.5f, 0f, 1f);
    }

    private static int Hash(int x, int y) => Permutation[(Permutation[x & 255] + y) & 255];

    private static float Fade(float t) => t * t * t * ((t * ((t * 6f) - 15f)) + 10f);

    private static float Lerp(float a, float b, float t) => a + ((b - a) * t);

    private static float Gradient(int hash, float x, float y) => (hash & 7) switch
    {
        0 => x + y,
        1 => -x + y,
        2 => x - y,
        3 => -x - y,
        4 => x,
        5 => -x,
        6 => y,
        _ => -y,
    };

    private static byte[] BuildPermutation()
    {
        // A fixed shuffle of 0..255 from a small linear congruential sequence: the same table on every machine.
        var table = new byte[256];
        for (var i = 0; i < table.Length; i++)
        {
            table[i] = (byte)i;
        }

        var state = 0x9E3779B9u;
        for (var i = table.Length - 1; i > 0; i--)
        {
            state = (state * 1664525u) + 1013904223u;
            var j = (int)(state % (uint)(i + 1));
            (table[i], table[j]) = (table[j], table[i]);
        }

        return table;
    }
}
