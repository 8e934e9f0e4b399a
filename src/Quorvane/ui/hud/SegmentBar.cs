using System.Numerics;
using Engine.Core;
using Engine.Drawing;

namespace Quorvane.Ui.Hud;

/// <summary>
/// Draws the task bar from its renderer's "_Buckets" (segments) and "_FullBuckets" (filled amount, fractional):
/// a dark bar split into equal segments, filled from the left. Rebuilt only when either value changes.
/// </summary>
public sealed class SegmentBar : Behaviour
{
    private const float Gap = 0.03f;

    private float _drawnBuckets = -1f;
    private float _drawnFull = -1f;

    public Vector2 Size { get; set; } = new(3f, 0.25f);

    public Color BackColor { get; set; } = Color.Gray;

    public Color FillColor { get; set; } = Color.Green;

    public ShapeRenderer Renderer => GetComponent<ShapeRenderer>() ?? GameObject.AddComponent<ShapeRenderer>();

    protected override void LateUpdate()
    {
        base.LateUpdate();
        var renderer = Renderer;
        var buckets = MathF.Max(1f, MathF.Round(renderer.Properties.GetFloat(ProgressTracker.BucketsProperty, 1f)));
        // Quantised, so a fill still easing towards its value does not rebuild the bar every step.
        var full = MathF.Round(Math.Clamp(renderer.Properties.GetFloat(ProgressTracker.FullBucketsProperty), 0f, buckets) * 1000f) / 1000f;
        if (buckets == _drawnBuckets && full == _drawnFull)
        {
            return;
        }

        _drawnBuckets = buckets;
        _drawnFull = full;
        renderer.Shapes.Clear();
        renderer.Shapes.Add(Shape.Rectangle(new Vector2(Size.X / 2f, -Size.Y / 2f), Size, BackColor));
        var width = Size.X / buckets;
        var count = (int)buckets;
        for (var i = 0; i < count; i++)
        {
            var share = Math.Clamp(full - i, 0f, 1f);
            if (share <= 0f)
            {
                break;
            }

            var w = (width - Gap) * share;
            var left = (i * width) + (Gap / 2f);
            renderer.Shapes.Add(Shape.Rectangle(new Vector2(left + (w / 2f), -Size.Y / 2f), new Vector2(w, Size.Y - Gap), FillColor));
        }
    }
}
