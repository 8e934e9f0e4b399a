/*
 * Shows whether a sign-in choice is selected through its background colour, white when selected
 * and black otherwise.
 */
using Engine.Drawing;
using Quorvane.Core.Pooling;
using Quorvane.Ui.Widgets;

namespace Quorvane.Frontend.Accounts;

/// <summary>One provider of the sign-in list.</summary>
public sealed class AccountButton : PoolableBehavior
{
    public TextRenderer? Text { get; set; }

    public PassiveButton? Button { get; set; }

    public Renderer? Background { get; set; }

    public override void Reset() => base.Reset();

    public void SetSelected(bool selected)
    {
        var color = selected ? Color.White : Color.Black;
        if (Background != null)
        {
            Background.Color = color;
        }

        // The rollover handler's out colour must follow the selection too; a button without that
        // component is skipped.
        GetComponent<ButtonRolloverHandler>()?.ChangeOutColor(color);
    }
}
