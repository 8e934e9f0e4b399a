/*
 * Pins the binary format of GameOptionsData and the rules that change a record: recommendations,
 * impostor limits and the map filter. Most tests write a record with ToBytes, cut or alter the
 * bytes where needed, and read them back through FromBytes or, by way of Read, Deserialize.
 * Version 4 has 46 bytes, and older versions are shorter prefixes of it, so fixed offsets such as
 * 40 or 44 name the same field throughout. Each test opens a TestWorld before creating records,
 * since a new record takes its keywords from the system language.
 */
using Quorvane.Game.Records;
using VornNet;

namespace Quorvane.Tests.Game.Records;

public class GameOptionsDataTests
{
    /// <summary>
    /// The bytes in order: version, maximum players (15), keywords, map, then the floats for speed
    /// 1, crew vision 1, impostor vision 1.5 and kill cooldown 15. Next come common, long and short
    /// tasks, meetings, impostors, kill distance, discussion time 15 and voting time 120 (78 hex).
    /// The last six are the defaults switch, emergency cooldown 15, confirm ejects, visual tasks,
    /// anonymous votes and task bar.
    /// </summary>
    private const string NewRecordV4 =
        "04 0F 01000000 00 0000803F 0000803F 0000C03F 00007041 01 01 02 01000000 01 01 0F000000 78000000 01 0F 01 01 00 00";

    private static byte[] Hex(string hex) => Convert.FromHexString(hex.Replace(" ", "", StringComparison.Ordinal));

    /// <summary>
    /// Fixes defaults and layout together, so changing a default value fails here just as moving a
    /// field does.
    /// </summary>
    [Fact]
    public void NewRecordAsVersion4HasTheExactBytes()
    {
        using var world = new TestWorld();
        var bytes = new GameOptionsData().ToBytes(4);

        Assert.Equal(46, bytes.Length);
        Assert.Equal(Hex(NewRecordV4), bytes);
    }

    /// <summary>
    /// Version 2 adds the emergency cooldown at offset 41, version 3 confirm ejects and visual
    /// tasks at 42 and 43, version 4 anonymous votes and task bar at 44 and 45. Version 0 is
    /// written like 1, and 9 like 4, but the first byte keeps the number that was asked for.
    /// </summary>
    [Theory]
    [InlineData(0, 41)]
    [InlineData(1, 41)]
    [InlineData(2, 42)]
    [InlineData(3, 44)]
    [InlineData(4, 46)]
    [InlineData(9, 46)]
    public void EachVersionIsAPrefixOfTheNewestWithItsOwnVersionByte(byte version, int length)
    {
        using var world = new TestWorld();
        var bytes = new GameOptionsData().ToBytes(version);

        var expected = Hex(NewRecordV4)[..length];
        // The version byte is the one place where the shorter record differs from the start of the
        // newest.
        expected[0] = version;
        Assert.Equal(expected, bytes);
    }

    /// <summary>
    /// Values too large for their byte are cut without an exception: 0x10A becomes 0x0A, 0x1FF
    /// becomes 0xFF and 300 becomes 44. The two keyword flags combine to 0x00044000, stored lowest
    /// byte first as 00 40 04 00.
    /// </summary>
    [Fact]
    public void OneByteFieldsKeepTheirLowBitsAndKeywordsAreLittleEndian()
    {
        using var world = new TestWorld();
        var options = new GameOptionsData
        {
            MaxPlayers = 0x10A,
            Keywords = GameKeywords.German | GameKeywords.Irish,
            NumShortTasks = 0x1FF,
            EmergencyCooldown = 300,
            TaskBarMode = TaskBarMode.Invisible,
            AnonymousVotes = true,
        };
        var bytes = options.ToBytes(4);

        Assert.Equal(0x0A, bytes[1]);
        Assert.Equal(Hex("00400400"), bytes[2..6]);
        Assert.Equal(0xFF, bytes[25]);
        Assert.Equal(300 & 0xFF, bytes[41]);
        Assert.Equal([1, 2], bytes[44..46]);
    }

