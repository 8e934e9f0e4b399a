using Engine.Core;
using Engine.Physics;

namespace Quorvane.Core.Audio;

/// <summary>An area of a map with step sounds of its own.</summary>
public sealed class FootstepWatcher : Behaviour, IStepWatcher
{
    /// <summary>Its rank among the step watchers of a map; higher is asked first.</summary>
    public int Priority { get; set; }

    public Collider2D? Area { get; set; }

    public SoundGroup? Sounds { get; set; }

    public SoundGroup? MakeFootstep(ISoundListener player) =>
        Area != null && Area.OverlapPoint(player.GetTruePosition()) ? Sounds : null;
}
