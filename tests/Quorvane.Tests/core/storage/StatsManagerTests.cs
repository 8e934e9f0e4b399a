/*
 * Checks StatsManager, which keeps play counters, win, loss and draw tables and the penalty for
 * leaving matches in one fixed binary file. The tests set properties and compare the bytes on
 * disk, or plant a record with OldRecord and WriteFile and read it through a store. A store loads
 * on first use and rewrites the whole file at each change, so planted bytes must be in place
 * before the first read. The clock is fixed because the penalty depends on the time since the last
 * match started. StatsManager.Instance belongs to the current world, and a new StatsManager on the
 * same folder shows what was really saved.
 */
using System.Buffers.Binary;
using Engine.Core;
using Engine.Diagnostics;
using Engine.Testing;
using Quorvane.Core.Storage;
using Quorvane.Core.Util;
using Quorvane.Core.Vocabulary;
using Quorvane.Testing;

namespace Quorvane.Tests.Core.Storage;

public sealed class StatsManagerTests : IDisposable
{
    /// <summary>
    /// One moment serves as the clock and as the match start in planted records, so the minutes
    /// between them are exact.
    /// </summary>
    private static readonly DateTime Now = new(2025, 3, 4, 12, 0, 0, DateTimeKind.Utc);

    private readonly SeededWorld _world = new(103);
    private readonly WorldLogLines _log;

    public StatsManagerTests()
    {
        // The capture starts before a store is used, so the tests can compare the complete list of
        // messages, the first load included.
        _log = new WorldLogLines(_world.World);
        Constants.Calendar.Value = new FixedClock(Now);
    }

    private string FilePath => Path.Combine(_world.World.Platform.DataFolder, StatsManager.FileName);

    public void Dispose()
    {
        _log.Dispose();
        _world.Dispose();
        // Some tests write nothing, and deleting a folder that was never made would throw.
        if (Directory.Exists(_world.World.Platform.DataFolder))
        {
            Directory.Delete(_world.World.Platform.DataFolder, recursive: true);
        }
    }

    /// <summary>
    /// The layout is one version byte, 13 counters from offset 1, then seven wins from 53, seven
    /// losses from 81 and seven draws from 109, four bytes each. The points follow at 137 as a
    /// float and the match start at 141 as 8 bytes of ticks, 149 bytes in all. Numbers are
    /// little-endian, which 0x01020304 makes visible as 04 03 02 01.
    /// </summary>
    [Fact]
    public void SavesTheVersionThreeRecordByteForByte()
    {
        var stats = StatsManager.Instance;
        stats.BodiesReported = 1;
        stats.EmergenciesCalled = 2;
        stats.TasksCompleted = 3;
        stats.CompletedAllTasks = 4;
        stats.SabsFixed = 5;
        stats.ImpostorKills = 6;
        stats.TimesMurdered = 7;
        stats.TimesEjected = 8;
        stats.CrewmateStreak = 9;
        stats.TimesImpostor = 10;
        stats.TimesCrewmate = 11;
        stats.GamesStarted = 12;
        stats.GamesFinished = 0x01020304;
        stats.AddWinReason(GameOverReason.ImpostorByKill);
        stats.AddLoseReason(GameOverReason.HumansByTask);
        stats.AddLoseReason(GameOverReason.HumansByTask);
        stats.AddDrawReason(GameOverReason.ImpostorDisconnect);
        stats.BanPoints = 2.5f;
        stats.LastGameStarted = new DateTime(0x0102030405060708);

        var expected = Hex(
            "03",
            "01000000 02000000 03000000 04000000 05000000 06000000 07000000",
            "08000000 09000000 0A000000 0B000000 0C000000 04030201",
            "00000000 00000000 00000000 01000000 00000000 00000000 00000000",
            "00000000 02000000 00000000 00000000 00000000 00000000 00000000",
            "00000000 00000000 00000000 00000000 00000000 01000000 00000000",
            "00002040",
            "0807060504030201");
        Assert.Equal(StatsManager.FileSize, expected.Length);
        Assert.Equal(expected, File.ReadAllBytes(FilePath));

        // Reads the file just written, so that writer and reader are checked against each other as
        // well as against the fixed bytes.
        var reread = new StatsManager();
        Assert.Equal(12u, reread.GamesStarted);
        Assert.Equal(0x01020304u, reread.GamesFinished);
        Assert.Equal(1u, reread.GetWinReason(GameOverReason.ImpostorByKill));
        Assert.Equal(2u, reread.GetLoseReason(GameOverReason.HumansByTask));
        Assert.Equal(0u, reread.GetWinReason(GameOverReason.HumansByTask));
        Assert.Equal(2.5f, reread.BanPoints);
        Assert.Equal(0x0102030405060708, reread.LastGameStarted.Ticks);
    }

