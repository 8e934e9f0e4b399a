using Engine.Drawing;
using Engine.Drawing.Animation;

namespace Quorvane.Game.Players.Cosmetics;

/// <summary>One skin of the catalogue: a clip for each state of the body, left-facing ones optional, and the kill clips.</summary>
public sealed class SkinData
{
    public required string Name { get; init; }

    public ProceduralSprite? IdleFrame { get; init; }

    public SpriteAnimationClip? IdleAnim { get; init; }

    public SpriteAnimationClip? RunAnim { get; init; }

    public SpriteAnimationClip? EnterVentAnim { get; init; }

    public SpriteAnimationClip? ExitVentAnim { get; init; }

    public SpriteAnimationClip? ClimbAnim { get; init; }

    public SpriteAnimationClip? ClimbDownAnim { get; init; }

    public SpriteAnimationClip? SpawnAnim { get; init; }

    public SpriteAnimationClip? IdleLeftAnim { get; init; }

    /// <summary>Present only on skins drawn for both facings; marks them.</summary>
    public SpriteAnimationClip? RunLeftAnim { get; init; }

    public SpriteAnimationClip? EnterLeftVentAnim { get; init; }

    public SpriteAnimationClip? ExitLeftVentAnim { get; init; }

    public SpriteAnimationClip? SpawnLeftAnim { get; init; }

    public SpriteAnimationClip? KillStabImpostor { get; init; }

    public SpriteAnimationClip? KillStabVictim { get; init; }

    public SpriteAnimationClip? KillTongueImpostor { get; init; }

    public SpriteAnimationClip? KillTongueVictim { get; init; }

    public SpriteAnimationClip? KillShootImpostor { get; init; }

    public SpriteAnimationClip? KillShootVictim { get; init; }

    public SpriteAnimationClip? KillNeckImpostor { get; init; }

    public SpriteAnimationClip? KillNeckVictim { get; init; }

    public SpriteAnimationClip? KillRHMVictim { get; init; }

    /// <summary>Kill overlays used when the wearer kills, by template name; empty for the overlay's own list.</summary>
    public IReadOnlyList<string> KillAnims { get; init; } = [];

    public ProceduralSprite? EjectFrame { get; init; }

    public int Order { get; init; }

    /// <summary>True while <paramref name="clip"/> is one of the left-facing clips, which are drawn unmirrored.</summary>
    public bool IsLeftClip(SpriteAnimationClip? clip) =>
        clip != null && (ReferenceEquals(clip, IdleLeftAnim) || ReferenceEquals(clip, RunLeftAnim) || ReferenceEquals(clip, EnterLeftVentAnim)
            || ReferenceEquals(clip, ExitLeftVentAnim) || ReferenceEquals(clip, SpawnLeftAnim));

    public override string ToString() => Name;
}
