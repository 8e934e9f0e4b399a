using nkast.Aether.Physics2D.Collision;
using nkast.Aether.Physics2D.Collision.Shapes;
using nkast.Aether.Physics2D.Common;
using nkast.Aether.Physics2D.Dynamics;
using NVector2 = System.Numerics.Vector2;

namespace Engine.Physics;

/// <summary>
/// A shape attached to a <see cref="PhysicsBody"/>, on one layer. A trigger collider is found by queries
/// that ask for triggers and overlaps other colliders without pushing them. Made by the body's Add methods.
/// </summary>
/// <remarks>
/// The shape is fixed when the collider is made; make a new one to change it. Queries treat shapes exactly as
/// given. Main thread only; a destroyed collider throws <see cref="ObjectDisposedException"/> on every change
/// and is never reported by a query.
/// </remarks>
public sealed class Collider2D
{
    private readonly NVector2[] _points;
    private int _layer;
    private bool _enabled = true;

    internal Collider2D(PhysicsBody body, ColliderShape shape, Fixture[] fixtures, NVector2[] points,
        NVector2 offset, NVector2 size, float angle, float radius, bool isLoop)
    {
        Body = body;
        Shape = shape;
        Fixtures = fixtures;
        _points = points;
        Offset = offset;
        Size = size;
        Angle = angle;
        Radius = radius;
        IsLoop = isLoop;
        Parts = new DistanceProxy[fixtures.Length];
        PaddedParts = new DistanceProxy[fixtures.Length];
        var ownRadius = shape == ColliderShape.Circle ? radius : 0f;
        for (var i = 0; i < fixtures.Length; i++)
        {
            fixtures[i].Tag = this;

            // Aether pads polygons and lines with a thin skin for contact solving; queries measure the
            // shape itself, of which only a circle's radius is part.
            Parts[i] = ProxyWithRadius(fixtures[i].Shape, ownRadius);
            PaddedParts[i] = ProxyWithRadius(fixtures[i].Shape, ownRadius + PhysicsWorld.SweepPadding);
        }
    }

    public PhysicsBody Body { get; }

    public ColliderShape Shape { get; }

    /// <summary>Centre of a box or circle in body space; zero for the other shapes.</summary>
    public NVector2 Offset { get; }

    /// <summary>Width and height of a box; zero for the other shapes.</summary>
    public NVector2 Size { get; }

    /// <summary>Angle of a box in body space, in radians; zero for the other shapes.</summary>
    public float Angle { get; }

    /// <summary>Radius of a circle; zero for the other shapes.</summary>
    public float Radius { get; }

    /// <summary>Whether an edge line closes back to its first point.</summary>
    public bool IsLoop { get; }

    /// <summary>The shape's points in body space: a polygon's or line's points in the order given, a box's
    /// four corners (lower left, lower right, upper right, upper left before its angle); empty for a circle.</summary>
    public ReadOnlySpan<NVector2> Points => _points;

    /// <summary>Whoever this collider belongs to (later a component); never read by the physics.</summary>
    public object? Owner { get; set; }

    public bool IsDestroyed { get; private set; }

    /// <summary>The layer (0 to 31) the collider sits on; which other layers it collides with is the
    /// world's layer table (<see cref="PhysicsWorld.SetLayerCollision"/>).</summary>
    public int Layer
    {
        get => _layer;
        set
        {
            ThrowIfDestroyed();
            Layers.ThrowIfInvalid(value);
            _layer = value;
            ApplyFilter();
        }
    }

    /// <summary>A trigger is reported by overlaps and touching tests but never blocks or pushes a body.</summary>
    public bool IsTrigger
    {
        get => Fixtures[0].IsSensor;
        set
        {
            ThrowIfDestroyed();
            foreach (var fixture in Fixtures)
            {
                fixture.IsSensor = value;
            }

            ApplyFilter();
        }
    }

