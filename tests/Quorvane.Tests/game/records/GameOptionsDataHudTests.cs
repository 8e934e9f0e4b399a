/*
 * Checks the text summary that GameOptionsData builds for the HUD, either as a whole or by line
 * number after splitting at newlines. Texts come from the loaded languages and the first map's
 * name also depends on the date in Constants.Calendar, so the tests fix both before asking for a
 * summary. Shipped does this for the shipped languages; the language test sets up its own texts.
 */
using Engine.Testing;
using Quorvane.Core.Util;
using Quorvane.Game.Records;

namespace Quorvane.Tests.Game.Records;

public class GameOptionsDataHudTests
{
    /// <summary>
    /// Noon UTC on April 1, inside the span in which map names are mirrored; OrdinaryDay lies well
    /// outside it.
    /// </summary>
    private static readonly DateTimeOffset MirroredDay = new(2021, 4, 1, 12, 0, 0, TimeSpan.Zero);
    private static readonly DateTimeOffset OrdinaryDay = new(2021, 6, 30, 12, 0, 0, TimeSpan.Zero);

    /// <summary>
    /// The position of a line here is the index the other tests use: 0 is the settings title, 2 the
    /// impostors, 8 the voting time, 12 the kill cooldown. Inserting a line shifts the later
    /// indexes in those tests.
    /// </summary>
    private const string NewRecordSummary =
        "Recommended Settings\n" +
        "Map: Zor Adaru\n" +
        "# Impostors: 1\n" +
        "Confirm Ejects: On\n" +
        "# Emergency Meetings: 1\n" +
        "Anonymous Votes: Off\n" +
        "Emergency Cooldown: 15s\n" +
        "Discussion Time: 15s\n" +
        "Voting Time: 120s\n" +
        "Player Speed: 1x\n" +
        "Crewmate Vision: 1x\n" +
        "Impostor Vision: 1.5x\n" +
        "Kill Cooldown: 15s\n" +
        "Kill Distance: Medium\n" +
        "Task Bar Updates: Always\n" +
        "Visual Tasks: On\n" +
        "# Common Tasks: 1\n" +
        "# Long Tasks: 1\n" +
        "# Short Tasks: 2\n";

    [Fact]
    public void NewRecordSummaryHasEveryLineInOrder()
    {
        using var world = Shipped(mirrored: false);
        var options = new GameOptionsData();

        Assert.Equal(NewRecordSummary, options.ToHudString(10));
        // ToString takes no player count, yet matches because a single impostor stays within the
        // limit and adds no suffix.
        Assert.Equal(NewRecordSummary, options.ToString());
    }

    /// <summary>
    /// The suffix appears only when the chosen count is above the limit for the players: 3
    /// impostors with 5 players exceed 1, while with 9 players 3 still fit. Player counts outside
    /// the normal range are accepted too, so -4 gives the same limit as 0, and 99 still allows 3.
    /// </summary>
    [Theory]
    [InlineData(3, 5, "# Impostors: 3 (Limit: 1)")]
    [InlineData(3, 9, "# Impostors: 3")]
    [InlineData(2, 0, "# Impostors: 2 (Limit: 0)")]
    [InlineData(2, -4, "# Impostors: 2 (Limit: 0)")]
    [InlineData(3, 99, "# Impostors: 3")]
    public void ImpostorLineShowsTheLimitWhenExceeded(int impostors, int players, string line)
    {
        using var world = Shipped(mirrored: false);
        var lines = new GameOptionsData { NumImpostors = impostors }.ToHudString(players).Split('\n');
        Assert.Equal(line, lines[2]);
    }

