using Engine.Core;
using Engine.Drawing;

namespace Quorvane.Core.Localisation;

/// <summary>A text that differs by platform; this desktop build shows <see cref="DefaultTargetText"/>.</summary>
public sealed class PlatformTextTranslation : Behaviour, ITranslatedText
{
    public StringNames DefaultTargetText { get; set; }

    /// <summary>The wording for another console platform; not used here.</summary>
    public StringNames SwitchTargetText { get; set; }

    public void ResetText()
    {
        var renderer = GetComponent<TextRenderer>();
        if (renderer != null)
        {
            renderer.Text = TranslationController.Instance.GetString(DefaultTargetText);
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
