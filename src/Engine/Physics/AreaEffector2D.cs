using nkast.Aether.Physics2D.Dynamics;
using AetherWorld = nkast.Aether.Physics2D.Dynamics.World;
using NVector2 = System.Numerics.Vector2;

namespace Engine.Physics;

/// <summary>
/// A rectangle of a <see cref="PhysicsWorld"/> that, while <see cref="Enabled"/>, applies <see cref="Force"/>
/// to every enabled dynamic body whose origin lies inside it, once per step before the bodies move. Made by
/// <see cref="PhysicsWorld.CreateAreaEffector"/>.
/// </summary>
/// <remarks>Main thread only. Applying the force walks the space's bodies and allocates nothing.</remarks>
public sealed class AreaEffector2D
{
    internal AreaEffector2D(NVector2 center, NVector2 size, NVector2 force)
    {
        Center = center;
        Size = size;
        Force = force;
    }

    public NVector2 Center { get; set; }

    public NVector2 Size { get; set; }

    /// <summary>The force in mass units times units per second squared; every body has a mass of 1.</summary>
    public NVector2 Force { get; set; }

    public bool Enabled { get; set; }

    /// <summary>True when a point lies inside the rectangle, edges included.</summary>
    public bool Contains(NVector2 point) =>
        MathF.Abs(point.X - Center.X) <= Size.X / 2f && MathF.Abs(point.Y - Center.Y) <= Size.Y / 2f;

    internal void Apply(AetherWorld world)
    {
        if (!Enabled)
        {
            return;
        }

        var bodies = world.BodyList;
        var force = Force.ToAether();
        for (var i = 0; i < bodies.Count; i++)
        {
            var body = bodies[i];
            if (body.BodyType == BodyType.Dynamic && body.Enabled && Contains(body.Position.ToNumerics()))
            {
                body.ApplyForce(force);
            }
        }
    }
}
