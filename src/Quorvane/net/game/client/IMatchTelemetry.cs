using System.Numerics;
using Quorvane.Core.Vocabulary;
using Quorvane.Net.Game.Records;

namespace Quorvane.Net.Game.Client;

/// <summary>The analytics events of a match.</summary>
public interface IMatchTelemetry
{
    /// <summary>Marks a match as started, so that match events are sent.</summary>
    void Init();

    void StartGame(bool amHost, int playerCount, int impostorCount, GameModes gameMode, uint timesImpostor, uint gamesPlayed, uint crewStreak);

    void StartGameCosmetics(int colorId, uint hatId, uint skinId, uint petId);

    void EndGame(GameOverReason reason);

    /// <summary>Counts a kill while a match runs.</summary>
    void WriteMurder();

    /// <summary>Host only: a meeting started, by the button or a report.</summary>
    void WriteMeetingStarted(bool isEmergency);

    /// <summary>A console was used by the player at the position.</summary>
    void WriteUse(byte playerId, TaskTypes taskType, Vector2 position);

    /// <summary>The local player won: the colour and hat it won in.</summary>
    void WonGame(int colorId, uint hatId);

    /// <summary>Counts a chat line that asks "who" while a match runs.</summary>
    void SendWho();
}
