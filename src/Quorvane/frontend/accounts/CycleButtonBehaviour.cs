using Engine.Core;
using Engine.Drawing;
using Quorvane.Core.Localisation;
using Quorvane.Services;
using Quorvane.Ui.Widgets;

namespace Quorvane.Frontend.Accounts;

/// <summary>A settings label showing one of a list of localised option names; it follows language changes while it lives.</summary>
public sealed class CycleButtonBehaviour : Behaviour, ITranslatedText
{
    private bool _registered;

    /// <summary>The option names in cycling order; the driving control sets them.</summary>
    public StringNames[] Options { get; set; } = [];

    /// <summary>A caption key the scene sets; not read here.</summary>
    public StringNames BaseText { get; set; }

    public TextRenderer? Text { get; set; }

    public SpriteRenderer? Background { get; set; }

    public ButtonRolloverHandler? Rollover { get; set; }

    public int CurSelection { get; set; }

    public void ResetText()
    {
        if (Text != null && CurSelection >= 0 && CurSelection < Options.Length)
        {
            Text.Text = TranslationController.Instance.GetString(Options[CurSelection]);
        }
    }

    public void UpdateText(int selection)
    {
        CurSelection = selection;
        ResetText();
        AccountManager.Instance.UpdateVisuals();
    }

    protected override void Start()
    {
        base.Start();
        TranslationController.Instance.ActiveTexts.Add(this);
        _registered = true;
    }

    protected override void OnDestroy()
    {
        // Removed only from a translation service that still lives: looking it up would make a new one.
        if (_registered && TranslationController.InstanceExists)
        {
            TranslationController.Instance.ActiveTexts.Remove(this);
        }

        base.OnDestroy();
    }
}
