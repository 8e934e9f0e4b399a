using System.Numerics;
using Engine.Core;
using Engine.Drawing;
using Quorvane.Game.Seams;
using Quorvane.Game.Ship.Objects;
using Quorvane.Ui.Widgets;

namespace Quorvane.Ui.Input.Gamepad;

/// <summary>
/// Picks a vent arrow with a direction (the stick, or the movement keys): the arrow best lined up with it turns red
/// and the confirm press takes it; with no direction the confirm press uses the vent, which leaves it.
/// </summary>
public static class VentArrowSelection
{
    /// <summary>The stick counts as pushed beyond half way.</summary>
    public const float PushedSquared = 0.25f;

    /// <summary>An arrow within about 45 degrees of the direction is taken.</summary>
    public const float HighlightScore = 0.7f;

    public static readonly Color HighlightColor = new(1f, 0f, 0f, 1f);

    // Held in a box of its own: a world-local int is boxed anew on every write, twice a frame while the stick is pushed.
    private static readonly WorldLocal<Highlight> Highlighted = new(static () => new Highlight());

    /// <summary>The index in the vent's arrows of the highlighted one, −1 for none.</summary>
    public static int HighlightedVentIndex
    {
        get => Highlighted.Value.Index;
        set => Highlighted.Value.Index = value;
    }

    /// <summary>One frame of the selection in <paramref name="vent"/>.</summary>
    public static void Step(Vent vent, Vector2 delta, bool confirm, IUseButton? useButton)
    {
        var buttons = vent.Buttons;
        if (delta.LengthSquared() > PushedSquared)
        {
            var best = BestArrow(buttons, Vector2.Normalize(delta), out var score);
            Unhighlight(buttons);
            if (best >= 0 && score > HighlightScore)
            {
                HighlightedVentIndex = best;
                SetColor(buttons[best], HighlightColor);
            }

            if (HighlightedVentIndex >= 0 && confirm)
            {
                var chosen = buttons[HighlightedVentIndex];
                SetColor(chosen, Vent.ArrowColor);
                HighlightedVentIndex = -1;
                chosen.ReceiveClick();
            }

            return;
        }

        Unhighlight(buttons);
        if (confirm)
        {
            useButton?.DoClick();
        }
    }

    /// <summary>
    /// The shown, enabled arrow whose placement around the vent lies closest to <paramref name="direction"/>, by the
    /// dot product; equal scores keep the earlier arrow. −1 when none is shown.
    /// </summary>
    public static int BestArrow(IReadOnlyList<ButtonBehavior> buttons, Vector2 direction, out float bestScore)
    {
        bestScore = float.NegativeInfinity;
        var best = -1;
        for (var i = 0; i < buttons.Count; i++)
        {
            var button = buttons[i];
            if (!button.IsActiveAndEnabled)
            {
                continue;
            }

            var local = button.Transform.LocalPosition;
            var place = new Vector2(local.X, local.Y);
            if (place == Vector2.Zero)
            {
                continue;
            }

            var score = Vector2.Dot(direction, Vector2.Normalize(place));
            if (best == -1 || score > bestScore)
            {
                bestScore = score;
                best = i;
            }
        }

        return best;
    }

    /// <summary>Whitens the highlighted arrow and forgets it.</summary>
    public static void Unhighlight(IReadOnlyList<ButtonBehavior> buttons)
    {
        var index = HighlightedVentIndex;
        if (index < 0)
        {
            return;
        }

        if (index < buttons.Count)
        {
            SetColor(buttons[index], Vent.ArrowColor);
        }

        HighlightedVentIndex = -1;
    }

    private static void SetColor(ButtonBehavior button, Color color)
    {
        if (button.GetComponent<SpriteRenderer>() is { } sprite)
        {
            sprite.Color = color;
        }
    }

    private sealed class Highlight
    {
        public int Index { get; set; } = -1;
    }
}