    /// <summary>A disabled collider collides with nothing and no query finds it.</summary>
    public bool Enabled
    {
        get => _enabled;
        set
        {
            ThrowIfDestroyed();
            _enabled = value;
            ApplyFilter();
        }
    }

    /// <summary>Whether queries may report this collider now: enabled, not destroyed, on an enabled body.</summary>
    public bool IsActive => _enabled && !IsDestroyed && Body.AetherBody.Enabled;

    /// <summary>The smallest world-axis rectangle around the shape where its body stands now.</summary>
    public Bounds2D Bounds
    {
        get
        {
            var xf = Body.AetherBody.GetTransform();
            if (Shape == ColliderShape.Circle)
            {
                var centre = Transform.Multiply(Offset.ToAether(), ref xf).ToNumerics();
                var extent = new NVector2(Radius);
                return new Bounds2D(centre - extent, centre + extent);
            }

            var min = new NVector2(float.MaxValue);
            var max = new NVector2(float.MinValue);
            foreach (var point in _points)
            {
                var world = Transform.Multiply(point.ToAether(), ref xf).ToNumerics();
                min = NVector2.Min(min, world);
                max = NVector2.Max(max, world);
            }

            return new Bounds2D(min, max);
        }
    }

    internal Fixture[] Fixtures { get; }

    /// <summary>One convex piece per fixture, in body space, with the radius the shape really has.</summary>
    internal DistanceProxy[] Parts { get; }

    /// <summary>The same pieces padded for the time-of-impact search of a sweep.</summary>
    internal DistanceProxy[] PaddedParts { get; }

    /// <summary>The radius of the shape itself: a circle's radius, zero for the others.</summary>
    internal float OwnRadius => Shape == ColliderShape.Circle ? Radius : 0f;

    /// <summary>Marks the query that last looked at this collider, so a collider made of several pieces is
    /// examined and reported once per query.</summary>
    internal int QueryStamp { get; set; }

    /// <summary>The world position of a point given in body space.</summary>
    public NVector2 LocalToWorld(NVector2 local)
    {
        var xf = Body.AetherBody.GetTransform();
        return Transform.Multiply(local.ToAether(), ref xf).ToNumerics();
    }

    /// <summary>Whether the point lies inside the shape. Lines have no inside; an inactive collider
    /// contains nothing.</summary>
    public bool OverlapPoint(NVector2 point)
    {
        if (!IsActive || Shape == ColliderShape.Edge)
        {
            return false;
        }

        var p = point.ToAether();
        foreach (var fixture in Fixtures)
        {
            if (fixture.TestPoint(ref p))
            {
                return true;
            }
        }

        return false;
    }

    /// <summary>See <see cref="PhysicsWorld.IsTouching"/>.</summary>
    public bool IsTouching(Collider2D other) => Body.World.IsTouching(this, other);

    /// <summary>Removes the collider from its body. Safe to call twice.</summary>
    public void Destroy()
    {
        if (IsDestroyed)
        {
            return;
        }

        if (!Body.IsDestroyed)
        {
            Body.Detach(this);
        }

        IsDestroyed = true;
    }

    internal void MarkDestroyed() => IsDestroyed = true;

    internal void ApplyFilter()
    {
        var category = _enabled ? (Category)(1 << _layer) : Category.None;

        // Triggers are found by our own queries, never through the simulation's contacts, and the simulation
        // copies both shapes into new arrays every step it tests a trigger's contact; so triggers make none.
        var collidesWith = _enabled && !Fixtures[0].IsSensor ? (Category)Body.World.CollisionMaskOf(_layer) : Category.None;
        foreach (var fixture in Fixtures)
        {
            fixture.CollisionCategories = category;
            fixture.CollidesWith = collidesWith;
        }
    }

    private static DistanceProxy ProxyWithRadius(Shape shape, float radius)
    {
        var copy = shape.Clone();
        copy.Radius = radius;
        return new DistanceProxy(copy, 0);
    }

    private void ThrowIfDestroyed() => ObjectDisposedException.ThrowIf(IsDestroyed, this);
}
