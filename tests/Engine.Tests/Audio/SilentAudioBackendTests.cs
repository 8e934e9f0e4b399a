/*
 * Drives the silent backend directly, with no host or world, so time passes only through Update.
 * The tests check how long a source counts as playing, what the request list records, and how
 * group volumes are limited. The last two check the shape rules that the AudioClip constructor
 * enforces.
 */
using Engine.Audio;

namespace Engine.Tests.Audio;

public sealed class SilentAudioBackendTests
{
    /// <summary>
    /// 22050 samples at 44100 Hz last 0.5 s.
    /// </summary>
    private static readonly AudioClip HalfSecond = new("beep", new float[22050], 44100);

    /// <summary>
    /// Playing time is 0.5 s divided by the pitch: pitch 2 ends after 0.25 s, so 0.3 is past it,
    /// while pitch 0.5 lasts 1 s, so 0.9 is not. Exactly 0.5 s at pitch 1 already counts as ended.
    /// </summary>
    [Theory]
    [InlineData(1f, false, 0.4, true)]
    [InlineData(1f, false, 0.5, false)]
    [InlineData(2f, false, 0.3, false)]
    [InlineData(0.5f, false, 0.9, true)]
    [InlineData(1f, true, 10.0, true)]
    public void ASourcePlaysForItsClipsLengthOverThePitch(float pitch, bool loop, double elapsed, bool playing)
    {
        var backend = new SilentAudioBackend();
        var source = backend.CreateSource(AudioGroup.Effects);
        source.Clip = HalfSecond;
        source.Pitch = pitch;
        source.Loop = loop;

        source.Play();
        // The last step is cut to land on the elapsed time. The tolerance prevents a sliver of an
        // extra step: nine additions of 0.1 come to slightly less than 0.9.
        for (var t = 0.0; t < elapsed - 1e-9; t += 0.1)
        {
            backend.Update(Math.Min(0.1, elapsed - t));
        }

        Assert.Equal(playing, source.IsPlaying);
    }

    [Fact]
    public void RecordsRequestsAndGroupVolumes()
    {
        var backend = new SilentAudioBackend();
        var music = backend.CreateSource(AudioGroup.Music);
        music.Clip = HalfSecond;
        music.Volume = 0.5f;
        music.Loop = true;

        music.Play();
        music.Stop();
        backend.SetGroupVolume(AudioGroup.Music, 1.5f);

        Assert.Equal(
            [
                new AudioRequest("Play", "beep", AudioGroup.Music, 0.5f, 1f, 0f, true),
                new AudioRequest("Stop", "beep", AudioGroup.Music, 0.5f, 1f, 0f, true),
            ],
            backend.Requests);
        // 1.5 is held to 1. The group volume does not show in the requests above, which carry the
        // source's own 0.5.
        Assert.Equal(1f, backend.GetGroupVolume(AudioGroup.Music));
        Assert.Equal(1f, backend.GetGroupVolume(AudioGroup.Effects));
    }

    [Fact]
    public void ABackendThatDoesNotRecordStillKeepsTime()
    {
        var backend = new SilentAudioBackend(recordRequests: false);
        var source = backend.CreateSource(AudioGroup.Effects);
        source.Clip = HalfSecond;

        source.Play();
        backend.Update(0.25);
        Assert.True(source.IsPlaying);
        source.Stop();

        Assert.Empty(backend.Requests);
        Assert.False(source.IsPlaying);
    }

    [Theory]
    [InlineData(0, 1)]
    [InlineData(1, 3)]
    public void AClipRejectsBadShapes(int sampleRate, int channels)
    {
        // Assert.Throws wants the exact exception type, so the complaint must be about the range,
        // not the partial frame that four samples over three channels would also make.
        Assert.Throws<ArgumentOutOfRangeException>(() => new AudioClip("bad", new float[4], sampleRate, channels));
    }

    [Fact]
    public void AClipRejectsAPartialFrame() =>
        Assert.Throws<ArgumentException>(() => new AudioClip("odd", new float[3], 44100, 2));
}
