using nkast.Aether.Physics2D.Collision;
using nkast.Aether.Physics2D.Dynamics;
using AetherWorld = nkast.Aether.Physics2D.Dynamics.World;
using AVector2 = nkast.Aether.Physics2D.Common.Vector2;
using NVector2 = System.Numerics.Vector2;
using World = Engine.Core.World;

namespace Engine.Physics;

/// <summary>
/// The 2D physics space of one <see cref="World"/>: its bodies, colliders, layer collision table and queries.
/// Top-down, so there is no gravity. Reach it with <see cref="Of"/> (or <see cref="Physics2D"/> for the
/// current world). A screen may also own a space of its own, with gravity, made with
/// <see cref="PhysicsWorld(NVector2)"/> and stepped by that screen.
/// </summary>
/// <remarks>
/// Main thread only. Queries reuse buffers owned by this space and allocate nothing once those buffers have
/// grown to the largest result size asked for; a query must not be started from inside another.
/// </remarks>
public sealed partial class PhysicsWorld
{
    private readonly AetherWorld _world = new(AVector2.Zero);
    private readonly int[] _collisionMasks = new int[Layers.Count];
    private readonly List<Fixture> _candidates = new(64);
    private readonly QueryReportFixtureDelegate _collectCandidate;
    private readonly List<AreaEffector2D> _effectors = [];
    private int _stamp;
    private bool _staticSkipsContinuous;

    public PhysicsWorld()
    {
        Array.Fill(_collisionMasks, Layers.Everything);
        _collectCandidate = CollectCandidate;
        _onRayHit = OnRayHit;
    }

    /// <summary>A space of its own with <paramref name="gravity"/> in units per second squared, for an owner
    /// that steps it itself; no world steps it.</summary>
    public PhysicsWorld(NVector2 gravity)
        : this()
    {
        _world.Gravity = gravity.ToAether();
    }

    /// <summary>The pull on every dynamic body, in units per second squared.</summary>
    public NVector2 Gravity => _world.Gravity.ToNumerics();

    /// <summary>The physics space of <paramref name="world"/>, made on first use.</summary>
    public static PhysicsWorld Of(World world) => world.GetOrAddService(static () => new PhysicsWorld());

    /// <summary>
    /// When set, dynamic bodies (bullets aside) take no continuous-collision pass against this space's static bodies;
    /// the step's ordinary contacts alone stop them. That holds for bodies that move a small part of their own size
    /// per step, as walkers do, and spares the pass, which allocates for every such contact of a moving body. Off by
    /// default; applies to the bodies that exist and to those made later.
    /// </summary>
    public bool StaticBodiesSkipContinuousCollision
    {
        get => _staticSkipsContinuous;
        set
        {
            _staticSkipsContinuous = value;
            foreach (var body in _world.BodyList)
            {
                body.IgnoreCCD = value && body.BodyType == BodyType.Static;
            }
        }
    }

    /// <summary>Number of bodies in the space.</summary>
    public int BodyCount => _world.BodyList.Count;

    /// <summary>Makes a body at <paramref name="position"/> turned by <paramref name="rotation"/> radians.</summary>
    public PhysicsBody CreateBody(PhysicsBodyType type, NVector2 position = default, float rotation = 0f,
        object? owner = null)
    {
        if (!float.IsFinite(position.X) || !float.IsFinite(position.Y) || !float.IsFinite(rotation))
        {
            throw new ArgumentException("A body's position and rotation must be finite.");
        }

        var body = _world.CreateBody(position.ToAether(), rotation, BodyType.Static);
        var handle = new PhysicsBody(this, body, owner) { Type = type };
        return handle;
    }

    /// <summary>Advances the simulation by <paramref name="dt"/> seconds (the fixed step). Non-positive or
    /// non-finite steps do nothing.</summary>
    public void Step(float dt)
    {
        if (dt > 0f && float.IsFinite(dt))
        {
            for (var i = 0; i < _effectors.Count; i++)
            {
                _effectors[i].Apply(_world);
            }

            _world.Step(dt);
        }
    }

    /// <summary>Adds an area that pushes the dynamic bodies whose origin lies inside it while it is enabled;
    /// it starts disabled.</summary>
    public AreaEffector2D CreateAreaEffector(NVector2 center, NVector2 size, NVector2 force)
    {
        var effector = new AreaEffector2D(center, size, force);
        _effectors.Add(effector);
        return effector;
    }

    /// <summary>Sets whether colliders on layers <paramref name="a"/> and <paramref name="b"/> collide (block
    /// and push each other). All layer pairs collide until told otherwise. Queries ignore this table.</summary>
    public void SetLayerCollision(int a, int b, bool collide)
    {
        Layers.ThrowIfInvalid(a);
        Layers.ThrowIfInvalid(b);
        if (collide)
        {
            _collisionMasks[a] |= 1 << b;
            _collisionMasks[b] |= 1 << a;
        }
        else
        {
            _collisionMasks[a] &= ~(1 << b);
            _collisionMasks[b] &= ~(1 << a);
        }

        foreach (var body in _world.BodyList)
        {
            foreach (var fixture in body.FixtureList)
            {
                if (fixture.Tag is Collider2D collider && (collider.Layer == a || collider.Layer == b))
                {
                    collider.ApplyFilter();
                }
            }
        }
    }

    /// <summary>Whether colliders on the two layers collide.</summary>
    public bool LayersCollide(int a, int b)
    {
        Layers.ThrowIfInvalid(a);
        Layers.ThrowIfInvalid(b);
        return (_collisionMasks[a] & (1 << b)) != 0;
    }

    internal int CollisionMaskOf(int layer) => _collisionMasks[layer];

    internal void RemoveBody(PhysicsBody body) => _world.Remove(body.AetherBody);

    private int NextStamp()
    {
        if (_stamp == int.MaxValue)
        {
            // Restart the count without letting an old mark pass for a new one.
            foreach (var body in _world.BodyList)
            {
                foreach (var fixture in body.FixtureList)
                {
                    ((Collider2D)fixture.Tag).QueryStamp = 0;
                }
            }

            _stamp = 0;
        }

        return ++_stamp;
    }

    private void GatherCandidates(ref AABB box)
    {
        _candidates.Clear();
        _world.QueryAABB(_collectCandidate, ref box);
    }

    // A collider made of several fixtures is a candidate once per fixture; a query meets each collider once.
    private Collider2D? FirstSighting(int candidate, int stamp)
    {
        var collider = (Collider2D)_candidates[candidate].Tag;
        if (collider.QueryStamp == stamp)
        {
            return null;
        }

        collider.QueryStamp = stamp;
        return collider;
    }

    private bool CollectCandidate(Fixture fixture)
    {
        _candidates.Add(fixture);
        return true;
    }

    private void ThrowIfForeign(Collider2D collider)
    {
        if (!ReferenceEquals(collider.Body.World, this))
        {
            throw new ArgumentException("The collider belongs to another physics space.", nameof(collider));
        }
    }

    private static bool Passes(Collider2D collider, QueryFilter filter) =>
        collider.IsActive && filter.Accepts(collider.Layer, collider.IsTrigger);
}
