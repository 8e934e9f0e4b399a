/*
 * Checks SoundManager and its CrossFader against a headless host with exact frame times. The
 * constructor enters the world, adds a manager and runs one frame to start it; tests then play
 * clips, advance frames and compare sources, recorded requests and playing clips. Plain sounds are
 * found by their clip, while SoundPlayers holds the named ones, either DynamicSound or CrossFader.
 * Tests of start-up and of Instance enter a second host of their own, because the shared one
 * already has a manager.
 */
using Engine.Audio;
using Engine.Core;
using Engine.Diagnostics;
using Engine.Hosting;
using Engine.Testing;
using Quorvane.Core.Audio;
using Quorvane.Core.Storage;

namespace Quorvane.Tests.Core.Audio;

public sealed class SoundManagerTests : IDisposable
{
    // A frame of 1/32 s is exact in binary, so fade timers land on the Part's instants without rounding.
    private const double Frame = 1.0 / 32.0;

    private static readonly AudioClip Loop = Tones.Sine("loop", 2.0);
    /// <summary>
    /// Lasts 8 frames, so a test can let it run out; the two-second clips outlast the 40 frames
    /// used to finish a fade.
    /// </summary>
    private static readonly AudioClip Beep = Tones.Sine("beep", 0.25);
    private static readonly AudioClip Other = Tones.Sine("other", 2.0);

    private readonly HeadlessHost _host = new("sound", frameDelta: Frame);
    private readonly World.Scope _scope;
    private readonly LogCapture _log = new();
    private readonly SoundManager _manager;

    public SoundManagerTests()
    {
        _scope = _host.Enter();
        _manager = new GameObject("SoundManager").AddComponent<SoundManager>();
        _host.RunFrames(1);
    }

    /// <summary>
    /// The log capture goes last, so it is still open while the host shuts down.
    /// </summary>
    public void Dispose()
    {
        _scope.Dispose();
        _host.Dispose();
        _log.Dispose();
    }

    /// <summary>
    /// While the clip plays, a second call returns the same source and ignores its own loop and
    /// volume. The time of 0.25 is the 8 frames since the first call, which shows nothing was
    /// restarted.
    /// </summary>
    [Fact]
    public void PlaySoundOfAPlayingClipKeepsItsSourceTimeAndVolume()
    {
        var first = _manager.PlaySound(Loop, loop: true, volume: 0.4f);
        _host.RunFrames(8);

        var second = _manager.PlaySound(Loop, loop: false, volume: 1f);

        Assert.Same(first, second);
        Assert.Equal(0.25, second!.Time, 6);
        Assert.Equal(0.4f, second.Volume);
        Assert.True(second.Loop);
        Assert.Single(_host.Audio.Requests, r => r.Action == "Play");
    }

    [Fact]
    public void PlaySoundRestartsAFinishedClipWithTheNewVolumeAndLoop()
    {
        var first = _manager.PlaySound(Beep, loop: false, volume: 0.4f)!;
        // One frame more than the clip's 8, so it has ended and the next call may restart it.
        _host.RunFrames(9);
        Assert.False(first.IsPlaying);

        var again = _manager.PlaySound(Beep, loop: true, volume: 0.9f);

        Assert.Same(first, again);
        Assert.True(again!.IsPlaying);
        Assert.Equal(0.9f, again.Volume);
        Assert.True(again.Loop);
    }

    /// <summary>
    /// The immediate form goes back to time 0 and takes the new loop and pitch, but the volume
    /// stays at the 0.4 of the first call. Two recorded play requests confirm the restart.
    /// </summary>
    [Fact]
    public void PlaySoundImmediateRestartsAPlayingClipWithThePitchAndKeepsTheVolume()
    {
        var first = _manager.PlaySound(Loop, loop: false, volume: 0.4f);
        _host.RunFrames(8);

        var again = _manager.PlaySoundImmediate(Loop, loop: true, volume: 1f, pitch: 1.5f);

        Assert.Same(first, again);
        Assert.Equal(0, again!.Time);
        Assert.Equal(0.4f, again.Volume);
        Assert.Equal(1.5f, again.Pitch);
        Assert.True(again.Loop);
        Assert.Equal(2, _host.Audio.Requests.Count(r => r.Action == "Play"));
    }

