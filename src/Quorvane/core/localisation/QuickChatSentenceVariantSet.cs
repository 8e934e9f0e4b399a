using Engine.Diagnostics;

namespace Quorvane.Core.Localisation;

/// <summary>The wordings of one base sentence token in one language.</summary>
public sealed class QuickChatSentenceVariantSet(StringNames baseToken)
{
    public StringNames BaseToken { get; } = baseToken;

    public List<QuickChatSentenceVariant> Variants { get; } = [];

    /// <summary>
    /// Files one wording. <paramref name="keys"/> holds its key parts, base token first, then the keys its blanks
    /// need. Wordings with a wildcard go in front, so the more specific ones, tried from the end, win.
    /// </summary>
    public void AddVariant(StringNames[] keys, string value, bool hasAny)
    {
        if (string.IsNullOrWhiteSpace(value))
        {
            Log.Warning("Attempting to add variant for " + BaseToken + " with an empty string");
            return;
        }

        var variant = new QuickChatSentenceVariant(keys[1..], value);
        if (hasAny)
        {
            Variants.Insert(0, variant);
        }
        else
        {
            Variants.Add(variant);
        }
    }

    /// <summary>The last-added wording whose blanks accept <paramref name="currentKeys"/>, or null.</summary>
    public QuickChatSentenceVariant? GetMatchingVariant(IReadOnlyList<StringNames> currentKeys)
    {
        for (var i = Variants.Count - 1; i >= 0; i--)
        {
            if (Variants[i].ShouldUse(currentKeys))
            {
                return Variants[i];
            }
        }

        return null;
    }
}