    [Fact]
    public void EachChangeRewritesTheWholeFile()
    {
        var stats = StatsManager.Instance;
        stats.AddWinReason(GameOverReason.ImpostorByKill);
        // Wins start at offset 53 and this reason has index 3, so its count is at 65. The value is
        // small enough for its lowest byte to hold all of it.
        Assert.Equal(1u, File.ReadAllBytes(FilePath)[53 + (3 * 4)]);
        stats.AddWinReason(GameOverReason.ImpostorByKill);
        Assert.Equal(2u, File.ReadAllBytes(FilePath)[53 + (3 * 4)]);
        Assert.Equal(["LoadStats", "SaveStats", "SaveStats"], _log.Messages);
    }

    /// <summary>
    /// Versions 0 and 1 end after the losses at 109 bytes, version 2 adds the draws up to 137, and
    /// version 3 adds points and match start up to 149. A higher version is read as version 3 and
    /// its extra bytes are ignored.
    /// </summary>
    [Theory]
    [InlineData(0, 109, false, false)]
    [InlineData(1, 109, false, false)]
    [InlineData(2, 137, true, false)]
    [InlineData(3, 149, true, true)]
    [InlineData(9, 160, true, true)]
    public void ReadsEveryVersionAndUpgradesOnTheNextSave(byte version, int length, bool hasDraws, bool hasPenalty)
    {
        var old = OldRecord(version, length);
        WriteFile(old);

        var stats = StatsManager.Instance;
        Assert.Equal(1u, stats.BodiesReported);
        Assert.Equal(13u, stats.GamesFinished);
        // OldRecord numbers its fields in order, so index 3 of the wins is 14 + 3 = 17 and of the
        // losses 21 + 3 = 24. The draw further down is 28 + 3 = 31.
        Assert.Equal(17u, stats.GetWinReason(GameOverReason.ImpostorByKill));
        Assert.Equal(24u, stats.GetLoseReason(GameOverReason.ImpostorByKill));
        Assert.Equal(hasPenalty ? 6.5f : 0f, stats.BanPoints);
        Assert.Equal(hasPenalty ? Now.Ticks : 0, stats.LastGameStarted.Ticks);

        // The load leaves the old file as it is, so a change is needed to write the new form.
        // GamesStarted is the twelfth counter, at offset 1 + 11 × 4 = 45.
        stats.GamesStarted = 40;

        var saved = File.ReadAllBytes(FilePath);
        Assert.Equal(StatsManager.FileSize, saved.Length);
        Assert.Equal(StatsManager.StatsVersion, saved[0]);
        // The bytes on both sides of the changed counter must be the old ones: 44 bytes of
        // counters before it, and 60 after it for the last counter, the wins and the losses.
        Assert.Equal(old.AsSpan(1, 44).ToArray(), saved.AsSpan(1, 44).ToArray());
        Assert.Equal(40u, BinaryPrimitives.ReadUInt32LittleEndian(saved.AsSpan(45)));
        Assert.Equal(old.AsSpan(49, 60).ToArray(), saved.AsSpan(49, 60).ToArray());
        Assert.Equal(hasDraws ? 31u : 0u, BinaryPrimitives.ReadUInt32LittleEndian(saved.AsSpan(109 + (3 * 4))));
        Assert.DoesNotContain(_log.Lines, l => l.Level != LogLevel.Info);
    }

