using Engine.Core;
using Engine.Drawing;
using Quorvane.Core.Localisation;
using Quorvane.Core.Vocabulary;
using Quorvane.Game.Players;
using Quorvane.Game.Ship.Systems;
using Quorvane.Game.Records;
using Quorvane.Game.Ship.Objects.Consoles;

namespace Quorvane.Game.Ship.Objects.Doors;

/// <summary>The console on a shut door that opens it at once: here, and on the host through the door system.</summary>
public sealed class OpenDoorConsole : Behaviour, IUsable
{
    public ImageNames UseIcon { get; set; } = ImageNames.UseButton;

    public float UsableDistance { get; set; } = 1.5f;

    public float PercentCool => 0f;

    public PlainDoor? MyDoor { get; set; }

    public SpriteRenderer? Image { get; set; }

    public void SetOutline(bool on, bool mainTarget) => ConsoleOutline.Set(Image, on, mainTarget, ConsoleOutline.OtherColor);

    public float CanUse(GameData.PlayerInfo pc, out bool canUse, out bool couldUse) =>
        DoorConsole.CanUseDoor(this, MyDoor, UsableDistance, pc, out canUse, out couldUse);

    /// <summary>The door opens here before the host's state returns, so the player walks on at once.</summary>
    public void Use()
    {
        if (PlayerControl.LocalPlayer is not { Data: { } data } || MyDoor == null || ShipStatus.Instance is not { } ship)
        {
            return;
        }

        CanUse(data, out var canUse, out _);
        if (!canUse)
        {
            return;
        }

        ship.RpcRepairSystem(SystemTypes.Doors, MyDoor.Id | DoorsSystemType.OpenDoor);
        MyDoor.SetDoorway(true);
    }
}
