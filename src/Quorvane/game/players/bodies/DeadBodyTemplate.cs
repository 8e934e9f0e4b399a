using System.Numerics;
using Engine.Core;
using Engine.Drawing;
using Engine.Physics;
using Quorvane.Game.Players.Figure;

namespace Quorvane.Game.Players.Bodies;

/// <summary>Builds the body a kill leaves: the blood under it and the body on top, both in the victim's colours later.</summary>
public static class DeadBodyTemplate
{
    public const string Name = "DeadBody";

    public const float ColliderRadius = 0.35f;

    /// <summary>The collider's offset: reports measure to the middle of the lying body, not to its feet.</summary>
    public static readonly Vector2 ColliderOffset = new(0f, -0.2f);

    // Below the body, by far less than a player's depth step.
    private const float BloodDepth = 0.0001f;

    public static readonly Template Template = new(Name, Build);

    public static GameObject Build()
    {
        var root = new GameObject(Name) { Layer = Layers.Players, Tag = DeadBody.BodyTag };
        var body = root.AddComponent<DeadBody>();
        var collider = root.AddComponent<CircleCollider2D>();
        collider.Radius = ColliderRadius;
        collider.Offset = ColliderOffset;
        collider.IsTrigger = true;
        body.MyCollider = collider;

        var blood = new GameObject("Blood");
        blood.Transform.SetParent(root.Transform, worldPositionStays: false);
        blood.Transform.LocalPosition = new Vector3(0f, ColliderOffset.Y, BloodDepth);
        body.BloodSplatter = blood.AddComponent<SpriteRenderer>();
        body.BloodSplatter.Sprite = FigureClips.Instance.BloodSplatter;
        blood.AddComponent<PlayerSpriteBaker>().Renderer = body.BloodSplatter;

        body.BodyRenderer = root.AddComponent<SpriteRenderer>();
        body.BodyRenderer.Sprite = FigureClips.Instance.DeadBody;
        root.AddComponent<PlayerSpriteBaker>().Renderer = body.BodyRenderer;
        return root;
    }
}
