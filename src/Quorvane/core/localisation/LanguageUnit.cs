/*
 * Turns one language's tab-separated text and pictures into lookup tables. The constructor does
 * all the parsing: it files the pictures, feeds each line to ReadLine, then warns about every
 * StringNames id left without text. ReadLine splits a line at its first tab; a key that is a
 * StringNames member goes to AllStrings, and an unknown key starting with QC goes to
 * HandleQCSentenceVariant as a sentence wording. GetFITBVariant later picks among those wordings
 * by the keys that fill the blanks.
 */
using System.Globalization;
using System.Text;
using Engine.Diagnostics;
using Engine.Drawing;

namespace Quorvane.Core.Localisation;

/// <summary>The parsed tables of one language.</summary>
public sealed class LanguageUnit
{
    private static readonly Dictionary<string, StringNames> ByName = BuildNameTable();
    private static readonly StringNames[] AllNames = [.. Enum.GetValues<StringNames>().Order()];

    /// <summary>
    /// Scratch space reused by every UnescapeCodes call on this unit, so two calls must not
    /// overlap.
    /// </summary>
    private readonly StringBuilder _builder = new(512);

    public LanguageUnit(TranslatedImageSet locSet)
    {
        LanguageID = locSet.LanguageID;
        foreach (var image in locSet.Images)
        {
            // The first picture listed for an id wins; later duplicates are ignored without a
            // warning.
            AllImages.TryAdd(image.Name, image.Sprite);
        }

        using (var reader = new StringReader(locSet.Data))
        {
            while (reader.ReadLine() is { } line)
            {
                ReadLine(line);
            }
        }

        // The reference language is recognised by its object name; its warnings also give the id's
        // number.
        var isReference = locSet.ObjectName == "English";
        foreach (var id in AllNames)
        {
            if (!AllStrings.ContainsKey(id))
            {
                Log.Warning(isReference
                    ? "No Translation for " + id + " (" + (int)id + ") in language: " + locSet.Name
                    : "No Translation for " + id + " in language: " + locSet.Name);
            }
        }
    }

    public SupportedLangs LanguageID { get; }

    public Dictionary<StringNames, string> AllStrings { get; } = [];

    public Dictionary<StringNames, QuickChatSentenceVariantSet> AllQuickChatVariantSets { get; } = [];

    public Dictionary<ImageNames, ProceduralSprite> AllImages { get; } = [];

    /// <summary>This language's picture for <paramref name="id"/>, or null.</summary>
    public ProceduralSprite? GetImage(ImageNames id) => AllImages.GetValueOrDefault(id);

    /// <summary>Looks a key up by its exact member name; numbers and comma lists, which Enum.TryParse would take, are not names.</summary>
    public static bool TryGetStringName(string key, out StringNames id) => ByName.TryGetValue(key, out id);

    /// <summary>The text of <paramref name="src"/> from <paramref name="startAt"/> with "\t" and "\n" resolved.</summary>
    public string UnescapeCodes(string src, int startAt)
    {
        _builder.Clear();
        for (var i = startAt; i < src.Length; i++)
        {
            var c = src[i];
            if (c != '\\')
            {
                _builder.Append(c);
                continue;
            }

            // A lone backslash at the very end has nothing to escape and is dropped.
            i++;
            if (i >= src.Length)
            {
                break;
            }

            // Only t and n produce output; any other escaped character is dropped along with its
            // backslash, so a\qb gives ab.
            switch (src[i])
            {
                case 't':
                    _builder.Append('\t');
                    break;
                case 'n':
                    _builder.Append('\n');
                    break;
            }
        }

        return _builder.ToString();
    }

    public QuickChatSentenceVariant? GetFITBVariant(StringNames id, IReadOnlyList<StringNames> entryIDs) =>
        AllQuickChatVariantSets.TryGetValue(id, out var set) ? set.GetMatchingVariant(entryIDs) : null;

    /// <summary>
    /// Splits a key such as QCCrewI_ANY at the underscores: QCCrewI becomes the base sentence and
    /// ANY the requirement for its single blank. One part that is not a StringNames member discards
    /// the whole wording, before any set is created for it.
    /// </summary>
    public void HandleQCSentenceVariant(string id, string value)
    {
        var parts = id.Split('_');
        var keys = new StringNames[parts.Length];
        var hasAny = false;
        for (var i = 0; i < parts.Length; i++)
        {
            if (!TryGetStringName(parts[i], out keys[i]))
            {
                return;
            }

            // A wildcard in any part makes AddVariant put the wording in front, where it is tried
            // after the specific ones.
            hasAny |= keys[i] == StringNames.ANY;
        }

        if (!AllQuickChatVariantSets.TryGetValue(keys[0], out var set))
        {
            set = new QuickChatSentenceVariantSet(keys[0]);
            AllQuickChatVariantSets.Add(keys[0], set);
        }

        set.AddVariant(keys, value, hasAny);
    }

    private static Dictionary<string, StringNames> BuildNameTable()
    {
        var table = new Dictionary<string, StringNames>(StringComparer.Ordinal);
        foreach (var id in Enum.GetValues<StringNames>())
        {
            // Enum members sharing a value are returned repeatedly under one name; assigning
            // through the indexer accepts that, where Add would throw.
            table[id.ToString()] = id;
        }

        return table;
    }

    private void ReadLine(string line)
    {
        if (line.Length == 0)
        {
            return;
        }

        // Only the first tab separates key from text, so later tabs stay in the text.
        var tab = line.IndexOf('\t');
        if (tab < 0)
        {
            Log.Warning("Couldn't parse: " + line);
            return;
        }

        var key = line[..tab];
        var text = UnescapeCodes(line, tab + 1);
        if (key.Length == 0 && text.Length == 0)
        {
            return;
        }

        StringNames id;
        if (key.Length == 0)
        {
            // Text without a key is filed under ExitButton; a line with neither was skipped above.
            id = StringNames.ExitButton;
        }
        else if (!TryGetStringName(key, out id))
        {
            // Reached only when the whole key is no member, so a plain QC sentence is stored in
            // AllStrings instead.
            if (key.StartsWith("QC", StringComparison.Ordinal))
            {
                HandleQCSentenceVariant(key, text);
            }

            return;
        }

        // The first text for an id is kept, and the warning shows the rejected one before it.
        if (AllStrings.TryGetValue(id, out var kept))
        {
            Log.Warning(string.Format(CultureInfo.InvariantCulture, "Duplicate translation for {0}: '{1}' and '{2}'", id, text, kept));
            return;
        }

        AllStrings.Add(id, text);
    }
}
