/*
 * Drives Telemetry directly, with no network, and reads from a recording sink which events were
 * sent and with what values. Init opens the way for events, so the tests call it before the calls
 * they expect to see. The first argument of StartGame tells whether this client hosts, and that
 * decides whether counts, meetings and the match length go out. Other tests cover card swipes
 * reported through AchievementManager, the chat check, the colour names and the sink that writes
 * to the log.
 */
using Engine.Testing;
using Quorvane.Core.Achievements;
using Quorvane.Core.Vocabulary;
using Quorvane.Game.Analytics;
using Quorvane.Game.Records;
using Quorvane.Services.Analytics;
using Quorvane.Testing;
using Quorvane.Testing.Net;

namespace Quorvane.Tests.Game.Analytics;

public sealed class TelemetryTests : IDisposable
{
    private readonly SeededWorld _world = new(124);
    private readonly RecordingAnalytics _sink = new();
    private readonly Telemetry _telemetry;

    public TelemetryTests()
    {
        // The field initialisers run before this body, so the seeded world already exists when the
        // instance is taken.
        _telemetry = Telemetry.Instance;
        _telemetry.Analytics = _sink;
    }

    public void Dispose() => _world.Dispose();

    [Fact]
    public void AClientThatDidNotHostSendsNoCountsNoMeetingsAndNoDuration()
    {
        _telemetry.Init();
        // The first argument says this client did not host, so the 6 and the 2 must not appear in
        // the event, while the last three numbers must.
        _telemetry.StartGame(false, 6, 2, GameModes.OnlineGame, 3, 10, 1);
        _telemetry.WriteMeetingStarted(true);
        _telemetry.WriteMeetingEnded(12f);
        _telemetry.EndGame(GameOverReason.HumansByVote);

        // Compares the whole list in order, which also shows that the two meeting calls sent
        // nothing.
        Assert.Equal(["StartGame", "EndGame"], _sink.Names);
        var start = _sink.Single("StartGame");
        Assert.False(start.ContainsKey("PlayerCount"));
        Assert.False(start.ContainsKey("InfectedCount"));
        Assert.Equal((byte)Quorvane.Core.Util.Constants.GetPlatformType(), start["Platform"]);
        // The event holds its values as objects, and a boxed number equals only one of its own
        // type, so the unsigned suffix is part of the check.
        Assert.Equal(3u, start["TimesImpostor"]);
        Assert.Equal(10u, start["GamesPlayed"]);
        Assert.Equal(1u, start["CrewStreak"]);
        Assert.False(_sink.Single("EndGame").ContainsKey("DurationSec"));
    }

    [Fact]
    public void TheHostSendsCountsMeetingsAndTheMatchLength()
    {
        var now = new DateTime(2026, 1, 1, 12, 0, 0, DateTimeKind.Utc);
        // The lambda captures the variable and not its value, so assigning now again moves the
        // clock. It has to be set before StartGame; the later jump of 95.5 seconds is then the
        // exact DurationSec.
        _telemetry.UtcNow = () => now;
        _telemetry.Init();
        _telemetry.StartGame(true, 6, 2, GameModes.LocalGame, 0, 0, 0);
        _telemetry.WriteMeetingStarted(false);
        now = now.AddSeconds(95.5);
        _telemetry.EndGame(GameOverReason.ImpostorByKill);

        Assert.Equal(["StartGame", "MeetingStarted", "EndGame"], _sink.Names);
        Assert.Equal(6, _sink.Single("StartGame")["PlayerCount"]);
        Assert.Equal(2, _sink.Single("StartGame")["InfectedCount"]);
        Assert.Equal(false, _sink.Single("MeetingStarted")["IsEmergency"]);
        Assert.Equal(95.5, _sink.Single("EndGame")["DurationSec"]);
        Assert.Equal(GameOverReason.ImpostorByKill, _sink.Single("EndGame")["Reason"]);
    }

