using Engine.Drawing;
using Quorvane.Core.Pooling;
using Quorvane.Ui.Widgets;

namespace Quorvane.Chat;

/// <summary>One chat language in the picker; the current one is drawn white, the others black.</summary>
public sealed class ChatLanguageButton : PoolableBehavior
{
    public TextRenderer? Text { get; set; }

    public PassiveButton? Button { get; set; }

    public SpriteRenderer? Background { get; set; }

    public ButtonRolloverHandler? Rollover { get; set; }

    public bool Selected { get; private set; }

    public void SetSelected(bool selected)
    {
        Selected = selected;
        var color = selected ? Color.White : Color.Black;
        if (Background != null)
        {
            Background.Color = color;
        }

        // Hovering off keeps the marking.
        if (Rollover != null)
        {
            Rollover.OutColor = color;
        }

        if (Text != null)
        {
            Text.Color = selected ? Color.Black : Color.White;
        }
    }
}
