using Engine.Audio;

namespace Quorvane.Screens.Tasks;

/// <summary>
/// Short clips synthesised for the task screens: a tone with a pitch glide and a fade, made once per name so a
/// backend may keep the upload.
/// </summary>
public static class ScreenTones
{
    private const int SampleRate = 22050;

    private static readonly Dictionary<string, AudioClip> Made = new(StringComparer.Ordinal);

    /// <summary>A tone gliding from <paramref name="from"/> to <paramref name="to"/> Hz over <paramref name="seconds"/>, optionally mixed with noise.</summary>
    public static AudioClip Tone(string name, float from, float to, float seconds, float noise = 0f)
    {
        lock (Made)
        {
            if (Made.TryGetValue(name, out var clip))
            {
                return clip;
            }

            var count = Math.Max(1, (int)(seconds * SampleRate));
            var samples = new float[count];
            var phase = 0.0;
            var seed = (uint)name.Length * 2654435761u;
            for (var i = 0; i < count; i++)
            {
                var u = i / (float)count;
                phase += 2.0 * Math.PI * (from + ((to - from) * u)) / SampleRate;
                seed = (seed * 1664525u) + 1013904223u;
                var hiss = ((seed >> 8) / (float)(1 << 24)) - 0.5f;
                var envelope = MathF.Min(1f, u * 40f) * (1f - u);
                samples[i] = ((float)Math.Sin(phase) * (1f - noise) + (hiss * 2f * noise)) * 0.4f * envelope;
            }

            clip = new AudioClip(name, samples, SampleRate);
            Made[name] = clip;
            return clip;
        }
    }
}
