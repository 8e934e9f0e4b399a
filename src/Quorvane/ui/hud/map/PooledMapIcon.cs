/*
 * Draws one task marker and animates it. MapTaskOverlay takes it from a pool, sets its scale,
 * place and pulse, and gives it back later; Reset clears the step, pulse and outline between uses.
 */
using System.Numerics;
using Engine.Core;
using Engine.Drawing;
using Quorvane.Core.Pooling;
using Quorvane.Ui.Effects.Animators;

namespace Quorvane.Ui.Hud.Map;

/// <summary>One task icon of the map; while its pulse runs it also swells a little at each peak of the pulse.</summary>
public sealed class PooledMapIcon : PoolableBehavior
{
    public const string OutlineProperty = "_Outline";

    public float NormalSize { get; set; } = 0.3f;

    /// <summary>The task's step when the icon was placed; -1 while the icon is idle.</summary>
    public int LastMapTaskStep { get; set; } = -1;

    public SpriteRenderer? Rend { get; set; }

    public AlphaPulse? AlphaPulse { get; set; }

    /// <summary>
    /// Needs Rend, which the blueprint sets.
    /// </summary>
    public bool Outlined => Rend!.Properties.GetFloat(OutlineProperty) >= 0.5f;

    public static Template Blueprint() => new("map task icon", () =>
    {
        var go = new GameObject("MapIcon");
        var icon = go.AddComponent<PooledMapIcon>();
        icon.Rend = go.AddComponent<SpriteRenderer>();
        icon.Rend.Sprite = MapArt.TaskIcon;
        icon.AlphaPulse = go.AddComponent<AlphaPulse>();
        icon.AlphaPulse.AlphaRange = new Core.Util.FloatRange(0.6f, 1f);
        icon.AlphaPulse.Duration = 1.5f;
        icon.AlphaPulse.Enabled = false;
        return go;
    });

    /// <summary>
    /// With the pulse on, the colour goes through AlphaPulse; with it off, it is written straight
    /// to the sprite.
    /// </summary>
    public void SetPulse(bool on, Color color)
    {
        AlphaPulse!.Enabled = on;
        if (on)
        {
            AlphaPulse.SetColor(color);
        }
        else
        {
            Rend!.Color = color;
        }
    }

    /// <summary>
    /// Leaves scale and colour alone, since SetIconLocation sets both at each placing.
    /// </summary>
    public override void Reset()
    {
        LastMapTaskStep = -1;
        AlphaPulse!.Enabled = false;
        Rend!.Properties.SetFloat(OutlineProperty, 0f);
    }

    protected override void Update()
    {
        if (AlphaPulse is not { Enabled: true } pulse)
        {
            return;
        }

        // Runs from 0 to 1 and back once per Duration, 1.5 seconds by default.
        var v = MathF.Abs(MathF.Cos((pulse.Offset + Time.CurrentTime) * MathF.PI / pulse.Duration));
        if (v > 0.9f)
        {
            // Growth starts from nothing at 0.9, so the size does not jump: at the peak, 0.3 + 0.1
            // = 0.4.
            var s = NormalSize + (v - 0.9f);
            Transform.LocalScale = new Vector3(s, s, s);
        }
    }
}
