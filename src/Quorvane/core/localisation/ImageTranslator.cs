using Engine.Core;
using Engine.Drawing;

namespace Quorvane.Core.Localisation;

/// <summary>Shows a language's picture in its object's sprite renderer; without a picture the sprite stays.</summary>
public sealed class ImageTranslator : Behaviour, ITranslatedText
{
    public ImageNames TargetImage { get; set; }

    public void ResetText()
    {
        var sprite = TranslationController.Instance.GetImage(TargetImage);
        var renderer = GetComponent<SpriteRenderer>();
        if (sprite != null && renderer != null)
        {
            renderer.Sprite = sprite;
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
