/*
 * Checks how a set of quick chat wordings for one sentence picks the wording for the keys it is
 * given. Variants are registered with the sentence id in front of their keys, while lookups pass
 * the keys alone. Each test opens a TestWorld first, and the refusal test reads the warnings
 * collected there.
 */
using Quorvane.Core.Localisation;

namespace Quorvane.Tests.Core.Localisation;

public class QuickChatSentenceVariantSetTests
{
    private static QuickChatSentenceVariantSet Set()
    {
        var set = new QuickChatSentenceVariantSet(StringNames.QCAccAKilledB);
        set.AddVariant([StringNames.QCAccAKilledB, StringNames.QCCrewI, StringNames.QCCrewNoOne], "A", false);
        set.AddVariant([StringNames.QCAccAKilledB, StringNames.QCCrewMe, StringNames.QCCrewNoOne], "B", false);
        set.AddVariant([StringNames.QCAccAKilledB, StringNames.ANY, StringNames.ANY], "C", true);
        return set;
    }

    /// <summary>
    /// The keys QCCrewI and QCCrewNoOne fit both A and B, since the QCCrewMe slot of B also takes
    /// QCCrewI, and B wins as the later one. C is added last yet loses to both. Three keys, or
    /// none, match nothing, because the variants have two slots.
    /// </summary>
    [Theory]
    [InlineData(new[] { StringNames.QCCrewI, StringNames.QCCrewNoOne }, "B")]
    [InlineData(new[] { StringNames.QCCrewMe, StringNames.QCCrewNoOne }, "B")]
    [InlineData(new[] { StringNames.QCResYes, StringNames.QCCrewNoOne }, "C")]
    [InlineData(new[] { StringNames.ANY, StringNames.QCCrewNoOne }, "C")]
    [InlineData(new[] { StringNames.QCCrewI, StringNames.QCCrewNoOne, StringNames.QCResYes }, null)]
    [InlineData(new StringNames[0], null)]
    public void LaterSpecificWordingsWinOverWildcards(StringNames[] keys, string? expected)
    {
        using var world = new TestWorld();
        Assert.Equal(expected, Set().GetMatchingVariant(keys)?.Value);
    }

    /// <summary>
    /// The exchange runs one way: a QCCrewMe slot takes QCCrewI, but not the reverse.
    /// </summary>
    [Fact]
    public void RequiredIDoesNotAcceptMe()
    {
        using var world = new TestWorld();
        var set = new QuickChatSentenceVariantSet(StringNames.QCStaASawB);
        set.AddVariant([StringNames.QCStaASawB, StringNames.QCCrewI], "I", false);

        Assert.Null(set.GetMatchingVariant([StringNames.QCCrewMe]));
        Assert.Equal("I", set.GetMatchingVariant([StringNames.QCCrewI])?.Value);
    }

    [Theory]
    [InlineData("")]
    [InlineData(" \t ")]
    public void BlankWordingIsRefusedWithAWarning(string value)
    {
        using var world = new TestWorld();
        var set = new QuickChatSentenceVariantSet(StringNames.QCResYes);
        set.AddVariant([StringNames.QCResYes], value, false);

        Assert.Empty(set.Variants);
        Assert.Equal(["Attempting to add variant for QCResYes with an empty string"], world.Warnings);
    }
}
