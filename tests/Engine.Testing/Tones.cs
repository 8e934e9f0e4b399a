using Engine.Audio;

namespace Engine.Testing;

/// <summary>Short synthesised clips for sound tests.</summary>
public static class Tones
{
    public const int SampleRate = 8000;

    /// <summary>A mono sine tone of <paramref name="seconds"/> at <paramref name="frequency"/> Hz.</summary>
    public static AudioClip Sine(string name, double seconds = 1.0, double frequency = 440.0)
    {
        var samples = new float[(int)Math.Round(seconds * SampleRate)];
        for (var i = 0; i < samples.Length; i++)
        {
            samples[i] = (float)(0.5 * Math.Sin(2 * Math.PI * frequency * i / SampleRate));
        }

        return new AudioClip(name, samples, SampleRate);
    }
}
