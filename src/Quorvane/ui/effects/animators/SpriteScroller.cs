/*
 * The offset is worked out afresh from the engine's clock on every update, so no running sum is
 * kept: at time 3 an XRate of 0.5 gives an X offset of 1.5.
 */
using System.Numerics;
using Engine.Core;
using Engine.Drawing;

namespace Quorvane.Ui.Effects.Animators;

/// <summary>Scrolls its renderer's texture ("_MainTex") with time; the texture wraps.</summary>
public sealed class SpriteScroller : Behaviour
{
    public Renderer? Rend { get; set; }

    public float XRate { get; set; } = 1f;

    public float YRate { get; set; } = 1f;

    protected override void Update()
    {
        if (Exists(Rend))
        {
            var time = Time.CurrentTime;
            Rend!.Properties.SetTextureOffset("_MainTex", new Vector2(time * XRate, time * YRate));
        }
    }
}