    /// <summary>
    /// Covers the alternative wording of switches and choices, and fractions such as 22.5. A voting
    /// time of 0 means no limit and is shown as ∞, with the unit still appended.
    /// </summary>
    [Fact]
    public void ChangedSettingsShowTheirValues()
    {
        using var world = Shipped(mirrored: false);
        var options = new GameOptionsData
        {
            IsDefaults = false, MapId = 2, ConfirmImpostor = false, AnonymousVotes = true, VotingTime = 0,
            PlayerSpeedMod = 1.25f, KillCooldown = 22.5f, KillDistance = 0, TaskBarMode = TaskBarMode.MeetingOnly,
            VisualTasks = false,
        };

        var lines = options.ToHudString(15).Split('\n');

        Assert.Equal("Custom Settings", lines[0]);
        Assert.Equal("Map: Vaziz", lines[1]);
        Assert.Equal("Confirm Ejects: Off", lines[3]);
        Assert.Equal("Anonymous Votes: On", lines[5]);
        Assert.Equal("Voting Time: ∞s", lines[8]);
        Assert.Equal("Player Speed: 1.25x", lines[9]);
        Assert.Equal("Kill Cooldown: 22.5s", lines[12]);
        Assert.Equal("Kill Distance: Short", lines[13]);
        Assert.Equal("Task Bar Updates: Meetings", lines[14]);
        Assert.Equal("Visual Tasks: Off", lines[15]);
    }

    private const string EveryValueChangedSummary =
        "Custom Settings\n" +
        "Map: Vezived\n" +
        "# Impostors: 2\n" +
        "Confirm Ejects: Off\n" +
        "# Emergency Meetings: 3\n" +
        "Anonymous Votes: On\n" +
        "Emergency Cooldown: 20s\n" +
        "Discussion Time: 45s\n" +
        "Voting Time: 90s\n" +
        "Player Speed: 1.1x\n" +
        "Crewmate Vision: 0.25x\n" +
        "Impostor Vision: 3.75x\n" +
        "Kill Cooldown: 27.5s\n" +
        "Kill Distance: Long\n" +
        "Task Bar Updates: Never\n" +
        "Visual Tasks: Off\n" +
        "# Common Tasks: 2\n" +
        "# Long Tasks: 3\n" +
        "# Short Tasks: 5\n";

    /// <summary>
    /// The values differ from those of a new record, and related settings differ from each other
    /// (times 20, 45 and 90, task counts 2, 3 and 5), so a line that reads the wrong property shows
    /// up. Two impostors among 15 players stay within the limit, hence no suffix.
    /// </summary>
    [Fact]
    public void EveryChangedValueShowsInItsLine()
    {
        using var world = Shipped(mirrored: false);
        var options = new GameOptionsData
        {
            IsDefaults = false, MapId = 4, NumImpostors = 2, ConfirmImpostor = false, NumEmergencyMeetings = 3, AnonymousVotes = true,
            EmergencyCooldown = 20, DiscussionTime = 45, VotingTime = 90, PlayerSpeedMod = 1.1f, CrewLightMod = 0.25f,
            ImpostorLightMod = 3.75f, KillCooldown = 27.5f, KillDistance = 2, TaskBarMode = TaskBarMode.Invisible, VisualTasks = false,
            NumCommonTasks = 2, NumLongTasks = 3, NumShortTasks = 5,
        };

        Assert.Equal(EveryValueChangedSummary, options.ToHudString(15));
    }

    // Received values no editor makes: an unknown task-bar mode reads as the normal one, any voting time under a
    // second as no limit; numbers are shown as they are.
    [Theory]
    [InlineData(9, -5, -1, 1e-7f, "Task Bar Updates: Always", "Voting Time: ∞s", "# Common Tasks: -1", "Kill Cooldown: 1E-07s")]
    [InlineData(255, 1, 300, float.NaN, "Task Bar Updates: Always", "Voting Time: 1s", "# Common Tasks: 300", "Kill Cooldown: NaNs")]
    public void ReceivedValuesOutsideTheEditorsShowAsTheyAre(
        byte taskBar, int votingTime, int commonTasks, float killCooldown, string taskBarLine, string votingLine, string commonLine, string killLine)
    {
        using var world = Shipped(mirrored: false);
        var options = new GameOptionsData
        {
            TaskBarMode = (TaskBarMode)taskBar, VotingTime = votingTime, NumCommonTasks = commonTasks, KillCooldown = killCooldown,
        };

        var lines = options.ToHudString(4).Split('\n');

        Assert.Equal(taskBarLine, lines[14]);
        Assert.Equal(votingLine, lines[8]);
        Assert.Equal(commonLine, lines[16]);
        Assert.Equal(killLine, lines[12]);
    }