    [Fact]
    public void ANewImmediateSourceTakesVolumeAndPitch()
    {
        var source = _manager.PlaySoundImmediate(Beep, false, 0.8f, 0.5f)!;

        Assert.Equal(new AudioRequest("Play", "beep", AudioGroup.Effects, 0.8f, 0.5f, 0f, false), _host.Audio.Requests[^1]);
        Assert.Same(source, _manager.GetPlainSource(Beep));
    }

    [Theory]
    [InlineData(true, AudioGroup.Music)]
    [InlineData(false, AudioGroup.Effects)]
    public void PlainClipsLoopInTheMusicGroupAndOtherwisePlayAsEffects(bool loop, AudioGroup group)
    {
        var source = _manager.PlaySound(Loop, loop)!;

        Assert.Equal(group, source.OutputGroup);
        Assert.Equal(group, _host.Audio.Requests[^1].Group);
    }

    /// <summary>
    /// A null clip is allowed: each call logs one warning and returns null, so callers must expect
    /// a null source.
    /// </summary>
    [Fact]
    public void AMissingClipIsWarnedAboutAndPlaysNothing()
    {
        _log.Expect(LogLevel.Warning, "Missing audio clip");

        Assert.Null(_manager.PlaySound(null));
        Assert.Null(_manager.PlaySoundImmediate(null));

        Assert.Equal(2, _log.Lines.Count(l => l.Level == LogLevel.Warning && l.Message == "Missing audio clip"));
        Assert.Empty(_host.Audio.Requests);
    }

    [Fact]
    public void SoundIsPlayingFollowsTheClipsOwnSource()
    {
        Assert.False(_manager.SoundIsPlaying(Loop));

        _manager.PlaySound(Loop, loop: true);
        // 100 frames are 3.125 s, past the clip's two seconds, so it is still playing only because
        // it loops.
        _host.RunFrames(100);
        Assert.True(_manager.SoundIsPlaying(Loop));

        _manager.StopSound(Loop);
        Assert.False(_manager.SoundIsPlaying(Loop));
        Assert.Null(_manager.GetPlainSource(Loop));
        Assert.Empty(_host.Audio.PlayingClips);
    }

    [Fact]
    public void SoundIsPlayingIgnoresNamedPlayersOfTheClip()
    {
        _manager.PlayNamedSound("named", Loop, loop: true);

        Assert.False(_manager.SoundIsPlaying(Loop));
    }

    /// <summary>
    /// No plain source exists here, so the call goes on to the named players. It removes just the
    /// first with this clip, "a", and "b" plays on with the same clip.
    /// </summary>
    [Fact]
    public void StopSoundAlsoRemovesTheFirstNamedPlayerHoldingTheClip()
    {
        _manager.PlayNamedSound("a", Loop, true);
        _manager.PlayNamedSound("b", Loop, true);
        _manager.PlayNamedSound("c", Other, true);

        _manager.StopSound(Loop);

        Assert.Equal(new[] { "b", "c" }, _manager.SoundPlayers.Select(p => p.Name));
        Assert.Equal(new[] { "loop", "other" }, _host.Audio.PlayingClips.Order());
    }

