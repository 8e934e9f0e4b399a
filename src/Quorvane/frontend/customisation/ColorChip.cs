using Engine.Core;
using Quorvane.Game.Players.Cosmetics;
using Quorvane.Ui.Widgets;

namespace Quorvane.Frontend.Customisation;

/// <summary>One selectable cell of a customisation tab: its picture, its in-use mark and its button.</summary>
public sealed class ColorChip : Behaviour
{
    /// <summary>The cell's picture.</summary>
    public HatParent? Inner { get; set; }

    /// <summary>The dark cross that marks the chip.</summary>
    public GameObject? InUseForeground { get; set; }

    public PassiveButton? Button { get; set; }

    /// <summary>The item the chip stands for (the hat, skin or pet record; the colour id on colour chips).</summary>
    public new object? Tag { get; set; }

    public bool Marked => InUseForeground != null && InUseForeground.ActiveSelf;

    /// <summary>Shows or hides the mark; a mark already as asked is left alone.</summary>
    public void Mark(bool on)
    {
        if (InUseForeground != null && InUseForeground.ActiveSelf != on)
        {
            InUseForeground.SetActive(on);
        }
    }
}
