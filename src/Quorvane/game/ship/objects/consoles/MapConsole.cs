/*
 * Lets the local player open the map's count overlay from a spot on the ship. CanUse judges only
 * whether the player can move and how far away they stand, so neither death nor role matters. Use
 * runs that check again before it halts the player and shows the overlay.
 */
using System.Numerics;
using Engine.Core;
using Engine.Drawing;
using Quorvane.Core.Localisation;
using Quorvane.Core.Vocabulary;
using Quorvane.Game.Players;
using Quorvane.Game.Seams;
using Quorvane.Game.Records;

namespace Quorvane.Game.Ship.Objects.Consoles;

/// <summary>The console that opens the map with the room-occupancy counts; anyone who can move may use it.</summary>
public sealed class MapConsole : Behaviour, IUsable
{
    /// <summary>The admin table's icon, which differs by map.</summary>
    public ImageNames UseIcon { get; set; } = ImageNames.AdminMapButton;

    public float PercentCool => 0f;

    public SystemTypes Room { get; set; }

    public float UsableDistance { get; set; } = 1f;

    public SpriteRenderer? Image { get; set; }

    public Vector2 Position2D => new(Transform.Position.X, Transform.Position.Y);

    public void SetOutline(bool on, bool mainTarget) => ConsoleOutline.Set(Image, on, mainTarget, ConsoleOutline.OtherColor);

    public float CanUse(GameData.PlayerInfo pc, out bool canUse, out bool couldUse)
    {
        if (pc.Object is not { CanMove: true } player)
        {
            canUse = couldUse = false;
            return float.MaxValue;
        }

        var distance = Vector2.Distance(player.GetTruePosition(), Position2D);
        // Distance does not affect couldUse: at 1.5 units with the default limit of 1, couldUse is
        // true and canUse is false, while the real distance is returned.
        couldUse = true;
        canUse = distance <= UsableDistance;
        return distance;
    }

    public void Use()
    {
        if (PlayerControl.LocalPlayer is not { Data: { } data } local)
        {
            return;
        }

        CanUse(data, out var canUse, out _);
        if (!canUse)
        {
            return;
        }

        // The halt comes after the check, so a refused use leaves the player's movement alone.
        local.Halt();
        World.GetService<IHudManager>()?.ShowMap(static map => map.ShowCountOverlay());
        if (local.AmOwner)
        {
            local.MyPhysics?.BeginTaskInput();
        }
    }
}
