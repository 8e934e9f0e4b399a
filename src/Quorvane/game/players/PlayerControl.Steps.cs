using Engine.Audio;
using Quorvane.Core.Util;
using Quorvane.Game.Lobby;
using Quorvane.Game.Ship;
using Quorvane.Game.Ship.Objects;

namespace Quorvane.Game.Players;

/// <summary>Footsteps: the run clip's foot-down cues play the local player's step sound of the floor it walks on.</summary>
public partial class PlayerControl
{
    /// <summary>The run clip's event that a foot came down.</summary>
    public const string StepSoundOperation = Figure.FigureClips.StepSoundOperation;

    /// <summary>Plays the steps; made on the first step that sounds.</summary>
    public AudioSource? FootSteps { get; set; }

    /// <summary>
    /// For the local player with sound effects on: the lobby's rooms and then the ship's step watchers are asked
    /// for this spot's footsteps, and the first found in each plays one of its clips.
    /// </summary>
    public void PlayStepSound()
    {
        if (!Constants.ShouldPlaySfx() || !ReferenceEquals(LocalPlayer, this))
        {
            return;
        }

        if (LobbyBehaviour.Instance is { } lobby)
        {
            foreach (var room in lobby.AllRooms)
            {
                if (room is RiradShipRoom steps && steps.MakeFootstep(this) is { } group)
                {
                    PlayStep(group.Random());
                    break;
                }
            }
        }

        if (ShipStatus.Instance is { } ship)
        {
            foreach (var watcher in ship.AllStepWatchers)
            {
                if (watcher.MakeFootstep(this) is { } group)
                {
                    PlayStep(group.Random());
                    break;
                }
            }
        }
    }

    private void PlayStep(AudioClip? clip)
    {
        if (clip == null)
        {
            return;
        }

        FootSteps ??= GameObject.AddComponent<AudioSource>();
        FootSteps.OutputGroup = AudioGroup.Effects;
        FootSteps.Stop();
        FootSteps.Clip = clip;
        FootSteps.Play();
    }
}
