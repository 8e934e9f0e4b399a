using System.Numerics;
using Engine.Core;
using Engine.Drawing;

namespace Quorvane.Ui.Input;

/// <summary>The gamepad-driven cursor of a world: where it points, which the screens read each frame.</summary>
/// <remarks>TODO: the navigation issue draws it and moves it with the stick; the position seam stays.</remarks>
public static class VirtualCursor
{
    private static readonly WorldLocal<Vector2> Position = new();

    /// <summary>The cursor's world position.</summary>
    public static Vector2 CurrentPosition => Position.Value;

    /// <summary>True while no enabled screen handler asks for it to be hidden.</summary>
    public static bool IsShown => SpecialInputHandler.DisableCursorCount <= 0;

    public static void SetWorldPosition(float x, float y) => Position.Value = new Vector2(x, y);

    /// <summary>Puts the cursor at (x, y) relative to the main camera's centre.</summary>
    public static void SetScreenPosition(float x, float y)
    {
        var camera = Camera.Main;
        var center = camera == null ? Vector2.Zero : new Vector2(camera.Transform.Position.X, camera.Transform.Position.Y);
        Position.Value = center + new Vector2(x, y);
    }
}
