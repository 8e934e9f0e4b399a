namespace Engine.Testing;

/// <summary>
/// A generator that answers each draw from a script of fractions in [0, 1]: a range draw of [min, max) gives
/// min + ⌊u × (max − min)⌋, capped at max − 1, so 0 gives the lowest value and 1 the highest. Running past the
/// script fails the test rather than inventing draws.
/// </summary>
public sealed class ScriptedRandom(params double[] draws) : Random(0)
{
    private readonly Queue<double> _draws = new(draws);

    public int Remaining => _draws.Count;

    public override int Next(int minValue, int maxValue)
    {
        if (maxValue <= minValue)
        {
            return minValue;
        }

        var span = (long)maxValue - minValue;
        var offset = Math.Min((long)(Take() * span), span - 1);
        return (int)(minValue + offset);
    }

    public override int Next(int maxValue) => Next(0, maxValue);

    public override int Next() => Next(0, int.MaxValue);

    public override double NextDouble() => Math.Min(Take(), 1.0 - (1.0 / (1L << 53)));

    private double Take() =>
        _draws.TryDequeue(out var u) ? u : throw new InvalidOperationException("The scripted random source ran out of draws.");
}
