/*
 * Tests a word filter that masks blocked words with stars while keeping the text's length. The
 * matching rules are checked on MadeUp, a small tree of invented entries whose last character
 * selects a stricter rule, so those cases do not depend on the real list. The shipped list is then
 * checked for form, for masking its own entries, and for leaving the game's texts, names and rooms
 * untouched.
 */
using System.Text.RegularExpressions;
using Engine.Hosting;
using Quorvane.Core.Localisation;
using Quorvane.Core.WordFilter;
using Quorvane.Game.Ship.Maps;
using Quorvane.Services.Names;

namespace Quorvane.Tests.Core.WordFilter;

public sealed partial class BlockedWordsTests
{
    /// <summary>
    /// One entry for each kind: no suffix, "~", "^" and "`". The tree is shared by the tests, which
    /// only read it.
    /// </summary>
    private static readonly LetterTree MadeUp = BlockedWords.Build(["abc", "xyz~", "pq^", "mno`"]);

    /// <summary>
    /// A plain entry matches inside longer words, through look-alikes, accents, repeated letters
    /// and separators, and the whole stretch is masked: "a.b c" gives five stars, and a separate
    /// combining accent counts as a character too. The suffixes narrow this: "pq^" is left alone in
    /// both "wpq" and "pqw", and "mno`" does not match across the dash in "m-no".
    /// </summary>
    [Theory]
    [InlineData("zabcz", "z***z")]
    [InlineData("ABC", "***")]
    [InlineData("4bc", "***")]
    [InlineData("\u00E1bc", "***")]
    [InlineData("a\u0301bc", "****")]
    [InlineData("aaabbc", "******")]
    [InlineData("a.b c", "*****")]
    [InlineData("say abc now", "say *** now")]
    [InlineData("xyzw", "xyzw")]
    [InlineData("wxyz", "w***")]
    [InlineData("wx.yz", "wx.yz")]
    [InlineData("x.yz", "****")]
    [InlineData("pq", "**")]
    [InlineData("so pq.", "so **.")]
    [InlineData("wpq", "wpq")]
    [InlineData("pqw", "pqw")]
    [InlineData("wmno", "w***")]
    [InlineData("m-no", "m-no")]
    [InlineData("xyzzw", "****w")]
    [InlineData("pqqw", "***w")]
    [InlineData("abcabc", "******")]
    [InlineData(".,!? ~^`*", ".,!? ~^`*")]
    [InlineData("", "")]
    public void CensorsEveryMatchToTheSameLength(string text, string censored)
    {
        Assert.Equal(censored, BlockedWords.CensorWords(MadeUp, text));
        // ContainsWord has to agree with the censoring: true exactly when the text was changed.
        Assert.Equal(text != censored, BlockedWords.ContainsWord(MadeUp, text));
    }

    /// <summary>
    /// Indices run from a = 0 to z = 25, and -1 means no letter. Digits, signs, Cyrillic
    /// look-alikes and accented letters map to the Latin letter they resemble, so '$' gives 18 for
    /// s. '{' follows 'z' in the character table and must not become 26.
    /// </summary>
    [Theory]
    [InlineData('!', 8)]
    [InlineData('1', 8)]
    [InlineData('$', 18)]
    [InlineData('2', 18)]
    [InlineData('5', 18)]
    [InlineData('+', 19)]
    [InlineData('7', 19)]
    [InlineData('0', 14)]
    [InlineData('3', 4)]
    [InlineData('4', 0)]
    [InlineData('8', 1)]
    [InlineData('\u043A', 10)]
    [InlineData('\u0441', 2)]
    [InlineData('\u00C5', 0)]
    [InlineData('\u00E9', 4)]
    [InlineData('6', -1)]
    [InlineData('9', -1)]
    [InlineData('{', -1)]
    [InlineData('\u00DF', -1)]
    [InlineData('\uD83D', -1)]
    [InlineData('\u4E2D', -1)]
    public void LettersIncludeLookAlikesAndAccents(char c, int index) => Assert.Equal(index, LetterTree.LetterNode.ToIndex(c));

