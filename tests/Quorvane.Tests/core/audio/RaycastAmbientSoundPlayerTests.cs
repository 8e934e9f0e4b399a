/*
 * Checks RaycastAmbientSoundPlayer, whose volume drops with distance and with each wall on the
 * line to the listener. Start builds an emitter and runs the frame in which its sound takes the
 * opening one-second step, so the volume is already on target when a test reads it. The sound is
 * registered as "Amb " plus the object's name, which lets emitters of equal name share one player.
 */
using Engine.Core;
using Engine.Physics;
using Quorvane.Core.Audio;
using Quorvane.Core.Util;

namespace Quorvane.Tests.Core.Audio;

public sealed class RaycastAmbientSoundPlayerTests : IDisposable
{
    private readonly SoundEmitterScene _scene = new();

    public void Dispose() => _scene.Dispose();

    /// <summary>
    /// The volume is 1 - distance / 8 - walls * hitModifier, never below 0: at 4 with one wall it
    /// is 1 - 0.5 - 0.25 = 0.25. Six walls at 0.1 each take off only 0.5, as five hits are counted
    /// at most. A wall at 6 lies behind a listener at 4 and costs nothing.
    /// </summary>
    public static TheoryData<float, float[], float, float> VolumeCases => new()
    {
        { 4f, [], 0.25f, 0.5f },
        { 4f, [2f], 0.25f, 0.25f },
        { 4f, [1f, 3f], 0.25f, 0f },
        { 2f, [1f], 0.25f, 0.5f },
        { 9f, [], 0.25f, 0f },
        { 8f, [], 0.25f, 0f },
        { 1f, [0.2f, 0.3f, 0.4f, 0.5f, 0.6f, 0.7f], 0.1f, 1f - 0.125f - 0.5f },
        { 4f, [6f], 0.25f, 0.5f },
    };

    [Theory]
    [MemberData(nameof(VolumeCases))]
    public void VolumeFallsWithDistanceAndEachWallBetween(float listenerX, float[] walls, float hitModifier, float volume)
    {
        foreach (var x in walls)
        {
            _scene.Wall(x);
        }

        _scene.Listen(listenerX);
        var emitter = Start("Reactor", e => e.HitModifier = hitModifier);

        Assert.Equal(volume, _scene.SourceOf("Amb Reactor").Volume, 5);
        Assert.Equal(volume, emitter.CurrentAmbientVolume, 5);
    }

    /// <summary>
    /// A counted wall lowers 0.5 to 0.25, so a result of 0.5 means the ray passed the wall by.
    /// </summary>
    [Theory]
    [InlineData(Layers.Ship, true, 0.25f)]
    [InlineData(Layers.Ship, false, 0.25f)]
    [InlineData(Layers.Objects, false, 0.5f)]
    public void ThePlainRayCountsShipTriggersButNoOtherLayer(int layer, bool isTrigger, float volume)
    {
        _scene.Wall(2f, layer, isTrigger);
        _scene.Listen(4f);

        Start("Reactor");

        Assert.Equal(volume, _scene.SourceOf("Amb Reactor").Volume, 5);
    }

    [Fact]
    public void TheVolumeEasesByTheFrameTime()
    {
        var listener = _scene.Listen(4f);
        Start("Reactor");
        var source = _scene.SourceOf("Amb Reactor");

        listener.Position = new System.Numerics.Vector2(2f, 0f);
        _scene.Host.RunFrames(1);

        // Moving from 4 to 2 raises the target from 0.5 to 0.75, and one frame closes 1/30 of that
        // gap, to about 0.508.
        Assert.Equal(0.5f + ((0.75f - 0.5f) / 30f), source.Volume, 4);
    }

    [Fact]
    public void WithoutALocalPlayerItIsSilent()
    {
        Start("Reactor");

        Assert.Equal(0f, _scene.SourceOf("Amb Reactor").Volume);
    }

    [Fact]
    public void ItPlaysNothingWhenEffectsAreOffForALocalGame()
    {
        Constants.LocalGameQuery.Value = () => true;
        _scene.Host.World.Platform.HeadsetConnected = false;
        _scene.Listen(1f);

        Start("Reactor");

        // No player is created at all, which is more than a player at volume 0.
        Assert.Empty(_scene.Manager.SoundPlayers);
    }

    [Fact]
    public void EmittersOfTheSameNameShareOneSoundAndTheLaterCallbackWins()
    {
        _scene.Listen(0f);
        // From x = 6 the listener at 0 would hear 0.25 and from x = 2 it hears 0.75, so the volume
        // tells whose callback is in use.
        Start("Reactor", x: 6f);
        Start("Reactor", x: 2f);

        var player = Assert.Single(_scene.Manager.SoundPlayers);
        Assert.Equal(0.75f, player.Player.Volume, 5);
    }

    [Fact]
    public void TheListHoldsExactlyTheEnabledEmitters()
    {
        var a = Start("A");
        var b = Start("B");
        Assert.Equal([a, b], RaycastAmbientSoundPlayer.Players);

        a.Enabled = false;
        Assert.Equal([b], RaycastAmbientSoundPlayer.Players);
        a.Enabled = true;
        // Enabling appends to the list, so an emitter switched off and on again moves to the end.
        Assert.Equal([b, a], RaycastAmbientSoundPlayer.Players);
    }

    [Fact]
    public void TheSoundOutlivesADestroyedEmitterSilently()
    {
        _scene.Listen(1f);
        var emitter = Start("Reactor");
        var source = _scene.SourceOf("Amb Reactor");
        Assert.True(source.Volume > 0f);

        EngineObject.Destroy(emitter.GameObject);
        _scene.Host.RunFrames(2);

        // Unlike AmbientSoundPlayer, destroying this emitter leaves its player registered and
        // running at volume 0 until the manager stops it.
        Assert.True(source.IsPlaying);
        Assert.Equal(0f, source.Volume);
        Assert.Empty(RaycastAmbientSoundPlayer.Players);

        _scene.Manager.StopAllSound();
        Assert.Empty(_scene.Manager.SoundPlayers);
    }

    private RaycastAmbientSoundPlayer Start(string name, Action<RaycastAmbientSoundPlayer>? setUp = null, float x = 0f)
    {
        var emitter = _scene.Emitter<RaycastAmbientSoundPlayer>(name, x, e =>
        {
            e.AmbientSound = SoundEmitterScene.Hum;
            setUp?.Invoke(e);
        });
        _scene.Host.RunFrames(1);
        return emitter;
    }
}
