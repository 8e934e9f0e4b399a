/*
 * Each call becomes one text line in a shared list, in call order, so a test can compare whole
 * strings. A line starts with the method's name, followed by the arguments it keeps, separated by
 * spaces. Several methods keep only part of what they are given.
 */
using System.Numerics;
using Quorvane.Core.Vocabulary;
using Quorvane.Net.Game.Client;
using Quorvane.Net.Game.Records;

namespace Quorvane.Testing.Net;

/// <summary>The match analytics as a list of event lines, since no analytics service can be reached from a test.</summary>
public sealed class RecordingTelemetry : IMatchTelemetry
{
    public List<string> Events { get; } = [];

    public void Init() => Events.Add("Init");

    /// <summary>
    /// Only the two counts reach the line, so StartGame with 10 players and 2 impostors records
    /// "StartGame 10 2" whatever the mode or statistics.
    /// </summary>
    public void StartGame(bool amHost, int playerCount, int impostorCount, GameModes gameMode, uint timesImpostor, uint gamesPlayed, uint crewStreak) =>
        Events.Add($"StartGame {playerCount} {impostorCount}");

    public void StartGameCosmetics(int colorId, uint hatId, uint skinId, uint petId) => Events.Add($"StartGameCosmetics {colorId} {hatId}");

    public void EndGame(GameOverReason reason) => Events.Add("EndGame " + reason);

    public void WriteMurder() => Events.Add("WriteMurder");

    public void WriteMeetingStarted(bool isEmergency) => Events.Add("WriteMeetingStarted " + isEmergency);

    public void WriteUse(byte playerId, TaskTypes taskType, Vector2 position) => Events.Add($"WriteUse {playerId} {taskType}");

    public void WonGame(int colorId, uint hatId) => Events.Add($"WonGame {colorId} {hatId}");

    public void SendWho() => Events.Add("SendWho");
}
