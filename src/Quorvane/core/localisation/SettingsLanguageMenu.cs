/*
 * Writes the saved language's name into a label once, on Awake, using the saved value as an index
 * into the controller's language list.
 */
using Engine.Core;
using Engine.Drawing;
using Quorvane.Core.Storage;

namespace Quorvane.Core.Localisation;

/// <summary>The settings label that names the current language.</summary>
public sealed class SettingsLanguageMenu : Behaviour
{
    public TextRenderer? SelectedLangText { get; set; }

    protected override void Awake()
    {
        base.Awake();
        var languages = TranslationController.Instance.Languages;
        var index = SaveManager.LastLanguage;
        // An index at or past the list's end leaves the label's text unchanged.
        if (SelectedLangText != null && index < languages.Count)
        {
            SelectedLangText.Text = languages[(int)index].Name;
        }
    }
}
