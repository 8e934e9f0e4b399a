using Engine.Core;
using Engine.Diagnostics;
using Quorvane.Core.Util;
using Quorvane.Core.Vocabulary;

namespace Quorvane.Core.Storage;

/// <summary>
/// The player's lifetime statistics and the leave penalty, kept in "playerStats2" in the data folder. The file
/// is read on the first access to any value and written whole after every change.
/// </summary>
/// <remarks>Not sealed: free play puts in a store whose load and save do nothing, so a tutorial match never
/// reaches the file.</remarks>
public partial class StatsManager
{
    public const byte StatsVersion = 3;
    public const int PointsUntilBanStarts = 2;
    public const int MinutesPerBanPoint = 5;

    private const int MinutesPerDay = 24 * 60;
    private const int ReasonCount = 7;

    private static readonly WorldLocal<StatsManager> Current = new(() => new StatsManager());

    private readonly string _path;
    private readonly uint[] _counters = new uint[(int)Counter.Count];
    private readonly uint[] _winReasons = new uint[ReasonCount];
    private readonly uint[] _drawReasons = new uint[ReasonCount];
    private readonly uint[] _loseReasons = new uint[ReasonCount];
    private bool _loadedStats;
    private float _banPoints;
    private long _lastGameStarted;

    /// <summary>A store over the current world's data folder; it holds zeros until its first load.</summary>
    public StatsManager()
    {
        _path = Path.Combine(World.Current.Platform.DataFolder, FileName);
    }

    /// <summary>The current world's store, made on first use. Replacing it makes the next access read the file again.</summary>
    public static StatsManager Instance
    {
        get => Current.Value;
        set
        {
            ArgumentNullException.ThrowIfNull(value);
            Current.Value = value;
        }
    }

    private enum Counter
    {
        BodiesReported,
        EmergenciesCalled,
        TasksCompleted,
        CompletedAllTasks,
        SabsFixed,
        ImpostorKills,
        TimesMurdered,
        TimesEjected,
        CrewmateStreak,
        TimesImpostor,
        TimesCrewmate,
        GamesStarted,
        GamesFinished,
        Count,
    }

    public uint BodiesReported { get => Get(Counter.BodiesReported); set => Set(Counter.BodiesReported, value); }

    public uint EmergenciesCalled { get => Get(Counter.EmergenciesCalled); set => Set(Counter.EmergenciesCalled, value); }

    public uint TasksCompleted { get => Get(Counter.TasksCompleted); set => Set(Counter.TasksCompleted, value); }

    /// <summary>Matches in which the player finished all of their own tasks.</summary>
    public uint CompletedAllTasks { get => Get(Counter.CompletedAllTasks); set => Set(Counter.CompletedAllTasks, value); }

    public uint SabsFixed { get => Get(Counter.SabsFixed); set => Set(Counter.SabsFixed, value); }

    public uint ImpostorKills { get => Get(Counter.ImpostorKills); set => Set(Counter.ImpostorKills, value); }

    public uint TimesMurdered { get => Get(Counter.TimesMurdered); set => Set(Counter.TimesMurdered, value); }

    public uint TimesEjected { get => Get(Counter.TimesEjected); set => Set(Counter.TimesEjected, value); }

    public uint CrewmateStreak { get => Get(Counter.CrewmateStreak); set => Set(Counter.CrewmateStreak, value); }

    public uint TimesImpostor { get => Get(Counter.TimesImpostor); set => Set(Counter.TimesImpostor, value); }

    public uint TimesCrewmate { get => Get(Counter.TimesCrewmate); set => Set(Counter.TimesCrewmate, value); }

    public uint GamesStarted { get => Get(Counter.GamesStarted); set => Set(Counter.GamesStarted, value); }

    public uint GamesFinished { get => Get(Counter.GamesFinished); set => Set(Counter.GamesFinished, value); }

    /// <summary>Leave-penalty points; never below 0.</summary>
    public float BanPoints
    {
        get
        {
            LoadStats();
            return _banPoints;
        }

        set
        {
            LoadStats();
            _banPoints = ClampPoints(value);
            SaveStats();
        }
    }

    /// <summary>When the last match started; the minimum date means no match is running. Kept as ticks, so the kind is not kept.</summary>
    public DateTime LastGameStarted
    {
        get
        {
            LoadStats();
            return new DateTime(_lastGameStarted);
        }

        set
        {
            LoadStats();
            _lastGameStarted = value.Ticks;
            SaveStats();
        }
    }

    /// <summary>The whole penalty in minutes: each point past the free ones is worth five.</summary>
    public float BanMinutes => Math.Max(BanPoints - PointsUntilBanStarts, 0f) * MinutesPerBanPoint;

    /// <summary>
    /// Whole minutes of penalty left, counted from the last match start; 0 or less once it has run out. A start
    /// more than a day ago, or a penalty of more than a day, clears the points.
    /// </summary>
    public int BanMinutesLeft
    {
        get
        {
            var lastStarted = LastGameStarted;

            // A match that ended or saw a death stamps the minimum date. Nothing was abandoned then, and the
            // points must survive until the next start; the day-old rule would otherwise wipe them here.
            if (lastStarted.Ticks == DateTime.MinValue.Ticks)
            {
                return 0;
            }

            var elapsed = Constants.Calendar.Value.GetUtcNow().UtcDateTime - lastStarted;
            var left = MathF.Ceiling(BanMinutes - (float)elapsed.TotalMinutes);
            if (left > MinutesPerDay || elapsed > TimeSpan.FromDays(1))
            {
                BanPoints = 0f;
                return 0;
            }

            return (int)left;
        }
    }

    public bool AmBanned => BanMinutesLeft > 0;

    public void AddWinReason(GameOverReason reason) => AddReason(_winReasons, reason);

    public void AddLoseReason(GameOverReason reason) => AddReason(_loseReasons, reason);

    public void AddDrawReason(GameOverReason reason) => AddReason(_drawReasons, reason);

    public uint GetWinReason(GameOverReason reason) => GetReason(_winReasons, reason);

    public uint GetLoseReason(GameOverReason reason) => GetReason(_loseReasons, reason);

    public uint GetDrawReason(GameOverReason reason) => GetReason(_drawReasons, reason);

    private static float ClampPoints(float value) => float.IsNaN(value) ? 0f : Math.Max(0f, value);

    private uint Get(Counter counter)
    {
        LoadStats();
        return _counters[(int)counter];
    }

    private void Set(Counter counter, uint value)
    {
        LoadStats();
        _counters[(int)counter] = value;
        SaveStats();
    }

    private void AddReason(uint[] reasons, GameOverReason reason)
    {
        LoadStats();
        if ((int)reason >= ReasonCount)
        {
            // The reason comes off the wire with the end of the match; an unknown one is not worth a crash.
            Log.Warning("StatsManager: ignoring unknown game-over reason " + (int)reason);
            return;
        }

        reasons[(int)reason]++;
        SaveStats();
    }

    private uint GetReason(uint[] reasons, GameOverReason reason)
    {
        LoadStats();
        return (int)reason < ReasonCount ? reasons[(int)reason] : 0u;
    }
}
