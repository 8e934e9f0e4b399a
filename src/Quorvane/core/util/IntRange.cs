namespace Quorvane.Core.Util;

/// <summary>A span of ints. Draws exclude <see cref="Max"/>; <see cref="Contains"/> includes it.</summary>
public sealed class IntRange
{
    public int Min;

    public int Max;

    public IntRange()
    {
    }

    public IntRange(int min, int max)
    {
        Min = min;
        Max = max;
    }

    public int Next() => UniformRandom.Range(Min, Max);

    public bool Contains(int value) => Min <= value && value <= Max;

    /// <summary>The integer part of a [0, 1] draw times max: max itself when the draw is exactly 1.</summary>
    public static int Next(int max) => (int)(UniformRandom.Value * max);

    public static int Next(int min, int max) => UniformRandom.Range(min, max);

    public static byte NextByte(byte min, byte max) => (byte)UniformRandom.Range(min, max);

    public static void FillRandom(sbyte min, sbyte max, sbyte[] array)
    {
        for (var i = 0; i < array.Length; i++)
        {
            array[i] = (sbyte)UniformRandom.Range(min, max);
        }
    }

    public static int RandomSign() => BoolRange.Next(0.5f) ? 1 : -1;

    /// <summary>Fills the array with a random permutation of 0 … n − 1.</summary>
    public static void FillRandomRange(sbyte[] array)
    {
        for (var i = 0; i < array.Length; i++)
        {
            array[i] = (sbyte)i;
        }

        array.Shuffle(0);
    }
}
