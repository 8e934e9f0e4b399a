/*
 * Checks how SaveManager keeps player preferences in a comma-separated text file, with quick chat
 * favourites, the last announcement and host options stored beside it. A test makes a TestWorld,
 * which supplies the data folder, system language and captured log, then either sets properties
 * and inspects the file on disk, or plants file text and reads the properties back. SaveManager is
 * static and loads its data on first use, so text must be planted before the first property read
 * in that world. Fields are known by position alone, which is why the tests index into the split
 * text. They also pin what happens when a record is short, unreadable or from an older layout.
 */
using System.Globalization;
using Engine.Diagnostics;
using Quorvane.Core.Storage;
using Quorvane.Core.Vocabulary;
using Quorvane.Game.Records;
using Quorvane.Services;

namespace Quorvane.Tests.Core.Storage;

public class SaveManagerTests
{
    /// <summary>
    /// Reads the file straight from disk, so it shows what was saved and not what SaveManager holds
    /// in memory. It throws when no save has happened yet, so a test that calls it also proves that
    /// the file exists.
    /// </summary>
    private static string[] PrefsFields(TestWorld world) => File.ReadAllText(world.PathOf("playerPrefs")).Split(',');

    /// <summary>
    /// Makes the folder first because a fresh world may not have one. Call it before touching
    /// SaveManager in that world, otherwise the values already held hide the planted text.
    /// </summary>
    private static void WritePrefs(TestWorld world, string text)
    {
        Directory.CreateDirectory(world.DataFolder);
        File.WriteAllText(world.PathOf("playerPrefs"), text);
    }

    /// <summary>
    /// The random colour for a record without a usable one is an index below this count, so the
    /// count and the palette have to change together.
    /// </summary>
    [Fact]
    public void TheStoredColourIsDrawnFromAsManyColoursAsThePaletteHas() =>
        Assert.Equal(SaveManager.PlayerColorCount, Quorvane.Game.Players.Cosmetics.Palette.PlayerColors.Count);

    [Fact]
    public void FirstStartGivesTheDefaults()
    {
        using var world = new TestWorld("Russian");

        // The name is made up on the first read. The second read further down must give the same
        // text, which shows that the made-up name is held and not drawn again.
        var name = SaveManager.PlayerName;

        Assert.False(string.IsNullOrWhiteSpace(name));
        Assert.True(name.Length <= 10);
        Assert.Equal(name, SaveManager.PlayerName);
        Assert.Equal(1f, SaveManager.SfxVolume);
        Assert.Equal(1f, SaveManager.MusicVolume);
        Assert.True(SaveManager.CensorChat);
        // The world was started in Russian, and with nothing stored the language index follows the
        // system language.
        Assert.Equal(5u, SaveManager.LastLanguage);
        Assert.Equal(1, SaveManager.ChatModeType);
        Assert.Equal(20, SaveManager.QuickChatFavorites.Length);
        Assert.All(SaveManager.QuickChatFavorites, slot => Assert.Equal(string.Empty, slot));
        Assert.Equal(ControlTypes.Keyboard, SaveManager.ControlMode);
        Assert.Equal(1f, SaveManager.JoystickSize);
        Assert.True(SaveManager.ShowMinPlayerWarning);
        Assert.Equal((1, 1, 2021), (SaveManager.BirthDateMonth, SaveManager.BirthDateDay, SaveManager.BirthDateYear));
        Assert.Equal(default, SaveManager.LastAnnouncement);
        // The options are compared through their serialised bytes, so a difference in any written
        // option shows up.
        Assert.Equal(new GameOptionsData().ToBytes(4), GameOptionsFiles.GameHostOptions.ToBytes(4));
        // Reading defaults must not write anything. A missing folder and an empty one both pass.
        Assert.False(Directory.Exists(world.DataFolder) && Directory.EnumerateFiles(world.DataFolder).Any());
    }