    /// <summary>
    /// Each PlayDynamicSound call runs its callback at once with a step of 1 s, then every frame
    /// passes the frame time. The second call takes over the player, so the first callback gets 1 s
    /// and two frames and is not called again.
    /// </summary>
    [Fact]
    public void SameNameSharesOnePlayerWhoseSecondCallReplacesClipAndCallbackAndRestarts()
    {
        var calls = new List<(string Who, float Dt)>();
        var first = _manager.PlayDynamicSound("amb", Loop, true, (s, dt) => calls.Add(("first", dt)));
        _host.RunFrames(2);

        var second = _manager.PlayDynamicSound("amb", Other, true, (s, dt) => calls.Add(("second", dt)));
        _host.RunFrames(1);

        Assert.Same(first, second);
        Assert.Single(_manager.SoundPlayers);
        Assert.Same(Other, second.Clip);
        // The player has run one frame since the restart, so taking off Frame leaves 0.
        Assert.Equal(0, second.Time - Frame, 6);
        Assert.Equal(
            new[] { ("first", 1f), ("first", (float)Frame), ("first", (float)Frame), ("second", 1f), ("second", (float)Frame) },
            calls);
    }

    [Fact]
    public void TheCallbackSetsTheVolumeOnlyWhileTheSoundPlays()
    {
        var steps = 0;
        var source = _manager.PlayDynamicSound("blip", Beep, false, (s, dt) =>
        {
            steps++;
            s.Volume = 0.3f;
        }, playAsSfx: true);
        Assert.Equal(0.3f, source.Volume);

        _host.RunFrames(20);

        // Once at the start (the 1 s step), then in each of the 8 frames the quarter-second clip plays.
        Assert.False(source.IsPlaying);
        Assert.Equal(9, steps);
    }

    [Theory]
    [InlineData(true, false, AudioGroup.Music)]
    [InlineData(true, true, AudioGroup.Effects)]
    [InlineData(false, false, AudioGroup.Effects)]
    [InlineData(false, true, AudioGroup.Effects)]
    public void NamedSoundsGoToMusicOnlyWhenLoopingAndNotPlayedAsEffects(bool loop, bool playAsSfx, AudioGroup group)
    {
        var source = _manager.PlayNamedSound("n", Loop, loop, playAsSfx);

        Assert.Equal(group, source.OutputGroup);
        Assert.Equal(loop, source.Loop);
    }

    /// <summary>
    /// Asking again for the name returns the same source with its clip cleared, so a caller has to
    /// set the clip after each call.
    /// </summary>
    [Fact]
    public void ANamedAudioSourceIsAnEffectsSourceWithoutAClip()
    {
        var source = _manager.GetNamedAudioSource("spinnerLoop");

        Assert.Null(source.Clip);
        Assert.False(source.IsPlaying);
        Assert.Equal(AudioGroup.Effects, source.OutputGroup);

        source.Clip = Loop;
        source.Play();
        Assert.Same(source, _manager.GetNamedAudioSource("spinnerLoop"));
        Assert.Null(source.Clip);
    }

    /// <summary>
    /// Lookup by name also checks the kind, so a fader and a dynamic sound can both be called
    /// "MainBG" without replacing each other. StopNamedSound ignores the kind and removes the first
    /// match, here the older fader.
    /// </summary>
    [Fact]
    public void FadersAndDynamicSoundsOfOneNameFindOnlyTheirOwnKindButStopTakesTheFirst()
    {
        _manager.CrossFadeSound("MainBG", Loop, 0.5f);
        var dynamic = _manager.PlayNamedSound("MainBG", Other, true);
        _manager.CrossFadeSound("MainBG", Loop, 0.5f);

        Assert.Collection(_manager.SoundPlayers, p => Assert.IsType<CrossFader>(p), p => Assert.IsType<DynamicSound>(p));
        Assert.Same(dynamic, _manager.PlayNamedSound("MainBG", Other, true));

        _manager.StopNamedSound("MainBG");
        Assert.IsType<DynamicSound>(Assert.Single(_manager.SoundPlayers));
        _manager.StopNamedSound("MainBG");
        Assert.Empty(_manager.SoundPlayers);
        // Stopping a name that is no longer there must do nothing.
        _manager.StopNamedSound("MainBG");
    }

