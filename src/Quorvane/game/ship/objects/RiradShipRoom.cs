using Quorvane.Core.Audio;
using Quorvane.Game.Players;

namespace Quorvane.Game.Ship.Objects;

/// <summary>A room with an ambient sound and footsteps of its own.</summary>
/// <remarks>TODO: the ambience work plays the sound and picks the footsteps; until then the room offers none.</remarks>
public class RiradShipRoom : PlainShipRoom, IStepWatcher
{
    public string? AmbientSound { get; set; }

    public float AmbientVolume { get; set; } = 0.7f;

    public float AmbientMaxDist { get; set; } = 8f;

    /// <summary>The sound's centre relative to the room's position.</summary>
    public System.Numerics.Vector2 AmbientOffset { get; set; }

    public int Priority { get; set; }

    public SoundGroup? FootStepSounds { get; set; }

    public virtual SoundGroup? MakeFootstep(PlayerControl player) => null;
}
