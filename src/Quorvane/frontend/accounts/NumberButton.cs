using Engine.Drawing;
using Quorvane.Core.Pooling;
using Quorvane.Ui.Widgets;

namespace Quorvane.Frontend.Accounts;

/// <summary>One value of a date list.</summary>
public sealed class NumberButton : PoolableBehavior
{
    public TextRenderer? Text { get; set; }

    public PassiveButton? Button { get; set; }

    public Renderer? Background { get; set; }

    /// <summary>The month a month button stands for; -1 on other buttons.</summary>
    public int MonthNum { get; set; } = -1;

    public override void Reset() => base.Reset();

    public void SetSelected(bool selected)
    {
        var color = selected ? Color.White : Color.Black;
        if (Background != null)
        {
            Background.Color = color;
        }

        var rollover = GetComponent<ButtonRolloverHandler>();
        rollover?.ChangeOutColor(color);
    }
}
