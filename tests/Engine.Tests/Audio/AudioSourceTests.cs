/*
 * Checks the AudioSource component inside a headless host, both through its own properties and
 * through the requests and playing clips that host.Audio reports. Every test enters the host
 * before creating the speaker object, because the object is made without naming a world. Playing
 * time moves only when frames are run, so assertions made straight after a call see its immediate
 * effect.
 */
using Engine.Audio;
using Engine.Core;
using Engine.Hosting;

namespace Engine.Tests.Audio;

public sealed class AudioSourceTests
{
    /// <summary>
    /// 4000 samples at 8000 Hz last 0.5 s, the length the timing test counts on.
    /// </summary>
    private static readonly AudioClip HalfSecond = new("beep", new float[4000], 8000);

    [Fact]
    public void SettingsMadeBeforeTheFirstPlayReachTheVoice()
    {
        using var host = new HeadlessHost("audio-source");
        using var scope = host.Enter();
        var source = new GameObject("speaker").AddComponent<AudioSource>();
        source.OutputGroup = AudioGroup.Music;
        source.Clip = HalfSecond;
        source.Volume = 0.25f;
        source.Pitch = 1.5f;
        source.Pan = -0.5f;
        source.Loop = true;

        Assert.False(source.IsPlaying);
        source.Play();

        Assert.True(source.IsPlaying);
        // Assert.Single also shows that none of the setters made a request of its own before Play.
        Assert.Equal(new AudioRequest("Play", "beep", AudioGroup.Music, 0.25f, 1.5f, -0.5f, true), Assert.Single(host.Audio.Requests));
    }

    /// <summary>
    /// Values outside the range go to the nearer end. NaN has no nearer end and must come back as
    /// 0.
    /// </summary>
    [Theory]
    [InlineData(1.5f, 1f)]
    [InlineData(-0.2f, 0f)]
    [InlineData(float.NaN, 0f)]
    [InlineData(0.4f, 0.4f)]
    public void VolumeIsHeldWithinZeroToOne(float asked, float kept)
    {
        using var host = new HeadlessHost("audio-source");
        using var scope = host.Enter();
        var source = new GameObject("speaker").AddComponent<AudioSource>();

        source.Volume = asked;

        Assert.Equal(kept, source.Volume);
    }

    [Fact]
    public void PlaysForTheClipsLengthThenStops()
    {
        using var host = new HeadlessHost("audio-source", frameDelta: 0.125);
        using var scope = host.Enter();
        var source = new GameObject("speaker").AddComponent<AudioSource>();
        source.Clip = HalfSecond;
        source.Play();

        // 0.125 is exact in binary, so three frames make 0.375 s and the fourth lands on 0.5 s
        // without rounding; reaching the length counts as finished.
        host.RunFrames(3);
        Assert.True(source.IsPlaying);
        Assert.Equal(0.375, source.Time, 6);

        host.RunFrames(1);
        Assert.False(source.IsPlaying);
    }

    [Fact]
    public void ChangingTheGroupAfterPlayingStopsTheOldVoice()
    {
        using var host = new HeadlessHost("audio-source");
        using var scope = host.Enter();
        var source = new GameObject("speaker").AddComponent<AudioSource>();
        source.Clip = HalfSecond;
        // A looping clip cannot run out, so only the group change can explain the stop.
        source.Loop = true;
        source.Play();

        source.OutputGroup = AudioGroup.Music;
        Assert.False(source.IsPlaying);
        Assert.Empty(host.Audio.PlayingClips);

        source.Play();
        // The newest request is the one that matters, since the first Play was recorded under the
        // earlier group.
        Assert.Equal(AudioGroup.Music, host.Audio.Requests[^1].Group);
    }

    [Fact]
    public void DestroyingReleasesTheVoiceAndLaterPlaysAreIgnored()
    {
        using var host = new HeadlessHost("audio-source");
        using var scope = host.Enter();
        var source = new GameObject("speaker").AddComponent<AudioSource>();
        source.Clip = HalfSecond;
        source.Loop = true;
        source.Play();

        EngineObject.Destroy(source);
        // This Play falls between the Destroy call and the end of the frame, and must already be
        // ignored: the count below allows only the first Play.
        source.Play();
        host.RunFrames(1);

        Assert.False(EngineObject.Exists(source));
        Assert.False(source.IsPlaying);
        Assert.Empty(host.Audio.PlayingClips);
        Assert.Single(host.Audio.Requests, r => r.Action == "Play");
    }
}
