/*
 * Checks TagAmbientSoundPlayer, which plays its loop except while the listener's collider is
 * inside a tagged zone. A routine repeats the zone test every tenth of a second and sets
 * TargetVolume to 0 or 1, while the sound's callback eases the volume each frame. At 1/30 s a
 * frame, three frames are enough for the next test.
 */
using System.Numerics;
using Engine.Core;
using Engine.Physics;
using Quorvane.Core.Audio;

namespace Quorvane.Tests.Core.Audio;

public sealed class TagAmbientSoundPlayerTests : IDisposable
{
    private readonly SoundEmitterScene _scene = new();

    public void Dispose() => _scene.Dispose();

    [Fact]
    public void TheLoopFallsSilentInsideTaggedZonesTestedEveryTenthOfASecond()
    {
        var shelter = new GameObject("Shelter") { Tag = "NoSnow" };
        _scene.Physics.CreateBody(PhysicsBodyType.Static, new Vector2(10f, 0f))
            .AddBox(new Vector2(4f, 4f), layer: Layers.Ship, isTrigger: true, owner: shelter);
        // This untagged room also surrounds the listener at the start, so it proves that the tag
        // matters and not the mere overlap.
        var plainRoom = new GameObject("Room");
        _scene.Physics.CreateBody(PhysicsBodyType.Static, new Vector2(0f, 0f))
            .AddBox(new Vector2(4f, 4f), layer: Layers.Ship, isTrigger: true, owner: plainRoom);
        var body = _scene.Physics.CreateBody(PhysicsBodyType.Dynamic, Vector2.Zero);
        var listener = _scene.Listen(0f);
        listener.Collider = body.AddCircle(0.3f, layer: Layers.Players);

        var emitter = _scene.Emitter<TagAmbientSoundPlayer>("Snow", setUp: e =>
        {
            e.AmbientSound = SoundEmitterScene.Hum;
            e.MaxVolume = 0.5f;
        });
        _scene.Host.RunFrames(1);
        Assert.Equal(0f, emitter.TargetVolume);

        _scene.Host.RunFrames(3);
        // TargetVolume is not scaled by MaxVolume: it reads 1 here although the sound may reach
        // only 0.5.
        Assert.Equal(1f, emitter.TargetVolume);
        var source = _scene.SourceOf(emitter.SoundName);
        Assert.InRange(source.Volume, 0.001f, 0.5f);

        // Only the body moves and the listener's Position stays at 0, so the zone must be found
        // through the collider.
        body.SetTransform(new Vector2(10f, 0f), 0f);
        _scene.Host.RunFrames(3);
        Assert.Equal(0f, emitter.TargetVolume);
    }

    [Fact]
    public void WithoutALocalPlayerTheTargetStays()
    {
        var emitter = _scene.Emitter<TagAmbientSoundPlayer>("Snow", setUp: e => e.AmbientSound = SoundEmitterScene.Hum);

        // Ten frames span several zone tests, yet the target keeps its starting value of 0.
        _scene.Host.RunFrames(10);

        Assert.Equal(0f, emitter.TargetVolume);
        Assert.Equal(0f, _scene.SourceOf(emitter.SoundName).Volume);
    }

    [Fact]
    public void EachFrameClosesTheFrameTimeOfTheGap()
    {
        var listener = _scene.Listen(0f);
        listener.Collider = _scene.Physics.CreateBody(PhysicsBodyType.Dynamic).AddCircle(0.3f, layer: Layers.Players);
        var emitter = _scene.Emitter<TagAmbientSoundPlayer>("Snow", setUp: e => e.AmbientSound = SoundEmitterScene.Hum);
        // Four frames take in the first zone test that sets the target to 1; the next frame then
        // closes 1/30 of the remaining gap.
        _scene.Host.RunFrames(4);
        var source = _scene.SourceOf(emitter.SoundName);
        var before = source.Volume;

        _scene.Host.RunFrames(1);

        Assert.Equal(before + ((1f - before) / 30f), source.Volume, 5);
    }

    [Fact]
    public void DestroyingTheEmitterStopsItsSoundAndItsRoutine()
    {
        var emitter = _scene.Emitter<TagAmbientSoundPlayer>("Snow", setUp: e => e.AmbientSound = SoundEmitterScene.Hum);
        _scene.Host.RunFrames(1);
        // The one running routine is the emitter's zone test, which has to end together with its
        // sound.
        Assert.Equal(1, _scene.Host.World.RunningRoutineCount);

        EngineObject.Destroy(emitter.GameObject);
        _scene.Host.RunFrames(1);

        Assert.Empty(_scene.Manager.SoundPlayers);
        Assert.Equal(0, _scene.Host.World.RunningRoutineCount);
    }
}
