namespace Quorvane.Core.Localisation;

/// <summary>How the binders join and leave the list the translation controller refreshes on a language change.</summary>
internal static class TranslatedTexts
{
    public static void Register(ITranslatedText text)
    {
        TranslationController.Instance.ActiveTexts.Add(text);
        text.ResetText();
    }

    /// <summary>Leaves the list when a controller still exists; a binder outliving its controller has nothing to leave.</summary>
    public static void Unregister(ITranslatedText text)
    {
        if (TranslationController.InstanceExists)
        {
            TranslationController.Instance.ActiveTexts.Remove(text);
        }
    }
}