    /// <summary>
    /// Pins the position and the default text of each field. Changing one property writes the whole
    /// record, so this is the reference for the indexes used in the other tests: 0 name, 2 colour,
    /// 11 and 12 volumes, 13 joystick size, 18 language. The name is empty because nobody asked for
    /// it before the save. The language is 4294967295, the largest uint, which reads back as the
    /// system's choice.
    /// </summary>
    [Fact]
    public void FirstSaveWritesThirtyThreeFields()
    {
        using var world = new TestWorld();
        AccountManager.NameRandom = new Random(1);

        SaveManager.CensorChat = false;

        var fields = PrefsFields(world);
        Assert.Equal(33, fields.Length);
        Assert.Equal(
            ["", "2", "0", "1", "False", "False", "False", "0", "True", "True", "0", "255", "255", "1", "0", "0", "0",
             "False", "4294967295", "False", "0", "0", "", "", "", "", "", "0", "False", "", "False", "0", "1"],
            fields);
    }

    /// <summary>
    /// A restart is played by carrying the file text into a second world, so the values can come
    /// from the text alone and not from what the first world still held.
    /// </summary>
    [Fact]
    public void EveryPreferenceSurvivesARestart()
    {
        string text;
        using (var first = new TestWorld())
        {
            SaveManager.PlayerName = "Ada Lovel";
            SaveManager.ControlMode = ControlTypes.Keyboard;
            SaveManager.BodyColor = 11;
            SaveManager.ShowMinPlayerWarning = false;
            SaveManager.ShowOnlineHelp = false;
            SaveManager.LastHat = 7;
            SaveManager.LastSkin = 8;
            SaveManager.LastPet = 9;
            SaveManager.SfxVolume = 0.5f;
            SaveManager.MusicVolume = 0f;
            SaveManager.JoystickSize = 0.75f;
            SaveManager.CensorChat = false;
            SaveManager.LastLanguage = 13;
            SaveManager.VSync = true;
            SaveManager.ShowAdsScreen = ShowAdsState.NonPersonalized;
            SaveManager.AcceptedPrivacyPolicy = 3;
            SaveManager.BirthDateSetDate = "05/06/2021 10:00:00";
            SaveManager.ChatModeType = 2;
            SaveManager.AccountLoginStatus = AccountLoginStatus.LoggedIn;
            text = File.ReadAllText(first.PathOf("playerPrefs"));
        }

        using var restarted = new TestWorld();
        WritePrefs(restarted, text);

        Assert.Equal("Ada Lovel", SaveManager.PlayerName);
        Assert.Equal(ControlTypes.Keyboard, SaveManager.ControlMode);
        Assert.Equal(11, SaveManager.BodyColor);
        Assert.False(SaveManager.ShowMinPlayerWarning);
        Assert.False(SaveManager.ShowOnlineHelp);
        Assert.Equal((7u, 8u, 9u), (SaveManager.LastHat, SaveManager.LastSkin, SaveManager.LastPet));
        // Volumes come back at byte precision: 0.5 × 255 = 127.5 is cut to 127, so the value read
        // is 127 / 255 and not 0.5. Joystick size is stored as decimal text and returns exactly.
        Assert.Equal(127 / 255f, SaveManager.SfxVolume);
        Assert.Equal(0f, SaveManager.MusicVolume);
        Assert.Equal(0.75f, SaveManager.JoystickSize);
        Assert.False(SaveManager.CensorChat);
        Assert.Equal(13u, SaveManager.LastLanguage);
        Assert.True(SaveManager.VSync);
        Assert.Equal(ShowAdsState.NonPersonalized, SaveManager.ShowAdsScreen);
        Assert.Equal(3, SaveManager.AcceptedPrivacyPolicy);
        Assert.Equal("05/06/2021 10:00:00", SaveManager.BirthDateSetDate);
        Assert.Equal(2, SaveManager.ChatModeType);
        Assert.Equal(AccountLoginStatus.LoggedIn, SaveManager.AccountLoginStatus);
    }

