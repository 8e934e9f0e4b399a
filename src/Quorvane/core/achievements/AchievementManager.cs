using System.Globalization;
using Engine.Diagnostics;
using Quorvane.Core.Storage;
using Quorvane.Core.Util;
using Quorvane.Core.Vocabulary;

namespace Quorvane.Core.Achievements;

/// <summary>
/// Turns facts of the local player's matches into achievement unlocks and progress. The match code calls the
/// hooks; there is no platform achievement service, so unlocks, progress and flushes are log lines. One per world;
/// it survives scene loads, so a load during a match keeps the match's counters.
/// </summary>
public sealed class AchievementManager : DestroyableSingleton<AchievementManager>
{
    public const string TasksCompleteEasyKey = "task_complete_easy";
    public const int TasksCompleteEasy = 10;
    public const string TasksCompleteMediumKey = "task_complete_medium";
    public const int TasksCompleteMedium = 100;
    public const string TasksCompleteHardKey = "task_complete_hard";
    public const int TasksCompleteHard = 500;
    public const string CardSwipeFirstTryKey = "card_first_try";
    public const string KillDuringLightsKey = "kill_during_lights";
    public const string NoVentsImpostorWinKey = "no_vents_impostor_win";

    private bool _gameStarted;
    private RoleTypes _myRole;
    private int _cardSwipesThisMatch;
    private int _ventsUsedThisMatch;

    public AchievementManager() => DontDestroy = true;

    private IAchievementFacts? _facts;

    /// <summary>The match facts: those set here, else the world's registered ones, else "none".</summary>
    public IAchievementFacts Facts
    {
        get => _facts ?? World.GetService<IAchievementFacts>() ?? NoMatch.Default;
        set => _facts = value;
    }

    public IAchievementTelemetry Telemetry { get; set; } = NoMatch.Default;

    /// <summary>True between <see cref="OnMatchStart"/> and <see cref="OnMatchEnd"/>.</summary>
    internal bool GameStarted => _gameStarted;

    internal RoleTypes MyRole => _myRole;

    internal int CardSwipesThisMatch => _cardSwipesThisMatch;

    internal int VentsUsedThisMatch => _ventsUsedThisMatch;

    public static void UnlockAchievement(string key) =>
        Log.Info("Placeholder UnlockAchievement called: " + key);

    public static void UpdateAchievementProgress(string key, int progress, int total) =>
        Log.Info(string.Format(CultureInfo.InvariantCulture, "Placeholder UpdateAchievementProgress called: {0} {1} {2}", key, progress, total));

    public static void FlushAchievementProgress() =>
        Log.Info("Placeholder FlushAchievementProgress called.");

    /// <summary>A meeting vote by the local player; no achievement counts votes yet. Takes player ids, since
    /// the records live above this layer.</summary>
    public void OnMeetingVote(byte localPlayerId, byte votedForId)
    {
    }

    public void OnMatchStart(RoleTypes myRole)
    {
        _gameStarted = true;
        _myRole = myRole;
        _cardSwipesThisMatch = 0;
        _ventsUsedThisMatch = 0;
    }

    public void OnMatchEnd(GameOverReason reason)
    {
        if (!_gameStarted)
        {
            return;
        }

        _gameStarted = false;

        // Who won is decided by the local player's record as it stands now, not by the role given at the start.
        if (_ventsUsedThisMatch == 0 && DidImpostorsWin(reason) && Facts.LocalPlayerIsImpostor)
        {
            UnlockAchievement(NoVentsImpostorWinKey);
        }

        FlushAchievementProgress();
    }

    /// <summary>Called when the local player uses a console; only vents count, in a match or not.</summary>
    public void OnConsoleUse(bool usableIsVent)
    {
        if (usableIsVent)
        {
            _ventsUsedThisMatch++;
        }
    }

    /// <summary>Called for every kill seen on this client; whether the local player was the victim does not matter.</summary>
    public void OnMurder(bool amKiller, bool amVictim)
    {
        if (_gameStarted && amKiller && Facts.LightsSabotaged)
        {
            UnlockAchievement(KillDuringLightsKey);
        }
    }

    /// <summary>Called after the lifetime task counter was raised for one of the local player's tasks.</summary>
    public void OnTaskComplete(TaskTypes taskType)
    {
        if (!_gameStarted)
        {
            return;
        }

        var completed = StatsManager.Instance.TasksCompleted;
        ReportTaskCount(completed, TasksCompleteEasyKey, TasksCompleteEasy);
        ReportTaskCount(completed, TasksCompleteMediumKey, TasksCompleteMedium);
        ReportTaskCount(completed, TasksCompleteHardKey, TasksCompleteHard);

        if (taskType != TaskTypes.SwipeCard)
        {
            Telemetry.WriteCompleteTask(taskType);
            return;
        }

        Telemetry.CardSwipeComplete(_cardSwipesThisMatch);
        if (_cardSwipesThisMatch == 0)
        {
            UnlockAchievement(CardSwipeFirstTryKey);
        }
    }

    /// <summary>Called for each failed swipe in the card-swipe screen; counted only during a match.</summary>
    public void OnTaskFailure(TaskTypes taskType)
    {
        if (_gameStarted && taskType == TaskTypes.SwipeCard)
        {
            _cardSwipesThisMatch++;
        }
    }

    public bool IsTaskOpen(TaskTypes taskType) => Facts.OpenTaskType == taskType;

    private static bool DidImpostorsWin(GameOverReason reason) =>
        reason is GameOverReason.ImpostorByVote or GameOverReason.ImpostorByKill or GameOverReason.ImpostorBySabotage;

    private static void ReportTaskCount(uint completed, string key, int total)
    {
        if (completed >= total)
        {
            UnlockAchievement(key);
        }
        else
        {
            UpdateAchievementProgress(key, (int)completed, total);
        }
    }

    private sealed class NoMatch : IAchievementFacts, IAchievementTelemetry
    {
        public static readonly NoMatch Default = new();

        public bool LocalPlayerIsImpostor => false;

        public bool LightsSabotaged => false;

        public TaskTypes? OpenTaskType => null;

        public void WriteCompleteTask(TaskTypes taskType)
        {
        }

        public void CardSwipeComplete(int attempts)
        {
        }
    }
}
