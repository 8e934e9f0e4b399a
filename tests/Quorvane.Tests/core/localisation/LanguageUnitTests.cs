/*
 * Checks how LanguageUnit turns tab-separated language data into AllStrings and
 * AllQuickChatVariantSets, and which warnings it logs on the way. Build makes a unit from a
 * string, while the last two tests take their data from the shipped language files. Each test
 * creates a TestWorld first, because warnings raised during construction are read back from it.
 */
using Quorvane.Core.Localisation;

namespace Quorvane.Tests.Core.Localisation;

public class LanguageUnitTests
{
    private static LanguageUnit Build(string data, string objectName = "Test") =>
        new(new TranslatedImageSet(objectName, "Test", SupportedLangs.French, data));

    /// <summary>
    /// The first tab ends the key and later tabs belong to the text. A backslash with n or t
    /// becomes a line feed or tab; in the other cases both characters are dropped, so drop\xped
    /// gives dropped and a doubled backslash vanishes. A lone backslash at the end vanishes too,
    /// and an empty key means ExitButton.
    /// </summary>
    [Theory]
    [InlineData("ExitButton\tplain", "plain")]
    [InlineData("ExitButton\tone\\ntwo", "one\ntwo")]
    [InlineData("ExitButton\ta\\tb", "a\tb")]
    [InlineData("ExitButton\tdrop\\xped", "dropped")]
    [InlineData("ExitButton\tback\\\\slash", "backslash")]
    [InlineData("ExitButton\tends with\\", "ends with")]
    [InlineData("ExitButton\t\\", "")]
    [InlineData("ExitButton\tmore\ttabs\tstay", "more\ttabs\tstay")]
    [InlineData("\tno key", "no key")]
    [InlineData("ExitButton\t{0} and {1}", "{0} and {1}")]
    public void LineGivesText(string line, string expected)
    {
        using var world = new TestWorld();
        var unit = Build(line);
        Assert.Equal(expected, unit.AllStrings[StringNames.ExitButton]);
    }

    /// <summary>
    /// Only a non-empty line without a tab is warned about. Keys must be exact member names:
    /// numbers, comma lists and other letter case are turned away, although Enum.TryParse can
    /// accept those forms. A quick chat key is dropped when one of its slots is unknown.
    /// </summary>
    [Theory]
    [InlineData("NoTabHere", true)]
    [InlineData("ExitButton no tab", true)]
    [InlineData("\t", false)]
    [InlineData("", false)]
    [InlineData("NotAMember\ttext", false)]
    [InlineData("exitbutton\tletter case counts", false)]
    [InlineData("5\tnumbers are not names", false)]
    [InlineData("ExitButton, BackButton\tnor are lists", false)]
    [InlineData("QCNotAMember_ANY\ttext", false)]
    [InlineData("QCAccAKilledB_Nope\ttext", false)]
    public void LineIsSkipped(string line, bool warns)
    {
        using var world = new TestWorld();
        var unit = Build(line);

        Assert.Empty(unit.AllStrings);
        Assert.Empty(unit.AllQuickChatVariantSets);
        // One-line data leaves nearly all texts missing, so those warnings are set aside first.
        var parseWarnings = world.Warnings.Where(w => !w.StartsWith("No Translation", StringComparison.Ordinal)).ToArray();
        if (warns)
        {
            Assert.Equal(["Couldn't parse: " + line], parseWarnings);
        }
        else
        {
            Assert.Empty(parseWarnings);
        }
    }

    [Fact]
    public void LinesEndWithLfCrOrCrLf()
    {
        using var world = new TestWorld();
        // Holds a lone CR, a CRLF and an LF, with no line end after the last text.
        var unit = Build("ExitButton\ta\rBackButton\tb\r\nEnterCode\tc\nCancel\td");
        Assert.Equal(["a", "b", "c", "d"],
            new[] { StringNames.ExitButton, StringNames.BackButton, StringNames.EnterCode, StringNames.Cancel }
                .Select(id => unit.AllStrings[id]));
    }

    [Fact]
    public void DuplicateKeyKeepsTheFirstAndWarns()
    {
        using var world = new TestWorld();
        var unit = Build("Cancel\tfirst\nCancel\tsecond");

        Assert.Equal("first", unit.AllStrings[StringNames.Cancel]);
        // The message names the rejected text first and the kept one second.
        Assert.Contains("Duplicate translation for Cancel: 'second' and 'first'", world.Warnings);
    }

