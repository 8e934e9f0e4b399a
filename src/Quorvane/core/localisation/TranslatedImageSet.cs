namespace Quorvane.Core.Localisation;

/// <summary>
/// One selectable language: its display name, id, language text and the pictures that differ by language.
/// Pictures are drawn in code; a language without pictures of its own shows the fallback language's.
/// The asset name <paramref name="objectName"/> "English" marks the reference language in missing-text warnings.
/// </summary>
public sealed class TranslatedImageSet(string objectName, string name, SupportedLangs languageId, string data,
    IReadOnlyList<ImageData>? images = null)
{
    public string ObjectName { get; } = objectName;

    /// <summary>The name shown in the language menus, in the language itself.</summary>
    public string Name { get; } = name;

    public SupportedLangs LanguageID { get; } = languageId;

    /// <summary>The language text file: one "key TAB text" entry per line.</summary>
    public string Data { get; } = data;

    public IReadOnlyList<ImageData> Images { get; } = images ?? [];
}
