using System.Numerics;
using Engine.Core;

namespace Engine.Physics;

/// <summary>
/// A collider on an object, on the object's layer. It attaches to the <see cref="Rigidbody2D"/> of its object or
/// of a parent; without one it gets a static body of its own that follows the transform. The shape is made when
/// the component wakes and made again when a shape value changes. The transform's scale is not applied.
/// </summary>
public abstract class ColliderComponent : Behaviour
{
    private Vector2 _offset;
    private bool _isTrigger;
    private PhysicsBody? _ownBody;
    private PhysicsBody? _body;

    /// <summary>The shape's centre relative to the object, in world units.</summary>
    public Vector2 Offset
    {
        get => _offset;
        set
        {
            _offset = value;
            Rebuild();
        }
    }

    public bool IsTrigger
    {
        get => _isTrigger;
        set
        {
            _isTrigger = value;
            if (Collider != null)
            {
                Collider.IsTrigger = value;
            }
        }
    }

    /// <summary>
    /// The physics collider, from Awake until the component is destroyed; none while the shape has too few points
    /// to make one.
    /// </summary>
    public Collider2D? Collider { get; private set; }

    /// <summary>True when the collider is enabled and contains the world point.</summary>
    public bool OverlapPoint(Vector2 point) => IsActiveAndEnabled && Collider != null && Collider.OverlapPoint(point);

    internal void Sync()
    {
        if (Collider == null)
        {
            return;
        }

        if (Collider.Layer != GameObject.Layer)
        {
            Collider.Layer = GameObject.Layer;
        }

        if (_ownBody != null)
        {
            var position = PhysicsSimulation.Flat(Transform.Position);
            if (_ownBody.Position != position)
            {
                _ownBody.Position = position;
            }
        }
    }

    /// <summary>The shape on <paramref name="body"/>, or null when its values cannot make one yet.</summary>
    protected abstract Collider2D? Create(PhysicsBody body, Vector2 offset, int layer, bool isTrigger);

    /// <summary>Makes the shape again after a shape value changed; nothing before the component wakes.</summary>
    protected void Rebuild()
    {
        if (_body == null)
        {
            return;
        }

        var enabled = Collider?.Enabled ?? IsActiveAndEnabled;
        if (Collider is { IsDestroyed: false })
        {
            Collider.Destroy();
        }

        Collider = Create(_body, BodyOffset(_body), GameObject.Layer, _isTrigger);
        if (Collider != null)
        {
            Collider.Owner = this;
            Collider.Enabled = enabled;
        }
    }

    protected override void Awake()
    {
        base.Awake();
        var attached = GetComponentInParent<Rigidbody2D>();
        PhysicsBody body;
        if (attached?.Body != null)
        {
            body = attached.Body;
        }
        else
        {
            _ownBody = PhysicsWorld.Of(World).CreateBody(PhysicsBodyType.Static, PhysicsSimulation.Flat(Transform.Position), 0f, this);
            body = _ownBody;
        }

        _body = body;
        Collider = Create(body, BodyOffset(body), GameObject.Layer, _isTrigger);
        if (Collider != null)
        {
            Collider.Owner = this;
        }

        PhysicsSimulation.Of(World).Add(this);
    }

    protected override void OnEnable()
    {
        if (Collider != null)
        {
            Sync();
            Collider.Enabled = true;
        }
    }

    protected override void OnDisable()
    {
        if (Collider != null)
        {
            Collider.Enabled = false;
        }
    }

    protected override void OnDestroy()
    {
        PhysicsSimulation.Of(World).Remove(this);
        if (Collider is { IsDestroyed: false })
        {
            Collider.Destroy();
        }

        Collider = null;
        _body = null;
        _ownBody?.Destroy();
        _ownBody = null;
        base.OnDestroy();
    }

    private Vector2 BodyOffset(PhysicsBody body)
    {
        // A collider on a child of the body's object sits where the child is.
        var bodyOwner = body.Owner as Component;
        if (bodyOwner == null || ReferenceEquals(bodyOwner.GameObject, GameObject))
        {
            return _offset;
        }

        return PhysicsSimulation.Flat(Transform.Position) - body.Position + _offset;
    }
}
