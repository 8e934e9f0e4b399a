/*
 * Turns presses on one room's sabotage buttons into requests through ShipStatus. MapBehaviour
 * builds the room, wires its buttons to PressSpecial and SabotageDoors, and sets Parent, whose
 * timers and permissions decide whether a press goes through. The same door timer drives the
 * cooldown drawn on the door button.
 */
using Engine.Core;
using Engine.Drawing;
using Quorvane.Core.Vocabulary;
using Quorvane.Game.Ship;
using Quorvane.Game.Ship.Maps;

namespace Quorvane.Ui.Hud.Map;

/// <summary>One room of the sabotage map: its door button and its special button, each only asking the host.</summary>
public sealed class MapRoom : Behaviour
{
    public InfectedOverlay? Parent { get; set; }

    public SystemTypes Room { get; set; }

    public SpriteRenderer? Door { get; set; }

    public SpriteRenderer? Special { get; set; }

    public MapSpecialButton SpecialKind { get; set; }

    /// <summary>
    /// Does nothing in a room without a special button.
    /// </summary>
    public void SetSpecialActive(float perc) => Special?.Properties.SetFloat(Core.Drawing.CooldownHelpers.PercentProperty, perc);

    /// <summary>The door button's cooldown: the room's own door wait, full while doors cannot be used.</summary>
    public void OOBUpdate()
    {
        if (Door == null || Parent == null || ShipStatus.Instance == null)
        {
            return;
        }

        var t = Parent.DoorTimer(Room);
        // The wait as a share of 30: 15 left gives 0.5. While doors are barred it shows 1 whatever
        // the timer says.
        Door.Properties.SetFloat(Core.Drawing.CooldownHelpers.PercentProperty, Parent.CanUseDoors ? t / 30f : 1f);
    }

    public void SabotageReactor() => Sabotage(SystemTypes.Reactor);

    public void SabotageComms() => Sabotage(SystemTypes.Comms);

    public void SabotageOxygen() => Sabotage(SystemTypes.LifeSupp);

    public void SabotageLights() => Sabotage(SystemTypes.Electrical);

    public void SabotageSeismic() => Sabotage(SystemTypes.Laboratory);

    public void SabotageDoors()
    {
        // Needs both the overlay's general permission and this room's own timer to have run out.
        if (Parent is not { CanUseDoors: true } parent || parent.DoorTimer(Room) > 0f)
        {
            return;
        }

        ShipStatus.Instance?.RpcCloseDoorsOfType(Room);
    }

    /// <summary>The special button's operation by its kind.</summary>
    public void PressSpecial()
    {
        // MapSpecialButton.None matches no case, so such a press does nothing.
        switch (SpecialKind)
        {
            case MapSpecialButton.Reactor:
                SabotageReactor();
                break;
            case MapSpecialButton.Comms:
                SabotageComms();
                break;
            case MapSpecialButton.Oxygen:
                SabotageOxygen();
                break;
            case MapSpecialButton.Lights:
                SabotageLights();
                break;
            case MapSpecialButton.Seismic:
                SabotageSeismic();
                break;
        }
    }

    protected override void Start()
    {
        if (Door != null)
        {
            Core.Drawing.CooldownHelpers.SetCooldownNormalizedUvs(Door);
        }

        if (Special != null)
        {
            Core.Drawing.CooldownHelpers.SetCooldownNormalizedUvs(Special);
        }
    }

    /// <summary>
    /// Shared end of all special sabotages: the request goes to the Sabotage system, with the
    /// target system's number as its argument. Oxygen, for example, sends LifeSupp.
    /// </summary>
    private void Sabotage(SystemTypes system)
    {
        if (Parent is not { CanUseSpecial: true })
        {
            return;
        }

        ShipStatus.Instance?.RpcRepairSystem(SystemTypes.Sabotage, (int)system);
    }
}
