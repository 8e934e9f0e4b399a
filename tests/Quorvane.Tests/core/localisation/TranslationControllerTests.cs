/*
 * Checks TranslationController from text lookup to language switching. Most tests hand it small
 * tables through UseLanguages, where the system language given to TestWorld decides which one is
 * current; the others load the shipped languages to cover startup, saving and the single instance.
 * Lookups try the current language, then English, then give STRMISS, with separate rules for
 * NoTranslation and quick chat sentences. Each test opens its own world before it creates a
 * controller, since settings and warnings are read back through that world.
 */
using Engine.Core;
using Quorvane.Core.Localisation;
using Quorvane.Core.Storage;
using Quorvane.Core.Vocabulary;

namespace Quorvane.Tests.Core.Localisation;

public class TranslationControllerTests
{
    /// <summary>
    /// One entry per line, with the key and its text separated by a tab. A quick chat key joins the
    /// sentence id and its slots with underscores. BackButton is left out on purpose: the fallback
    /// test needs an id that English lacks.
    /// </summary>
    private const string English =
        "Cancel\tCancel\n" +
        "Confirm\tConfirm\n" +
        "GameStarting\tStarting in {0}\n" +
        "PlayerWasKickedBy\t{0} was kicked by {1}.\n" +
        "Limit\t{{literal}} {0}\n" +
        "NoTranslation\tEnglish none\n" +
        "January\tJanuary\n" +
        "December\tDecember\n" +
        "Reactor\tReactor\n" +
        "SubmitScan\tSubmit Scan\n" +
        "QCAccAKilledB_QCCrewMe_ANY\tme first\n" +
        "QCAccAKilledB_ANY_ANY\tanyone";

    /// <summary>
    /// Without parts the text comes back untouched, so doubled braces stay doubled. With parts it
    /// is formatted: {{literal}} becomes {literal}, and a surplus part is ignored.
    /// </summary>
    [Theory]
    [InlineData(StringNames.GameStarting, new object[0], "Starting in {0}")]
    [InlineData(StringNames.GameStarting, new object[] { 5 }, "Starting in 5")]
    [InlineData(StringNames.PlayerWasKickedBy, new object[] { "Red", "Blue" }, "Red was kicked by Blue.")]
    [InlineData(StringNames.Limit, new object[0], "{{literal}} {0}")]
    [InlineData(StringNames.Limit, new object[] { 2.5 }, "{literal} 2.5")]
    [InlineData(StringNames.GameStarting, new object[] { 1, 2 }, "Starting in 1")]
    public void PlaceholdersAreFilledOnlyWhenPartsAreGiven(StringNames id, object[] parts, string expected)
    {
        using var world = new TestWorld();
        var tc = world.UseLanguages(English);
        Assert.Equal(expected, tc.GetString(id, parts));
    }

    [Fact]
    public void PlaceholderWithoutItsPartShowsTheTextUnfilled()
    {
        using var world = new TestWorld();
        var tc = world.UseLanguages(English);

        // One part for two placeholders fills neither, not even {0}. The raw text is returned and
        // a single warning logged, so a bad translation doesn't throw at the caller.
        Assert.Equal("{0} was kicked by {1}.", tc.GetString(StringNames.PlayerWasKickedBy, "Red"));
        Assert.Single(world.Warnings, w => w.Contains("bad placeholder", StringComparison.Ordinal));
    }

    /// <summary>
    /// A text of spaces counts as missing and falls through to English. The last row shows that an
    /// entry found only in the current language is still used.
    /// </summary>
    [Theory]
    [InlineData("Cancel\tAnnuler", StringNames.Cancel, "Annuler")]
    [InlineData("Cancel\t   ", StringNames.Cancel, "Cancel")]
    [InlineData("", StringNames.Confirm, "Confirm")]
    [InlineData("", StringNames.BackButton, "STRMISS")]
    [InlineData("BackButton\tRetour", StringNames.BackButton, "Retour")]
    public void LookupFallsBackToEnglishThenToMissing(string french, StringNames id, string expected)
    {
        using var world = new TestWorld("French");
        var tc = world.UseLanguages(English, (SupportedLangs.French, french));

        Assert.Equal(SupportedLangs.French, tc.CurrentLanguage.LanguageID);
        Assert.Equal(expected, tc.GetString(id));
    }

