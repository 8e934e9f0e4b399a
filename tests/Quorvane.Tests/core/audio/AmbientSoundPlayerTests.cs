/*
 * Checks how AmbientSoundPlayer turns the local player's place into the volume of a looping sound.
 * Each test sets a listener through SoundEmitterScene, builds emitters with their fields filled
 * in, runs frames and reads the source found under the emitter's SoundName. A new sound first
 * takes a step of one second and then steps of the frame time, so tests of easing move the
 * listener only after the first frame.
 */
using System.Numerics;
using Engine.Audio;
using Engine.Core;
using Engine.Physics;
using Quorvane.Core.Audio;

namespace Quorvane.Tests.Core.Audio;

public sealed class AmbientSoundPlayerTests : IDisposable
{
    private readonly SoundEmitterScene _scene = new();

    public void Dispose() => _scene.Dispose();

    /// <summary>
    /// Outside the areas the target is MaxVolume * (1 - distance / DistanceFallOff), held at 0 or
    /// above: with 0.8, a fall-off of 4 and a distance of 1 it is 0.8 * 0.75 = 0.6. A fall-off of 0
    /// or -1 gives silence outside, and inside an area distance does not count.
    /// </summary>
    [Theory]
    [InlineData(-1f, 2f, false, 0f)]
    [InlineData(-1f, 2f, true, 0.8f)]
    [InlineData(4f, 2f, false, 0.4f)]
    [InlineData(4f, 1f, false, 0.6f)]
    [InlineData(4f, 5f, false, 0f)]
    [InlineData(4f, 0f, false, 0.8f)]
    [InlineData(4f, 10f, true, 0.8f)]
    [InlineData(0f, 1f, false, 0f)]
    public void TheLoopAimsAtFullInsideItsAreasAndFallsOffWithDistanceOutside(float fallOff, float listenerX, bool inArea, float volume)
    {
        // The area follows the listener or is parked at x = 100, far from every listener position
        // in the cases.
        var areaX = inArea ? listenerX : 100f;
        var area = _scene.Physics.CreateBody(PhysicsBodyType.Static, new Vector2(areaX, 0))
            .AddBox(new Vector2(1f, 1f), layer: Layers.Ship, isTrigger: true);
        _scene.Listen(listenerX);

        var emitter = _scene.Emitter<AmbientSoundPlayer>("Fan", setUp: e =>
        {
            e.AmbientSound = SoundEmitterScene.Hum;
            e.HitAreas = [area];
            e.MaxVolume = 0.8f;
            e.DistanceFallOff = fallOff;
        });
        _scene.Host.RunFrames(1);

        // The first step of a second reaches the target at once, and the target holds still after.
        var source = _scene.SourceOf(emitter.SoundName);
        Assert.Equal(volume, source.Volume, 5);
        Assert.True(source.IsPlaying);
        Assert.Equal(AudioGroup.Music, source.OutputGroup);
    }

    [Fact]
    public void EachFrameClosesTheFrameTimesRateOfTheGap()
    {
        var listener = _scene.Listen(20f);
        var area = _scene.Physics.CreateBody(PhysicsBodyType.Static).AddBox(new Vector2(2f, 2f), isTrigger: true);
        var emitter = _scene.Emitter<AmbientSoundPlayer>("Fan", setUp: e =>
        {
            e.AmbientSound = SoundEmitterScene.Hum;
            e.HitAreas = [area];
        });
        _scene.Host.RunFrames(1);
        var source = _scene.SourceOf(emitter.SoundName);
        Assert.Equal(0f, source.Volume);

        listener.Position = Vector2.Zero;
        _scene.Host.RunFrames(30);

        // Each frame of 1/30 s leaves 29/30 of the gap to full volume, so 30 frames leave about
        // 0.362 of it and the volume is about 0.638, not 1.
        Assert.Equal(1f - MathF.Pow(29f / 30f, 30f), source.Volume, 3);
        Assert.InRange(source.Volume, 0.6f, 0.7f);
    }

    [Fact]
    public void WithoutALocalPlayerTheLoopIsSilent()
    {
        var listener = _scene.Listen(0f);
        var emitter = _scene.Emitter<AmbientSoundPlayer>("Fan", setUp: e =>
        {
            e.AmbientSound = SoundEmitterScene.Hum;
            e.DistanceFallOff = 4f;
            e.FallOffRate = 0.01f;
        });
        _scene.Host.RunFrames(1);
        var source = _scene.SourceOf(emitter.SoundName);
        Assert.True(source.Volume > 0.9f);

        // Losing the local player takes the volume from above 0.9 to exactly 0 in one frame.
        SoundListener.LocalPlayer = null;
        _scene.Host.RunFrames(1);

        Assert.Equal(0f, source.Volume);
        Assert.NotNull(listener);
    }

    [Fact]
    public void EmittersAreNamedByObjectAndIdAndStopTheirSoundWhenDestroyed()
    {
        _scene.Listen(0f);
        // Both objects are called "Fan", so only the instance id keeps the two sounds apart;
        // SoundManager would give one shared player to equal names.
        var first = _scene.Emitter<AmbientSoundPlayer>("Fan", setUp: e => e.AmbientSound = SoundEmitterScene.Hum);
        var second = _scene.Emitter<AmbientSoundPlayer>("Fan", setUp: e => e.AmbientSound = SoundEmitterScene.Hum);
        _scene.Host.RunFrames(1);

        Assert.Equal("Fan" + first.GameObject.InstanceId, first.SoundName);
        Assert.Equal(2, _scene.Manager.SoundPlayers.Count);

        EngineObject.Destroy(first.GameObject);
        _scene.Host.RunFrames(1);

        Assert.Equal(second.SoundName, Assert.Single(_scene.Manager.SoundPlayers).Name);
    }
}
