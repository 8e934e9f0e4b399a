using System.Numerics;
using Engine.Core;

namespace Engine.Physics;

/// <summary>
/// Puts its object into the world's physics as a body that the colliders on it (and on its children) attach to.
/// The simulation steps once per fixed step; a moving body's position is then written to the transform (z kept),
/// and a transform that code moved in between teleports the body there first.
/// </summary>
public sealed class Rigidbody2D : Behaviour
{
    private PhysicsBodyType _type = PhysicsBodyType.Dynamic;
    private Vector2 _written;

    public PhysicsBodyType BodyType
    {
        get => _type;
        set
        {
            _type = value;
            if (Body != null)
            {
                Body.Type = value;
            }
        }
    }

    /// <summary>The physics body, from Awake until the component is destroyed.</summary>
    public PhysicsBody? Body { get; private set; }

    public Vector2 Velocity
    {
        get => Body?.Velocity ?? Vector2.Zero;
        set
        {
            if (Body != null)
            {
                Body.Velocity = value;
            }
        }
    }

    /// <summary>Moves the body (and the transform) there at once.</summary>
    public void MovePosition(Vector2 position)
    {
        Transform.Position = new Vector3(position, Transform.Position.Z);
        PushTransform();
    }

    internal void PushTransform()
    {
        if (Body == null)
        {
            return;
        }

        var position = PhysicsSimulation.Flat(Transform.Position);
        if (position != _written)
        {
            Body.Position = position;
            _written = position;
        }
    }

    internal void PullTransform()
    {
        if (Body == null || _type == PhysicsBodyType.Static || !Body.Enabled)
        {
            return;
        }

        var position = Body.Position;
        if (position != _written)
        {
            Transform.Position = new Vector3(position, Transform.Position.Z);
            _written = position;
        }
    }

    protected override void Awake()
    {
        base.Awake();
        _written = PhysicsSimulation.Flat(Transform.Position);
        Body = PhysicsWorld.Of(World).CreateBody(_type, _written, 0f, this);
        PhysicsSimulation.Of(World).Add(this);
    }

    protected override void OnEnable()
    {
        if (Body != null)
        {
            PushTransform();
            Body.Enabled = true;
        }
    }

    protected override void OnDisable()
    {
        if (Body != null)
        {
            Body.Enabled = false;
        }
    }

    protected override void OnDestroy()
    {
        PhysicsSimulation.Of(World).Remove(this);
        Body?.Destroy();
        Body = null;
        base.OnDestroy();
    }
}