    /// <summary>
    /// A fade lasts 1.5 s: down for 0.75 s, clip change, up for 0.75 s. From silence it begins at
    /// 0.5 s, so the clip starts after 8 frames and is full after 32. At frame 7 the fade stands at
    /// 0.5 + 7/32 = 0.71875 s; at frame 20 it stands at 1.125 s, halfway up, which gives half of
    /// the 0.5 maximum.
    /// </summary>
    public static TheoryData<int, string?, float> FadeFromSilence => new()
    {
        { 0, null, 0f },
        { 7, null, (1f - (2f * 0.71875f / 1.5f)) * 0.5f },
        { 8, "loop", 0f },
        { 20, "loop", 0.5f * 0.5f },
        { 32, "loop", 0.5f },
        { 33, "loop", 0.5f },
        { 90, "loop", 0.5f },
    };

    [Theory]
    [MemberData(nameof(FadeFromSilence))]
    public void FromSilenceTheClipStartsAQuarterSecondLaterAndIsFullAfterOneSecond(int frames, string? clip, float volume)
    {
        // The duration passed has no effect: even with 0 the fade takes its full second from
        // silence.
        _manager.CrossFadeSound("MainBG", Loop, 0.5f, duration: 0f);
        var fader = Assert.IsType<CrossFader>(Assert.Single(_manager.SoundPlayers));

        _host.RunFrames(frames);

        Assert.Equal(clip, fader.Player.IsPlaying ? fader.Player.Clip?.Name : null);
        Assert.Equal(volume, fader.Player.Volume, 5);
        Assert.Equal(frames >= 32, fader.IsIdle);
        Assert.Equal(AudioGroup.Music, fader.Player.OutputGroup);
        Assert.True(fader.Player.Loop);
    }

    /// <summary>
    /// 12 frames are 0.375 s, half of the way down, so the volume is 0.5. At 24 the clips change at
    /// volume 0, and at 48 the new one is full.
    /// </summary>
    [Fact]
    public void AFullFadeFromOneClipToAnotherLastsOneAndAHalfSeconds()
    {
        _manager.CrossFadeSound("MainBG", Loop, 1f);
        _host.RunFrames(40);

        _manager.CrossFadeSound("MainBG", Other, 0.2f);
        var fader = Assert.IsType<CrossFader>(Assert.Single(_manager.SoundPlayers));
        // The fader keeps the maximum of its first call; the 0.2 passed with the second clip is
        // not taken over.
        Assert.Equal(1f, fader.MaxVolume);

        _host.RunFrames(12);
        Assert.Same(Loop, fader.Player.Clip);
        Assert.Equal(0.5f, fader.Player.Volume, 5);

        _host.RunFrames(12);
        Assert.Same(Other, fader.Player.Clip);
        Assert.True(fader.Player.IsPlaying);
        Assert.Equal(0f, fader.Player.Volume, 5);

        _host.RunFrames(24);
        Assert.Equal(1f, fader.Player.Volume, 5);
        Assert.True(fader.IsIdle);
    }

    [Fact]
    public void AskingForTheLoadedClipChangesNothing()
    {
        _manager.CrossFadeSound("MainBG", Loop, 1f);
        _host.RunFrames(40);
        var fader = Assert.IsType<CrossFader>(Assert.Single(_manager.SoundPlayers));
        var time = fader.Player.Time;

        _manager.CrossFadeSound("MainBG", Loop, 1f);
        _host.RunFrames(1);

        Assert.True(fader.IsIdle);
        Assert.Equal(1f, fader.Player.Volume);
        Assert.Equal(time + Frame, fader.Player.Time, 6);
    }