    /// <summary>
    /// The fallback has to happen before formatting, or the part would be put into the blank French
    /// text.
    /// </summary>
    [Fact]
    public void BlankCurrentTextIsFormattedFromTheFallback()
    {
        using var world = new TestWorld("French");
        var tc = world.UseLanguages(English, (SupportedLangs.French, "GameStarting\t "));
        Assert.Equal("Starting in 3", tc.GetString(StringNames.GameStarting, 3));
    }

    /// <summary>
    /// A default that isn't empty wins even over a French entry. An empty or null one leads to the
    /// normal lookup, which finds French none.
    /// </summary>
    [Theory]
    [InlineData("NoTranslation\tFrench none", "default", "default")]
    [InlineData("NoTranslation\tFrench none", "", "French none")]
    [InlineData("NoTranslation\tFrench none", null, "French none")]
    [InlineData("", "default", "default")]
    public void NoTranslationGivesTheCallersDefault(string french, string? defaultStr, string expected)
    {
        using var world = new TestWorld("French");
        var tc = world.UseLanguages(English, (SupportedLangs.French, french));
        Assert.Equal(expected, tc.GetStringWithDefault(StringNames.NoTranslation, defaultStr));
    }

    [Fact]
    public void NoTranslationMissingEverywhereGivesTheDefaultOrMissing()
    {
        using var world = new TestWorld();
        var tc = world.UseLanguages("Cancel\tCancel");

        Assert.Equal("default", tc.GetStringWithDefault(StringNames.NoTranslation, "default"));
        Assert.Equal("STRMISS", tc.GetStringWithDefault(StringNames.NoTranslation, ""));
    }

    [Fact]
    public void MonthsCountFromYear()
    {
        using var world = new TestWorld();
        var tc = world.UseLanguages(English);

        Assert.Equal("January", tc.GetMonthStringViaNumber(1));
        Assert.Equal("December", tc.GetMonthStringViaNumber(12));
    }

    /// <summary>
    /// Rooms and tasks are matched to the StringNames member spelled the same. DivertPower gets no
    /// match, DivertPowerTo being a different name, so it yields ExitButton, the member with value
    /// zero.
    /// </summary>
    [Fact]
    public void RoomsAndTasksMapByMemberName()
    {
        using var world = new TestWorld();
        var tc = world.UseLanguages(English);

        Assert.Equal("Reactor", tc.GetString(SystemTypes.Reactor));
        Assert.Equal("Submit Scan", tc.GetString(TaskTypes.SubmitScan));
        Assert.Equal("STRMISS", tc.GetString(SystemTypes.Doors));
        Assert.Equal("STRMISS", tc.GetString(TaskTypes.DivertPower));
        Assert.Equal(StringNames.ExitButton, tc.GetTaskName(TaskTypes.DivertPower));
        Assert.Equal(StringNames.StopTavick, tc.GetTaskName(TaskTypes.StopTavick));
        Assert.Equal(StringNames.Medical, tc.GetSystemName(SystemTypes.Medical));
    }

    /// <summary>
    /// The tables are indexed by the enum's number, and zero marks an entry without a name. The
    /// expected lists follow the order of AllTypes, so a new room or task that has no matching
    /// StringNames member fails here until it is named or listed.
    /// </summary>
    [Fact]
    public void OnlyTheNamelessRoomsAndTasksMapToZero()
    {
        var rooms = SystemTypeHelpers.AllTypes.Where(r => TranslationController.SystemTypesToStringNames[(int)r] == 0);
        var tasks = TaskTypesHelpers.AllTypes.Where(t => TranslationController.TaskTypesToStringNames[(int)t] == 0);

        Assert.Equal([SystemTypes.ShipTasks, SystemTypes.Doors, SystemTypes.Sabotage], rooms);
        Assert.Equal([TaskTypes.DivertPower, TaskTypes.ActivateWeatherNodes], tasks);
    }

    /// <summary>
    /// QCCrewI fits the QCCrewMe slot, and that wording beats the one with two wildcards although
    /// it comes earlier in the table. Too few keys, or a sentence with no wordings, give null
    /// rather than STRMISS.
    /// </summary>
    [Fact]
    public void QuickChatWordingIsChosenFromTheCurrentLanguage()
    {
        using var world = new TestWorld();
        var tc = world.UseLanguages(English);

        Assert.Equal("me first", tc.GetFITBVariant(StringNames.QCAccAKilledB, [StringNames.QCCrewI, StringNames.QCResYes]));
        Assert.Equal("anyone", tc.GetFITBVariant(StringNames.QCAccAKilledB, [StringNames.QCResNo, StringNames.QCResYes]));
        Assert.Null(tc.GetFITBVariant(StringNames.QCAccAKilledB, [StringNames.QCResNo]));
        Assert.Null(tc.GetFITBVariant(StringNames.QCStaASawB, [StringNames.QCResNo, StringNames.QCResYes]));
    }

