/*
 * Checks the table of chat languages, its lookup by flag and its text file of one "name,flag" line
 * per row. Each test makes its own TestWorld, so files land in a separate data folder that is
 * deleted when the test ends.
 */
using System.Text;
using Quorvane.Chat;

namespace Quorvane.Tests.Chat;

public sealed class ChatLanguageSetTests
{
    [Fact]
    public void BuiltInTableHasNineteenRowsWithTheLatinPInRowSix()
    {
        using var world = new TestWorld();
        var rows = new ChatLanguageSet(world.DataFolder).Snapshot();
        Assert.Equal(19, rows.Count);
        Assert.Equal(("English", 256u), (rows[0].Key, rows[0].Value));
        Assert.Equal(("Other", 1u), (rows[^1].Key, rows[^1].Value));
        // Compared by code point because a Latin P looks just like the Cyrillic letter, and a
        // string literal would hide a swap.
        Assert.Equal([0x50, 0x443, 0x441, 0x441, 0x43A, 0x438, 0x439], rows[5].Key.Select(c => (int)c));
        Assert.Equal(8u, rows[5].Value);
    }

    /// <summary>
    /// 3 combines the bits 1 and 2, so it has no name although 1 alone is "Other"; 0 has no bit
    /// set.
    /// </summary>
    [Theory]
    [InlineData(0u, "???")]
    [InlineData(3u, "???")]
    [InlineData(1u, "Other")]
    [InlineData(16384u, "Deutsch")]
    public void GetStringNamesExactlyOneFlag(uint flag, string expected)
    {
        using var world = new TestWorld();
        Assert.Equal(expected, new ChatLanguageSet(world.DataFolder).GetString(flag));
    }

    [Fact]
    public void LoadAddsNewNamesAtTheEndAndSkipsBadLines()
    {
        using var world = new TestWorld();
        Directory.CreateDirectory(world.DataFolder);
        // English changes in place and Klingon is appended, giving 20 rows. The last three lines
        // fail on a flag that is no number, a missing flag and a third field, so Deutsch keeps
        // 16384.
        File.WriteAllText(world.PathOf(ChatLanguageSet.FileName), "English,9\nKlingon,524288\nDeutsch,lots\nlonely\nOther,1,extra\n", Encoding.UTF8);
        var set = new ChatLanguageSet(world.DataFolder);
        set.Load();

        var rows = set.Snapshot();
        Assert.Equal(20, rows.Count);
        Assert.Equal(("English", 9u), (rows[0].Key, rows[0].Value));
        Assert.Equal(("Klingon", 524288u), (rows[^1].Key, rows[^1].Value));
        Assert.Equal(16384u, set["Deutsch"]);
    }

    [Fact]
    public void LoadWithoutAFileKeepsTheTable()
    {
        using var world = new TestWorld();
        var set = new ChatLanguageSet(world.DataFolder);
        set.Load();
        Assert.Equal(19, set.Count);
    }

    [Fact]
    public void SaveWritesOneLinePerRowAndLeavesNoTempFile()
    {
        using var world = new TestWorld();
        var set = new ChatLanguageSet(world.DataFolder);
        set["Klingon"] = 524288;
        set.Save();
        // The second save has to replace an existing file.
        set.Save();

        var lines = File.ReadAllText(world.PathOf(ChatLanguageSet.FileName), Encoding.UTF8).Split('\n');
        // Each of the 20 rows ends in a newline, so splitting yields 21 parts, the last one empty.
        Assert.Equal(21, lines.Length);
        Assert.Equal("English,256", lines[0]);
        Assert.Equal("Klingon,524288", lines[19]);
        Assert.Equal("", lines[20]);
        Assert.False(File.Exists(world.PathOf(ChatLanguageSet.TempFileName)));

        var reread = new ChatLanguageSet(world.DataFolder);
        reread.Load();
        Assert.Equal(set.Snapshot(), reread.Snapshot());
    }

    /// <summary>
    /// A comma would split the name into fields and a line break would split the row. Refusal logs
    /// one warning and leaves the 19 rows, without throwing.
    /// </summary>
    [Theory]
    [InlineData("Kling,on")]
    [InlineData("Kling\non")]
    [InlineData("Kling\ron")]
    [InlineData("Kling\ton")]
    public void NamesThatALineCannotHoldAreRefused(string name)
    {
        using var world = new TestWorld();
        var set = new ChatLanguageSet(world.DataFolder);
        set[name] = 524288;
        Assert.Equal(19, set.Count);
        Assert.Single(world.Warnings, w => w.Contains("refused the language name", StringComparison.Ordinal));
    }
}
