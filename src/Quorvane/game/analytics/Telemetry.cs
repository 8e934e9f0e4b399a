using Engine.Diagnostics;
using Quorvane.Core.Achievements;
using Quorvane.Core.Util;
using Quorvane.Core.Vocabulary;
using Quorvane.Game.Players.Cosmetics;
using Quorvane.Game.Records;
using Quorvane.Services.Analytics;
using VornNet;

namespace Quorvane.Game.Analytics;

/// <summary>
/// The one place that builds the gameplay analytics events. Nothing is sent before the first match start of the
/// run; after it, events follow their callers also between matches. The meeting events and the match's duration
/// follow the host flag of the latest start. A failing sink loses only its event.
/// </summary>
public sealed class Telemetry : DestroyableSingleton<Telemetry>, IAchievementTelemetry
{
    /// <summary>The analytics name of each colour id; wider than the palette, and two names differ from it.</summary>
    public static readonly string[] ColorNames =
    [
        "Red", "Blue", "Green", "Pink", "Orange", "Yellow", "Black", "White", "Purple", "Brown", "Cyan", "Lime",
        "Mahogany", "Rose", "Banana", "Gray", "Tan", "Lilac", "Aqua", "Cobalt", "Barf", "Salmon", "Chocolate",
    ];

    private bool _gameStarted;
    private bool _amHost;
    private DateTime _timeStarted;

    public Telemetry() => DontDestroy = true;

    /// <summary>Where the events go; the log in the app, a recorder in tests.</summary>
    public IAnalytics Analytics { get; set; } = new LogAnalytics();

    public bool GameStarted => _gameStarted;

    public bool AmHost => _amHost;

    /// <summary>The clock of the match's duration; UTC now unless a test sets it.</summary>
    public Func<DateTime> UtcNow { get; set; } = static () => DateTime.UtcNow;

    public void Init() => _gameStarted = true;

    public void StartGame(bool isHost, int playerCount, int impostorCount, GameModes gameMode, uint timesImpostor, uint gamesPlayed, uint crewStreak)
    {
        _amHost = isHost;
        _timeStarted = UtcNow();
        var values = new Dictionary<string, object>
        {
            ["Platform"] = (byte)Constants.GetPlatformType(),
            ["TimesImpostor"] = timesImpostor,
            ["CrewStreak"] = crewStreak,
            ["GamesPlayed"] = gamesPlayed,
            ["GameMode"] = gameMode,
        };
        if (isHost)
        {
            values["PlayerCount"] = playerCount;
            values["InfectedCount"] = impostorCount;
        }

        Send("StartGame", values);
    }

    public void StartGameCosmetics(int colorId, uint hatId, uint skinId, uint petId)
    {
        var hats = HatManager.Instance;
        Send("StartGameCosmetics", new Dictionary<string, object>
        {
            ["Color"] = ColorName(colorId),
            ["Hat"] = hats.GetHatById(hatId).Name,
            ["Skin"] = hats.GetSkinById(skinId).Name,
            ["Pet"] = hats.GetPetById(petId).Name,
        });
    }

    public void WriteMeetingStarted(bool isEmergency)
    {
        if (_amHost)
        {
            Send("MeetingStarted", new Dictionary<string, object> { ["IsEmergency"] = isEmergency });
        }
    }

    /// <param name="duration">The meeting's length in seconds.</param>
    public void WriteMeetingEnded(float duration)
    {
        if (_amHost)
        {
            Send("MeetingEnded", new Dictionary<string, object> { ["DurationSec"] = duration });
        }
    }

    /// <summary>Positions are not reported.</summary>
    public void WritePosition(byte playerNum, System.Numerics.Vector2 worldPos)
    {
    }

    public void WriteMurder() => SendInMatch("Murder", null);

    public void WriteSabotageUsed(SystemTypes systemType) =>
        SendInMatch("SabotageUsed", new Dictionary<string, object> { ["SystemType"] = systemType });

    public void CardSwipeComplete(int attempts) =>
        SendInMatch("CardSwipeComplete", new Dictionary<string, object> { ["Attempts"] = attempts });

    /// <summary>Only the console's task kind is sent; the player and the place stay here.</summary>
    public void WriteUse(byte playerNum, TaskTypes taskType, System.Numerics.Vector2 worldPos) =>
        SendInMatch("ConsoleUsed", new Dictionary<string, object> { ["TaskType"] = taskType });

    public void WriteCompleteTask(TaskTypes taskType) =>
        SendInMatch("TaskComplete", new Dictionary<string, object> { ["TaskType"] = taskType });

    public void WriteDisconnect(DisconnectReasons reason) =>
        SendInMatch("Disconnect", new Dictionary<string, object> { ["Reason"] = reason });

    public void EndGame(GameOverReason endReason)
    {
        if (!_gameStarted)
        {
            return;
        }

        var values = new Dictionary<string, object> { ["Reason"] = endReason };
        if (_amHost)
        {
            values["DurationSec"] = (UtcNow() - _timeStarted).TotalSeconds;
        }

        Send("EndGame", values);
    }

    public void SendWho() => SendInMatch("SentWho", null);

    public void WonGame(int colorId, uint hatId) =>
        SendInMatch("WonGame", new Dictionary<string, object>
        {
            ["Color"] = ColorName(colorId),
            ["Hat"] = HatManager.Instance.GetHatById(hatId).Name,
        });

    /// <summary>Counts a sent chat or quick-chat line that asks "who", in any letter case.</summary>
    public void OnChatSent(string text)
    {
        if (text.Contains("who", StringComparison.OrdinalIgnoreCase))
        {
            SendWho();
        }
    }

    public static string ColorName(int colorId) =>
        (uint)colorId < (uint)ColorNames.Length ? ColorNames[colorId] : colorId.ToString(System.Globalization.CultureInfo.InvariantCulture);

    protected override void Awake()
    {
        base.Awake();

        // Task completions reach the analytics through the achievement tracker, which may not see this layer.
        AchievementManager.Instance.Telemetry = this;
    }

    private void SendInMatch(string name, IReadOnlyDictionary<string, object>? values)
    {
        if (_gameStarted)
        {
            Send(name, values);
        }
    }

    private void Send(string name, IReadOnlyDictionary<string, object>? values)
    {
        try
        {
            Analytics.RecordEvent(name, values);
        }
        catch (Exception ex)
        {
            // The service's answer is ignored anyway; a failed event is dropped and the caller goes on.
            Log.Warning("Analytics event " + name + " dropped: " + ex.Message);
        }
    }
}
