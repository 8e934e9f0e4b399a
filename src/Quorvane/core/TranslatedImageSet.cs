namespace Quorvane.Core;

/// <summary>
/// One selectable language: its display name, id and language text. Pictures are drawn in code, so no
/// language has pictures of its own.
/// The asset name <paramref name="objectName"/> "English" marks the reference language in missing-text warnings.
/// </summary>
public sealed class TranslatedImageSet(string objectName, string name, SupportedLangs languageId, string data)
{
    public string ObjectName { get; } = objectName;

    /// <summary>The name shown in the language menus, in the language itself.</summary>
    public string Name { get; } = name;

    public SupportedLangs LanguageID { get; } = languageId;

    /// <summary>The language text file: one "key TAB text" entry per line.</summary>
    public string Data { get; } = data;
}
