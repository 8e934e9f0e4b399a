using Engine.Core;
using Engine.Drawing;
using Quorvane.Ui.Widgets;

namespace Quorvane.Frontend.Accounts;

/// <summary>One date part's picker: the field's text and the list that opens under it.</summary>
public sealed class NumberMenu : Behaviour
{
    /// <summary>The field showing the chosen value.</summary>
    public TextRenderer? Text { get; set; }

    public NumberSetter? NumberSetter { get; set; }

    public UiElement? BackButton { get; set; }

    public UiElement? DefaultButtonSelected { get; set; }

    public List<UiElement> ControllerSelectable { get; private set; } = [];

    public void Open() => NumberSetter?.GameObject.SetActive(true);

    public void Close() => NumberSetter?.GameObject.SetActive(false);

    public void SetValue(string val)
    {
        if (Text != null)
        {
            Text.Text = val;
        }

        Close();
    }

    protected override void Awake()
    {
        base.Awake();
        DefaultButtonSelected = null;
        ControllerSelectable = [];
    }
}
