using System.Collections.Immutable;
using System.Globalization;
using Engine.Core;
using Engine.Diagnostics;
using Engine.Drawing;
using Quorvane.Core.Storage;
using Quorvane.Core.Util;
using Quorvane.Core.Vocabulary;

namespace Quorvane.Core.Localisation;

/// <summary>
/// Answers every text lookup of the game in the current language, falling back to English and then to
/// "STRMISS", and refreshes the registered texts when the language changes. One per world; it survives scene
/// loads, since the tables and the registered texts belong to the whole run.
/// </summary>
/// <remarks>
/// <see cref="Languages"/> and <see cref="FallbackLanguageImageSet"/> are scene data: set them before the object
/// wakes (in a build scope). A controller woken without languages reads the language files beside the game.
/// </remarks>
public sealed class TranslationController : DestroyableSingleton<TranslationController>
{
    public const string MissingText = "STRMISS";

    /// <summary>Only these are accepted as a saved language: English to SChinese.</summary>
    public const int SelectableLanguageCount = 14;

    public static readonly ImmutableArray<StringNames> SystemTypesToStringNames = [.. BuildMap(SystemTypeHelpers.AllTypes)];
    public static readonly ImmutableArray<StringNames> TaskTypesToStringNames = [.. BuildMap(TaskTypesHelpers.AllTypes)];

    private static readonly (SupportedLangs Id, string Name)[] DisplayNames =
    [
        (SupportedLangs.English, "English"),
        (SupportedLangs.Latam, "Español (Latinoamérica)"),
        (SupportedLangs.Brazilian, "Português (Brasil)"),
        (SupportedLangs.Portuguese, "Português"),
        (SupportedLangs.Korean, "한국어"),
        (SupportedLangs.Russian, "Русский"),
        (SupportedLangs.Dutch, "Nederlands"),
        (SupportedLangs.Filipino, "Filipino"),
        (SupportedLangs.French, "Français"),
        (SupportedLangs.German, "Deutsch"),
        (SupportedLangs.Italian, "Italiano"),
        (SupportedLangs.Japanese, "日本語"),
        (SupportedLangs.Spanish, "Español"),
        (SupportedLangs.SChinese, "简体中文"),
    ];

    private LanguageUnit? _currentLanguage;
    private LanguageUnit? _fallbackLanguage;

    public TranslationController() => DontDestroy = true;

    /// <summary>The selectable languages; the set at index i must have language id i.</summary>
    public IReadOnlyList<TranslatedImageSet> Languages { get; set; } = [];

    /// <summary>The set looked in when the current language has no text; the English set when not given.</summary>
    public TranslatedImageSet? FallbackLanguageImageSet { get; set; }

    public LanguageUnit CurrentLanguage
    {
        get
        {
            EnsureLoaded();
            return _currentLanguage!;
        }
    }

    public LanguageUnit FallbackLanguage
    {
        get
        {
            EnsureLoaded();
            return _fallbackLanguage!;
        }
    }

    /// <summary>Live texts to refresh on a language change, in registration order.</summary>
    public List<ITranslatedText> ActiveTexts { get; } = [];

    /// <summary>The folder that holds one "Language.txt" file per language, beside the game's binaries.</summary>
    public static string DefaultLanguageFolder => Path.Combine(AppContext.BaseDirectory, "content", "lang");

    /// <summary>
    /// The selectable languages read from <paramref name="folder"/>, one set per language in id order. A language
    /// without a file gets an empty text, so every lookup in it falls back to English.
    /// </summary>
    public static TranslatedImageSet[] LoadLanguages(string folder)
    {
        var sets = new TranslatedImageSet[DisplayNames.Length];
        foreach (var (id, name) in DisplayNames)
        {
            var path = Path.Combine(folder, id + ".txt");
            var data = string.Empty;
            try
            {
                if (File.Exists(path))
                {
                    data = File.ReadAllText(path);
                }
            }
            catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
            {
                Log.Error("TranslationController: cannot read " + path + ": " + ex.Message);
            }

            sets[(int)id] = new TranslatedImageSet(id.ToString(), name, id, data);
        }

        return sets;
    }

    /// <summary>The language index chosen from the system language; anything unlisted gives English.</summary>
    public static uint SelectDefaultLanguage()
    {
        string? language;
        try
        {
            language = World.Current.Platform.SystemLanguage;
        }
        catch (Exception ex) when (ex is not OutOfMemoryException)
        {
            return 0;
        }

        return language switch
        {
            "Dutch" => (uint)SupportedLangs.Dutch,
            "English" => (uint)SupportedLangs.English,
            "French" => (uint)SupportedLangs.French,
            "German" => (uint)SupportedLangs.German,
            "Italian" => (uint)SupportedLangs.Italian,
            "Japanese" => (uint)SupportedLangs.Japanese,
            "Korean" => (uint)SupportedLangs.Korean,
            "Portuguese" => (uint)SupportedLangs.Portuguese,
            "Russian" => (uint)SupportedLangs.Russian,
            "Spanish" => (uint)SupportedLangs.Latam,
            _ => (uint)SupportedLangs.English,
        };
    }

    public string GetString(StringNames id, params object?[] parts) => Lookup(id, null, parts);

