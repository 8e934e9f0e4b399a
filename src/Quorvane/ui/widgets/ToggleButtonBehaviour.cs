/*
 * Shows a setting's state through a button's label, background and rollover colour, and keeps the
 * label translated. UpdateText stores the state and recolours the button, then ResetText builds
 * the label from the stored state. Start enters the button in the translation controller's active
 * texts and OnDestroy takes it out again.
 */
using Engine.Core;
using Engine.Drawing;
using Quorvane.Core.Localisation;
using Color = Engine.Drawing.Color;

namespace Quorvane.Ui.Widgets;

/// <summary>An on/off setting button labelled "name: On" or "name: Off" in the current language.</summary>
public sealed class ToggleButtonBehaviour : Behaviour, ITranslatedText
{
    public static readonly Color OnColor = new(0f, 1f, 0.16470589f, 1f);

    private bool _registered;

    public StringNames BaseText { get; set; }

    public TextRenderer? Text { get; set; }

    public Renderer? Background { get; set; }

    public ButtonRolloverHandler? Rollover { get; set; }

    public bool OnState { get; private set; }

    public void UpdateText(bool on)
    {
        // Must be set before ResetText, which reads it to choose between the two words.
        OnState = on;
        var color = on ? OnColor : Color.White;
        if (Background != null)
        {
            Background.Color = color;
        }

        ResetText();
        // The rollover gets the same colour, so its out colour agrees with the state just set.
        Rollover?.ChangeOutColor(color);
    }

    public void ResetText()
    {
        if (Text == null)
        {
            return;
        }

        var translation = TranslationController.Instance;
        Text.Text = translation.GetString(BaseText) + ": " + translation.GetString(OnState ? StringNames.SettingsOn : StringNames.SettingsOff);
    }

    protected override void Start()
    {
        TranslationController.Instance.ActiveTexts.Add(this);
        _registered = true;
    }

    protected override void OnDestroy()
    {
        // An object destroyed before Start has nothing to remove, and the controller may itself be
        // gone by now.
        if (_registered && TranslationController.InstanceExists)
        {
            TranslationController.Instance.ActiveTexts.Remove(this);
        }
    }
}