    /// <summary>
    /// Fields are taken over one by one until the data runs out. Thirty bytes hold seven whole
    /// counters (1 + 7 × 4 = 29), so TimesMurdered is 7 while GamesFinished stays 0. The last row
    /// is one byte short of a complete version 1 record.
    /// </summary>
    [Theory]
    [InlineData(3, 0, 0u, 0u)]
    [InlineData(3, 30, 7u, 0u)]
    [InlineData(3, 100, 7u, 13u)]
    [InlineData(3, 140, 7u, 13u)]
    [InlineData(1, 108, 7u, 13u)]
    public void DeletesAShortFileAndKeepsWhatWasRead(byte version, int length, uint timesMurdered, uint gamesFinished)
    {
        WriteFile(OldRecord(version, 149).AsSpan(0, length).ToArray());

        var stats = StatsManager.Instance;
        Assert.Equal(timesMurdered, stats.TimesMurdered);
        Assert.Equal(gamesFinished, stats.GamesFinished);
        Assert.False(File.Exists(FilePath));
        Assert.Equal([(LogLevel.Info, "LoadStats"), (LogLevel.Error, "Deleting corrupted stats file")], _log.Lines);

        // After the deletion the store still works, and the next change writes a complete file.
        stats.SabsFixed = 2;
        Assert.Equal(StatsManager.FileSize, File.ReadAllBytes(FilePath).Length);
    }

    /// <summary>
    /// Both values lie outside the ticks a DateTime can hold. The file is then treated like a short
    /// one: the start stays at zero ticks and the counters read before it are kept.
    /// </summary>
    [Theory]
    [InlineData(-1L)]
    [InlineData(long.MaxValue)]
    public void DeletesAFileWhoseMatchStartIsNoDate(long ticks)
    {
        var record = OldRecord(3, 149);
        BinaryPrimitives.WriteInt64LittleEndian(record.AsSpan(141), ticks);
        WriteFile(record);

        var stats = StatsManager.Instance;
        Assert.Equal(0, stats.LastGameStarted.Ticks);
        Assert.Equal(13u, stats.GamesFinished);
        Assert.False(File.Exists(FilePath));
        Assert.Contains((LogLevel.Error, "Deleting corrupted stats file"), _log.Lines);
    }

    [Fact]
    public void AMissingFileMeansZerosAndIsReadOnlyOnce()
    {
        var stats = StatsManager.Instance;
        Assert.Equal(0u, stats.TasksCompleted);
        Assert.Equal(0f, stats.BanPoints);
        Assert.False(stats.AmBanned);
        Assert.False(File.Exists(FilePath));

        // The store has already looked once and found nothing, so a file that appears later must
        // not change its values or cause a second load.
        WriteFile(OldRecord(3, 149));
        Assert.Equal(0u, stats.GamesFinished);
        Assert.Equal(["LoadStats"], _log.Messages);
    }

    [Fact]
    public void AReplacedStoreReadsTheFileAgainAndAFreePlayStoreNeverWritesIt()
    {
        StatsManager.Instance.TasksCompleted = 5;

        // The silent store neither loads nor saves: it starts at 0 in spite of the 5 on disk, and
        // its 99 stays in memory.
        StatsManager.Instance = new SilentStats();
        Assert.Equal(0u, StatsManager.Instance.TasksCompleted);
        StatsManager.Instance.TasksCompleted = 99;
        Assert.Equal(99u, StatsManager.Instance.TasksCompleted);

        StatsManager.Instance = new StatsManager();
        Assert.Equal(5u, StatsManager.Instance.TasksCompleted);
    }

    [Fact]
    public void EachWorldHasItsOwnStore()
    {
        var first = StatsManager.Instance;
        first.GamesStarted = 3;
        // Creating the second world also makes it the current one, so the same static property now
        // leads to another store.
        using var other = new SeededWorld(1, "other");
        Assert.NotSame(first, StatsManager.Instance);
        Assert.Equal(0u, StatsManager.Instance.GamesStarted);
    }

