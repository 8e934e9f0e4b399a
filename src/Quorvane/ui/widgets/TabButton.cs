using Engine.Core;
using Engine.Drawing;

namespace Quorvane.Ui.Widgets;

/// <summary>What a tabbed customisation menu keeps per tab: the button's picture and the tab's content.</summary>
public sealed class TabButton
{
    public SpriteRenderer? Button { get; set; }

    public GameObject? Tab { get; set; }
}
