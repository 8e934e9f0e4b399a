using System.Numerics;
using nkast.Aether.Physics2D.Dynamics;
using AetherBodyType = nkast.Aether.Physics2D.Dynamics.BodyType;

namespace Engine.Physics;

/// <summary>
/// A rigid body of a <see cref="PhysicsWorld"/>: a position and rotation that its colliders move with.
/// Made by <see cref="PhysicsWorld.CreateBody"/>.
/// </summary>
/// <remarks>
/// Rotation is in radians, counter-clockwise. Colliders have no density, so a dynamic body has a mass of 1
/// and never turns from contacts: top-down movers keep their orientation unless code sets it. Main thread
/// only; a destroyed body throws <see cref="ObjectDisposedException"/> on every change.
/// </remarks>
public sealed class PhysicsBody
{
    private readonly List<Collider2D> _colliders = [];

    internal PhysicsBody(PhysicsWorld world, Body body, object? owner)
    {
        World = world;
        AetherBody = body;
        Owner = owner;
        body.Tag = this;
    }

    public PhysicsWorld World { get; }

    /// <summary>Whoever this body belongs to (later a component); never read by the physics.</summary>
    public object? Owner { get; set; }

    public bool IsDestroyed { get; private set; }

    /// <summary>The colliders attached to this body, in the order they were added.</summary>
    public IReadOnlyList<Collider2D> Colliders => _colliders;

    internal Body AetherBody { get; }

    public PhysicsBodyType Type
    {
        get => AetherBody.BodyType switch
        {
            AetherBodyType.Static => PhysicsBodyType.Static,
            AetherBodyType.Kinematic => PhysicsBodyType.Kinematic,
            _ => PhysicsBodyType.Dynamic,
        };
        set
        {
            ThrowIfDestroyed();
            AetherBody.BodyType = value switch
            {
                PhysicsBodyType.Static => AetherBodyType.Static,
                PhysicsBodyType.Kinematic => AetherBodyType.Kinematic,
                PhysicsBodyType.Dynamic => AetherBodyType.Dynamic,
                _ => throw new ArgumentOutOfRangeException(nameof(value), value, "Unknown body type."),
            };
            AetherBody.IgnoreCCD = value == PhysicsBodyType.Static && World.StaticBodiesSkipContinuousCollision;
        }
    }

    /// <summary>World position of the body's origin. Setting it moves the body there at once (a teleport:
    /// nothing in between is hit).</summary>
    public Vector2 Position
    {
        get => AetherBody.Position.ToNumerics();
        set => SetTransform(value, AetherBody.Rotation);
    }

    /// <summary>Rotation in radians, counter-clockwise. Setting it turns the body at once.</summary>
    public float Rotation
    {
        get => AetherBody.Rotation;
        set => SetTransform(Position, value);
    }

    /// <summary>Linear velocity in world units per second. Always zero for a static body, which ignores
    /// writes.</summary>
    public Vector2 Velocity
    {
        get => AetherBody.LinearVelocity.ToNumerics();
        set
        {
            ThrowIfDestroyed();
            if (AetherBody.BodyType != AetherBodyType.Static)
            {
                AetherBody.LinearVelocity = value.ToAether();
            }
        }
    }

    /// <summary>A disabled body takes no part in the simulation and no query finds its colliders.</summary>
    public bool Enabled
    {
        get => AetherBody.Enabled;
        set
        {
            ThrowIfDestroyed();
            AetherBody.Enabled = value;
        }
    }

    /// <summary>A sleeping body is skipped by the solver until something touches or wakes it; taking away
    /// what it rests on does not, so the remover wakes it.</summary>
    public bool Awake
    {
        get => AetherBody.Awake;
        set
        {
            ThrowIfDestroyed();
            AetherBody.Awake = value;
        }
    }

