/*
 * Checks the generator that builds names from a text of word groups and patterns, its test of
 * whether a name could have come from them, and the account manager's use of it. Letters in a
 * pattern that name a group are replaced by a drawn word from that group. Random sources are
 * seeded or replaced by SeededPick so that draws can be repeated.
 */
using Engine.Diagnostics;
using Engine.Testing;
using Quorvane.Frontend.Names;
using Quorvane.Services;
using Quorvane.Services.Names;

namespace Quorvane.Tests.Services.Names;

public sealed class RandomNameGeneratorTests
{
    /// <summary>
    /// A word at the start or after a blank gets a capital, while one joined to the word before
    /// keeps its case, as in "RedmoOn". A leading caret capitalises the joined word too, giving
    /// "RedMoon". X names no group here and adds nothing. The blank before the comma in "red , fox"
    /// stays part of the word, hence "Red -Red ".
    /// </summary>
    [Theory]
    [InlineData("[A words]\nred\n\n[B words]\nmoon\n\n[patterns]\nA the B\n", "Red the Moon")]
    [InlineData("[A words]\nred\n\n[B words]\nmoon\n\n[patterns]\n^AB\n", "RedMoon")]
    [InlineData("[A words]\nred\n\n[B words]\nmoOn\n\n[patterns]\nAB\n", "RedmoOn")]
    [InlineData("[A words]\nred\n\n[patterns]\nAXA\n", "Redred")]
    [InlineData("[A words]\nred\n\n[patterns]\nX A\n", " Red")]
    [InlineData("[A words]\n  red , fox  \n\n[patterns]\n^A-A\n", "Red -Red ")]
    public void FollowsThePattern(string file, string name)
    {
        // One word per group except the comma row, whose first word the seeded draw takes.
        var generator = new RandomNameGenerator(file, new SeededPick(0));
        Assert.Equal(name, generator.GetName());
    }

    [Fact]
    public void EachPatternIsUsedOncePerCycleOfDraws()
    {
        // With a single word, the digit in each name shows which pattern made it. The order of
        // draws is left open, so the names are sorted before comparing.
        var generator = new RandomNameGenerator("[A words]\nx\n\n[patterns]\nA1\nA2\nA3\n", new Random(7));
        var cycle = new[] { generator.GetName(), generator.GetName(), generator.GetName() };
        Assert.Equal(["X1", "X2", "X3"], cycle.Order(StringComparer.Ordinal));
        Assert.Empty(generator.UsablePatterns);
        Assert.Contains(generator.GetName(), cycle);
        // The fourth draw found no pattern left, so all three were put back and one was used,
        // leaving two.
        Assert.Equal(2, generator.UsablePatterns.Count);
    }

    /// <summary>
    /// Case is ignored, so all three spellings of RedFox pass, while RedCat fails because Cat is in
    /// no group.
    /// </summary>
    [Theory]
    [InlineData("REDFOX", true)]
    [InlineData("redfox", true)]
    [InlineData("RedFox", true)]
    [InlineData("RedCat", false)]
    public void ValidatesNamesThePatternsCouldMake(string name, bool valid)
    {
        var generator = new RandomNameGenerator("[A words]\nRed\n\n[B words]\nFox\n\n[patterns]\nAB\n");
        Assert.Equal(valid, generator.ValidateName(name));
    }

    [Fact]
    public void EveryNameTheShippedFileMakesIsRecognisedAndPassesTheNameRule()
    {
        using var host = new Engine.Hosting.HeadlessHost("names");
        using var scope = host.Enter();
        var generator = RandomNameGenerator.FromFile(RandomNameGenerator.DefaultPath, new Random(3));
        // The loops below cover only names made of an A word followed by a B word, so a pattern
        // added to the file must be matched by a change here.
        Assert.Equal(2, generator.Patterns.Count);
        var first = generator.WordGroups["A"].Words;
        var second = generator.WordGroups["B"].Words;

        // Every pair, as both patterns write it.
        foreach (var a in first)
        {
            foreach (var b in second)
            {
                var name = a + b;
                Assert.True(generator.ValidateName(name), name + " is not recognised");
                Assert.True(NameTextBehaviour.IsValidName(name), name + " breaks the name rule");
            }
        }

        // The loops join words by hand, so these draws also check names as the generator itself
        // writes them.
        for (var i = 0; i < 200; i++)
        {
            Assert.True(generator.ValidateName(generator.GetName()));
        }
    }

    /// <summary>
    /// The rows break one limit each: no patterns section, an empty word between commas, two groups
    /// whose letters differ only in case, and a group without words.
    /// </summary>
    [Theory]
    [InlineData("[A words]\nred\n")]
    [InlineData("[A words]\nred,,fox\n\n[patterns]\nA\n")]
    [InlineData("[A words]\nred\n\n[a words]\nfox\n\n[patterns]\nA\n")]
    [InlineData("[A words]\n\n[patterns]\nA\n")]
    public void AFileBreakingTheDataLimitsIsLoggedAndTheBuiltInNamesStandIn(string file)
    {
        // Opened before the generator is built, because the constructor reads the file and logs
        // the error itself.
        using var log = new LogCapture().Expect(LogLevel.Error, "RandomNameGenerator: the name file cannot be used");
        var generator = new RandomNameGenerator(file, new Random(1));
        Assert.True(log.Contains(LogLevel.Error, "the built-in names stand in"));
        Assert.True(generator.ValidateName(generator.GetName()));
    }

    [Fact]
    public void RandomNamesAreShortAndCleanAndPatternsOfOnlyLongNamesGiveTheFallback()
    {
        using var host = new Engine.Hosting.HeadlessHost("account");
        using var scope = host.Enter();
        AccountManager.NameRandom = new Random(11);
        var accounts = AccountManager.Instance;
        for (var i = 0; i < 100; i++)
        {
            Assert.InRange(accounts.GetRandomName().Length, 1, AccountManager.MaxNameLength);
        }

        // The only name this file can make has 13 letters and is over the length limit, so no draw
        // can succeed and the fallback is returned.
        accounts.UseNames(new RandomNameGenerator("[A words]\nExtraordinary\n\n[patterns]\nA\n", new Random(2)));
        Assert.Equal(AccountManager.FallbackName, accounts.GetRandomName());
        Assert.True(NameTextBehaviour.IsValidName(AccountManager.FallbackName));
    }

    /// <summary>A source whose every draw is the given index, for patterns whose words must be known.</summary>
    private sealed class SeededPick(int index) : Random
    {
        /// <summary>
        /// Capped at the last valid index, so an index of 5 in a group of one word still gives 0.
        /// </summary>
        public override int Next(int maxValue) => Math.Min(index, maxValue - 1);
    }
}