    public string GetString(SystemTypes room)
    {
        var id = GetSystemName(room);
        return id == StringNames.ExitButton ? MissingText : Lookup(id, null, []);
    }

    public string GetString(TaskTypes task)
    {
        var id = GetTaskName(task);
        return id == StringNames.ExitButton ? MissingText : Lookup(id, null, []);
    }

    /// <summary>As <see cref="GetString(StringNames, object?[])"/>; <paramref name="defaultStr"/> stands in for <see cref="StringNames.NoTranslation"/>.</summary>
    public string GetStringWithDefault(StringNames id, string? defaultStr, params object?[] parts) => Lookup(id, defaultStr, parts);

    /// <summary>The picture of <paramref name="id"/> in the current language, else in the fallback language, else null.</summary>
    public ProceduralSprite? GetImage(ImageNames id) => CurrentLanguage.GetImage(id) ?? FallbackLanguage.GetImage(id);

    /// <summary>1 gives January, 12 December.</summary>
    public string GetMonthStringViaNumber(int monthNum) => GetString((StringNames)((int)StringNames.Year + monthNum));

    public StringNames GetTaskName(TaskTypes task) =>
        (int)task < TaskTypesToStringNames.Length ? TaskTypesToStringNames[(int)task] : StringNames.ExitButton;

    public StringNames GetSystemName(SystemTypes room) =>
        (int)room < SystemTypesToStringNames.Length ? SystemTypesToStringNames[(int)room] : StringNames.ExitButton;

    /// <summary>The current language's wording of sentence <paramref name="id"/> for these blank keys, or null.</summary>
    public string? GetFITBVariant(StringNames id, IReadOnlyList<StringNames> entryIDs) =>
        CurrentLanguage.GetFITBVariant(id, entryIDs)?.Value;

    public void SetLanguage(TranslatedImageSet lang)
    {
        var index = -1;
        for (var i = 0; i < Languages.Count; i++)
        {
            if (ReferenceEquals(Languages[i], lang))
            {
                index = i;
                break;
            }
        }

        if (index < 0)
        {
            Log.Warning("TranslationController: " + lang.Name + " is not a selectable language");
            return;
        }

        Log.Info("Set language to " + index);
        SaveManager.LastLanguage = (uint)index;
        EnsureLoaded();
        _currentLanguage = new LanguageUnit(Languages[index]);
        foreach (var text in ActiveTexts.ToArray())
        {
            text.ResetText();
        }
    }

    protected override void Awake()
    {
        base.Awake();
        EnsureLoaded();
    }

    // Normally run when the object wakes; a lookup on a controller made by Instance inside a build scope, before it
    // woke, loads here instead of failing.
    private void EnsureLoaded()
    {
        if (_fallbackLanguage != null)
        {
            return;
        }

        if (Languages.Count == 0)
        {
            Languages = LoadLanguages(DefaultLanguageFolder);
        }

        FallbackLanguageImageSet ??= Languages[(int)SupportedLangs.English];

        // A duplicate is about to remove itself: it reads no saved choice and parses only the fallback.
        if (IsRegisteredInstance)
        {
            var index = SaveManager.LastLanguage;
            _currentLanguage = new LanguageUnit(Languages[index < Languages.Count ? (int)index : 0]);
        }

        _fallbackLanguage = new LanguageUnit(FallbackLanguageImageSet);
        _currentLanguage ??= _fallbackLanguage;
    }

    private static StringNames[] BuildMap<T>(ImmutableArray<T> all) where T : struct, Enum
    {
        var map = new StringNames[all.Length == 0 ? 0 : Enumerable.Max(all, v => Convert.ToInt32(v, CultureInfo.InvariantCulture)) + 1];
        foreach (var value in all)
        {
            map[Convert.ToInt32(value, CultureInfo.InvariantCulture)] =
                LanguageUnit.TryGetStringName(value.ToString(), out var id) ? id : StringNames.ExitButton;
        }

        return map;
    }

    private static string Format(string text, object?[] parts)
    {
        if (parts.Length == 0)
        {
            return text;
        }

        try
        {
            return string.Format(CultureInfo.InvariantCulture, text, parts);
        }
        catch (FormatException)
        {
            // A translation with a bad placeholder must not take the screen down; show it unfilled.
            Log.Warning("TranslationController: bad placeholder in '" + text + "'");
            return text;
        }
    }

    private string Lookup(StringNames id, string? defaultStr, object?[] parts)
    {
        defaultStr ??= string.Empty;

        // A text of its own (a custom region's name) wins before any language is asked: a blank entry for the key
        // would otherwise hand back the fallback language's blank.
        if (id == StringNames.NoTranslation && defaultStr.Length > 0)
        {
            return Format(defaultStr, parts);
        }

        string text;
        if (CurrentLanguage.AllStrings.TryGetValue(id, out var current))
        {
            if (string.IsNullOrWhiteSpace(current) && FallbackLanguage.AllStrings.TryGetValue(id, out var fallback))
            {
                return Format(fallback, parts);
            }

            text = current;
        }
        else if (FallbackLanguage.AllStrings.TryGetValue(id, out var fallback))
        {
            text = fallback;
        }
        else
        {
            return id == StringNames.NoTranslation && defaultStr.Length > 0 ? defaultStr : MissingText;
        }

        return Format(text, parts);
    }
}