    /// <summary>
    /// Entries ending in "^" or "`" are left out, and "~" stays attached to the word it marks.
    /// </summary>
    [Fact]
    public void ListsPlainAndStrictEntriesOnly() =>
        Assert.Equal(["abc", "xyz~"], MadeUp.GetWords().Order(StringComparer.Ordinal));

    [Fact]
    public void AVeryLongRunNeitherCrashesNorMatches()
    {
        // Dots may stand inside a match, so the matcher has to cross 200,000 of them before "d"
        // rules out "abc". One nested call per character could exhaust the stack.
        var text = "a" + new string('.', 200_000) + "bd";
        Assert.Equal(text, BlockedWords.CensorWords(MadeUp, text));
    }

    public static TheoryData<string> ShippedEntries() => [.. BlockedWords.AllWords];

    [Fact]
    public void TheShippedListHoldsAFewDozenWellFormedEntries()
    {
        Assert.InRange(BlockedWords.AllWords.Count, 30, 80);
        Assert.All(BlockedWords.AllWords, entry => Assert.Matches(EntryForm(), entry));
        Assert.Equal(BlockedWords.AllWords.Count, BlockedWords.AllWords.Distinct(StringComparer.Ordinal).Count());
    }

    [Theory]
    [MemberData(nameof(ShippedEntries))]
    public void EveryShippedEntryIsCensoredAsAWordInCapitalsAndWithADotInside(string entry)
    {
        // The suffix is a rule and not part of the word, so it is neither typed into the text nor
        // counted in the stars.
        var word = entry.TrimEnd('~', '^', '`');
        var stars = new string('*', word.Length);
        Assert.Equal("you are " + stars + " now", BlockedWords.CensorWords("you are " + word + " now"));
        Assert.Equal("YOU ARE " + stars + " NOW", BlockedWords.CensorWords("YOU ARE " + word.ToUpperInvariant() + " NOW"));
        // Equal lengths mean there was no suffix; the dotted spelling is expected to match for
        // plain entries only. The dot is masked as well, giving one star more than the word has
        // letters.
        if (word.Length == entry.Length)
        {
            var dotted = word[..2] + "." + word[2..];
            Assert.Equal("so " + new string('*', dotted.Length) + "!", BlockedWords.CensorWords("so " + dotted + "!"));
        }
    }

    [Fact]
    public void TheShippedListLeavesTheGamesOwnTextsNamesAndRoomsAlone()
    {
        var texts = File.ReadAllLines(Path.Combine(TranslationController.DefaultLanguageFolder, "English.txt"))
            .Select(l => l.Split('\t', 2))
            .Where(p => p.Length == 2)
            .Select(p => p[1]);
        var names = RandomNameGenerator.FromFile(RandomNameGenerator.DefaultPath).WordGroups.Values.SelectMany(g => g.Words);
        using var host = new HeadlessHost("rooms");
        // The room query below is lazy and loads maps and translations only when ToList runs, so
        // the host and its scope must stay open until then.
        using var scope = host.Enter();
        var rooms = ShipMapLoader.MapIds.SelectMany(id => ShipMapLoader.Load(id).Rooms)
            .SelectMany(r => new[] { r.Id.ToString(), TranslationController.Instance.GetString(r.Id) });

        var changed = texts.Concat(names).Concat(rooms).Where(t => BlockedWords.CensorWords(t) != t).Distinct().ToList();
        // A failure lists the texts in their masked form.
        Assert.True(changed.Count == 0, "Censored: " + string.Join(" | ", changed.Select(BlockedWords.CensorWords)));
    }

    /// <summary>
    /// Three to twenty lowercase letters or listed look-alikes, then at most one rule suffix. The
    /// minimum of three keeps the split after two letters in the dotted test within the word.
    /// </summary>
    [GeneratedRegex("^[a-z013458!+]{3,20}[~^`]?$")]
    private static partial Regex EntryForm();
}
