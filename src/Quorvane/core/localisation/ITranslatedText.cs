namespace Quorvane.Core.Localisation;

/// <summary>Anything that shows a localised text or picture and must re-read it when the language changes.</summary>
public interface ITranslatedText
{
    void ResetText();
}