    /// <summary>
    /// Six frames into the fade-out the source still holds Loop, so asking for Loop counts as
    /// asking for the loaded clip and is ignored. The fade to Other ends on time, after 6 + 42 = 48
    /// frames.
    /// </summary>
    [Fact]
    public void AskingForTheOldClipDuringTheFadeOutStillEndsOnTheNewOne()
    {
        _manager.CrossFadeSound("MainBG", Loop, 1f);
        _host.RunFrames(40);
        _manager.CrossFadeSound("MainBG", Other, 1f);
        _host.RunFrames(6);

        _manager.CrossFadeSound("MainBG", Loop, 1f);
        _host.RunFrames(42);

        var fader = Assert.IsType<CrossFader>(Assert.Single(_manager.SoundPlayers));
        Assert.Same(Other, fader.Player.Clip);
        Assert.Equal(1f, fader.Player.Volume, 5);
    }

    /// <summary>
    /// After 0.7 s the fade from silence stands at 1.2 s, where the volume is (1.2 - 0.75) / 0.75 =
    /// 0.6. The new target continues from the mirrored point, 1.5 - 1.2 = 0.3 s, which has the same
    /// volume on the way down. A fade restarted at 0 would jump to full volume and would not yet
    /// have changed clips 0.5 s later.
    /// </summary>
    [Fact]
    public void RetargetingDuringTheFadeInFadesOutFromTheVolumeReached()
    {
        var source = new GameObject("fader").AddComponent<AudioSource>();
        var fader = new CrossFader("f", source);
        fader.SetTarget(Loop);
        fader.Update(0.7f);
        Assert.Equal(0.6f, source.Volume, 5);
        Assert.Same(Loop, source.Clip);

        fader.SetTarget(Other);
        fader.Update(0f);

        Assert.Equal(0.6f, source.Volume, 5);
        Assert.Same(Loop, source.Clip);
        fader.Update(0.5f);
        Assert.Same(Other, source.Clip);
    }

    /// <summary>
    /// Null is a valid target: the old clip fades out and the source is left without a clip, not
    /// playing.
    /// </summary>
    [Fact]
    public void FadingToNoClipEndsInSilence()
    {
        _manager.CrossFadeSound("MainBG", Loop, 0.5f);
        _host.RunFrames(40);

        _manager.CrossFadeSound("MainBG", null, 0.5f);
        _host.RunFrames(48);

        var fader = Assert.IsType<CrossFader>(Assert.Single(_manager.SoundPlayers));
        Assert.Null(fader.Player.Clip);
        Assert.False(fader.Player.IsPlaying);
        Assert.Empty(_host.Audio.PlayingClips);
    }

    [Fact]
    public void AfterStopAllSoundNothingPlaysAndTheNextPlayMakesANewSource()
    {
        var plain = _manager.PlaySound(Loop, true)!;
        _manager.PlayNamedSound("amb", Other, true);
        _manager.CrossFadeSound("MainBG", Beep, 1f);
        _host.RunFrames(40);

        _manager.StopAllSound();
        Assert.Empty(_host.Audio.PlayingClips);
        Assert.Empty(_manager.SoundPlayers);
        // The frame lets the destroyed sources go, so the count below finds only the new one on
        // the manager's object.
        _host.RunFrames(1);

        var again = _manager.PlaySound(Loop, true);
        Assert.NotSame(plain, again);
        Assert.False(EngineObject.Exists(plain));
        Assert.Single(_manager.GameObject.GetComponents<AudioSource>());
    }

    /// <summary>
    /// The level is 20 * log10(volume), so 0.5 gives about -6.02 dB. Zero and negative volumes have
    /// no usable logarithm and become -80 dB, which the mixer treats as a gain of exactly 0.
    /// </summary>
    [Theory]
    [InlineData(0f, -80f, 0f)]
    [InlineData(-1f, -80f, 0f)]
    [InlineData(1f, 0f, 1f)]
    [InlineData(0.5f, -6.0206f, 0.5f)]
    [InlineData(0.1f, -20f, 0.1f)]
    public void VolumesBecomeMixerLevelsInDecibels(float volume, float decibels, float gain)
    {
        _manager.ChangeSfxVolume(volume);
        Assert.Equal(decibels, SoundManager.SfxVolume, 3);
        Assert.Equal(gain, _host.Audio.GetGroupVolume(AudioGroup.Effects), 4);
        // Music is still at 1 here, which shows that the effects volume leaves the other group
        // alone.
        Assert.Equal(1f, _host.Audio.GetGroupVolume(AudioGroup.Music));

        _manager.ChangeMusicVolume(volume);
        Assert.Equal(decibels, SoundManager.MusicVolume, 3);
        Assert.Equal(gain, _host.Audio.GetGroupVolume(AudioGroup.Music), 4);
    }

