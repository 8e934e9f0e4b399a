using System.Collections.Concurrent;
using Engine.Audio;

namespace Quorvane.Screens.Tasks.Kit;

/// <summary>
/// The short clips the task screens play, made in code on first use and shared afterwards (a clip is immutable,
/// so one copy serves every world).
/// </summary>
public static class SynthClips
{
    private const int Rate = 22050;

    private static readonly ConcurrentDictionary<string, AudioClip> Made = new(StringComparer.Ordinal);

    /// <summary>A sine tone that falls from <paramref name="startHz"/> to <paramref name="endHz"/> with a quick fade out.</summary>
    public static AudioClip Tone(string name, float startHz, float endHz, float seconds, float volume = 0.5f) =>
        Made.GetOrAdd(name, _ => Make(name, seconds, (t, u) =>
        {
            var hz = startHz + ((endHz - startHz) * u);
            return MathF.Sin(2f * MathF.PI * hz * t) * volume * (1f - u);
        }));

    /// <summary>A click: a very short burst of decaying noise.</summary>
    public static AudioClip Click(string name, float seconds = 0.04f, float volume = 0.6f) =>
        Made.GetOrAdd(name, _ =>
        {
            var random = new Random(name.Length * 7919);
            return Make(name, seconds, (_, u) => ((float)(random.NextDouble() * 2.0) - 1f) * volume * (1f - u) * (1f - u));
        });

    /// <summary>Steady noise for looping sounds (running water, a turning tape); its ends meet without a click.</summary>
    public static AudioClip Hiss(string name, float seconds, float volume = 0.3f, float hum = 0f) =>
        Made.GetOrAdd(name, _ =>
        {
            var random = new Random(name.Length * 104729);
            var last = 0f;
            return Make(name, seconds, (t, u) =>
            {
                // A one-pole low-pass keeps the hiss soft; the hum gives tapes and pumps a body.
                last += (((float)(random.NextDouble() * 2.0) - 1f) - last) * 0.25f;
                var edge = MathF.Min(1f, MathF.Min(u, 1f - u) * 40f);
                return ((last * volume) + (MathF.Sin(2f * MathF.PI * 110f * t) * hum)) * edge;
            });
        });

    private static AudioClip Make(string name, float seconds, Func<float, float, float> sample)
    {
        var count = Math.Max(1, (int)(seconds * Rate));
        var samples = new float[count];
        for (var i = 0; i < count; i++)
        {
            samples[i] = Math.Clamp(sample(i / (float)Rate, i / (float)count), -1f, 1f);
        }

        return new AudioClip(name, samples, Rate);
    }
}
