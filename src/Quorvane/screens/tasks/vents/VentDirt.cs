/*
 * Builds and animates one reusable patch of dirt. Build makes the object once, and Reset readies
 * it for each use with a random picture, full scale and an empty click list. Whoever places the
 * patch therefore has to add the click handler after Reset. CoDisappear then shrinks the patch
 * under a growing ring and returns it to OwnerPool, where the next Reset undoes what the animation
 * changed.
 */
using System.Collections;
using System.Numerics;
using Engine.Core;
using Engine.Drawing;
using Quorvane.Core.Pooling;
using Quorvane.Core.Util;
using Quorvane.Screens.Tasks.Kit;
using Quorvane.Ui.Effects;
using Quorvane.Ui.Input;
using Quorvane.Ui.Widgets;

namespace Quorvane.Screens.Tasks.Vents;

/// <summary>A pooled patch of dirt on the vent's grate; its button's click cleans it.</summary>
public sealed class VentDirt : PoolableBehavior
{
    public const float Size = 0.7f;

    public const float Rumble = 0.5f;

    public const float RumbleSeconds = 0.35f;

    /// <summary>
    /// Picture i takes tone i for its large blob and the next tone for its small one, wrapping
    /// round: picture 3 uses tones 0 and 1.
    /// </summary>
    private static readonly Color[] Tones =
    [
        new(0.35f, 0.27f, 0.18f),
        new(0.28f, 0.30f, 0.22f),
        new(0.42f, 0.33f, 0.25f),
    ];

    /// <summary>The pictures a patch may show: a few lumpy blobs.</summary>
    public IReadOnlyList<Shape[]> DirtImages { get; } =
    [
        .. Enumerable.Range(0, 4).Select(i => new[]
        {
            Shape.Polygon(TaskScreenArt.Lumpy(9, Size / 2f, 0.3f, i + 1), Tones[i % Tones.Length]),
            Shape.Polygon(TaskScreenArt.Lumpy(7, Size / 4f, 0.4f, i + 7), Tones[(i + 1) % Tones.Length]),
        }),
    ];

    public ShapeRenderer? Image { get; set; }

    public PassiveButton? Button { get; set; }

    /// <summary>The puff shown as the patch goes.</summary>
    public ShapeRenderer? CleanedEffect { get; set; }

    public int ImgIdx { get; private set; }

    /// <summary>Still on the grate, not yet cleaned.</summary>
    public bool Dirty { get; private set; }

    public static GameObject Build()
    {
        var root = new GameObject(nameof(VentDirt));
        var dirt = root.AddComponent<VentDirt>();
        dirt.Image = root.AddComponent<ShapeRenderer>();
        ScreenKit.Area(root, new Vector2(Size, Size));
        dirt.Button = root.AddComponent<PassiveButton>();
        dirt.CleanedEffect = ScreenKit.Shapes(root, "CleanedEffect", Vector2.Zero);
        dirt.CleanedEffect.Visible = false;
        return root;
    }

    public override void Reset()
    {
        // CoDisappear leaves the scale at zero, so without this a reused patch would stay
        // invisible.
        Transform.LocalScale = Vector3.One;
        ImgIdx = UniformRandom.Range(0, DirtImages.Count);
        Dirty = true;
        if (Image != null)
        {
            Image.Shapes.Clear();
            Image.Shapes.AddRange(DirtImages[ImgIdx]);
        }

        if (Button != null)
        {
            Button.Enabled = true;
            // Handlers from the previous use would otherwise pile up and fire again.
            Button.OnClick.Clear();
        }

        CleanedEffect?.Visible = false;
        base.Reset();
    }

    /// <summary>Fades the patch out and hands it back to its pool; a patch already cleaned is left alone.</summary>
    public IEnumerator CoDisappear()
    {
        if (!Dirty || Image == null)
        {
            yield break;
        }

        // Cleared before the first yield, so a second run started during the fade stops at the
        // check above.
        Dirty = false;
        Button?.Enabled = false;
        VibrationManager.Vibrate(Rumble, Rumble, RumbleSeconds, VibrationManager.VibrationFalloff.Linear);
        var puff = CleanedEffect;
        puff?.Visible = true;
        var shapes = Image.Shapes.ToArray();
        yield return Effects.Lerp(0.2f, t =>
        {
            Transform.LocalScale = new Vector3(1f - t, 1f - t, 1f);
            if (puff != null)
            {
                puff.Shapes.Clear();
                // The ring grows from radius 0.35 to 1.05 in local units while its alpha falls
                // from 0.6 to 0.
                puff.Shapes.Add(Shape.Circle(Vector2.Zero, (Size / 2f) * (1f + (2f * t)), new Color(0.9f, 0.9f, 0.8f, 0.6f * (1f - t)), filled: false, thickness: 0.05f));
                puff.Shapes.AddRange(shapes);
            }
        });
        yield return Effects.Wait(0.1f);
        Image.Shapes.Clear();
        puff?.Visible = false;
        // This comes last, because once reclaimed the patch may be handed out again.
        OwnerPool.Reclaim(this);
    }
}
