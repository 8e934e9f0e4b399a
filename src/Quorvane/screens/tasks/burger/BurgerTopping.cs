using System.Numerics;
using Engine.Audio;
using Engine.Core;
using Engine.Drawing;
using Quorvane.Ui.Input;

namespace Quorvane.Screens.Tasks.Burger;

/// <summary>One layer of the burger, or the plate it is built on; <see cref="Offset"/> is how high it stacks.</summary>
public sealed class BurgerTopping : Behaviour
{
    public const string OutlineProperty = "_Outline";

    public PointerArea Hitbox { get; set; } = null!;

    public ShapeRenderer Renderer { get; set; } = null!;

    /// <summary>The ring drawn while the gamepad cursor hovers the topping.</summary>
    public ShapeRenderer? Outline { get; set; }

    public AudioClip? GrabSound { get; set; }

    public AudioClip? DropSound { get; set; }

    public BurgerToppingTypes ToppingType { get; set; }

    public float Offset { get; set; } = 0.3f;

    public void SetOutline(float width)
    {
        Renderer.Properties.SetFloat(OutlineProperty, width);
        if (Outline != null)
        {
            Outline.Visible = width > 0f;
        }
    }

    /// <summary>True when the two hitboxes overlap, as boxes on the screen's plane.</summary>
    public bool Touches(BurgerTopping other)
    {
        var (a, aHalf) = Box(this);
        var (b, bHalf) = Box(other);
        return MathF.Abs(a.X - b.X) <= aHalf.X + bHalf.X && MathF.Abs(a.Y - b.Y) <= aHalf.Y + bHalf.Y;
    }

    private static (Vector2 Center, Vector2 Half) Box(BurgerTopping topping)
    {
        var transform = topping.Hitbox.Transform;
        var center = transform.TransformPoint(topping.Hitbox.Offset);
        var scale = transform.LossyScale;
        return (center, new Vector2(topping.Hitbox.Size.X * MathF.Abs(scale.X), topping.Hitbox.Size.Y * MathF.Abs(scale.Y)) / 2f);
    }
}
