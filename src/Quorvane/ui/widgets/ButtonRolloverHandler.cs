using Engine.Core;
using Engine.Drawing;

namespace Quorvane.Ui.Widgets;

/// <summary>
/// Hover feedback of a button: tints <see cref="Target"/> with <see cref="OverColor"/> while the pointer is over the
/// button or a gamepad menu highlights it, and with <see cref="OutColor"/> otherwise.
/// </summary>
/// <remarks>TODO: the widgets issue adds the sounds and the enabled and disabled looks; the colours stay.</remarks>
public sealed class ButtonRolloverHandler : Behaviour
{
    private UiElement? _button;

    public Renderer? Target { get; set; }

    public Color OverColor { get; set; } = Color.Green;

    public Color OutColor { get; set; } = Color.White;

    /// <summary>Sets the out colour and shows it.</summary>
    public void ChangeOutColor(Color color)
    {
        OutColor = color;
        Apply(false);
    }

    protected override void Start()
    {
        _button = GetComponent<UiElement>();
        if (_button != null)
        {
            _button.OnMouseOver += Over;
            _button.OnMouseOut += Out;
        }

        Apply(_button?.Highlighted ?? false);
    }

    protected override void OnDestroy()
    {
        if (_button != null)
        {
            _button.OnMouseOver -= Over;
            _button.OnMouseOut -= Out;
        }

        base.OnDestroy();
    }

    private void Over() => Apply(true);

    private void Out() => Apply(false);

    private void Apply(bool over)
    {
        if (Exists(Target))
        {
            Target!.Color = over ? OverColor : OutColor;
        }
    }
}
