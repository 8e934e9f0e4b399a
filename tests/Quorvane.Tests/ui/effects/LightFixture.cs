/*
 * Sets up a world without a display in which a LightSource can cast its rays, and gives tests
 * short ways to fill it. The constructor enters the world and stays in it until Dispose, so
 * objects created by the helpers or directly by a test land there. Tests add colliders and a
 * light, call Step to have the fan built, then read it through Fan.
 */
using System.Numerics;
using Engine.Core;
using Engine.Hosting;
using Engine.Physics;
using Quorvane.Game.Players;
using Quorvane.Game.Records;
using Engine.Testing;
using Quorvane.Ui.Effects;

namespace Quorvane.Tests.Ui.Effects;

/// <summary>A headless world with a physics space, shadow colliders and lights, stepped frame by frame.</summary>
public sealed class LightFixture : IDisposable
{
    private readonly World.Scope _scope;

    public LightFixture()
    {
        // The log capture comes first and is disposed last, so it also spans the host's start and
        // shutdown.
        Log = new LogCapture();
        Host = new HeadlessHost("light");
        _scope = Host.Enter();
        Physics = PhysicsWorld.Of(Host.World);
    }

    public LogCapture Log { get; }

    public HeadlessHost Host { get; }

    public PhysicsWorld Physics { get; }

    public LightSource AddLight(Vector2 at, float radius = 2f)
    {
        var light = new GameObject("Light").AddComponent<LightSource>();
        light.Transform.LocalPosition = new Vector3(at, 0f);
        light.LightRadius = radius;
        return light;
    }

    /// <summary>A box on its own scene object, which owns the collider.</summary>
    public Collider2D AddBox(Vector2 center, Vector2 size, int layer = Layers.Shadow, bool trigger = false, string name = "Wall")
    {
        var owner = new GameObject(name);
        var body = Physics.CreateBody(PhysicsBodyType.Static, center, owner: owner);
        // The owner is passed for the collider too, so that a test can get from the collider to
        // its scene object and attach shadow behaviours there.
        return body.AddBox(size, layer: layer, isTrigger: trigger, owner: owner);
    }

    public Collider2D AddEdge(params Vector2[] points)
    {
        var owner = new GameObject("Edge");
        // No position is given for the body, so the points are used as world coordinates.
        var body = Physics.CreateBody(PhysicsBodyType.Static, owner: owner);
        return body.AddEdge(points, layer: Layers.Shadow, owner: owner);
    }

    /// <summary>A local player with a record, crewmate or impostor, alive or dead.</summary>
    public PlayerControl AddLocalPlayer(bool impostor = false, bool dead = false)
    {
        // An existing GameData is reused, so a second call adds its record to the same store.
        var records = GameData.Instance ?? new GameObject("GameData").AddComponent<GameData>();
        var player = new GameObject("Player").AddComponent<PlayerControl>();
        player.PlayerId = 0;
        var record = records.AddPlayer(player);
        record.IsImpostor = impostor;
        record.IsDead = dead;
        PlayerControl.LocalPlayer = player;
        return player;
    }

    public void Step(int frames = 1) => Host.RunFrames(frames);

    /// <summary>The fan's vertices of the last frame, in fan order.</summary>
    public static Vector2[] Fan(LightSource light)
    {
        var fan = new Vector2[light.VertCount];
        for (var i = 0; i < fan.Length; i++)
        {
            // Vertex 0 is the centre of the fan, so the rim starts at 1. The length comes from
            // VertCount because the array can keep unused entries from an earlier, larger frame.
            var v = light.Vertices[i + 1];
            fan[i] = new Vector2(v.X, v.Y);
        }

        return fan;
    }

    public void Dispose()
    {
        // The world is left before its host is disposed.
        _scope.Dispose();
        Host.Dispose();
        Log.Dispose();
    }
}