    /// <summary>
    /// Gives the fields values other than the defaults, so one that is skipped while reading falls
    /// back to its default and changes the second set of bytes.
    /// </summary>
    [Fact]
    public void EveryFieldSurvivesTheNewestFormat()
    {
        using var world = new TestWorld();
        var options = new GameOptionsData
        {
            MaxPlayers = 10, Keywords = GameKeywords.Korean, MapId = 4, PlayerSpeedMod = 1.25f, CrewLightMod = 0.5f,
            ImpostorLightMod = 2.75f, KillCooldown = 22.5f, NumCommonTasks = 2, NumLongTasks = 3, NumShortTasks = 5,
            NumEmergencyMeetings = 9, EmergencyCooldown = 20, NumImpostors = 3, KillDistance = 2, DiscussionTime = 90,
            VotingTime = -1, ConfirmImpostor = false, VisualTasks = false, AnonymousVotes = true,
            TaskBarMode = TaskBarMode.MeetingOnly, IsDefaults = false,
        };

        var read = GameOptionsData.FromBytes(options.ToBytes(GameOptionsData.NewestVersion));

        Assert.Equal(options.ToBytes(4), read.ToBytes(4));
        // Checked directly as well, because comparing bytes alone would not show whether a
        // four-byte time is read as signed.
        Assert.Equal(-1, read.VotingTime);
        Assert.Equal(22.5f, read.KillCooldown);
    }

    /// <summary>
    /// The three changed settings lie beyond the 41 bytes of version 1, so they are lost in
    /// writing, and the reader must leave the new record's defaults in place.
    /// </summary>
    [Fact]
    public void Version1RecordKeepsTheLaterDefaults()
    {
        using var world = new TestWorld();
        var written = new GameOptionsData { EmergencyCooldown = 3, ConfirmImpostor = false, TaskBarMode = TaskBarMode.Invisible };
        var read = GameOptionsData.FromBytes(written.ToBytes(1));

        Assert.Equal(15, read.EmergencyCooldown);
        Assert.True(read.ConfirmImpostor);
        Assert.True(read.VisualTasks);
        Assert.False(read.AnonymousVotes);
        Assert.Equal(TaskBarMode.Normal, read.TaskBarMode);
    }

    /// <summary>
    /// Missing bytes in the part added by later versions are not an error: the fields read so far
    /// count and the rest keep their defaults.
    /// </summary>
    [Fact]
    public void RecordCutInsideLaterVersionsKeepsWhatWasRead()
    {
        using var world = new TestWorld();
        var written = new GameOptionsData { EmergencyCooldown = 7, ConfirmImpostor = false, VisualTasks = false, AnonymousVotes = true };
        // Offsets 0 to 42 remain, so the cut falls between confirm ejects and visual tasks, in the
        // middle of what version 3 adds.
        var bytes = written.ToBytes(4)[..43];

        var read = Read(bytes);

        Assert.NotNull(read);
        Assert.Equal(7, read.EmergencyCooldown);
        Assert.False(read.ConfirmImpostor);
        // Written as false, but its byte at offset 43 is gone, so the default true stands.
        Assert.True(read.VisualTasks);
        Assert.False(read.AnonymousVotes);
    }

    /// <summary>
    /// The first 41 bytes are all required. Below that Deserialize returns null, and FromBytes
    /// turns the null into a new default record; even 40 bytes, one short, are not enough.
    /// </summary>
    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    [InlineData(30)]
    [InlineData(40)]
    public void RecordCutInsideTheFirstVersionReadsAsNothing(int length)
    {
        using var world = new TestWorld();
        // With 30 or 40 bytes the changed player maximum is still present, so the comparison below
        // shows that nothing from the partial read reaches the fallback.
        var bytes = new GameOptionsData { MaxPlayers = 4 }.ToBytes(4)[..length];

        Assert.Null(Read(bytes));
        var fallback = GameOptionsData.FromBytes(bytes);
        Assert.Equal(new GameOptionsData().ToBytes(4), fallback.ToBytes(4));
    }

