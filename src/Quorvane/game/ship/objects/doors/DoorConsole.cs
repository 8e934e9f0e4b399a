/*
 * Lets the local player open the panel of a shut door. CanUse passes this console's position, door
 * and reach to the shared CanUseDoor rule. Use checks it again, halts the player and asks the
 * screen service for the current map's door panel; it does not open the door itself.
 */
using System.Numerics;
using Engine.Core;
using Engine.Drawing;
using Quorvane.Core.Localisation;
using Quorvane.Game.Players;
using Quorvane.Game.Records;
using Quorvane.Game.Seams;
using Quorvane.Game.Ship.Objects.Consoles;

namespace Quorvane.Game.Ship.Objects.Doors;

/// <summary>The console on a shut door that opens the map's door panel, from which the door is opened.</summary>
public sealed class DoorConsole : Behaviour, IUsable
{
    public ImageNames UseIcon => ImageNames.UseButton;

    public float UsableDistance => 1f;

    public float PercentCool => 0f;

    /// <summary>The door this console opens.</summary>
    public PlainDoor? MyDoor { get; set; }

    public SpriteRenderer? Image { get; set; }

    public void SetOutline(bool on, bool mainTarget) => ConsoleOutline.Set(Image, on, mainTarget, ConsoleOutline.OtherColor);

    public float CanUse(GameData.PlayerInfo pc, out bool canUse, out bool couldUse) =>
        CanUseDoor(this, MyDoor, UsableDistance, pc, out canUse, out couldUse);

    public void Use()
    {
        // The ship is needed as well as the door, because its map supplies the panel to open.
        if (PlayerControl.LocalPlayer is not { Data: { } data } local || MyDoor == null || ShipStatus.Instance is not { } ship)
        {
            return;
        }

        CanUse(data, out var canUse, out _);
        if (!canUse)
        {
            return;
        }

        local.Halt();
        World.GetService<ITaskScreens>()?.OpenDoorPanel(ship.Map?.DoorPanel, MyDoor);
    }

    /// <summary>Offered to a living player while the door is shut; usable within <paramref name="limit"/>.</summary>
    internal static float CanUseDoor(Component console, PlainDoor? door, float limit, GameData.PlayerInfo pc, out bool canUse, out bool couldUse)
    {
        if (pc.Object is not { } player || door == null)
        {
            canUse = couldUse = false;
            return float.MaxValue;
        }

        var at = new Vector2(console.Transform.Position.X, console.Transform.Position.Y);
        var distance = Vector2.Distance(player.GetTruePosition(), at);
        couldUse = !pc.IsDead && !door.Open;
        canUse = couldUse && distance <= limit;
        // The real distance is returned even when the door is open or the player is dead, so
        // callers must go by the flags. For a shut door at 1.4 units with a limit of 1, couldUse
        // is true and canUse is false.
        return distance;
    }
}
