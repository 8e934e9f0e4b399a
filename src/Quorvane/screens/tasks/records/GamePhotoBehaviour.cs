using System.Collections;
using System.Numerics;
using Engine.Core;
using Engine.Drawing;
using Quorvane.Game.Players.Cosmetics;
using Quorvane.Ui.Effects;
using Quorvane.Ui.Input;

namespace Quorvane.Screens.Tasks.Records;

/// <summary>One photo of the developing screen: its border, its picture, its hitbox and its place in the stack.</summary>
public sealed class GamePhotoBehaviour : Behaviour
{
    /// <summary>White blended 60 % towards the developer's pink: how a photo looks under the liquid.</summary>
    public static readonly Color InWaterPink = new(0.8964706f, 0.6494118f, 0.7035294f, 1f);

    public ShapeRenderer Frame { get; set; } = null!;

    public ShapeRenderer Image { get; set; } = null!;

    public PointerArea Hitbox { get; set; } = null!;

    /// <summary>The index of the picture shown, into the screen's picture list.</summary>
    public int Picture { get; set; }

    public float ZOffset { get; set; }

    public Color TargetColor { get; set; } = Palette.ClearWhite;

    public IEnumerator Pickup()
    {
        return Effects.All(
            Effects.Lerp(0.3f, t => SetZ(ZOffset + 1f - t)),
            Effects.ScaleIn(Transform, 1f, 1.2f, 0.3f),
            Effects.Sequence(Effects.Wait(0.15f), Effects.Action(() => TargetColor = Color.White)));
    }

    public IEnumerator Drop(bool inWater) =>
        Effects.All(
            Effects.Lerp(0.3f, t => SetZ(ZOffset + t)),
            Effects.ScaleIn(Transform, 1.2f, 1f, 0.3f),
            Effects.Sequence(Effects.Wait(0.15f), Effects.Action(() =>
            {
                if (inWater)
                {
                    TargetColor = InWaterPink;
                }
            })));

    public void SetZ(float z)
    {
        var p = Transform.LocalPosition;
        Transform.LocalPosition = new Vector3(p.X, p.Y, z);
    }
}