    /// <summary>
    /// A version byte of 200 is followed by the version 4 layout, and the three bytes after it are
    /// left unread. This lets records from a newer format be read as far as they are known.
    /// </summary>
    [Fact]
    public void VersionAboveNewestReadsAsNewestAndIgnoresTheRest()
    {
        using var world = new TestWorld();
        var bytes = new GameOptionsData { AnonymousVotes = true }.ToBytes(200).Concat(new byte[] { 9, 9, 9 }).ToArray();

        var read = GameOptionsData.FromBytes(bytes);

        Assert.True(read.AnonymousVotes);
        Assert.Equal(TaskBarMode.Normal, read.TaskBarMode);
    }

    [Fact]
    public void AnyNonZeroByteReadsAsTrue()
    {
        using var world = new TestWorld();
        var bytes = new GameOptionsData().ToBytes(4);
        // Offset 40 is the defaults switch and 44 anonymous votes. Neither 0x80 nor 0x02 has its
        // lowest bit set, so a reader testing just that bit would fail.
        bytes[40] = 0x80;
        bytes[44] = 0x02;

        var read = GameOptionsData.FromBytes(bytes);

        Assert.True(read.IsDefaults);
        Assert.True(read.AnonymousVotes);
    }

    /// <summary>
    /// Covers the languages that have a keyword of their own; English and Chinese both end up as
    /// Other.
    /// </summary>
    [Theory]
    [InlineData("English", GameKeywords.Other)]
    [InlineData("Arabic", GameKeywords.Arabic)]
    [InlineData("Dutch", GameKeywords.Dutch)]
    [InlineData("French", GameKeywords.French)]
    [InlineData("German", GameKeywords.German)]
    [InlineData("Italian", GameKeywords.Italian)]
    [InlineData("Japanese", GameKeywords.Japanese)]
    [InlineData("Korean", GameKeywords.Korean)]
    [InlineData("Polish", GameKeywords.Polish)]
    [InlineData("Portuguese", GameKeywords.Portuguese)]
    [InlineData("Russian", GameKeywords.Russian)]
    [InlineData("Spanish", GameKeywords.SpanishLA)]
    [InlineData("Chinese", GameKeywords.Other)]
    public void NewRecordTakesItsKeywordsFromTheSystemLanguage(string systemLanguage, GameKeywords expected)
    {
        using var world = new TestWorld(systemLanguage);
        Assert.Equal(expected, new GameOptionsData().Keywords);
    }

    // Rows: players given, mode, the kill cooldown and impostor count expected, emergency cooldown expected.
    [Theory]
    [InlineData(3, GameModes.LocalGame, 45f, 1, 0)]
    [InlineData(4, GameModes.LocalGame, 45f, 1, 0)]
    [InlineData(5, GameModes.FreePlay, 30f, 1, 0)]
    [InlineData(6, GameModes.LocalGame, 15f, 1, 0)]
    [InlineData(7, GameModes.LocalGame, 35f, 2, 0)]
    [InlineData(8, GameModes.LocalGame, 30f, 2, 0)]
    [InlineData(9, GameModes.LocalGame, 25f, 2, 0)]
    [InlineData(11, GameModes.LocalGame, 20f, 2, 0)]
    [InlineData(12, GameModes.LocalGame, 20f, 3, 0)]
    [InlineData(15, GameModes.LocalGame, 20f, 3, 0)]
    [InlineData(-5, GameModes.LocalGame, 45f, 1, 0)]
    [InlineData(20, GameModes.OnlineGame, 20f, 5, 15)]
    [InlineData(4, GameModes.OnlineGame, 45f, 5, 15)]
    public void RecommendationsFollowTheTableRow(int players, GameModes mode, float killCooldown, int impostors, int emergencyCooldown)
    {
        using var world = new TestWorld();
        // Starts from values that differ from the recommended ones, so a setting that
        // SetRecommendations forgets remains visible. The last line of the initializer holds the
        // settings it must leave alone.
        var options = new GameOptionsData
        {
            NumImpostors = 5, PlayerSpeedMod = 3, CrewLightMod = 0.25f, ImpostorLightMod = 5, NumCommonTasks = 2,
            NumLongTasks = 3, NumShortTasks = 5, NumEmergencyMeetings = 9, KillDistance = 0, DiscussionTime = 0,
            VotingTime = 0, IsDefaults = false, ConfirmImpostor = false, VisualTasks = false,
            MaxPlayers = 9, MapId = 2, AnonymousVotes = true, TaskBarMode = TaskBarMode.Invisible, Keywords = GameKeywords.Irish,
        };

        // Player counts are clamped to the table, which runs from 4 to 15: 3 and -5 give the 45
        // seconds of four players, 20 gives the 20 seconds of fifteen. Outside online games the
        // impostor count comes from the table too (1 up to six players, 2 from seven, 3 from
        // twelve) and the emergency cooldown is 0. Online the count stays as it was, here 5, and
        // the cooldown is 15.
        options.SetRecommendations(players, mode);

        Assert.Equal(killCooldown, options.KillCooldown);
        Assert.Equal(impostors, options.NumImpostors);
        Assert.Equal(emergencyCooldown, options.EmergencyCooldown);
        // Built from a new record, so the settings not named here must return to their defaults,
        // including the defaults switch, which goes from false back to true.
        var expected = new GameOptionsData
        {
            KillCooldown = killCooldown, NumImpostors = impostors, EmergencyCooldown = emergencyCooldown,
            MaxPlayers = 9, MapId = 2, AnonymousVotes = true, TaskBarMode = TaskBarMode.Invisible, Keywords = GameKeywords.Irish,
        };
        Assert.Equal(expected.ToBytes(4), options.ToBytes(4));
    }