    /// <summary>
    /// The numbers are SupportedLangs values. Chinese, Klingon and an empty name end at 0, the same
    /// value as English.
    /// </summary>
    [Theory]
    [InlineData("Dutch", 6)]
    [InlineData("English", 0)]
    [InlineData("French", 8)]
    [InlineData("German", 9)]
    [InlineData("Italian", 10)]
    [InlineData("Japanese", 11)]
    [InlineData("Korean", 4)]
    [InlineData("Portuguese", 3)]
    [InlineData("Russian", 5)]
    [InlineData("Spanish", 1)]
    [InlineData("Chinese", 0)]
    [InlineData("Klingon", 0)]
    [InlineData("", 0)]
    public void DefaultLanguageFollowsTheSystemLanguage(string systemLanguage, uint expected)
    {
        using var world = new TestWorld(systemLanguage);
        Assert.Equal(expected, TranslationController.SelectDefaultLanguage());
    }

    [Fact]
    public void FirstStartUsesTheSystemLanguage()
    {
        using var world = new TestWorld("German");
        var tc = world.UseShippedLanguages();

        Assert.Equal(SupportedLangs.German, tc.CurrentLanguage.LanguageID);
        Assert.Equal("Abbrechen", tc.GetString(StringNames.Cancel));
        Assert.Equal("Submit Scan", tc.GetString(TaskTypes.SubmitScan));
        Assert.Same(tc, TranslationController.Instance);
    }

    /// <summary>
    /// Reading Instance with no controller present creates one, which picks German from the system
    /// language. The later one must give way and stay on English, which shows that it never ran
    /// that startup choice. The step after the scene load gives the removal a frame to take effect;
    /// the reference can still be read afterwards.
    /// </summary>
    [Fact]
    public void AControllerMadeOnDemandReadsTheShippedFilesOutlivesSceneLoadsAndADuplicateRemovesItself()
    {
        using var world = new TestWorld("German");
        world.World.Scenes.Register("Menu", static () => { });
        var first = TranslationController.Instance;
        Assert.Equal(SupportedLangs.German, first.CurrentLanguage.LanguageID);
        Assert.Equal("Abbrechen", first.GetString(StringNames.Cancel));

        var duplicate = LanguageFixture.Install();
        world.World.Scenes.LoadScene("Menu");
        world.World.Step(1.0 / 30);

        Assert.Same(first, TranslationController.Instance);
        Assert.False(EngineObject.Exists(duplicate));
        Assert.Equal(SupportedLangs.English, duplicate.CurrentLanguage.LanguageID);
    }

    [Fact]
    public void SwitchingSavesTheChoiceAndRefreshesTextsInOrder()
    {
        using var world = new TestWorld();
        var tc = world.UseShippedLanguages();
        var order = new List<string>();
        tc.ActiveTexts.Add(new Text("first", order));
        tc.ActiveTexts.Add(new Text("second", order));

        tc.SetLanguage(tc.Languages[(int)SupportedLangs.French]);

        Assert.Equal(["first", "second"], order);
        Assert.Equal("Annuler", tc.GetString(StringNames.Cancel));
        Assert.Equal(8u, SaveManager.LastLanguage);
        Assert.Contains("Set language to 8", world.Lines.Select(l => l.Message));
        // The language is the nineteenth comma-separated field of the saved settings, so adding a
        // field before it moves this index.
        Assert.Equal("8", File.ReadAllText(world.PathOf("playerPrefs")).Split(',')[18]);
    }

    [Fact]
    public void SwitchingToAnUnknownSetChangesNothing()
    {
        using var world = new TestWorld();
        var tc = world.UseLanguages(English);
        var before = tc.CurrentLanguage;

        // This set isn't among the controller's Languages. The missing settings file shows that
        // the refused switch saved nothing either.
        tc.SetLanguage(new TranslatedImageSet("Other", "Other", SupportedLangs.Irish, ""));

        Assert.Same(before, tc.CurrentLanguage);
        Assert.False(File.Exists(world.PathOf("playerPrefs")));
    }

    /// <summary>
    /// Records its name on each refresh, so the list shows the order in which ActiveTexts was
    /// walked.
    /// </summary>
    private sealed class Text(string name, List<string> order) : ITranslatedText
    {
        public void ResetText() => order.Add(name);
    }
}
