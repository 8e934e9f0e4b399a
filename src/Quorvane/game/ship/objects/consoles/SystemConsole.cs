/*
 * Opens the ship screen chosen by Kind for the local player, with no task involved. CanUse filters
 * by movement, death, side and distance, and Use repeats it before halting the player and passing
 * Kind to the screen service. Start removes consoles meant only for freeplay when no tutorial
 * scene is present.
 */
using System.Numerics;
using Engine.Core;
using Engine.Drawing;
using Quorvane.Core.Localisation;
using Quorvane.Core.Vocabulary;
using Quorvane.Game.Players;
using Quorvane.Game.Ship.Maps.Consoles;
using Quorvane.Game.Records;
using Quorvane.Game.Seams;

namespace Quorvane.Game.Ship.Objects.Consoles;

/// <summary>A console that opens a ship screen (emergency button, cameras, admin, vitals, ...) without a task.</summary>
public sealed class SystemConsole : Behaviour, IUsable
{
    /// <summary>The use button's icon; by kind unless the map sets its own.</summary>
    public ImageNames? Icon { get; set; }

    /// <summary>
    /// The switch binds tighter than the ?? operator, so Kind picks the icon only while Icon is
    /// null.
    /// </summary>
    public ImageNames UseIcon => Icon ?? Kind switch
    {
        SystemConsoleKind.Cameras => ImageNames.CamsButton,
        SystemConsoleKind.Vitals => ImageNames.VitalsButton,
        SystemConsoleKind.DoorLog => ImageNames.DoorLogsButton,
        _ => ImageNames.UseButton,
    };

    public float PercentCool => 0f;

    public SystemConsoleKind Kind { get; set; }

    public SystemTypes Room { get; set; }

    public float UsableDistance { get; set; } = 1f;

    public bool FreeplayOnly { get; set; }

    public bool OnlyFromBelow { get; set; }

    public SpriteRenderer? Image { get; set; }

    public Vector2 Position2D => new(Transform.Position.X, Transform.Position.Y);

    public void SetOutline(bool on, bool mainTarget) => ConsoleOutline.Set(Image, on, mainTarget, ConsoleOutline.OtherColor);

    public float CanUse(GameData.PlayerInfo pc, out bool canUse, out bool couldUse)
    {
        canUse = couldUse = false;
        if (pc.Object is not { CanMove: true } player)
        {
            return float.MaxValue;
        }

        // Ghosts cannot call meetings; every other screen only shows the ship, so they may look.
        if (pc.IsDead && Kind == SystemConsoleKind.EmergencyButton)
        {
            return float.MaxValue;
        }

        // Set before the side and distance tests, so a player on the wrong side gets couldUse
        // true, canUse false and the maximum distance.
        couldUse = true;
        var point = player.GetTruePosition();
        // The comparison is strict: with OnlyFromBelow, a player level with the console is
        // refused.
        canUse = !OnlyFromBelow || point.Y < Position2D.Y;
        if (!canUse)
        {
            return float.MaxValue;
        }

        var distance = Vector2.Distance(point, Position2D);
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

        local.Halt();
        // Without a screen service the call is skipped, though the player has already been halted.
        World.GetService<ITaskScreens>()?.OpenSystemConsole(Kind);
    }

    protected override void Start()
    {
        base.Start();
        // FreeplayOnly is read only here, so it must be set before Start runs; setting it later
        // does not remove the console.
        if (FreeplayOnly && World.GetService<ITutorialScene>() == null)
        {
            Destroy(GameObject);
        }
    }
}