    [Fact]
    public void EmptyKeyCountsAsExitButton()
    {
        using var world = new TestWorld();
        var unit = Build("ExitButton\tnamed\n\tunnamed");

        Assert.Equal("named", unit.AllStrings[StringNames.ExitButton]);
        Assert.Contains("Duplicate translation for ExitButton: 'unnamed' and 'named'", world.Warnings);
    }

    [Fact]
    public void MissingTextsAreWarnedInValueOrderNamingTheValueOnlyForEnglish()
    {
        using var world = new TestWorld();
        // Both builds use the display name Test, so it is the object name English that adds the
        // number to the message.
        Build("ExitButton\tx", objectName: "English");
        var english = world.Warnings.ToArray();
        world.ClearLog();
        Build("ExitButton\tx");
        var other = world.Warnings.ToArray();

        // One text is given and 711 are missing. The count is tied to StringNames, so adding texts
        // there means changing it.
        Assert.Equal(711, english.Length);
        Assert.Equal("No Translation for BackButton (1) in language: Test", english[0]);
        Assert.Equal("No Translation for InviteFriends (2243) in language: Test", english[^1]);
        Assert.Equal("No Translation for BackButton in language: Test", other[0]);
        Assert.Equal(711, other.Length);
    }

    [Fact]
    public void QuickChatKeysBecomeWordingsWithWildcardsInFront()
    {
        using var world = new TestWorld();
        // After the base token, a key names one required token per slot, with ANY as the wildcard;
        // the key without slots is the plain text.
        var unit = Build(
            "QCAccAKilledB\t{0} killed {1}.\n" +
            "QCAccAKilledB_QCCrewI_QCCrewNoOne\tI killed no one.\n" +
            "QCAccAKilledB_QCCrewI_ANY\tI killed {1}.\n" +
            "QCAccAKilledB_ANY_QCCrewMe\t{0} killed me.");

        Assert.Equal("{0} killed {1}.", unit.AllStrings[StringNames.QCAccAKilledB]);
        var set = unit.AllQuickChatVariantSets[StringNames.QCAccAKilledB];
        Assert.Equal(StringNames.QCAccAKilledB, set.BaseToken);
        // The wording with no wildcard comes before the other two in the data yet last here,
        // behind both that hold ANY.
        Assert.Equal(["{0} killed me.", "I killed {1}.", "I killed no one."], set.Variants.Select(v => v.Value));
        Assert.Equal([StringNames.QCCrewI, StringNames.ANY], set.Variants[1].RequiredKeysInSlots);
    }

    [Fact]
    public void QuickChatWordingWithBlankTextIsRefused()
    {
        using var world = new TestWorld();
        var unit = Build("QCAccAKilledB_ANY_ANY\t   ");

        // A set is created for the base token even though its only wording is refused.
        Assert.Empty(unit.AllQuickChatVariantSets[StringNames.QCAccAKilledB].Variants);
        Assert.Contains("Attempting to add variant for QCAccAKilledB with an empty string", world.Warnings);
    }

    [Fact]
    public void ShippedEnglishHasEveryKeyAndParsesCleanly()
    {
        using var world = new TestWorld();
        var data = File.ReadAllText(Path.Combine(TranslationController.DefaultLanguageFolder, "English.txt"));
        var unit = new LanguageUnit(new TranslatedImageSet("English", "English", SupportedLangs.English, data));

        Assert.Empty(world.Warnings);
        Assert.Equal(Enum.GetValues<StringNames>().Length, unit.AllStrings.Count);
        Assert.NotEmpty(unit.AllQuickChatVariantSets);
    }

    [Theory]
    [InlineData("French")]
    [InlineData("German")]
    [InlineData("Latam")]
    public void ShippedLanguagesHoldOnlyKnownKeysOnce(string file)
    {
        using var world = new TestWorld();
        var data = File.ReadAllText(Path.Combine(TranslationController.DefaultLanguageFolder, file + ".txt"));
        var unit = Build(data);

        // Missing texts are allowed in these languages; duplicates and unparsed lines are not.
        Assert.All(world.Warnings, w => Assert.StartsWith("No Translation for ", w));
        // One entry per non-empty line means no line was dropped as unknown or repeated. Splitting
        // on LF alone would count a blank CRLF line, since its CR remains.
        Assert.Equal(data.Split('\n', StringSplitOptions.RemoveEmptyEntries).Length, unit.AllStrings.Count);
    }
}
