/*
 * Checks that physics components and the PhysicsWorld behind them stay in step. Objects are
 * created and queried inside a scope from the host's Enter, while Step is called between scopes to
 * advance the game. Assertions then look at the transform written back by the simulation, or at
 * the collider built from the component's settings.
 */
using System.Numerics;
using Engine.Core;
using Engine.Hosting;
using Engine.Physics;

namespace Engine.Tests.Physics;

public sealed class RigidbodyComponentTests : IDisposable
{
    private readonly HeadlessHost _host = new("rigidbodies");

    public void Dispose() => _host.Dispose();

    [Fact]
    public void AMovingBodyWritesItsPositionBackOncePerFixedStep()
    {
        Rigidbody2D body;
        using (_host.Enter())
        {
            var mover = new GameObject("Mover");
            mover.Transform.Position = new Vector3(1f, 0f, 0.25f);
            body = mover.AddComponent<Rigidbody2D>();
            mover.AddComponent<CircleCollider2D>().Radius = 0.2f;
            body.Velocity = new Vector2(6f, 0f);
        }

        // The step comes after the scope has closed, once every property is set, so the body is
        // simulated with its final velocity and radius.
        _host.Step();

        // The factor 2 expects one host step to run two fixed steps, each moving the body by 6 *
        // FixedDeltaTime.
        Assert.Equal(1f + (2 * 6f * Time.FixedDeltaTime), body.Transform.Position.X, 3);
        // The simulation is two-dimensional: writing the position back must leave the object's own
        // Z alone.
        Assert.Equal(0.25f, body.Transform.Position.Z);
    }

    [Fact]
    public void CollidersTakeTheirObjectsLayerOffsetTriggerFlagAndEnabledState()
    {
        BoxCollider2D area;
        using (_host.Enter())
        {
            var holder = new GameObject("Area") { Layer = Layers.UI };
            holder.Transform.Position = new Vector3(5f, 5f, 0f);
            area = holder.AddComponent<BoxCollider2D>();
            area.Size = new Vector2(2f, 2f);
            area.Offset = new Vector2(1f, 0f);
            area.IsTrigger = true;
        }

        _host.Step();
        using (_host.Enter())
        {
            // Position (5, 5) plus offset (1, 0) centres the 2 by 2 box on (6, 5), covering x 5 to
            // 7. Without the offset it would cover 4 to 6, and both this check and the next would
            // fail.
            Assert.True(area.OverlapPoint(new Vector2(6.9f, 5f)));
            Assert.False(area.OverlapPoint(new Vector2(4.5f, 5f)));
            Assert.Equal(Layers.UI, area.Collider!.Layer);
            Assert.True(area.Collider.IsTrigger);
            // Disabling takes effect at once: the query inside the same scope already misses, with
            // no step between.
            area.Enabled = false;
            Assert.False(area.OverlapPoint(new Vector2(6f, 5f)));
            area.Enabled = true;
            area.Transform.Position = new Vector3(0f, 0f, 0f);
        }

        _host.Step();
        using (_host.Enter())
        {
            // The moved object is at the origin, so the offset puts the box's centre exactly on
            // this point.
            Assert.True(area.OverlapPoint(new Vector2(1f, 0f)));
            EngineObject.Destroy(area.GameObject);
        }

        _host.Step();
        using (_host.Enter())
        {
            // Destroying the object must also remove the body made for it, which is checked after
            // a further step.
            Assert.Equal(0, PhysicsWorld.Of(_host.World).BodyCount);
        }
    }
}
