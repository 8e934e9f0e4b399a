/*
 * Drives AchievementManager through its match events and checks the log lines and telemetry that
 * come out. Each test starts from a seeded world, with one fake supplying the match facts and
 * recording the telemetry. Events count only between OnMatchStart and OnMatchEnd, so most tests
 * start a match first. Unlocks, progress and flushes are read from the world's log, which some
 * tests clear after their setup to leave just the lines under test.
 */
using Engine.Testing;
using Quorvane.Core.Achievements;
using Quorvane.Core.Storage;
using Quorvane.Core.Vocabulary;
using Quorvane.Testing;

namespace Quorvane.Tests.Core.Achievements;

public sealed class AchievementManagerTests : IDisposable
{
    private const string Flush = "Placeholder FlushAchievementProgress called.";

    private readonly SeededWorld _world = new(104);
    private readonly WorldLogLines _log;
    private readonly FakeMatch _match = new();
    private readonly AchievementManager _achievements;

    /// <summary>
    /// xUnit builds a new instance for each test case, so no counts or log lines carry over. The
    /// world has to exist first, because Instance resolves to the manager of the current world.
    /// </summary>
    public AchievementManagerTests()
    {
        _log = new WorldLogLines(_world.World);
        _achievements = AchievementManager.Instance;
        _achievements.Facts = _match;
        _achievements.Telemetry = _match;
    }

    public void Dispose()
    {
        _log.Dispose();
        _world.Dispose();
        // Directory.Delete throws on a missing folder, hence the check for tests that left none
        // behind.
        if (Directory.Exists(_world.World.Platform.DataFolder))
        {
            Directory.Delete(_world.World.Platform.DataFolder, recursive: true);
        }
    }

    /// <summary>
    /// The tiers sit at 10, 100 and 500 tasks, and a tier unlocks on reaching its number: 10 gives
    /// the easy unlock, then 10/100 and 10/500 as progress.
    /// </summary>
    [Theory]
    [InlineData(1u, "P easy 1/10", "P medium 1/100", "P hard 1/500")]
    [InlineData(9u, "P easy 9/10", "P medium 9/100", "P hard 9/500")]
    [InlineData(10u, "U easy", "P medium 10/100", "P hard 10/500")]
    [InlineData(99u, "U easy", "P medium 99/100", "P hard 99/500")]
    [InlineData(100u, "U easy", "U medium", "P hard 100/500")]
    [InlineData(499u, "U easy", "U medium", "P hard 499/500")]
    [InlineData(500u, "U easy", "U medium", "U hard")]
    [InlineData(1234u, "U easy", "U medium", "U hard")]
    public void TaskCountUnlocksReachedTiersAndReportsTheRest(uint tasksCompleted, string easy, string medium, string hard)
    {
        // The count is set by hand because OnTaskComplete reports it as it stands and does not add
        // the finished task: 9 gives 9/10, not an unlock.
        StatsManager.Instance.TasksCompleted = tasksCompleted;
        _achievements.OnMatchStart(RoleTypes.Crewmate);
        _log.Clear();

        _achievements.OnTaskComplete(TaskTypes.FixWiring);

        Assert.Equal([Expand(easy), Expand(medium), Expand(hard)], _log.Messages);
        Assert.Equal(["TaskComplete FixWiring"], _match.Events);
    }

    [Theory]
    [InlineData(0, true)]
    [InlineData(1, false)]
    [InlineData(3, false)]
    public void CardSwipeOnTheFirstTryUnlocksItsAchievement(int failures, bool unlocked)
    {
        StatsManager.Instance.TasksCompleted = 10;
        _achievements.OnMatchStart(RoleTypes.Crewmate);
        for (var i = 0; i < failures; i++)
        {
            _achievements.OnTaskFailure(TaskTypes.SwipeCard);
        }

        // A failure at another task must not count as a swipe, or the row with 0 failures would
        // lose its unlock.
        _achievements.OnTaskFailure(TaskTypes.FixWiring);
        _log.Clear();

        _achievements.OnTaskComplete(TaskTypes.SwipeCard);

        // The number sent is that of the failed swipes, so a first-try success sends 0. A card
        // swipe sends this event in place of the general TaskComplete one.
        Assert.Equal(["CardSwipeComplete " + failures], _match.Events);
        // The task-count tiers write their lines on this call too, so the test looks for one line
        // instead of comparing the whole log.
        Assert.Equal(unlocked, _log.Messages.Contains("Placeholder UnlockAchievement called: card_first_try"));
    }

