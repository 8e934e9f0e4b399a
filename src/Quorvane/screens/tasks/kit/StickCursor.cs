using System.Numerics;
using Engine.Core;
using Quorvane.Ui.Input;
using Quorvane.Ui.Input.Gamepad;

namespace Quorvane.Screens.Tasks.Kit;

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
        var at = Vector2.Clamp(Moved(speed), center - halfSize, center + halfSize);
        VirtualCursor.SetWorldPosition(at.X, at.Y);
    }

    /// <summary>Moves the cursor by the stick at <paramref name="speed"/> units a second with no bounds; its new place.</summary>
    public static Vector2 Nudge(float speed)
    {
        var at = Moved(speed);
        VirtualCursor.SetWorldPosition(at.X, at.Y);
        return at;
    }

    /// <summary>Puts the cursor on a point in the screen's own units.</summary>
    public static void PlaceLocal(Transform screen, Vector2 local)
    {
        var world = screen.TransformPoint(new Vector3(local, 0f));
        VirtualCursor.SetWorldPosition(world.X, world.Y);
    }

    private static Vector2 Moved(float speed) =>
        VirtualCursor.CurrentPosition
        + (InputPlayer.GetAxis2DRaw(InputConsts.Action.TaskLHorizontal, InputConsts.Action.TaskLVertical) * speed * Time.DeltaTime);
}
