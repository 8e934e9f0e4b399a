using Quorvane.Core.Vocabulary;
using Quorvane.Net.Game.Records;

namespace Quorvane.Net.Game.Client;

/// <summary>The analytics events of a match's start and end.</summary>
public interface IMatchTelemetry
{
    /// <summary>Marks a match as started, so that match events are sent.</summary>
    void Init();

    void StartGame(bool amHost, int playerCount, int impostorCount, GameModes gameMode, uint timesImpostor, uint gamesPlayed, uint crewStreak);

    void StartGameCosmetics(int colorId, uint hatId, uint skinId, uint petId);

    void EndGame(GameOverReason reason);
}
