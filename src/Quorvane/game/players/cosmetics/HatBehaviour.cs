using System.Numerics;
using Engine.Drawing;

namespace Quorvane.Game.Players.Cosmetics;

/// <summary>One hat of the catalogue: its pictures for each layer and facing, and how it sits.</summary>
public sealed class HatBehaviour
{
    public required string Name { get; init; }

    public ProceduralSprite? MainImage { get; init; }

    /// <summary>Drawn behind the body while <see cref="MainImage"/> is in front.</summary>
    public ProceduralSprite? BackImage { get; init; }

    public ProceduralSprite? LeftMainImage { get; init; }

    public ProceduralSprite? LeftBackImage { get; init; }

    public ProceduralSprite? ClimbImage { get; init; }

    /// <summary>The hat lying on the floor (a victim's in the kill overlay).</summary>
    public ProceduralSprite? FloorImage { get; init; }

    public bool InFront { get; init; }

    /// <summary>Sits on the body's still node instead of the bouncing one.</summary>
    public bool NoBounce { get; init; }

    public HatMaterial? AltShader { get; init; }

    public Vector2 ChipOffset { get; init; }

    public int Order { get; init; }

    public override string ToString() => Name;
}