    [Fact]
    public void ElevenFieldRecordReadsItsMissingValuesAndIsRewrittenAtOnce()
    {
        using var world = new TestWorld();
        // Eleven fields fill indexes 0 to 10, so the hat (4) is the last stored value and
        // everything from the volumes on is missing.
        WritePrefs(world, "Zed,2,5,1,False,False,False,0,True,False,4");

        // In a record that ends too early the volumes read as 0, unlike the first start without a
        // file, where they are 1. Joystick size, chat censoring and chat mode still get their
        // usual defaults.
        Assert.Equal(0f, SaveManager.SfxVolume);
        Assert.Equal(0f, SaveManager.MusicVolume);
        Assert.Equal(1f, SaveManager.JoystickSize);
        Assert.True(SaveManager.CensorChat);
        Assert.Equal((1, 1, 2021), (SaveManager.BirthDateMonth, SaveManager.BirthDateDay, SaveManager.BirthDateYear));
        Assert.Equal(1, SaveManager.ChatModeType);
        Assert.Equal(ControlTypes.Keyboard, SaveManager.ControlMode);
        Assert.Equal(5, SaveManager.BodyColor);
        Assert.Equal(4u, SaveManager.LastHat);

        // Nothing was set here, so the full-length record on disk comes from the load itself. The
        // known values are carried over, as the name shows.
        var fields = PrefsFields(world);
        Assert.Equal(33, fields.Length);
        Assert.Equal("1", fields[32]);
        Assert.Equal("0", fields[27]);
        Assert.Equal("Zed", fields[0]);
    }

    /// <summary>
    /// The colour is field 2. The rows cover a word, a missing field, an empty field and an empty
    /// file, which splits into a single empty name. The control mode in field 1 is judged on its
    /// own: 1 gives the joystick, while a missing or unreadable value gives the keyboard.
    /// </summary>
    [Theory]
    [InlineData("Zed,1,letters,1", ControlTypes.ScreenJoystick)]
    [InlineData("Zed,1", ControlTypes.ScreenJoystick)]
    [InlineData("Zed", ControlTypes.Keyboard)]
    [InlineData("Zed,x,,1", ControlTypes.Keyboard)]
    [InlineData("", ControlTypes.Keyboard)]
    public void MissingOrUnreadableColourBecomesARandomPaletteIndex(string text, ControlTypes mode)
    {
        using var world = new TestWorld();
        WritePrefs(world, text);

        // Both ends are included, so these are the 18 palette indexes. The draw is random, so only
        // the range can be checked.
        Assert.InRange(SaveManager.BodyColor, 0, 17);
        Assert.Equal(mode, SaveManager.ControlMode);
        // The drawn colour is saved during the load, which turns the short record into a full one.
        Assert.Equal(33, PrefsFields(world).Length);
    }

    /// <summary>
    /// A number too large for a byte wraps and is not rejected: 259 − 256 = 3. Spaces around the
    /// number and a leading plus sign are accepted.
    /// </summary>
    [Theory]
    [InlineData("259", 3)]
    [InlineData(" 17 ", 17)]
    [InlineData("+4", 4)]
    public void StoredColourKeepsItsLowByte(string stored, byte expected)
    {
        using var world = new TestWorld();
        WritePrefs(world, "Zed,0," + stored);
        Assert.Equal(expected, SaveManager.BodyColor);
    }

    /// <summary>
    /// The volume is limited to 0 to 1, multiplied by 255 and cut, not rounded: 0.999 × 255 = 254.7
    /// becomes 254. Values of 1.5 and -1 end up at 255 and 0.
    /// </summary>
    [Theory]
    [InlineData(0.5f, "127")]
    [InlineData(1f, "255")]
    [InlineData(0f, "0")]
    [InlineData(0.999f, "254")]
    [InlineData(1.5f, "255")]
    [InlineData(-1f, "0")]
    public void VolumeIsStoredAsATruncatedByte(float volume, string stored)
    {
        using var world = new TestWorld();
        SaveManager.SfxVolume = volume;

        Assert.Equal(stored, PrefsFields(world)[11]);
        // The property gives the byte's value at once, without a reload, so what is held agrees
        // with what a restart would read.
        Assert.Equal(int.Parse(stored, CultureInfo.InvariantCulture) / 255f, SaveManager.SfxVolume);
    }

