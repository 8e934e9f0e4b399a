using System.Numerics;
using Engine.Core;
using Quorvane.Ui.Input;

namespace Quorvane.Game.Minigames.Kit;

/// <summary>
/// Steers the virtual cursor with the left stick (or its keys) inside a screen's bounds, since nothing else moves
/// it yet; the drag screens then read it through their <see cref="Controller"/> like a mouse.
/// </summary>
public static class StickCursor
{
    /// <summary>Moves the cursor at <paramref name="speed"/> units a second, kept within <paramref name="halfSize"/> of the screen's centre.</summary>
    public static void Steer(Transform screen, float speed, Vector2 halfSize)
    {
        if (!ActiveInputManager.UsesGamepadPath)
        {
            return;
        }

        var center = new Vector2(screen.Position.X, screen.Position.Y);
        var stick = InputPlayer.GetAxis2DRaw(InputConsts.Action.TaskLHorizontal, InputConsts.Action.TaskLVertical);
        var at = VirtualCursor.CurrentPosition + (stick * speed * Time.DeltaTime);
        at = Vector2.Clamp(at, center - halfSize, center + halfSize);
        VirtualCursor.SetWorldPosition(at.X, at.Y);
    }

    /// <summary>Puts the cursor on a point in the screen's own units.</summary>
    public static void PlaceLocal(Transform screen, Vector2 local)
    {
        var world = screen.TransformPoint(new Vector3(local, 0f));
        VirtualCursor.SetWorldPosition(world.X, world.Y);
    }
}