    [Fact]
    public void FailedSwipesOutsideAMatchAreNotCounted()
    {
        _achievements.OnTaskFailure(TaskTypes.SwipeCard);
        Assert.Equal(0, _achievements.CardSwipesThisMatch);

        _achievements.OnMatchStart(RoleTypes.Crewmate);
        _achievements.OnTaskFailure(TaskTypes.SwipeCard);
        _achievements.OnMatchEnd(GameOverReason.HumansByTask);
        _achievements.OnTaskFailure(TaskTypes.SwipeCard);
        // The count outlives the end of the match and stays at 1, since the later failure is
        // ignored. The next start sets it back to 0.
        Assert.Equal(1, _achievements.CardSwipesThisMatch);

        _achievements.OnMatchStart(RoleTypes.Crewmate);
        Assert.Equal(0, _achievements.CardSwipesThisMatch);
    }

    [Fact]
    public void TaskCompletedOutsideAMatchDoesNothing()
    {
        StatsManager.Instance.TasksCompleted = 10;
        _log.Clear();

        _achievements.OnTaskComplete(TaskTypes.SwipeCard);

        Assert.Empty(_log.Messages);
        Assert.Empty(_match.Events);
    }

    [Theory]
    [InlineData(true, true, true, true)]
    [InlineData(true, true, false, false)]
    [InlineData(true, false, true, false)]
    [InlineData(false, true, true, false)]
    public void KillDuringTheLightsSabotageUnlocks(bool matchRunning, bool amKiller, bool lightsOut, bool unlocked)
    {
        if (matchRunning)
        {
            _achievements.OnMatchStart(RoleTypes.Impostor);
        }

        // Set after the match has started, so the manager has to ask for the sabotage state at the
        // time of the kill.
        _match.LightsSabotaged = lightsOut;
        _achievements.OnMurder(amKiller, amVictim: false);

        Assert.Equal(unlocked ? ["Placeholder UnlockAchievement called: kill_during_lights"] : [], _log.Messages);
    }

    /// <summary>
    /// The unlock needs an impostor, no vent use and a win by kill, vote or sabotage.
    /// ImpostorDisconnect does not qualify, even with no vents used.
    /// </summary>
    [Theory]
    [InlineData(true, 0, GameOverReason.ImpostorByKill, true)]
    [InlineData(true, 0, GameOverReason.ImpostorByVote, true)]
    [InlineData(true, 0, GameOverReason.ImpostorBySabotage, true)]
    [InlineData(true, 1, GameOverReason.ImpostorByKill, false)]
    [InlineData(true, 0, GameOverReason.ImpostorDisconnect, false)]
    [InlineData(true, 0, GameOverReason.HumansByTask, false)]
    [InlineData(false, 0, GameOverReason.ImpostorByKill, false)]
    [InlineData(false, 0, GameOverReason.HumansByVote, false)]
    public void ImpostorWinWithoutVentsUnlocksAndTheEndAlwaysFlushes(bool localIsImpostor, int vents, GameOverReason reason, bool unlocked)
    {
        _match.LocalPlayerIsImpostor = localIsImpostor;
        _achievements.OnMatchStart(localIsImpostor ? RoleTypes.Impostor : RoleTypes.Crewmate);
        for (var i = 0; i < vents; i++)
        {
            _achievements.OnConsoleUse(usableIsVent: true);
        }

        // Using a console that is no vent must leave the unlock within reach.
        _achievements.OnConsoleUse(usableIsVent: false);
        _achievements.OnMatchEnd(reason);

        // The order matters: the unlock is written before the flush, and the flush comes whether
        // or not anything was unlocked.
        string[] expected = unlocked ? ["Placeholder UnlockAchievement called: no_vents_impostor_win", Flush] : [Flush];
        Assert.Equal(expected, _log.Messages);
        Assert.False(_achievements.GameStarted);
    }

