using Engine.Core;
using Engine.Drawing;
using Engine.Input;
using Quorvane.Services;

namespace Quorvane.Ui.Widgets;

/// <summary>Colours the links of a rich text and opens the one under a press in the browser.</summary>
public sealed class OpenHyperlinks : Behaviour
{
    public const string LinkColor = "#7272e3";

    /// <summary>The rich text whose links it serves; the one on this object when unset.</summary>
    public TextRenderer? PTextDisplay { get; set; }

    /// <summary>Wraps every link in the link colour; a text coloured before is wrapped once more.</summary>
    public void SetLinkColor()
    {
        var display = Display;
        if (display == null)
        {
            return;
        }

        display.Text = display.Text
            .Replace("<link=", "<color=" + LinkColor + "><link=", StringComparison.Ordinal)
            .Replace("</link>", "</color></link>", StringComparison.Ordinal);
    }

    protected override void Update()
    {
        var display = Display;
        var cam = Camera.Main;
        if (display == null || cam == null || !World.Input.WasMousePressed(MouseButton.Left))
        {
            return;
        }

        var link = display.FindLinkAt(cam.ScreenToWorldPoint(World.Input.MousePosition));
        if (link != null)
        {
            UrlOpener.Of(World).Open(link);
        }
    }

    private TextRenderer? Display => PTextDisplay != null ? PTextDisplay : GetComponent<TextRenderer>();
}