    /// <summary>
    /// The list ends at index 13. Anything above it falls back to the system language, German at 9
    /// here. A negative number cannot be read as unsigned and becomes 0, so it picks the first
    /// entry and not the system language.
    /// </summary>
    [Theory]
    [InlineData("13", 13u)]
    [InlineData("0", 0u)]
    [InlineData("14", 9u)]
    [InlineData("4294967295", 9u)]
    [InlineData("-3", 0u)]
    public void StoredLanguageAboveTheListGivesTheSystemChoice(string stored, uint expected)
    {
        using var world = new TestWorld("German");
        // Builds a full record of zeros with the tested value in field 18 and 1 in the last field,
        // so that the language is the one thing that varies.
        WritePrefs(world, string.Join(',', Enumerable.Range(0, 33).Select(i => i == 18 ? stored : i == 32 ? "1" : "0")));
        Assert.Equal(expected, SaveManager.LastLanguage);
    }

    [Fact]
    public void RecordWithoutTheLanguageFieldGivesTheSystemChoice()
    {
        using var world = new TestWorld("Korean");
        // Eighteen fields end at index 17, one short of the language.
        WritePrefs(world, "Zed,0,0,1,False,False,False,0,True,True,0,255,255,1,0,0,0,True");
        Assert.Equal(4u, SaveManager.LastLanguage);
    }

    /// <summary>
    /// A blank name is replaced by a random one, and a long one is cut, so the 13 letters of
    /// TwelveLetters become TwelveLett. The empty prefix in the first row matches any name, because
    /// the replacement cannot be foretold.
    /// </summary>
    [Theory]
    [InlineData("  ", "")]
    [InlineData("TwelveLetters", "TwelveLett")]
    [InlineData("Ok", "Ok")]
    public void NameIsNeverBlankAndAtMostTenCharacters(string stored, string expectedPrefix)
    {
        using var world = new TestWorld();
        AccountManager.NameRandom = new Random(5);
        WritePrefs(world, stored + ",0,0");

        var name = SaveManager.PlayerName;

        Assert.StartsWith(expectedPrefix, name);
        Assert.InRange(name.Length, 1, 10);
        Assert.False(string.IsNullOrWhiteSpace(name));
        // The correction applies to the name handed out. The first field on disk still holds the
        // text as it was planted.
        Assert.Equal(stored, PrefsFields(world)[0]);
    }

    /// <summary>
    /// A comma inside a text would split it in two and shift the fields after it. The count of 33
    /// and the 1 still standing in the last field show that nothing moved. Text made of commas
    /// alone becomes empty.
    /// </summary>
    [Theory]
    [InlineData("Red,Blue", "RedBlue")]
    [InlineData(",,,", "")]
    public void CommasAreStrippedFromEveryText(string value, string stored)
    {
        using var world = new TestWorld();
        SaveManager.PlayerName = value;
        SaveManager.BirthDateSetDate = value;
        SaveManager.GuardianEmail = value;

        var fields = PrefsFields(world);
        Assert.Equal(33, fields.Length);
        Assert.Equal(stored, fields[0]);
        Assert.Equal(stored, fields[26]);
        Assert.Equal("1", fields[32]);
    }

    [Fact]
    public void PersonalDataIsHeldButNeverWritten()
    {
        using var world = new TestWorld();
        SaveManager.BirthDateYear = 2012;
        SaveManager.BirthDateMonth = 7;
        SaveManager.BirthDateDay = 30;
        SaveManager.GuardianEmail = "parent@example.org";

        Assert.Equal(2012, SaveManager.BirthDateYear);
        Assert.Equal("parent@example.org", SaveManager.GuardianEmail);
        var text = File.ReadAllText(world.PathOf("playerPrefs"));
        var fields = text.Split(',');
        // Fields 23 to 25 are the places of birth month, day and year, and 29 is that of the
        // guardian's address. They stay in the record as empty fields so that later positions do
        // not change.
        Assert.Equal(["", "", ""], fields[23..26]);
        Assert.Equal("", fields[29]);
        Assert.DoesNotContain("2012", text, StringComparison.Ordinal);
        Assert.DoesNotContain("example", text, StringComparison.Ordinal);
    }

