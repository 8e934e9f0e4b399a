using Engine.Audio;

namespace Quorvane.Game.Ship.Objects;

/// <summary>The sounds of the airship's and headquarters' own pieces, made in code once.</summary>
public static class MapPieceSounds
{
    private const int Rate = 22050;

    /// <summary>A hiss of seeded noise under a soft tone, the length of the closed phase.</summary>
    public static readonly AudioClip DeconSpray = Make("decon spray", 3f, Noise(7, 0.25f, 0f));

    /// <summary>A one-second hum and rattle whose ends meet, looped under a ride.</summary>
    public static readonly AudioClip PlatformMoving = Make("platform moving", 1f, static (t, _) =>
        (0.2f * MathF.Sin(2f * MathF.PI * 70f * t)) + (0.06f * MathF.Sin(2f * MathF.PI * 8f * t) * MathF.Sin(2f * MathF.PI * 140f * t)));

    /// <summary>A short rising click for the chamber's buttons.</summary>
    public static readonly AudioClip DeconButton = Make("decon button", 0.12f, static (t, u) =>
        0.3f * MathF.Sin(2f * MathF.PI * (600f + (600f * u)) * t) * (1f - u));

    /// <summary>Rungs under the hands, looped during a climb.</summary>
    public static readonly AudioClip LadderClimb = Make("ladder climb", 0.5f, static (t, u) =>
        0.25f * MathF.Sin(2f * MathF.PI * 220f * t) * MathF.Exp(-12f * (u * 2f % 1f)));

    /// <summary>A splash of noise that dies away.</summary>
    public static readonly AudioClip Splash = Make("exile splash", 0.8f, Noise(11, 0.5f, 4f));

    private static Func<float, float, float> Noise(int seed, float level, float decay)
    {
        var random = new Random(seed);
        return (_, u) => level * ((float)random.NextDouble() * 2f - 1f) * MathF.Exp(-decay * u) * MathF.Min(1f, u * 30f);
    }

    private static AudioClip Make(string name, float seconds, Func<float, float, float> sample)
    {
        var count = (int)(seconds * Rate);
        var samples = new float[count];
        for (var i = 0; i < count; i++)
        {
            samples[i] = Math.Clamp(sample(i / (float)Rate, i / (float)count), -1f, 1f);
        }

        return new AudioClip(name, samples, Rate);
    }
}