    /// <summary>Pushes the body through its centre for the next step; nothing on a static or disabled body.</summary>
    public void ApplyForce(Vector2 force)
    {
        ThrowIfDestroyed();
        AetherBody.ApplyForce(force.ToAether());
    }

    /// <summary>Moves and turns the body at once.</summary>
    public void SetTransform(Vector2 position, float rotation)
    {
        ThrowIfDestroyed();
        if (!float.IsFinite(position.X) || !float.IsFinite(position.Y) || !float.IsFinite(rotation))
        {
            throw new ArgumentException("A body's position and rotation must be finite.");
        }

        AetherBody.SetTransform(position.ToAether(), rotation);
    }

    /// <summary>Adds a rectangle of <paramref name="size"/> centred on <paramref name="offset"/> and turned by
    /// <paramref name="angle"/> radians, all in body space.</summary>
    public Collider2D AddBox(Vector2 size, Vector2 offset = default, float angle = 0f, int layer = Layers.Default,
        bool isTrigger = false, object? owner = null)
    {
        ThrowIfDestroyed();
        Layers.ThrowIfInvalid(layer);
        return Attach(ColliderBuilder.Box(this, size, offset, angle), layer, isTrigger, owner);
    }

    /// <summary>Adds a circle of <paramref name="radius"/> centred on <paramref name="offset"/> in body space.</summary>
    public Collider2D AddCircle(float radius, Vector2 offset = default, int layer = Layers.Default,
        bool isTrigger = false, object? owner = null)
    {
        ThrowIfDestroyed();
        Layers.ThrowIfInvalid(layer);
        return Attach(ColliderBuilder.Circle(this, radius, offset), layer, isTrigger, owner);
    }

    /// <summary>Adds a closed polygon through <paramref name="points"/> (body space, either winding). A
    /// concave polygon or one with more than eight corners is split into convex pieces that act as one
    /// collider.</summary>
    /// <exception cref="ArgumentException">Fewer than three points, a non-finite point, no area, or edges
    /// that cross.</exception>
    public Collider2D AddPolygon(ReadOnlySpan<Vector2> points, int layer = Layers.Default, bool isTrigger = false,
        object? owner = null)
    {
        ThrowIfDestroyed();
        Layers.ThrowIfInvalid(layer);
        return Attach(ColliderBuilder.Polygon(this, points), layer, isTrigger, owner);
    }

    /// <summary>Adds a line through <paramref name="points"/> in body space, closed back to the first point
    /// when <paramref name="loop"/> is set. A line has no inside: rays and shapes hit it from either side,
    /// point queries never find it.</summary>
    /// <exception cref="ArgumentException">Fewer than two distinct points or a non-finite point.</exception>
    public Collider2D AddEdge(ReadOnlySpan<Vector2> points, bool loop = false, int layer = Layers.Default,
        bool isTrigger = false, object? owner = null)
    {
        ThrowIfDestroyed();
        Layers.ThrowIfInvalid(layer);
        return Attach(ColliderBuilder.Edge(this, points, loop), layer, isTrigger, owner);
    }

    /// <summary>Removes the body and its colliders from the world. Safe to call twice.</summary>
    public void Destroy()
    {
        if (IsDestroyed)
        {
            return;
        }

        foreach (var collider in _colliders)
        {
            collider.MarkDestroyed();
        }

        _colliders.Clear();
        World.RemoveBody(this);
        IsDestroyed = true;
    }

    internal void Detach(Collider2D collider)
    {
        foreach (var fixture in collider.Fixtures)
        {
            AetherBody.Remove(fixture);
        }

        _colliders.Remove(collider);
    }

    internal void ThrowIfDestroyed() => ObjectDisposedException.ThrowIf(IsDestroyed, this);

    private Collider2D Attach(Collider2D collider, int layer, bool isTrigger, object? owner)
    {
        collider.Owner = owner;
        collider.IsTrigger = isTrigger;
        collider.Layer = layer;
        _colliders.Add(collider);
        return collider;
    }
}