    [Fact]
    public void PersonalDataInAnOlderFileMovesToTheSecureFileAndIsScrubbed()
    {
        using var world = new TestWorld();
        var old = Enumerable.Range(0, 33).Select(_ => "0").ToArray();
        old[0] = "Zed";
        (old[23], old[24], old[25], old[29], old[32]) = ("7", "30", "2012", "parent@example.org", "1");
        WritePrefs(world, string.Join(',', old));

        // This first read triggers the load, which moves the personal fields. It has to come
        // before the files are inspected.
        Assert.Equal(2012, SaveManager.BirthDateYear);

        // A separate store on the same folder reads from disk, so it proves that the values were
        // written and are not just held.
        var secure = new SecurePersonalData(world.DataFolder);
        Assert.True(secure.TryGetLocalDoB(out var year, out var month, out var day));
        Assert.Equal((2012, 7, 30), (year, month, day));
        Assert.Equal("parent@example.org", secure.GuardianEmail);
        var fields = PrefsFields(world);
        Assert.Equal(["", "", ""], fields[23..26]);
        Assert.Equal("", fields[29]);
        Assert.Equal("Zed", fields[0]);
        // Moving the address must not leave it in the log either.
        Assert.DoesNotContain(world.Lines, l => l.Message.Contains("example", StringComparison.Ordinal));
    }

    /// <summary>
    /// A record saved by the current code has empty personal fields. Those must not count as values
    /// to move: overwriting the defaults or making a secure file for them would store data that
    /// nobody entered.
    /// </summary>
    [Fact]
    public void EmptyPersonalFieldsKeepTheHeldValuesAndWriteNoSecureFile()
    {
        using var world = new TestWorld();
        SaveManager.CensorChat = false;
        var text = File.ReadAllText(world.PathOf("playerPrefs"));
        using var restarted = new TestWorld();
        WritePrefs(restarted, text);

        Assert.Equal((1, 1, 2021), (SaveManager.BirthDateMonth, SaveManager.BirthDateDay, SaveManager.BirthDateYear));
        Assert.Equal(string.Empty, SaveManager.GuardianEmail);
        Assert.False(File.Exists(restarted.PathOf(SecurePersonalData.FileName)));
    }

    /// <summary>
    /// German and French write 0.75 with a comma, which in this file would add a field and shift
    /// the rest. The test therefore runs under foreign cultures and expects a point.
    /// </summary>
    [Theory]
    [InlineData("de-DE")]
    [InlineData("fr-FR")]
    [InlineData("ar-SA")]
    public void FloatIsWrittenAndReadInTheInvariantCulture(string culture)
    {
        var previous = CultureInfo.CurrentCulture;
        CultureInfo.CurrentCulture = CultureInfo.GetCultureInfo(culture);
        try
        {
            using var world = new TestWorld();
            SaveManager.JoystickSize = 0.75f;
            SaveManager.CensorChat = true;
            Assert.Equal("0.75", PrefsFields(world)[13]);
            SaveManager.JoystickSize = 1f;
            Assert.Equal("1", PrefsFields(world)[13]);
        }
        finally
        {
            // The culture belongs to the running context and not to the test world, so it is put
            // back even when a check fails.
            CultureInfo.CurrentCulture = previous;
        }
    }

    /// <summary>
    /// Seven significant digits round 1.2345678 to 1.234568. Plain float formatting would give
    /// 1E-05 for 0.00001, and the reader turns text with an exponent into 0, so the writer must
    /// spell it out.
    /// </summary>
    [Theory]
    [InlineData(0.75f, "0.75")]
    [InlineData(1f, "1")]
    [InlineData(1.2345678f, "1.234568")]
    [InlineData(0.00001f, "0.00001")]
    [InlineData(-2.5f, "-2.5")]
    public void FloatHasSevenSignificantDigitsAndNoExponent(float value, string text)
    {
        Assert.Equal(text, SaveManager.FormatFloat(value));
    }

