
/*
 * Holds one sentence wording and decides whether it fits the keys chosen for the blanks, comparing
 * them slot by slot.
 */
namespace Quorvane.Core.Localisation;

/// <summary>One wording of a fill-in-the-blank sentence: the keys its blanks need, in order, and its text.</summary>
public sealed class QuickChatSentenceVariant(StringNames[] requiredKeysInSlots, string value)
{
    public StringNames[] RequiredKeysInSlots { get; } = requiredKeysInSlots;

    public string Value { get; } = value;

    internal bool ShouldUse(IReadOnlyList<StringNames> currentKeys)
    {
        // The counts must be equal; a wording with no required keys fits only an empty list.
        if (RequiredKeysInSlots.Length != currentKeys.Count)
        {
            return false;
        }

        for (var i = 0; i < RequiredKeysInSlots.Length; i++)
        {
            var required = RequiredKeysInSlots[i];
            var current = currentKeys[i];
            // The last case works one way: a QCCrewMe slot accepts QCCrewI, but a QCCrewI slot
            // rejects QCCrewMe.
            var accepted = required == StringNames.ANY
                || required == current
                || (required == StringNames.QCCrewMe && current == StringNames.QCCrewI);
            if (!accepted)
            {
                return false;
            }
        }

        return true;
    }
}
