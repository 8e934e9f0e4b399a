using Engine.Core;
using Engine.Drawing;

namespace Quorvane.Ui.Widgets;

/// <summary>
/// The part of the screen free of notches and rounded corners, in pixels. On the desktop it is the whole window;
/// a platform (or a test) with a cut-out sets <see cref="Override"/>.
/// </summary>
public static class SafeArea
{
    private static readonly WorldLocal<Rect?> Overrides = new();

    /// <summary>A safe area other than the whole window, or null for the window.</summary>
    public static Rect? Override
    {
        get => Overrides.Value;
        set => Overrides.Value = value;
    }

    public static Rect Current
    {
        get
        {
            var world = World.Current;
            return Overrides.Value ?? new Rect(0f, 0f, world.ScreenWidth, world.ScreenHeight);
        }
    }

    /// <summary>Width over height of the safe area; 1 when it has no height.</summary>
    public static float Aspect
    {
        get
        {
            var area = Current;
            return area.Height <= 0f ? 1f : area.Width / area.Height;
        }
    }
}
