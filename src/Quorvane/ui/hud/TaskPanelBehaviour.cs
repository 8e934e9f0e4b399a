/*
 * Fits a background to the measured task text, hangs the tab on its right edge and slides the
 * whole panel in and out at the left of the screen. Update does this every frame in a fixed order:
 * the text size sets the background's scale, the scale sets the tab's place and the closed x, and
 * only then is the slide computed. Callers just flip Open; Timer follows it towards 1 or 0.
 * Without a Background nothing moves, Timer included.
 */
using System.Numerics;
using Engine.Core;
using Engine.Drawing;
using Quorvane.Core.Util;
using Quorvane.Ui.Widgets;

namespace Quorvane.Ui.Hud;

/// <summary>
/// The panel behind the task list, sized to the text, that slides in from the left edge and back with its tab.
/// </summary>
public sealed class TaskPanelBehaviour : DestroyableSingleton<TaskPanelBehaviour>
{
    /// <summary>Padding around the text on each axis, in world units.</summary>
    public const float TextPadding = 0.2f;

    public const float PanelY = 0.6f;

    /// <summary>
    /// The text object and font size that _textSize was measured for; the starting values match no
    /// real text, so the first call measures.
    /// </summary>
    private string? _measuredText;
    private float _measuredSize = -1f;
    private Vector2 _textSize;

    public Vector3 OpenPosition { get; set; } = new(0.1f, PanelY, -1f);

    public Vector3 ClosedPosition { get; set; } = new(0f, PanelY, -1f);

    public SpriteRenderer? Background { get; set; }

    public SpriteRenderer? Tab { get; set; }

    public TextRenderer? TaskText { get; set; }

    public bool Open { get; set; }

    /// <summary>Slide progress, 1 fully open.</summary>
    public float Timer { get; private set; }

    public float Duration { get; set; } = 0.25f;

    public void ToggleOpen() => Open = !Open;

    protected override void Update()
    {
        base.Update();
        if (Background == null)
        {
            return;
        }

        var size = MeasureText();
        var background = Background.Transform;
        // Text of 2 by 1 gives a scale of 2.2 by 1.2; with no text the background shrinks to
        // nothing and the closed x becomes 0.
        background.LocalScale = size.X > 0f ? new Vector3(size.X + TextPadding, size.Y + TextPadding, 1f) : Vector3.Zero;
        var scale = background.LocalScale;
        var half = HalfSize(Background);
        var backgroundZ = background.LocalPosition.Z;
        // Half the scaled size right and down, so a centred sprite has its top left corner on the
        // panel's origin.
        background.LocalPosition = new Vector3(half.X * scale.X, -half.Y * scale.Y, backgroundZ);

        if (Tab != null)
        {
            var tabHalf = HalfSize(Tab) * new Vector2(Tab.Transform.LocalScale.X, Tab.Transform.LocalScale.Y);
            // The background's left edge is at 0, so twice its centre x is its right edge, where
            // the tab begins.
            Tab.Transform.LocalPosition = new Vector3((2f * background.LocalPosition.X) + tabHalf.X, -tabHalf.Y, Tab.Transform.LocalPosition.Z);
        }

        var width = Background.Size.X * scale.X;
        OpenPosition = OpenPosition with { Y = PanelY };
        // Recomputed each frame because the width follows the text; a value set from outside keeps
        // only its Z.
        ClosedPosition = new Vector3(-width, PanelY, ClosedPosition.Z);

        // A frame of 0.05 s with a Duration of 0.25 moves Timer by 0.2; a Duration of zero or less
        // finishes in one frame.
        var step = Duration > 0f ? Time.DeltaTime / Duration : 1f;
        Timer = Open ? MathF.Min(1f, Timer + step) : MathF.Max(0f, Timer - step);
        var x = SmoothStep(ClosedPosition.X, OpenPosition.X, Timer);
        var y = SmoothStep(ClosedPosition.Y, OpenPosition.Y, Timer);
        var camera = Camera.Main;
        var halfHeight = camera?.OrthographicSize ?? 3f;
        var aspect = camera?.Aspect ?? 1f;
        Transform.LocalPosition = AspectPosition.ComputePosition(AspectPosition.EdgeAlignments.LeftTop, new Vector3(x, y, OpenPosition.Z), halfHeight, aspect);
    }

    public static float SmoothStep(float a, float b, float u)
    {
        u = Math.Clamp(u, 0f, 1f);
        // Eases at both ends: u = 0.25 gives 0.1875 - 0.03125 = 0.156 of the way from a to b.
        return a + ((b - a) * ((3f * u * u) - (2f * u * u * u)));
    }

    private static Vector2 HalfSize(SpriteRenderer renderer) => renderer.Size / 2f;

    // Measuring lays out every character, so it is done again only when the text or its size changed.
    private Vector2 MeasureText()
    {
        if (TaskText == null || !TaskText.GameObject.ActiveInHierarchy)
        {
            return Vector2.Zero;
        }

        // Compared by reference, which is cheap; an equal string in a new object is only measured
        // again.
        if (!ReferenceEquals(_measuredText, TaskText.Text) || _measuredSize != TaskText.FontSize)
        {
            _measuredText = TaskText.Text;
            _measuredSize = TaskText.FontSize;
            var metrics = TaskText.Text.Length == 0 ? null : TaskText.Measure();
            _textSize = metrics == null ? Vector2.Zero : new Vector2(metrics.Width, metrics.Height);
        }

        return _textSize;
    }
}
