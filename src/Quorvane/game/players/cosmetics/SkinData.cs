using Engine.Drawing;
using Quorvane.Game.Players.Figure;

namespace Quorvane.Game.Players.Cosmetics;

/// <summary>One skin of the catalogue: a clip for each state of the body, left-facing ones optional, and the kill clips.</summary>
public sealed class SkinData
{
    public required string Name { get; init; }

    public ProceduralSprite? IdleFrame { get; init; }

    public SpriteClip? IdleAnim { get; init; }

    public SpriteClip? RunAnim { get; init; }

    public SpriteClip? EnterVentAnim { get; init; }

    public SpriteClip? ExitVentAnim { get; init; }

    public SpriteClip? ClimbAnim { get; init; }

    public SpriteClip? ClimbDownAnim { get; init; }

    public SpriteClip? SpawnAnim { get; init; }

    public SpriteClip? IdleLeftAnim { get; init; }

    /// <summary>Present only on skins drawn for both facings; marks them.</summary>
    public SpriteClip? RunLeftAnim { get; init; }

    public SpriteClip? EnterLeftVentAnim { get; init; }

    public SpriteClip? ExitLeftVentAnim { get; init; }

    public SpriteClip? SpawnLeftAnim { get; init; }

    public SpriteClip? KillStabImpostor { get; init; }

    public SpriteClip? KillStabVictim { get; init; }

    public SpriteClip? KillTongueImpostor { get; init; }

    public SpriteClip? KillTongueVictim { get; init; }

    public SpriteClip? KillShootImpostor { get; init; }

    public SpriteClip? KillShootVictim { get; init; }

    public SpriteClip? KillNeckImpostor { get; init; }

    public SpriteClip? KillNeckVictim { get; init; }

    public SpriteClip? KillRHMVictim { get; init; }

    /// <summary>Kill overlays used when the wearer kills, by template name; empty for the overlay's own list.</summary>
    public IReadOnlyList<string> KillAnims { get; init; } = [];

    public ProceduralSprite? EjectFrame { get; init; }

    public int Order { get; init; }

    /// <summary>True while <paramref name="clip"/> is one of the left-facing clips, which are drawn unmirrored.</summary>
    public bool IsLeftClip(SpriteClip? clip) =>
        clip != null && (ReferenceEquals(clip, IdleLeftAnim) || ReferenceEquals(clip, RunLeftAnim) || ReferenceEquals(clip, EnterLeftVentAnim)
            || ReferenceEquals(clip, ExitLeftVentAnim) || ReferenceEquals(clip, SpawnLeftAnim));

    public override string ToString() => Name;
}
