using System.Collections;
using System.Numerics;
using Engine.Audio;
using Engine.Core;
using Engine.Drawing;
using Quorvane.Core.Util;
using Quorvane.Ui.Effects;
using Quorvane.Ui.Input;

namespace Quorvane.Screens.Tasks.Keypads;

/// <summary>One slot of the vending machine: a drink behind a sliding glass front.</summary>
public sealed class VendingSlot : Behaviour
{
    public const float GlassClosedHeight = 1.7f;
    public const float GlassOpenY = 0.85f;

    /// <summary>The drink; shown while the slot holds one.</summary>
    public ShapeRenderer DrinkImage { get; set; } = null!;

    /// <summary>The glass front, a unit rectangle stretched to its drawn height.</summary>
    public ShapeRenderer GlassImage { get; set; } = null!;

    public float GlassHeight
    {
        get => GlassImage.Transform.LocalScale.Y;
        private set => GlassImage.Transform.LocalScale = new Vector3(1f, value, 1f);
    }

    public bool HasDrink => DrinkImage.Visible;

    /// <summary>Opens the glass, shakes the drink loose and drops it out of the machine; the slot is empty afterwards.</summary>
    public IEnumerator CoBuy(AudioClip sliderOpen, AudioClip drinkShake, AudioClip drinkLand)
    {
        VibrationManager.Vibrate(0.05f, 0.05f, 0.75f);
        TaskSounds.Play(sliderOpen);
        yield return new WaitForLerp(0.75f, v => SetGlass(GlassClosedHeight + ((0f - GlassClosedHeight) * v), GlassOpenY * v));
        TaskSounds.Play(drinkShake);
        yield return Effects.SwayX(DrinkImage.Transform, 0.75f, 0.075f);
        var drink = DrinkImage.Transform;
        var at = drink.LocalPosition;
        drink.LocalPosition = new Vector3(at.X, at.Y, -5f);
        yield return Effects.All(
            Effects.Slide2D(drink, new Vector2(at.X, at.Y), new Vector2(at.X, -8f - at.Y), 0.75f),
            Effects.Rotate2D(drink, 0f, FloatRange.Next(-45f, 45f), 0.75f),
            Effects.Sequence(Effects.Wait(0.25f), PlayLand(drinkLand)));
        DrinkImage.Visible = false;
        drink.LocalPosition = at;
        drink.LocalRotation = 0f;
    }

    public IEnumerator CloseSlider(AudioClip sliderOpen)
    {
        VibrationManager.Vibrate(0.05f, 0.05f, 0.75f);
        TaskSounds.Play(sliderOpen);
        yield return new WaitForLerp(0.75f, v => SetGlass(GlassClosedHeight * v, GlassOpenY * (1f - v)));
    }

    public IEnumerator PlayLand(AudioClip drinkLand)
    {
        VibrationManager.Vibrate(0.4f, 0.4f, 0.5f, VibrationManager.VibrationFalloff.Linear);
        TaskSounds.Play(drinkLand);
        yield break;
    }

    private void SetGlass(float height, float y)
    {
        GlassHeight = height;
        GlassImage.Transform.LocalPosition = new Vector3(0f, y, -1f);
    }
}