    /// <summary>
    /// An index past the end takes the last entry and a negative one the first: map 200 reads like
    /// map 4, distance 9 as Long, -1 as Short. On the mirrored day map 0 and map 3 have different
    /// names, so both are covered.
    /// </summary>
    [Theory]
    [InlineData(0, 9, false, "Map: Zor Adaru", "Kill Distance: Long")]
    [InlineData(0, 2, true, "Map: Rerud", "Kill Distance: Long")]
    [InlineData(3, -1, true, "Map: reruD voZ", "Kill Distance: Short")]
    [InlineData(200, 1, false, "Map: Vezived", "Kill Distance: Medium")]
    public void MapAndKillDistanceOutsideTheirTablesAreClamped(byte mapId, int killDistance, bool mirrored, string mapLine, string distanceLine)
    {
        using var world = Shipped(mirrored);
        var lines = new GameOptionsData { MapId = mapId, KillDistance = killDistance }.ToHudString(10).Split('\n');

        Assert.Equal(mapLine, lines[1]);
        Assert.Equal(distanceLine, lines[13]);
    }

    [Fact]
    public void SummaryFollowsTheLanguage()
    {
        using var world = new TestWorld();
        Constants.Calendar.Value = new FixedTimeProvider(OrdinaryDay);
        world.UseLanguages("GameCustomSettings\tEigene\nSettingsOn\tAn\nGameConfirmImpostor\tAuswürfe bestätigen");

        var lines = new GameOptionsData { IsDefaults = false }.ToHudString(10).Split('\n');

        Assert.Equal("Eigene", lines[0]);
        Assert.Equal("Auswürfe bestätigen: An", lines[3]);
        // The text ends with a newline, so splitting leaves an empty last element and ^2 is the
        // short-task line. Its key is not among the loaded rows, so STRMISS stands in for the
        // label while the value 2 remains.
        Assert.Equal("STRMISS: 2", lines[^2]);
    }

    /// <summary>
    /// Both ends of the span belong to it: midnight starting April 1 and midnight starting April 2
    /// count, while one tick (100 ns) before or after does not. The 2030 row shows that the year is
    /// taken from the clock.
    /// </summary>
    [Theory]
    [InlineData("2021-04-01T00:00:00.0000000Z", true)]
    [InlineData("2021-04-02T00:00:00.0000000Z", true)]
    [InlineData("2021-03-31T23:59:59.9999999Z", false)]
    [InlineData("2021-04-02T00:00:00.0000001Z", false)]
    [InlineData("2030-04-01T12:00:00.0000000Z", true)]
    public void FirstMapIsMirroredOnAprilTheFirst(string utc, bool expected)
    {
        using var world = Shipped(mirrored: false);
        // Has to follow Shipped, which puts its own fixed date in the same place.
        Constants.Calendar.Value = new FixedTimeProvider(DateTimeOffset.Parse(utc, System.Globalization.CultureInfo.InvariantCulture));

        var lines = new GameOptionsData { MapId = 0 }.ToHudString(10).Split('\n');

        Assert.Equal(expected ? "Map: Rerud" : "Map: Zor Adaru", lines[1]);
    }

    /// <summary>
    /// Builds a world with a fixed date and the shipped languages. The caller owns the result and
    /// disposes it through its using declaration.
    /// </summary>
    private static TestWorld Shipped(bool mirrored)
    {
        var world = new TestWorld();
        Constants.Calendar.Value = new FixedTimeProvider(mirrored ? MirroredDay : OrdinaryDay);
        world.UseShippedLanguages();
        return world;
    }
}
