using System.Collections;
using Quorvane.Core.Util;
using Quorvane.Core.Vocabulary;
using VornNet;

namespace Quorvane.Testing.Net;

/// <summary>
/// A network client for tests: every callback is recorded with the thread it ran on, in call order, and the
/// front-end seams (popup, server list, local server) are recorded too.
/// </summary>
public sealed class RecordingNetClient : VornNetClient
{
    private readonly List<string> _calls = [];
    private readonly List<int> _threads = [];

    /// <summary>Callbacks as "Name(args)", in order.</summary>
    public IReadOnlyList<string> Calls => [.. _calls];

    /// <summary>The managed thread id of each recorded callback.</summary>
    public IReadOnlyList<int> CallThreads => [.. _threads];

    public List<GameListing> LastGameList { get; } = [];

    public TotalGameData? LastTotals { get; private set; }

    /// <summary>What <see cref="TrackServerFailure"/> answers: the next endpoint to try, or null for none.</summary>
    public Queue<(string Address, ushort Port)> FallbackServers { get; } = new();

    public int PopupsShown { get; private set; }

    public int PopupsClosed { get; private set; }

    public byte[] ConnectionData { get; set; } = Constants.GetBroadcastVersionBytes();

    /// <summary>Frames <see cref="CoStartGame"/> runs before it ends.</summary>
    public int StartGameFrames { get; set; } = 1;

    /// <summary>Held back until the test lets the routine end, so tests see routines stopped by a disconnect.</summary>
    public bool HoldStartGame { get; set; }

    public bool AllowOnline { get; set; }

    /// <summary>Pending dispatch actions; the test steps a frame once the reply it waits for is queued.</summary>
    public int QueuedActions => PendingActionCount;

    public int QueuedPreSpawn => PendingPreSpawnCount;

    /// <summary>Takes a client id without a join, for tests that feed game data straight in.</summary>
    public void AssumeClientId(int id) => ClientId = id;

    public int Count(string callPrefix) => _calls.Count(c => c.StartsWith(callPrefix, StringComparison.Ordinal));

    public override void OnGameCreated(string? gameIdString) => Record($"OnGameCreated({gameIdString})");

    public override void OnGameJoined(string? gameIdString, ClientData client) => Record($"OnGameJoined({gameIdString},{client.Id})");

    public override void OnWaitForHost(string? gameIdString) => Record($"OnWaitForHost({gameIdString})");

    public override IEnumerator CoStartGame()
    {
        Record("CoStartGame");
        for (var i = 0; i < StartGameFrames || HoldStartGame; i++)
        {
            yield return null;
        }

        Record("CoStartGame.End");
    }

    public override void OnGameEnd(GameOverReason reason, bool showAd) => Record($"OnGameEnd({reason},{showAd})");

    public override void OnBecomeHost() => Record("OnBecomeHost");

    public override void OnPlayerJoined(ClientData data) => Record($"OnPlayerJoined({data.Id})");

    public override IEnumerator CoOnPlayerChangedScene(ClientData client, string targetScene)
    {
        Record($"CoOnPlayerChangedScene({client.Id},{targetScene})");
        yield break;
    }

    public override void OnPlayerLeft(ClientData data, DisconnectReasons reason) => Record($"OnPlayerLeft({data.Id},{reason})");

    public override void OnReportedPlayer(ReportOutcome outcome, int clientId, string playerName, ReportReasons reason) =>
        Record($"OnReportedPlayer({outcome},{clientId},{playerName},{reason})");

    public override void OnDisconnected() => Record("OnDisconnected");

    public override void OnGetGameList(TotalGameData totalGames, List<GameListing> availableGames)
    {
        LastTotals = totalGames;
        LastGameList.Clear();
        LastGameList.AddRange(availableGames);
        Record($"OnGetGameList({availableGames.Count})");
    }

    public override byte[] GetConnectionData() => ConnectionData;

    protected override bool HasProductUserId => AllowOnline;

    protected override void ShowDisconnectPopup() => PopupsShown++;

    protected override void CloseDisconnectPopup() => PopupsClosed++;

    protected override bool TrackServerFailure(string address)
    {
        if (!FallbackServers.TryDequeue(out var next))
        {
            return false;
        }

        SetEndpoint(next.Address, next.Port);
        return true;
    }

    private void Record(string call)
    {
        _calls.Add(call);
        _threads.Add(Environment.CurrentManagedThreadId);
    }
}
