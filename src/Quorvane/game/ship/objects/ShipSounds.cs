using Engine.Audio;

namespace Quorvane.Game.Ship.Objects;

/// <summary>
/// The ship's own sounds, synthesised once per process: the doors' slide and thud, the engines' shock and steam and
/// one ambient loop per name the maps give their rooms.
/// </summary>
public static class ShipSounds
{
    private const int Rate = 22050;

    private static readonly Dictionary<string, AudioClip> Ambients = new(StringComparer.Ordinal);
    private static readonly Lock Gate = new();

    public static readonly AudioClip DoorOpen = Sweep("door open", 220f, 440f, 0.35f, 0.25f);

    public static readonly AudioClip DoorClose = Sweep("door close", 400f, 90f, 0.3f, 0.35f);

    public static readonly AudioClip EngineShock = Noise("engine shock", 0.25f, 0.3f, 7);

    public static readonly AudioClip EngineSteam = Noise("engine steam", 0.8f, 0.18f, 11);

    /// <summary>The alarm of a critical sabotage, half a second so the HUD's flash can repeat it each second.</summary>
    public static readonly AudioClip SabotageAlarm = Sweep("sabotage alarm", 440f, 330f, 0.5f, 0.3f);

    /// <summary>The lid's clank, for entering and leaving alike.</summary>
    public static readonly AudioClip VentEnter = Noise("vent enter", 0.2f, 0.35f, 19);

    /// <summary>The crawl between two vents; one is picked at random each move.</summary>
    public static readonly AudioClip[] VentMove = [Noise("vent move 1", 0.3f, 0.22f, 23), Noise("vent move 2", 0.35f, 0.22f, 29)];

    /// <summary>The ambient loop of <paramref name="name"/>: a low hum whose pitch and pulse follow the name.</summary>
    public static AudioClip Ambient(string name)
    {
        lock (Gate)
        {
            if (!Ambients.TryGetValue(name, out var clip))
            {
                clip = Hum("ambient " + name, name);
                Ambients[name] = clip;
            }

            return clip;
        }
    }

    private static AudioClip Sweep(string name, float from, float to, float seconds, float loudness)
    {
        var count = (int)(Rate * seconds);
        var samples = new float[count];
        var phase = 0f;
        for (var i = 0; i < count; i++)
        {
            var t = i / (float)count;
            phase += 2f * MathF.PI * (from + ((to - from) * t)) / Rate;
            samples[i] = loudness * (1f - t) * MathF.Sin(phase);
        }

        return new AudioClip(name, samples, Rate);
    }

    private static AudioClip Noise(string name, float seconds, float loudness, int seed)
    {
        var count = (int)(Rate * seconds);
        var samples = new float[count];
        var random = new Random(seed);
        var smooth = 0f;
        for (var i = 0; i < count; i++)
        {
            var t = i / (float)count;
            smooth += 0.3f * (((float)random.NextDouble() * 2f) - 1f - smooth);
            samples[i] = loudness * (1f - t) * smooth;
        }

        return new AudioClip(name, samples, Rate);
    }

    private static AudioClip Hum(string clipName, string key)
    {
        var hash = 0;
        foreach (var c in key)
        {
            hash = unchecked((hash * 31) + c);
        }

        var baseNote = 55f + (Math.Abs(hash) % 60);
        var pulse = 0.5f + (Math.Abs(hash / 7) % 4 * 0.25f);

        // Two seconds, a whole number of cycles of both tones and the pulse, so the loop has no click.
        var seconds = 2;
        var count = Rate * seconds;
        var note = MathF.Round(baseNote * seconds) / seconds;
        var pulseRate = MathF.Round(pulse * seconds) / seconds;
        var samples = new float[count];
        for (var i = 0; i < count; i++)
        {
            var t = i / (float)Rate;
            var swell = 0.75f + (0.25f * MathF.Sin(2f * MathF.PI * pulseRate * t));
            samples[i] = 0.12f * swell * (MathF.Sin(2f * MathF.PI * note * t) + (0.4f * MathF.Sin(4f * MathF.PI * note * t)));
        }

        return new AudioClip(clipName, samples, Rate);
    }
}
