using Engine.Audio;

namespace Quorvane.Game.Lobby;

/// <summary>The lobby's two sounds, made in code once: the drop ship's engine hum and a player's arrival.</summary>
public static class LobbySounds
{
    private const int Rate = 22050;

    /// <summary>Two seconds of low engine hum whose ends meet, so the loop does not click.</summary>
    public static readonly AudioClip DropShipHum = Make("lobby drop ship hum", 2f, static (t, _) =>
        (0.18f * MathF.Sin(2f * MathF.PI * 55f * t)) + (0.08f * MathF.Sin(2f * MathF.PI * 110f * t))
        + (0.04f * MathF.Sin(2f * MathF.PI * 165.5f * t) * MathF.Sin(2f * MathF.PI * 0.5f * t)));

    /// <summary>A rising shimmer as a player beams onto a seat.</summary>
    public static readonly AudioClip Spawn = Make("lobby spawn", 0.5f, static (t, u) =>
    {
        var hz = 300f + (900f * u);
        return 0.3f * MathF.Sin(2f * MathF.PI * hz * t) * (1f - u) * MathF.Min(1f, u * 20f);
    });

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