    /// <summary>
    /// The comma counts as a group separator wherever it stands, so "1,5" reads as 15. Exponents
    /// and words are unreadable and give 0.
    /// </summary>
    [Theory]
    [InlineData(" 1,234.5 ", 1234.5f)]
    [InlineData("-0.5", -0.5f)]
    [InlineData("1e3", 0f)]
    [InlineData("1,5", 15f)]
    [InlineData("abc", 0f)]
    public void FloatFieldReader(string field, float expected)
    {
        // The default of 9 differs from all expected values, which shows that an unreadable field
        // that is present gives 0 and not the default.
        SaveManager.TryGetFloat([field], 0, out var value, 9f);
        Assert.Equal(expected, value);
    }

    /// <summary>
    /// Case and surrounding spaces do not matter. Text that is not a boolean, such as "1", gives
    /// false even though the default passed in is true.
    /// </summary>
    [Theory]
    [InlineData(" TRUE ", true)]
    [InlineData("false", false)]
    [InlineData("1", false)]
    public void BoolFieldReader(string field, bool expected)
    {
        SaveManager.TryGetBool([field], 0, out var value, true);
        Assert.Equal(expected, value);
    }

    /// <summary>
    /// The default serves a missing field only: index 3 of a one-field record gives 77. A field
    /// that is there but unreadable gives 0, not the 5 passed in.
    /// </summary>
    [Fact]
    public void FieldReaderPastTheEndGivesItsDefault()
    {
        SaveManager.TryGetUint(["1"], 3, out var value, 77);
        SaveManager.TryGetInt(["x"], 0, out var bad, 5);
        Assert.Equal(77u, value);
        Assert.Equal(0, bad);
    }

    /// <summary>
    /// Each line is one slot and empty lines keep their place, so "a", nothing, "c" stay at slots
    /// 0, 1 and 2. The 22-line row loses its last two.
    /// </summary>
    [Theory]
    [InlineData("a\n\nc", "a||c")]
    [InlineData("", "")]
    [InlineData("1\n2\n3\n4\n5\n6\n7\n8\n9\n10\n11\n12\n13\n14\n15\n16\n17\n18\n19\n20\n21\n22", "1|2|3|4|5|6|7|8|9|10|11|12|13|14|15|16|17|18|19|20")]
    public void QuickChatFavoritesAreAlwaysTwentySlots(string file, string expected)
    {
        using var world = new TestWorld();
        Directory.CreateDirectory(world.DataFolder);
        File.WriteAllText(world.PathOf("quickChatFavorites"), file);

        // The editor and the favourites page read the slots by position, so a short file is padded and a long one cut.
        var slots = SaveManager.QuickChatFavorites;
        Assert.Equal(SaveManager.QuickChatFavoriteSlots, slots.Length);
        // Trimming drops the padding from the comparison. It would also hide missing slots, so the
        // length is checked separately.
        Assert.Equal(expected, string.Join('|', slots).TrimEnd('|'));

        SaveManager.QuickChatFavorites = ["x", "y"];
        // Twenty slots are joined by 19 line breaks: one between x and y, and 18 for the empty
        // slots that pad the short array.
        Assert.Equal("x\ny" + new string('\n', 18), File.ReadAllText(world.PathOf("quickChatFavorites")));
        Assert.Contains((LogLevel.Error, "SaveQuickChatFavorites"), world.Lines);
    }

