using System.Globalization;
using Engine.Core;
using Engine.Drawing;

namespace Quorvane.Core.Localisation;

/// <summary>Shows a localised text in its object's text renderer and refreshes it when the language changes.</summary>
public sealed class TextTranslator : Behaviour, ITranslatedText
{
    public StringNames TargetText { get; set; }

    /// <summary>The default handed to the lookup, shown for <see cref="StringNames.NoTranslation"/>.</summary>
    public string? DefaultStr { get; set; }

    public bool ToUpper { get; set; }

    /// <summary>When set, a non-empty default is left alone.</summary>
    public bool ResetOnlyWhenNoDefault { get; set; }

    /// <summary>Run after each refresh.</summary>
    public List<Action> OnTranslate { get; } = [];

    public void ResetText()
    {
        if (ResetOnlyWhenNoDefault && !string.IsNullOrEmpty(DefaultStr))
        {
            return;
        }

        var text = TranslationController.Instance.GetStringWithDefault(TargetText, DefaultStr);
        if (ToUpper)
        {
            text = text.ToUpper(CultureInfo.InvariantCulture);
        }

        var renderer = GetComponent<TextRenderer>();
        if (renderer != null)
        {
            renderer.Text = text;
        }

        foreach (var callback in OnTranslate.ToArray())
        {
            callback();
        }
    }

    protected override void Awake()
    {
        base.Awake();
        TranslatedTexts.Register(this);
    }

    protected override void OnDestroy()
    {
        TranslatedTexts.Unregister(this);
        base.OnDestroy();
    }
}