    [Fact]
    public void VentsOfAnEarlierMatchDoNotSpoilTheNext()
    {
        _match.LocalPlayerIsImpostor = true;
        _achievements.OnMatchStart(RoleTypes.Impostor);
        _achievements.OnConsoleUse(usableIsVent: true);
        _achievements.OnMatchEnd(GameOverReason.ImpostorByKill);
        // A vent used between matches must not count against the next one either.
        _achievements.OnConsoleUse(usableIsVent: true);
        Assert.Equal([Flush], _log.Messages);
        _log.Clear();

        _achievements.OnMatchStart(RoleTypes.Impostor);
        _achievements.OnMatchEnd(GameOverReason.ImpostorByKill);

        Assert.Equal(["Placeholder UnlockAchievement called: no_vents_impostor_win", Flush], _log.Messages);
    }

    [Fact]
    public void MatchEndWithoutAStartWritesNothing()
    {
        _match.LocalPlayerIsImpostor = true;
        _achievements.OnMatchEnd(GameOverReason.ImpostorByKill);

        _achievements.OnMatchStart(RoleTypes.Impostor);
        _achievements.OnMatchEnd(GameOverReason.ImpostorByKill);
        _log.Clear();
        // The match is already over, so a second end writes neither the unlock nor another flush.
        _achievements.OnMatchEnd(GameOverReason.ImpostorByKill);

        Assert.Empty(_log.Messages);
    }

    [Fact]
    public void TaskScreenIsOpenOnlyForItsOwnType()
    {
        Assert.False(_achievements.IsTaskOpen(TaskTypes.SwipeCard));
        _match.OpenTaskType = TaskTypes.SwipeCard;
        Assert.True(_achievements.IsTaskOpen(TaskTypes.SwipeCard));
        Assert.False(_achievements.IsTaskOpen(TaskTypes.FixWiring));
    }

    [Fact]
    public void EachWorldHasItsOwnMatchState()
    {
        _achievements.OnMatchStart(RoleTypes.Impostor);
        // Creating the second world makes it the current one, so Instance now gives that world's
        // manager, which has no match running.
        using var other = new SeededWorld(2, "other");
        Assert.NotSame(_achievements, AchievementManager.Instance);
        Assert.False(AchievementManager.Instance.GameStarted);
    }

    /// <summary>
    /// Turns a row's shorthand into the full log line: "P easy 1/10" becomes the progress line
    /// ending in "task_complete_easy 1 10", and "U easy" the unlock line for task_complete_easy.
    /// </summary>
    private static string Expand(string shortLine)
    {
        var parts = shortLine.Split(' ');
        var key = "task_complete_" + parts[1];
        // An unlock has no third part, so it must return before the counts are read.
        if (parts[0] == "U")
        {
            return "Placeholder UnlockAchievement called: " + key;
        }

        var counts = parts[2].Split('/');
        return $"Placeholder UpdateAchievementProgress called: {key} {counts[0]} {counts[1]}";
    }

    private sealed class FakeMatch : IAchievementFacts, IAchievementTelemetry
    {
        public List<string> Events { get; } = [];

        public bool LocalPlayerIsImpostor { get; set; }

        public bool LightsSabotaged { get; set; }

        public TaskTypes? OpenTaskType { get; set; }

        public void WriteCompleteTask(TaskTypes taskType) => Events.Add("TaskComplete " + taskType);

        public void CardSwipeComplete(int attempts) => Events.Add("CardSwipeComplete " + attempts);
    }
}
