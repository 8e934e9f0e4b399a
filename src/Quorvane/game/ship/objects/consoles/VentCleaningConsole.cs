using Engine.Audio;
using Quorvane.Core.Audio;
using Quorvane.Core.Util;
using Quorvane.Game.Players;
using Quorvane.Game.Ship.Systems;

namespace Quorvane.Game.Ship.Objects.Consoles;

/// <summary>
/// The console of the vent-cleaning task; its <see cref="Console.ConsoleId"/> is the id of the vent it cleans. A
/// crewmate who finds an impostor inside throws it out at once instead of starting to clean.
/// </summary>
public sealed class VentCleaningConsole : Console
{
    public AudioClip? ImpostorDiscoveredSound { get; set; } = ShipSounds.VentEnter;

    public override void Use()
    {
        if (PlayerControl.LocalPlayer is not { Data: { } data })
        {
            return;
        }

        CanUse(data, out var canUse, out _);
        if (!canUse)
        {
            return;
        }

        if (Vent.VentSystem is { } system && !data.IsDead && system.IsImpostorInsideVent(ConsoleId))
        {
            if (Constants.ShouldPlaySfx() && SoundManager.InstanceExists)
            {
                SoundManager.Instance.PlaySound(ImpostorDiscoveredSound, false, 0.8f);
            }

            VentilationSystem.Update(VentilationSystem.Operation.BootImpostors, ConsoleId);
            return;
        }

        base.Use();
    }
}