    // Every field of a record changed from its default, then the recommendations for each player count: the fields
    // they set and the ones they keep (map, maximum, keywords, anonymous votes, task bar), as bytes.
    [Theory]
    [InlineData(4, GameModes.LocalGame, "04 09 00000400 02 0000803F 0000803F 0000C03F 00003442 01 01 02 01000000 01 01 0F000000 78000000 01 00 01 01 01 02")]
    [InlineData(5, GameModes.LocalGame, "04 09 00000400 02 0000803F 0000803F 0000C03F 0000F041 01 01 02 01000000 01 01 0F000000 78000000 01 00 01 01 01 02")]
    [InlineData(6, GameModes.LocalGame, "04 09 00000400 02 0000803F 0000803F 0000C03F 00007041 01 01 02 01000000 01 01 0F000000 78000000 01 00 01 01 01 02")]
    [InlineData(7, GameModes.LocalGame, "04 09 00000400 02 0000803F 0000803F 0000C03F 00000C42 01 01 02 01000000 02 01 0F000000 78000000 01 00 01 01 01 02")]
    [InlineData(8, GameModes.LocalGame, "04 09 00000400 02 0000803F 0000803F 0000C03F 0000F041 01 01 02 01000000 02 01 0F000000 78000000 01 00 01 01 01 02")]
    [InlineData(9, GameModes.LocalGame, "04 09 00000400 02 0000803F 0000803F 0000C03F 0000C841 01 01 02 01000000 02 01 0F000000 78000000 01 00 01 01 01 02")]
    [InlineData(10, GameModes.LocalGame, "04 09 00000400 02 0000803F 0000803F 0000C03F 0000A041 01 01 02 01000000 02 01 0F000000 78000000 01 00 01 01 01 02")]
    [InlineData(11, GameModes.LocalGame, "04 09 00000400 02 0000803F 0000803F 0000C03F 0000A041 01 01 02 01000000 02 01 0F000000 78000000 01 00 01 01 01 02")]
    [InlineData(12, GameModes.LocalGame, "04 09 00000400 02 0000803F 0000803F 0000C03F 0000A041 01 01 02 01000000 03 01 0F000000 78000000 01 00 01 01 01 02")]
    [InlineData(13, GameModes.LocalGame, "04 09 00000400 02 0000803F 0000803F 0000C03F 0000A041 01 01 02 01000000 03 01 0F000000 78000000 01 00 01 01 01 02")]
    [InlineData(14, GameModes.LocalGame, "04 09 00000400 02 0000803F 0000803F 0000C03F 0000A041 01 01 02 01000000 03 01 0F000000 78000000 01 00 01 01 01 02")]
    [InlineData(15, GameModes.LocalGame, "04 09 00000400 02 0000803F 0000803F 0000C03F 0000A041 01 01 02 01000000 03 01 0F000000 78000000 01 00 01 01 01 02")]
    [InlineData(4, GameModes.FreePlay, "04 09 00000400 02 0000803F 0000803F 0000C03F 00003442 01 01 02 01000000 01 01 0F000000 78000000 01 00 01 01 01 02")]
    [InlineData(7, GameModes.FreePlay, "04 09 00000400 02 0000803F 0000803F 0000C03F 00000C42 01 01 02 01000000 02 01 0F000000 78000000 01 00 01 01 01 02")]
    [InlineData(12, GameModes.FreePlay, "04 09 00000400 02 0000803F 0000803F 0000C03F 0000A041 01 01 02 01000000 03 01 0F000000 78000000 01 00 01 01 01 02")]
    [InlineData(4, GameModes.OnlineGame, "04 09 00000400 02 0000803F 0000803F 0000C03F 00003442 01 01 02 01000000 05 01 0F000000 78000000 01 0F 01 01 01 02")]
    [InlineData(5, GameModes.OnlineGame, "04 09 00000400 02 0000803F 0000803F 0000C03F 0000F041 01 01 02 01000000 05 01 0F000000 78000000 01 0F 01 01 01 02")]
    [InlineData(6, GameModes.OnlineGame, "04 09 00000400 02 0000803F 0000803F 0000C03F 00007041 01 01 02 01000000 05 01 0F000000 78000000 01 0F 01 01 01 02")]
    [InlineData(7, GameModes.OnlineGame, "04 09 00000400 02 0000803F 0000803F 0000C03F 00000C42 01 01 02 01000000 05 01 0F000000 78000000 01 0F 01 01 01 02")]
    [InlineData(8, GameModes.OnlineGame, "04 09 00000400 02 0000803F 0000803F 0000C03F 0000F041 01 01 02 01000000 05 01 0F000000 78000000 01 0F 01 01 01 02")]
    [InlineData(9, GameModes.OnlineGame, "04 09 00000400 02 0000803F 0000803F 0000C03F 0000C841 01 01 02 01000000 05 01 0F000000 78000000 01 0F 01 01 01 02")]
    [InlineData(10, GameModes.OnlineGame, "04 09 00000400 02 0000803F 0000803F 0000C03F 0000A041 01 01 02 01000000 05 01 0F000000 78000000 01 0F 01 01 01 02")]
    [InlineData(11, GameModes.OnlineGame, "04 09 00000400 02 0000803F 0000803F 0000C03F 0000A041 01 01 02 01000000 05 01 0F000000 78000000 01 0F 01 01 01 02")]
    [InlineData(12, GameModes.OnlineGame, "04 09 00000400 02 0000803F 0000803F 0000C03F 0000A041 01 01 02 01000000 05 01 0F000000 78000000 01 0F 01 01 01 02")]
    [InlineData(13, GameModes.OnlineGame, "04 09 00000400 02 0000803F 0000803F 0000C03F 0000A041 01 01 02 01000000 05 01 0F000000 78000000 01 0F 01 01 01 02")]
    [InlineData(14, GameModes.OnlineGame, "04 09 00000400 02 0000803F 0000803F 0000C03F 0000A041 01 01 02 01000000 05 01 0F000000 78000000 01 0F 01 01 01 02")]
    [InlineData(15, GameModes.OnlineGame, "04 09 00000400 02 0000803F 0000803F 0000C03F 0000A041 01 01 02 01000000 05 01 0F000000 78000000 01 0F 01 01 01 02")]
    public void RecommendationsForEachPlayerCountHaveTheExactBytes(int players, GameModes mode, string hex)
    {
        using var world = new TestWorld();
        // Unlike the test above, kill cooldown and emergency cooldown also start at values the
        // recommendations never give, 60 and 45, so neither can match by being left untouched.
        var options = new GameOptionsData
        {
            NumImpostors = 5, PlayerSpeedMod = 3, CrewLightMod = 0.25f, ImpostorLightMod = 5, KillCooldown = 60, NumCommonTasks = 2,
            NumLongTasks = 3, NumShortTasks = 5, NumEmergencyMeetings = 9, EmergencyCooldown = 45, KillDistance = 0, DiscussionTime = 0,
            VotingTime = 0, IsDefaults = false, ConfirmImpostor = false, VisualTasks = false,
            MaxPlayers = 9, MapId = 2, AnonymousVotes = true, TaskBarMode = TaskBarMode.Invisible, Keywords = GameKeywords.Irish,
        };

        options.SetRecommendations(players, mode);

        // Grouping by field makes a mismatch easy to place. The eighth group is the kill cooldown
        // as a little-endian float, for example 00003442 for 45 and 0000A041 for 20; the
        // thirteenth is the impostor count, which stays 05 in the online rows.
        Assert.Equal(hex, string.Join(' ', Fields(options.ToBytes(4))));
    }

