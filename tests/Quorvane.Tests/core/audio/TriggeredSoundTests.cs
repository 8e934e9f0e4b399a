/*
 * Checks which volume, clip and pitch a TriggeredSound uses when PlaySound is called. Tests place
 * walls and a listener in one SoundEmitterScene, build the emitter through Start, play it, then
 * read the resulting player or the host's audio requests. The seed set in the constructor keeps
 * the random picks the same from run to run.
 */
using Engine.Audio;
using Engine.Physics;
using Engine.Testing;
using Quorvane.Core.Audio;
using Quorvane.Core.Util;

namespace Quorvane.Tests.Core.Audio;

public sealed class TriggeredSoundTests : IDisposable
{
    private static readonly AudioClip Clank = Tones.Sine("clank", 0.5);
    private static readonly AudioClip Thud = Tones.Sine("thud", 0.5, 220);

    private readonly SoundEmitterScene _scene = new();

    public TriggeredSoundTests() => UniformRandom.Seed(12);

    public void Dispose() => _scene.Dispose();

    /// <summary>
    /// Expected volumes follow a straight fall from 1 at distance 0 to 0 at distance 6, less 0.25
    /// per solid wall, times the MaxVolume of 0.8 from Start. A listener at 3 gives 1 - 3/6 = 0.5;
    /// one wall leaves 0.25 and two leave 0. A trigger wall takes nothing off, and 6.5 stays at 0
    /// instead of going negative.
    /// </summary>
    public static TheoryData<float, float[], bool, float> VolumeCases => new()
    {
        { 3f, [], false, 0.5f * 0.8f },
        { 3f, [1.5f], false, 0.25f * 0.8f },
        { 3f, [1.5f], true, 0.5f * 0.8f },
        { 3f, [1f, 2f], false, 0f },
        { 6f, [], false, 0f },
        { 6.5f, [], false, 0f },
        { 0f, [], false, 0.8f },
    };

    [Theory]
    [MemberData(nameof(VolumeCases))]
    public void ItPlaysAtTheVolumeForTheListenersDistanceAndTheSolidWallsBetween(float listenerX, float[] walls, bool triggers, float volume)
    {
        foreach (var x in walls)
        {
            _scene.Wall(x, Layers.Ship, triggers);
        }

        _scene.Listen(listenerX);
        var sound = Start();

        sound.PlaySound();

        Assert.Equal(volume, sound.Player!.Volume, 5);
        Assert.True(sound.Player.IsPlaying);
    }

    [Fact]
    public void TheVolumeIsSetOncePerPlayAndDoesNotFollowTheListener()
    {
        var listener = _scene.Listen(0f);
        var sound = Start();
        sound.PlaySound();

        listener.Position = new System.Numerics.Vector2(5f, 0f);
        _scene.Host.RunFrames(3);

        Assert.Equal(0.8f, sound.Player!.Volume, 5);
    }

    [Fact]
    public void WithoutALocalPlayerItPlaysSilently()
    {
        // No Listen call comes first, so there is no listener to measure from; a player is still
        // made, at volume 0.
        var sound = Start();

        sound.PlaySound();

        Assert.Equal(0f, sound.Player!.Volume);
    }

    [Fact]
    public void EachPlayPicksAClipAndAPitchFromItsRanges()
    {
        _scene.Listen(1f);
        var sound = Start(e => e.PitchRange = new FloatRange(0.8f, 1.2f));
        var clips = new HashSet<string>();

        for (var i = 0; i < 20; i++)
        {
            sound.PlaySound();
            clips.Add(sound.Player!.Clip!.Name);
            Assert.InRange(sound.Player.Pitch, 0.8f, 1.2f);
        }

        Assert.Equal(["clank", "thud"], clips.Order());
        Assert.Equal(AudioGroup.Effects, sound.Player!.OutputGroup);
        Assert.False(sound.Player.Loop);
        // Twenty plays leave a single player in the manager, so each play reuses the one named by
        // SoundName.
        Assert.Equal(sound.SoundName, Assert.Single(_scene.Manager.SoundPlayers).Name);
    }

    [Fact]
    public void NothingPlaysWithoutClipsOrAPitchRange()
    {
        _scene.Listen(1f);
        var noClips = Start(e => e.SoundToPlay = null);
        var noPitch = Start(e => e.PitchRange = null);

        noClips.PlaySound();
        noPitch.PlaySound();

        Assert.DoesNotContain(_scene.Host.Audio.Requests, r => r.Action == "Play" && r.ClipName != null);
    }

    /// <summary>
    /// Runs setUp after the defaults, so a test can replace or null them, and steps one frame
    /// before handing the emitter over.
    /// </summary>
    private TriggeredSound Start(Action<TriggeredSound>? setUp = null)
    {
        var sound = _scene.Emitter<TriggeredSound>("Vent", setUp: e =>
        {
            e.SoundToPlay = [Clank, Thud];
            e.MaxVolume = 0.8f;
            setUp?.Invoke(e);
        });
        _scene.Host.RunFrames(1);
        return sound;
    }
}
