using Quorvane.Core.Audio;
using Quorvane.Game.Players;

namespace Quorvane.Game.Ship.Objects;

/// <summary>A source of footstep sounds; the ship asks them highest <see cref="Priority"/> first.</summary>
public interface IStepWatcher
{
    int Priority { get; }

    /// <summary>The footsteps for <paramref name="player"/> here, or null when this source does not apply.</summary>
    SoundGroup? MakeFootstep(PlayerControl player);
}