    /// <summary>
    /// A wanted count below 1 is raised to 1, but the limit for the players has the last word: 0
    /// wanted with 8 players gives 1, while 1 wanted with no players gives 0. Player counts above
    /// 15 or below 0 are accepted as well.
    /// </summary>
    [Theory]
    [InlineData(3, 8, 2)]
    [InlineData(0, 8, 1)]
    [InlineData(-2, 8, 1)]
    [InlineData(3, 20, 3)]
    [InlineData(3, 16, 3)]
    [InlineData(3, 15, 3)]
    [InlineData(2, 9, 2)]
    [InlineData(3, 3, 0)]
    [InlineData(1, 0, 0)]
    [InlineData(1, -1, 0)]
    public void AdjustedImpostorCountIsLimitedByPlayers(int wanted, int players, int expected)
    {
        using var world = new TestWorld();
        Assert.Equal(expected, new GameOptionsData { NumImpostors = wanted }.GetAdjustedNumImpostors(players));
    }

    /// <summary>
    /// Here MapId holds a set of maps, one bit per map id, instead of a single id. Toggling map 0
    /// when it is the last one left changes nothing, and neither does id 3, which has no bit in the
    /// filter; map 1 is added, and map 4 is removed because map 0 remains.
    /// </summary>
    [Theory]
    [InlineData(GameOptionsData.RiradBit, 0, GameOptionsData.RiradBit)]
    [InlineData(GameOptionsData.RiradBit, 3, GameOptionsData.RiradBit)]
    [InlineData(GameOptionsData.RiradBit, 1, GameOptionsData.RiradBit | GameOptionsData.VizoBit)]
    [InlineData(GameOptionsData.RiradBit | GameOptionsData.DuzezizBit, 4, GameOptionsData.RiradBit)]
    [InlineData(GameOptionsData.MapMask, 2, GameOptionsData.RiradBit | GameOptionsData.VizoBit | GameOptionsData.DuzezizBit)]
    public void MapFilterTogglesButNeverEmpties(byte filter, byte mapId, byte expected)
    {
        using var world = new TestWorld();
        var options = new GameOptionsData { MapId = filter };
        options.ToggleMapFilter(mapId);

        Assert.Equal(expected, options.MapId);
        // Follows from the expected bits, so for id 3 the answer must be false even though the
        // toggle was accepted without an error.
        Assert.Equal((expected & (1 << mapId)) != 0, options.FilterContainsMap(mapId));
    }

    /// <summary>
    /// Cuts version 4 bytes into one hex group per field, in the order they are written.
    /// </summary>
    private static IEnumerable<string> Fields(byte[] bytes)
    {
        // The widths add up to 46, the length of version 4. A shorter record makes ToHexString
        // throw, and a field added to the format needs its width added here.
        int[] sizes = [1, 1, 4, 1, 4, 4, 4, 4, 1, 1, 1, 4, 1, 1, 4, 4, 1, 1, 1, 1, 1, 1];
        var at = 0;
        foreach (var size in sizes)
        {
            yield return Convert.ToHexString(bytes, at, size);
            at += size;
        }
    }

    /// <summary>
    /// Calls Deserialize directly so that a test can see the null for a record that is too short,
    /// which FromBytes hides behind a default record.
    /// </summary>
    private static GameOptionsData? Read(byte[] bytes)
    {
        using var reader = new BinaryReader(new MemoryStream(bytes));
        return GameOptionsData.Deserialize(reader);
    }
}