    [Fact]
    public void AFailedWriteIsLoggedAndKeepsTheValues()
    {
        // A data folder that is really a file cannot be created, so every save fails.
        var blocked = Path.Combine(_world.World.Platform.DataFolder, "blocked");
        Directory.CreateDirectory(_world.World.Platform.DataFolder);
        File.WriteAllText(blocked, "not a folder");
        var world = new World("blocked", new PlatformInfo(blocked, "English"));
        using var scope = world.MakeCurrent();
        using var log = new WorldLogLines(world);

        var stats = StatsManager.Instance;
        stats.TimesEjected = 4;
        // The increment reads the value and sets it again, so it is a second failing save. It has
        // to build on the 4 kept in memory.
        stats.TimesEjected++;

        Assert.Equal(5u, stats.TimesEjected);
        var failures = log.Lines.Where(l => l.Level == LogLevel.Error).ToList();
        Assert.Equal(2, failures.Count);
        Assert.All(failures, l => Assert.StartsWith("Failed to write out stats: ", l.Message, StringComparison.Ordinal));
    }

    /// <summary>
    /// NaN is neither below nor above zero, so a plain comparison would let it through. It has to
    /// be stored as 0 like the negative value.
    /// </summary>
    [Theory]
    [InlineData(-0.5f, 0f)]
    [InlineData(float.NaN, 0f)]
    [InlineData(0f, 0f)]
    [InlineData(3.25f, 3.25f)]
    public void BanPointsNeverGoBelowZero(float value, float stored)
    {
        StatsManager.Instance.BanPoints = value;
        Assert.Equal(stored, new StatsManager().BanPoints);
    }

    /// <summary>
    /// Each table has seven places, so 9 has none. Adding it logs a warning and changes nothing,
    /// not even creating the file, and asking for it gives 0.
    /// </summary>
    [Fact]
    public void AnUnknownReasonIsIgnored()
    {
        var stats = StatsManager.Instance;
        stats.AddWinReason((GameOverReason)9);
        Assert.Equal(0u, stats.GetWinReason((GameOverReason)9));
        Assert.False(File.Exists(FilePath));
        Assert.Contains(_log.Lines, l => l.Level == LogLevel.Warning);
    }

    /// <summary>
    /// The minutes left are (points − 2) × 5 minus the minutes since the match start, rounded up:
    /// 3.5 points after 1.2 minutes give 7.5 − 1.2 = 6.3, so 7. A negative result means no ban.
    /// Points are cleared when more than 1440 minutes would be left, as with 300 points, or when
    /// the start is more than a day back. Exactly a day, or exactly 1440 minutes, still keeps them.
    /// </summary>
    [Theory]
    [InlineData(4f, 3.0, 7, 4f)]
    [InlineData(2f, 3.0, -3, 2f)]
    [InlineData(3.5f, 1.2, 7, 3.5f)]
    [InlineData(2.5f, 0.0, 3, 2.5f)]
    [InlineData(4f, -1.0, 11, 4f)]
    [InlineData(290f, 0.0, 1440, 290f)]
    [InlineData(300f, 0.0, 0, 0f)]
    [InlineData(10f, 24 * 60.0, -1400, 10f)]
    [InlineData(10f, (24 * 60.0) + 1, 0, 0f)]
    [InlineData(10f, -3 * 24 * 60.0, 0, 0f)]
    [InlineData(5f, null, 0, 5f)]
    [InlineData(0f, null, 0, 0f)]
    public void LeavePenaltyCountsFromTheLastMatchStart(float points, double? minutesAgo, int minutesLeft, float pointsAfter)
    {
        var stats = StatsManager.Instance;
        stats.BanPoints = points;
        // The minimum date stands for no match in progress, which gives 0 minutes and leaves the
        // points alone.
        stats.LastGameStarted = minutesAgo is { } ago ? Now.AddMinutes(-ago) : DateTime.MinValue;

        // The penalty is asked for before the points are checked, because working it out can clear
        // them. The new store at the end shows that the cleared value also reached the file.
        Assert.Equal(minutesLeft, stats.BanMinutesLeft);
        Assert.Equal(minutesLeft > 0, stats.AmBanned);
        Assert.Equal(pointsAfter, stats.BanPoints);
        Assert.Equal(pointsAfter, new StatsManager().BanPoints);
    }