    [Fact]
    public void ACardSwipeAfterTwoFailuresSendsItsAttemptsAndNoTaskComplete()
    {
        _telemetry.Init();
        var achievements = AchievementManager.Instance;
        achievements.OnMatchStart(RoleTypes.Crewmate);
        achievements.OnTaskFailure(TaskTypes.SwipeCard);
        achievements.OnTaskFailure(TaskTypes.SwipeCard);
        // The swipe comes after two failures and is sent with Attempts 2, so the failures are
        // counted and the successful swipe is not. It goes out as CardSwipeComplete in place of
        // TaskComplete, which only the wiring task sends.
        achievements.OnTaskComplete(TaskTypes.SwipeCard);
        achievements.OnTaskComplete(TaskTypes.FixWiring);

        Assert.Equal(["CardSwipeComplete", "TaskComplete"], _sink.Names);
        Assert.Equal(2, _sink.Single("CardSwipeComplete")["Attempts"]);
        Assert.Equal(TaskTypes.FixWiring, _sink.Single("TaskComplete")["TaskType"]);
    }

    /// <summary>
    /// The match is a substring search that ignores case, not a search for whole words:
    /// "somewhOever" contains "whO" and counts, while the spaces in "w h o" break the run of
    /// letters.
    /// </summary>
    [Theory]
    [InlineData("who did it", true)]
    [InlineData("Who was in electrical?", true)]
    [InlineData("it was WHO", true)]
    [InlineData("somewhOever", true)]
    [InlineData("w h o", false)]
    [InlineData("where", false)]
    public void AChatLineAskingWhoInAnyCaseSendsSentWho(string text, bool sent)
    {
        _telemetry.Init();
        _telemetry.OnChatSent(text);

        Assert.Equal(sent ? ["SentWho"] : [], _sink.Names);
    }

    [Theory]
    [InlineData(0, "Red")]
    [InlineData(12, "Mahogany")]
    [InlineData(17, "Lilac")]
    [InlineData(22, "Chocolate")]
    public void ColoursAreSentByTheirAnalyticsNames(int colorId, string name)
    {
        _telemetry.Init();
        _telemetry.StartGameCosmetics(colorId, 0, 0, 0);
        _telemetry.WonGame(colorId, 0);

        Assert.Equal(name, _sink.Single("StartGameCosmetics")["Color"]);
        Assert.Equal(name, _sink.Single("WonGame")["Color"]);
        // Pins the size of the name table: 23 names give the ids 0 to 22, so the last row above
        // tests the final entry.
        Assert.Equal(23, Telemetry.ColorNames.Length);
    }

    [Fact]
    public void NothingIsSentBeforeTheFirstMatchStart()
    {
        _telemetry.WriteMurder();
        _telemetry.SendWho();
        _telemetry.CardSwipeComplete(1);
        _telemetry.WriteCompleteTask(TaskTypes.FixWiring);
        _telemetry.WriteUse(0, TaskTypes.FixWiring, default);
        _telemetry.WriteSabotageUsed(SystemTypes.Reactor);
        _telemetry.WriteDisconnect(VornNet.DisconnectReasons.ExitGame);
        _telemetry.EndGame(GameOverReason.HumansByTask);
        _telemetry.WonGame(1, 0);
        Assert.Empty(_sink.Events);

        // Init alone is enough here, with no StartGame. The calls made earlier were dropped and
        // not queued, because only the two that follow show up in the list.
        _telemetry.Init();
        _telemetry.WriteMurder();
        _telemetry.WriteUse(3, TaskTypes.FixWiring, default);
        Assert.Equal(["Murder", "ConsoleUsed"], _sink.Names);
        // Checks every value of the event at once: the task type is sent alone, without the 3 or
        // the default passed beside it.
        Assert.Equal([TaskTypes.FixWiring], _sink.Single("ConsoleUsed").Values);
    }

    [Fact]
    public void TheLocalSinkWritesOneInfoLinePerEvent()
    {
        using var log = new WorldLogLines(_world.World);
        _telemetry.Analytics = new LogAnalytics();
        _telemetry.Init();
        _telemetry.CardSwipeComplete(2);

        // Keeps only lines with the sink's prefix, so other logging in the world cannot disturb
        // the count, then compares the full text.
        Assert.Equal([LogAnalytics.Prefix + "CardSwipeComplete Attempts=2"], log.Messages.Where(m => m.StartsWith(LogAnalytics.Prefix, StringComparison.Ordinal)));
    }
}
