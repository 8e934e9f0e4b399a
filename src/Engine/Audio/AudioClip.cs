namespace Engine.Audio;

/// <summary>
/// A sound made in code: interleaved float samples from -1 to 1 at a sample rate, with one or two channels.
/// Immutable once made, so backends may upload it once.
/// </summary>
public sealed class AudioClip
{
    private readonly float[] _samples;

    public AudioClip(string name, float[] samples, int sampleRate, int channels = 1)
    {
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(sampleRate);
        if (channels is not (1 or 2))
        {
            throw new ArgumentOutOfRangeException(nameof(channels), channels, "A clip has one or two channels.");
        }

        if (samples.Length % channels != 0)
        {
            throw new ArgumentException("The sample count must be a whole number of frames.", nameof(samples));
        }

        Name = name;
        _samples = samples;
        SampleRate = sampleRate;
        Channels = channels;
    }

    public string Name { get; }

    public int SampleRate { get; }

    public int Channels { get; }

    /// <summary>Sample frames (one sample per channel each).</summary>
    public int FrameCount => _samples.Length / Channels;

    public double LengthSeconds => FrameCount / (double)SampleRate;

    public ReadOnlySpan<float> Samples => _samples;

    /// <summary>Copies interleaved samples starting at frame <paramref name="frameOffset"/>; returns the samples copied.</summary>
    public int GetData(Span<float> destination, int frameOffset)
    {
        var start = Math.Clamp(frameOffset, 0, FrameCount) * Channels;
        var count = Math.Min(destination.Length, _samples.Length - start);
        _samples.AsSpan(start, count).CopyTo(destination);
        return count;
    }
}