    /// <summary>
    /// The parts are id, text and date, separated by a null character. In C# the escape \0 takes no
    /// further digits, so \006/30 is a null followed by 06/30. A bad id or date falls back on its
    /// own and leaves the other parts intact, but any count other than three parts discards the
    /// whole record, so even the text is null.
    /// </summary>
    [Theory]
    [InlineData("7\0Hello\0not a date", 7u, "Hello", "0001-01-01T00:00:00")]
    [InlineData("9\0Text\006/30/2021 13:45:10", 9u, "Text", "2021-06-30T13:45:10")]
    [InlineData("x\0Text\006/30/2021 13:45:10", 0u, "Text", "2021-06-30T13:45:10")]
    [InlineData("7\0only two", 0u, null, "0001-01-01T00:00:00")]
    [InlineData("7\0a\0b\0c", 0u, null, "0001-01-01T00:00:00")]
    public void AnnouncementFileReadsAsThreeParts(string text, uint id, string? announceText, string date)
    {
        using var world = new TestWorld();
        Directory.CreateDirectory(world.DataFolder);
        File.WriteAllText(world.PathOf("announcement"), text);

        var read = SaveManager.LastAnnouncement;

        Assert.Equal(id, read.Id);
        Assert.Equal(announceText, read.AnnounceText);
        Assert.Equal(DateTime.Parse(date, CultureInfo.InvariantCulture), read.DateFetched);
    }

    [Fact]
    public void AnnouncementIsWrittenWithTheInvariantDate()
    {
        using var world = new TestWorld();
        SaveManager.LastAnnouncement = new Announcement(12, "News", new DateTime(2021, 6, 30, 8, 5, 9, DateTimeKind.Utc));

        // Month comes first and the hour runs to 24, the same form that the reader accepts.
        Assert.Equal("12\0News\006/30/2021 08:05:09", File.ReadAllText(world.PathOf("announcement")));
        Assert.Contains("SaveAnnouncements", world.Lines.Select(l => l.Message));
    }

    [Fact]
    public void DataFilesAreReadableByTheirUserOnly()
    {
        // Windows has no Unix file modes to read, so there is nothing to check there.
        if (OperatingSystem.IsWindows())
        {
            return;
        }

        using var world = new TestWorld();
        // Each of these four statements writes a different file.
        SaveManager.CensorChat = false;
        GameOptionsFiles.GameHostOptions = new GameOptionsData();
        SaveManager.QuickChatFavorites = ["a"];
        SaveManager.LastAnnouncement = new Announcement(1, "x", default);

        foreach (var file in Directory.EnumerateFiles(world.DataFolder))
        {
            Assert.Equal(UnixFileMode.UserRead | UnixFileMode.UserWrite, File.GetUnixFileMode(file));
        }

        // Without this count the loop would also pass on an empty or partly filled folder.
        Assert.Equal(4, Directory.EnumerateFiles(world.DataFolder).Count());
    }

    [Fact]
    public void DeleteAllRemovesOnlyThePreferenceFile()
    {
        using var world = new TestWorld();
        // With no file yet, deleting logs a warning and does not throw.
        SaveManager.DeleteAll();
        var path = world.PathOf("playerPrefs");
        Assert.Contains("File " + path + " did not exist, so didn't delete anything.", world.Warnings);

        SaveManager.CensorChat = false;
        SaveManager.QuickChatFavorites = ["a"];
        SaveManager.DeleteAll();

        Assert.False(File.Exists(path));
        Assert.True(File.Exists(world.PathOf("quickChatFavorites")));
        Assert.Contains("File " + path + " deleted!", world.Lines.Select(l => l.Message));
        // The default is true, so false here means that deleting the file leaves the values in
        // memory alone.
        Assert.False(SaveManager.CensorChat);
    }

    [Fact]
    public void FailedWriteIsLoggedAndTheValueIsHeld()
    {
        using var world = new TestWorld();
        // A folder standing where the file belongs makes the write fail on any platform.
        Directory.CreateDirectory(world.PathOf("playerPrefs"));

        SaveManager.CensorChat = false;

        Assert.False(SaveManager.CensorChat);
        Assert.Contains(world.Lines, l => l.Level == LogLevel.Error);
    }

    [Fact]
    public void DefaultNameIsTheEnterNameText()
    {
        using var world = new TestWorld();
        // A language line is a key and its text with a tab between them.
        world.UseLanguages("EnterName\tType a name");
        Assert.Equal("Type a name", SaveManager.GetDefaultName());
    }
}
