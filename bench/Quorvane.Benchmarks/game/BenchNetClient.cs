/*
 * Stands in for a live network client in benchmark worlds: each callback that the base class
 * requires is overridden with a body that does nothing, so only the client id set through
 * AssumeClientId distinguishes it.
 */
using System.Collections;
using Quorvane.Core.Vocabulary;
using VornNet;

namespace Quorvane.Benchmarks.Game;

/// <summary>A network client that is never connected but holds a client id, so game objects step as on a joined client.</summary>
public sealed class BenchNetClient : VornNetClient
{
    /// <summary>
    /// Sets the id directly, with no join behind it. The benchmarks call this after their first
    /// world step and before they create players.
    /// </summary>
    public void AssumeClientId(int id) => ClientId = id;

    public override void OnGameCreated(string? gameIdString)
    {
    }

    public override void OnGameJoined(string? gameIdString, ClientData client)
    {
    }

    public override void OnWaitForHost(string? gameIdString)
    {
    }

    /// <summary>
    /// The lone yield break makes this an iterator, so callers get an enumerator that ends at its
    /// first MoveNext rather than null.
    /// </summary>
    public override IEnumerator CoStartGame()
    {
        yield break;
    }

    public override void OnGameEnd(GameOverReason reason, bool showAd)
    {
    }

    public override void OnBecomeHost()
    {
    }

    public override void OnPlayerJoined(ClientData data)
    {
    }

    public override IEnumerator CoOnPlayerChangedScene(ClientData client, string targetScene)
    {
        yield break;
    }

    public override void OnPlayerLeft(ClientData data, DisconnectReasons reason)
    {
    }

    public override void OnReportedPlayer(ReportOutcome outcome, int clientId, string playerName, ReportReasons reason)
    {
    }

    public override void OnDisconnected()
    {
    }

    public override void OnGetGameList(TotalGameData totalGames, List<GameListing> availableGames)
    {
    }

    /// <summary>
    /// Returns an empty array rather than null.
    /// </summary>
    public override byte[] GetConnectionData() => [];
}
