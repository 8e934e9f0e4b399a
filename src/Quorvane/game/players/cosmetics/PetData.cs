using System.Numerics;
using Engine.Drawing;
using Engine.Drawing.Animation;

namespace Quorvane.Game.Players.Cosmetics;

/// <summary>One pet of the catalogue: its clips and shape; a <see cref="PetBehaviour"/> is made from it for each wearer.</summary>
public sealed class PetData
{
    public required string Name { get; init; }

    public required SpriteAnimationClip IdleClip { get; init; }

    public required SpriteAnimationClip WalkClip { get; init; }

    public required SpriteAnimationClip SadClip { get; init; }

    /// <summary>Shown in a kill cut-in; a pet without one stays out of the cut-in.</summary>
    public SpriteAnimationClip? ScaredClip { get; init; }

    public ProceduralSprite? Shadow { get; init; }

    /// <summary>Offset of the pet's collider; its reference point is its position plus 0.7 of it.</summary>
    public Vector2 ColliderOffset { get; init; } = new(0f, -0.1f);

    public float ColliderRadius { get; init; } = 0.1f;

    public float YOffset { get; init; } = -0.25f;

    public override string ToString() => Name;
}
