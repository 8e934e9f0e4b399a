using System.Numerics;
using Engine.Core;
using Engine.Drawing;
using Engine.Physics;
using Quorvane.Core.Util;
using Quorvane.Ui.Input;

namespace Quorvane.Screens.Tasks.Leaves;

/// <summary>
/// One leaf in the filter: a body in the screen's physics space that the player pushes by setting its
/// velocity. Once it is let go past the filter's left edge it is sucked away. The leaf drawings are dealt from
/// one deck per world, so the leaves of an opening differ until every drawing was used.
/// </summary>
public sealed class LeafBehaviour : Behaviour
{
    public const float LeftEdge = -2.5f;

    /// <summary>Fraction of its speed a leaf keeps each fixed step, as the air in the filter slows it.</summary>
    public const float Drag = 0.97f;

    private static readonly WorldLocal<RandomFill<Shape[]>?> Filler = new();

    private float _spin;

    public static Shape[][] Images { get; } =
    [
        [Shape.Polygon(TaskScreenArt.Lumpy(9, 0.28f, 0.35f, 11), new Color(0.55f, 0.7f, 0.2f)), Shape.Line(new(-0.25f, 0f), new(0.25f, 0f), new Color(0.35f, 0.45f, 0.1f), 0.03f)],
        [Shape.Polygon([new(-0.3f, 0f), new(0f, 0.15f), new(0.3f, 0f), new(0f, -0.15f)], new Color(0.8f, 0.55f, 0.15f)), Shape.Line(new(-0.3f, 0f), new(0.3f, 0f), new Color(0.5f, 0.3f, 0.1f), 0.03f)],
        [Shape.Polygon(TaskScreenArt.Lumpy(7, 0.25f, 0.4f, 29), new Color(0.7f, 0.3f, 0.12f))],
        [Shape.Polygon([new(-0.28f, -0.05f), new(-0.1f, 0.16f), new(0.28f, 0.05f), new(0.1f, -0.16f)], new Color(0.45f, 0.6f, 0.25f))],
    ];

    public FloatRange SpinSpeed { get; set; } = new(-45f, 45f);

    public Vector2Range StartVel { get; set; } = new(new Vector2(-0.6f, -0.6f), new Vector2(0.6f, 0.6f));

    public LeafMinigame? Parent { get; set; }

    public bool Held { get; set; }

    public PhysicsBody Body { get; private set; } = null!;

    public ShapeRenderer Renderer { get; private set; } = null!;

    public PointerArea Area { get; private set; } = null!;

    /// <summary>The deck of leaf drawings of the current world.</summary>
    public static RandomFill<Shape[]> ImageFiller => Filler.Value ??= new RandomFill<Shape[]>(Images);

    /// <summary>Makes a leaf under <paramref name="parent"/> at local <paramref name="at"/>, with its body in <paramref name="physics"/>.</summary>
    public static LeafBehaviour Create(LeafMinigame parent, PhysicsWorld physics, Vector2 at)
    {
        var item = new GameObject("Leaf");
        item.Transform.SetParent(parent.Transform, worldPositionStays: false);
        item.Transform.LocalPosition = new Vector3(at, -1f);
        var leaf = item.AddComponent<LeafBehaviour>();
        leaf.Parent = parent;
        leaf.Renderer = item.AddComponent<ShapeRenderer>();
        leaf.Renderer.Shapes.AddRange(ImageFiller.Get());
        leaf.Area = item.AddComponent<PointerArea>();
        leaf.Area.Size = new Vector2(0.6f, 0.5f);
        leaf.Body = physics.CreateBody(PhysicsBodyType.Dynamic, at, owner: leaf);
        leaf.Body.AddCircle(0.22f);
        leaf._spin = leaf.SpinSpeed.Next();
        leaf.Body.Velocity = leaf.StartVel.Next();
        return leaf;
    }

    protected override void FixedUpdate()
    {
        if (Body.IsDestroyed)
        {
            return;
        }

        if (!Held)
        {
            Body.Velocity *= Drag;
        }

        var at = Body.Position;
        Transform.LocalPosition = new Vector3(at, Transform.LocalPosition.Z);
        Transform.LocalRotation += _spin * Time.FixedDeltaTime;
        if (!Held && at.X < LeftEdge)
        {
            Parent?.LeafDone(this);
        }
    }

    protected override void OnDestroy()
    {
        if (Body is { IsDestroyed: false })
        {
            Body.Destroy();
        }

        base.OnDestroy();
    }
}
