/*
 * Derives both alphas from the shared clock each frame, so they sum to 1 and no fade state is
 * kept.
 */
using Engine.Core;
using Engine.Drawing;

namespace Quorvane.Ui.Effects.Animators;

/// <summary>Cross-fades two pictures, the first showing most of the time.</summary>
public sealed class CrossFadeImages : Behaviour
{
    public SpriteRenderer? Image1 { get; set; }

    public SpriteRenderer? Image2 { get; set; }

    public float Period { get; set; } = 5f;

    protected override void Update()
    {
        // Sine 0 gives 0.5625; from about 0.58 up it clamps to 1, from -0.75 down to 0. A cycle
        // lasts twice Period.
        var a = Math.Clamp((MathF.Sin(Time.CurrentTime * MathF.PI / Period) + 0.75f) * 0.75f, 0f, 1f);
        if (Image1 != null)
        {
            Image1.Color = Color.White.WithAlpha(a);
        }

        if (Image2 != null)
        {
            Image2.Color = Color.White.WithAlpha(1f - a);
        }
    }
}
