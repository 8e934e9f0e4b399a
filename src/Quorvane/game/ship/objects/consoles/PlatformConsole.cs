/*
 * Offers a living, movable player the moving platform while it is idle and near this console.
 * CanUse first tests the player and the platform, then the platform's distance from the console,
 * and last the player's own reach and line of sight. Use repeats the check for the local player
 * and leaves the ride itself to the platform.
 */
using System.Numerics;
using Engine.Core;
using Engine.Drawing;
using Quorvane.Core.Localisation;
using Quorvane.Core.Util;
using Quorvane.Game.Ship.Systems;
using Quorvane.Game.Records;

namespace Quorvane.Game.Ship.Objects.Consoles;

/// <summary>The call button at one side of the gap; it works only while the platform rests at its side.</summary>
public sealed class PlatformConsole : Behaviour, IUsable
{
    /// <summary>The platform counts as at this console's side when closer than this.</summary>
    public const float SameSideRange = 2f;

    public float UsableDistance { get; set; } = 0.5f;

    public SpriteRenderer? Image { get; set; }

    public MovingPlatformBehaviour? Platform { get; set; }

    public float PercentCool => 0f;

    public ImageNames UseIcon => ImageNames.UseButton;

    public Vector2 Position2D => new(Transform.Position.X, Transform.Position.Y);

    public float CanUse(GameData.PlayerInfo pc, out bool canUse, out bool couldUse)
    {
        canUse = couldUse = false;
        if (pc.IsDead || pc.Object is not { CanMove: true } player || Platform == null || Platform.InUse)
        {
            return float.MaxValue;
        }

        var platform = Platform.Transform.Position;
        // Both flags start from the platform's side; the test is strict, so a platform 1.9 units
        // away passes and one exactly 2 away does not.
        canUse = couldUse = Vector2.Distance(new Vector2(platform.X, platform.Y), Position2D) < SameSideRange;
        if (!canUse)
        {
            return float.MaxValue;
        }

        var from = player.GetTruePosition();
        var distance = Vector2.Distance(from, Position2D);
        // Only canUse is narrowed here, so a player who is too far off or behind a wall still sees
        // couldUse as true.
        canUse = distance <= UsableDistance && !PhysicsHelpers.AnythingBetween(from, Position2D, Constants.ShipOnlyMask, false);
        return distance;
    }

    public void SetOutline(bool on, bool mainTarget) => ConsoleOutline.Set(Image, on, mainTarget, ConsoleOutline.OtherColor);

    public void Use()
    {
        if (Players.PlayerControl.LocalPlayer?.Data is not { } data)
        {
            return;
        }

        CanUse(data, out var canUse, out _);
        if (canUse)
        {
            Platform?.Use();
        }
    }
}
