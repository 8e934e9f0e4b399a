using Engine.Core;
using Engine.Drawing;
using Color = Engine.Drawing.Color;

namespace Quorvane.Ui.Widgets;

/// <summary>Hover feedback that recolours a button's text and its outline.</summary>
public sealed class TextRolloverHandler : Behaviour
{
    /// <summary>The text renderer's outline colour, which the backend reads from its properties.</summary>
    public const string OutlineColorProperty = "_OutlineColor";

    public TextRenderer? Target { get; set; }

    public Color OverColor { get; set; } = Color.Green;

    public Color OverOutlineColor { get; set; } = Color.White;

    public Color OutColor { get; set; } = Color.White;

    public Color OutOutlineColor { get; set; } = Color.White;

    public void DoMouseOver() => Paint(OverColor, OverOutlineColor);

    public void DoMouseOut() => Paint(OutColor, OutOutlineColor);

    protected override void Start()
    {
        var button = GetComponent<PassiveButton>();
        if (button != null)
        {
            button.OnMouseOver += DoMouseOver;
            button.OnMouseOut += DoMouseOut;
        }
    }

    private void Paint(Color text, Color outline)
    {
        if (Target == null)
        {
            return;
        }

        Target.Color = text;

        // Outlines are kept in whole 8-bit channels, as the text's own material stores them.
        Target.Properties.SetColor(OutlineColorProperty, Color.FromBytes(ToByte(outline.R), ToByte(outline.G), ToByte(outline.B), ToByte(outline.A)));
    }

    private static byte ToByte(float channel) => (byte)Math.Clamp(MathF.Round(channel * 255f), 0f, 255f);
}