    /// <summary>
    /// The points run 3, 4 at the start, 3 after the death, 4 at the next start, and 2.5 after the
    /// finished match. Without a match start there is no ban, however many points remain.
    /// </summary>
    [Fact]
    public void PointsSurviveADeathAndAMatchEndUntilTheNextLeave()
    {
        var stats = StatsManager.Instance;
        stats.BanPoints = 3f;

        // A match with a death in it, then a match played to the end.
        StartMatch(stats);
        Died(stats);
        Assert.Equal(0, stats.BanMinutesLeft);
        StartMatch(stats);
        stats.BanPoints -= 1.5f;
        stats.LastGameStarted = DateTime.MinValue;
        Assert.Equal(0, stats.BanMinutesLeft);
        Assert.Equal(2.5f, stats.BanPoints);

        // Leaving the next match early now costs the points carried over.
        StartMatch(stats);
        Constants.Calendar.Value = new FixedClock(Now.AddMinutes(2));
        // The third start brings the points to 3.5, so (3.5 − 2) × 5 = 7.5 minutes, less the 2
        // that have passed, is 5.5 and rounds up to 6.
        Assert.Equal(6, stats.BanMinutesLeft);
        Assert.True(stats.AmBanned);
        Assert.Equal(3.5f, stats.BanPoints);
    }

    /// <summary>
    /// A start adds a point in advance, and a player who leaves early keeps it. The time has to be
    /// set as well, because the penalty counts from it.
    /// </summary>
    private static void StartMatch(StatsManager stats)
    {
        stats.BanPoints += 1f;
        stats.LastGameStarted = Now;
    }

    /// <summary>
    /// Takes back the point from the start and clears the time, so leaving after a death costs
    /// nothing.
    /// </summary>
    private static void Died(StatsManager stats)
    {
        stats.BanPoints -= 1f;
        stats.LastGameStarted = DateTime.MinValue;
    }

    /// <summary>
    /// The spaces only group the digits by field for the reader and have to go before the
    /// conversion, which does not accept them.
    /// </summary>
    private static byte[] Hex(params string[] parts) => Convert.FromHexString(string.Concat(parts).Replace(" ", "", StringComparison.Ordinal));

    // Counters 1..13, then wins 14..20, losses 21..27, draws 28..34, 6.5 points and a start at Now; only the
    // fields of the given version are present, and the record is padded or cut to the given length.
    private static byte[] OldRecord(byte version, int length)
    {
        // The buffer is never smaller than a full record, so the fields near the end can be
        // written even when a shorter length is asked for. The cut comes last.
        var bytes = new byte[Math.Max(length, StatsManager.FileSize)];
        bytes[0] = version;
        // 27 fields are 13 counters, seven wins and seven losses. The draws make it 34.
        var fields = version <= 1 ? 27 : 34;
        for (var i = 0; i < fields; i++)
        {
            BinaryPrimitives.WriteUInt32LittleEndian(bytes.AsSpan(1 + (i * 4)), (uint)(i + 1));
        }

        if (version >= 3)
        {
            BinaryPrimitives.WriteSingleLittleEndian(bytes.AsSpan(137), 6.5f);
            BinaryPrimitives.WriteInt64LittleEndian(bytes.AsSpan(141), Now.Ticks);
        }

        return bytes.AsSpan(0, length).ToArray();
    }

    /// <summary>
    /// Goes around the store on purpose, so no load or save message is logged.
    /// </summary>
    private void WriteFile(byte[] bytes)
    {
        Directory.CreateDirectory(_world.World.Platform.DataFolder);
        File.WriteAllBytes(FilePath, bytes);
    }

    private sealed class FixedClock(DateTime now) : TimeProvider
    {
        /// <summary>
        /// The times passed in are UTC, so the offset is zero. A local time would take on the
        /// machine's offset.
        /// </summary>
        public override DateTimeOffset GetUtcNow() => new(now);
    }

    /// <summary>
    /// Both overrides are empty, so the properties work from memory alone and the player's file is
    /// left untouched.
    /// </summary>
    private sealed class SilentStats : StatsManager
    {
        public override void LoadStats()
        {
        }

        public override void SaveStats()
        {
        }
    }
}
