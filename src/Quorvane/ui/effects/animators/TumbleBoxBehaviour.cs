/*
 * Box height and shadow scale are both read from one cosine of the clock, so they reach their
 * extremes together, and the turn comes from the same clock.
 */
using System.Numerics;
using Engine.Core;
using Engine.Drawing;
using Quorvane.Core.Util;

namespace Quorvane.Ui.Effects.Animators;

/// <summary>A box that rises and falls over its shadow in a 20-second cycle, turning as it goes.</summary>
public sealed class TumbleBoxBehaviour : Behaviour
{
    public FloatRange BoxHeight { get; set; } = new(0f, 0.5f);

    public FloatRange ShadowScale { get; set; } = new(0.5f, 1f);

    public SpriteRenderer? Shadow { get; set; }

    public SpriteRenderer? Box { get; set; }

    protected override void FixedUpdate()
    {
        var time = Time.CurrentTime;
        // The cosine is squeezed into 0 to 1: a is 1 at time 0, 0.5 at 5, 0 at 10 and 1 again at
        // 20.
        var a = 0.5f + (0.5f * MathF.Cos(time * MathF.PI / 10f));
        if (Shadow != null)
        {
            var s = ShadowScale.Lerp(a);
            Shadow.Transform.LocalScale = new Vector3(s, s, s);
        }

        if (Box != null)
        {
            Box.Transform.LocalPosition = new Vector3(0f, BoxHeight.Lerp(a), -0.01f);
            Box.Transform.Rotation = time * 15f;
        }
    }
}