    [Fact]
    public void ItsStartAppliesTheSavedVolumes()
    {
        using var host = new HeadlessHost("sound-saved");
        using var scope = host.Enter();
        SaveManager.SfxVolume = 0.5f;
        SaveManager.MusicVolume = 0f;
        Assert.Equal(1f, SoundManager.SfxVolume);

        SoundManager.Instance.PlaySound(Loop);
        host.RunFrames(1);

        // The saved 0.5 comes back as 127/255, since 0.5 * 255 = 127.5 loses its fraction; the
        // level is therefore about -6.05 dB rather than -6.02.
        Assert.Equal(20f * MathF.Log10(127f / 255f), SoundManager.SfxVolume, 4);
        Assert.Equal(-80f, SoundManager.MusicVolume);
        Assert.Equal(127f / 255f, host.Audio.GetGroupVolume(AudioGroup.Effects), 4);
        Assert.Equal(0f, host.Audio.GetGroupVolume(AudioGroup.Music));
    }

    [Fact]
    public void InstanceMakesAManagerWhenNoneIsAliveAndTheFirstOneOutlivesSceneLoads()
    {
        using var host = new HeadlessHost("sound-instance");
        using var scope = host.Enter();
        // The menu scene brings a manager of its own, so loading it tests that the newcomer is
        // removed and the living one keeps its sounds.
        host.World.Scenes.Register("Menu", () => new GameObject("SoundManager").AddComponent<SoundManager>());
        Assert.False(SoundManager.InstanceExists);

        var made = SoundManager.Instance;
        Assert.Equal("SoundManager", made.GameObject.Name);
        made.PlaySound(Loop, true);
        host.RunFrames(1);

        host.World.Scenes.LoadScene("Menu");
        host.RunFrames(2);

        Assert.Same(made, SoundManager.Instance);
        Assert.Single(host.World.FindObjectsOfType<SoundManager>());
        Assert.True(made.SoundIsPlaying(Loop));
    }

    [Fact]
    public void InstanceFindsTheSceneManagerBeforeItStarts()
    {
        using var host = new HeadlessHost("sound-find");
        using var scope = host.Enter();
        // The object has another name and no frame has run, so Instance must find the manager by
        // its component and must not create a second.
        var placed = new GameObject("Audio").AddComponent<SoundManager>();

        Assert.Same(placed, SoundManager.Instance);
        host.RunFrames(1);
        Assert.Same(placed, SoundManager.Instance);
        Assert.True(EngineObject.Exists(placed));
    }

    [Fact]
    public void AFailingCallbackIsLoggedAndTheOtherSoundsGoOn()
    {
        _log.Expect(LogLevel.Error, "SoundManager: the sound 'bad' failed");
        // The callback already runs inside PlayDynamicSound, so it may only start to throw once
        // both sounds are registered.
        var fail = false;
        _manager.PlayDynamicSound("bad", Loop, true, (_, _) =>
        {
            if (fail)
            {
                throw new InvalidOperationException("boom");
            }
        });
        var good = _manager.PlayDynamicSound("good", Other, true, (s, dt) => s.Volume = 0.7f);
        // Cleared so that 0.7 can only come from the callback running in the frame where the other
        // one failed.
        good.Volume = 0f;
        fail = true;

        _host.RunFrames(1);

        Assert.Equal(0.7f, good.Volume);
        _log.AssertLogged(LogLevel.Error, "boom");
    }
}
