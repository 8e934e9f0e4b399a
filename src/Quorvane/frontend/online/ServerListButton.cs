using Engine.Drawing;
using Quorvane.Core.Localisation;
using Quorvane.Core.Pooling;
using Quorvane.Ui.Widgets;

namespace Quorvane.Frontend.Online;

/// <summary>One row of the region menu: the region's shown name on a background that marks the current region.</summary>
public sealed class ServerListButton : PoolableBehavior
{
    public static readonly Color SelectedColor = Color.White;
    public static readonly Color UnselectedColor = Color.Black;

    public TextRenderer? Text { get; set; }

    public PassiveButton? Button { get; set; }

    public ShapeRenderer? Background { get; set; }

    public TextTranslator? TextTranslator { get; set; }

    public bool Selected { get; private set; }

    /// <summary>White when selected, black otherwise; the rollover takes it as its out colour, so hovering keeps the mark.</summary>
    public void SetSelected(bool selected)
    {
        Selected = selected;
        var color = selected ? SelectedColor : UnselectedColor;
        if (Background != null)
        {
            Background.Color = color;
        }

        if (Text != null)
        {
            // The label stands out from either background.
            Text.Color = selected ? Color.Black : Color.White;
        }

        GetComponent<ButtonRolloverHandler>()?.ChangeOutColor(color);
    }

    public void SetTextTranslationId(StringNames key, string defaultText)
    {
        if (TextTranslator != null)
        {
            TextTranslator.TargetText = key;
            TextTranslator.DefaultStr = defaultText;
        }
    }

    public override void Reset()
    {
        Button?.OnClick.Clear();
        SetSelected(false);
    }
}
