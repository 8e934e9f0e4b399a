/*
 * A single timer, advanced each frame, picks which group of sprites is white while the others are
 * black. With a FrameTime of 0.2 the circle is lit below 0.2 seconds, the middle pair from 0.2 to
 * 0.4 and the outer pair from 0.4 to 0.6.
 */
using Engine.Core;
using Engine.Drawing;

namespace Quorvane.Ui.Effects.Animators;

/// <summary>A radio tower's pulse that runs outward in three steps: the circle, the middle rings, the outer rings.</summary>
public sealed class TowerBehaviour : Behaviour
{
    private float _timer;

    public SpriteRenderer? Circle { get; set; }

    public SpriteRenderer? Middle1 { get; set; }

    public SpriteRenderer? Middle2 { get; set; }

    public SpriteRenderer? Outer1 { get; set; }

    public SpriteRenderer? Outer2 { get; set; }

    public float FrameTime { get; set; } = 0.2f;

    protected override void Update()
    {
        _timer += Time.DeltaTime;
        if (_timer < FrameTime)
        {
            Light(circle: true, middle: false, outer: false);
        }
        else if (_timer < 2f * FrameTime)
        {
            Light(circle: false, middle: true, outer: false);
        }
        else if (_timer < 3f * FrameTime)
        {
            Light(circle: false, middle: false, outer: true);
        }
        else
        {
            // Nothing is relit in this frame, so the outer rings stay white until the next update.
            // Time beyond the third step is dropped, not carried into the next pulse.
            _timer = 0f;
        }
    }

    private static void Set(SpriteRenderer? sprite, bool lit)
    {
        if (sprite != null)
        {
            sprite.Color = lit ? Color.White : Color.Black;
        }
    }

    private void Light(bool circle, bool middle, bool outer)
    {
        Set(Circle, circle);
        Set(Middle1, middle);
        Set(Middle2, middle);
        Set(Outer1, outer);
        Set(Outer2, outer);
    }
}
