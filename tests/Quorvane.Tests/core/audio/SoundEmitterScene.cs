/*
 * Shared fixture for the emitter tests: it owns a headless host, keeps its world entered and runs
 * one frame so that the sound manager has started. Tests then place a listener and walls, build
 * emitters, advance Host and look up sources by sound name. Dispose it after each test to leave
 * the world again.
 */
using System.Numerics;
using Engine.Core;
using Engine.Hosting;
using Engine.Physics;
using Engine.Testing;
using Quorvane.Core.Audio;

namespace Quorvane.Tests.Core.Audio;

/// <summary>A headless world with a sound manager, walls on chosen layers and a local player to place.</summary>
internal sealed class SoundEmitterScene : IDisposable
{
    private readonly World.Scope _scope;

    public SoundEmitterScene(double frameDelta = HeadlessHost.DefaultFrameDelta)
    {
        Host = new HeadlessHost("emitters", frameDelta: frameDelta);
        _scope = Host.Enter();
        // Must come after Enter, since Instance finds or makes the manager in the entered world.
        Manager = SoundManager.Instance;
        Host.RunFrames(1);
    }

    public static Engine.Audio.AudioClip Hum { get; } = Tones.Sine("hum", 4.0);

    public HeadlessHost Host { get; }

    public SoundManager Manager { get; }

    public PhysicsWorld Physics => Physics2D.Current;

    public FakeListener Listen(float x, float y = 0f)
    {
        var listener = new FakeListener(new Vector2(x, y));
        SoundListener.LocalPlayer = listener;
        return listener;
    }

    /// <summary>A thin upright wall crossing the x axis at <paramref name="x"/>.</summary>
    public Collider2D Wall(float x, int layer = Layers.Ship, bool isTrigger = false) =>
        Physics.CreateBody(PhysicsBodyType.Static, new Vector2(x, 0)).AddBox(new Vector2(0.1f, 4f), layer: layer, isTrigger: isTrigger);

    public T Emitter<T>(string name, float x = 0f, Action<T>? setUp = null)
        where T : Component, new()
    {
        var gameObject = new GameObject(name);
        gameObject.Transform.Position = new Vector3(x, 0f, 0f);
        T emitter;
        // setUp has to run inside the build scope: a SoundStarter, for example, has already acted
        // on its fields by the time this method returns.
        using (Host.World.BeginBuild())
        {
            emitter = gameObject.AddComponent<T>();
            setUp?.Invoke(emitter);
        }

        return emitter;
    }

    /// <summary>
    /// Single throws when no player, or more than one, has the name.
    /// </summary>
    public Engine.Audio.AudioSource SourceOf(string soundName) =>
        Manager.SoundPlayers.Single(p => p.Name == soundName).Player;

    public void Dispose()
    {
        _scope.Dispose();
        Host.Dispose();
    }
}
