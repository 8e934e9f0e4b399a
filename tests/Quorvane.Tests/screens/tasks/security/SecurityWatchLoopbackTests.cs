/*
 * Follows a camera watch from one client to the others through a real local server. Three clients
 * join, the host starts the match, and one that does not host opens the surveillance screen. Its
 * player id must then reach the other clients' security systems and set their map cameras running,
 * until closing the screen undoes both. StepAllUntil steps all the clients together while it
 * waits, since a message needs several sides to move on.
 */
using Engine.Testing;
using Quorvane.Core.Vocabulary;
using Quorvane.Screens.Tasks;
using Quorvane.Screens.Tasks.Security;
using Quorvane.Game.Players;
using Quorvane.Game.Ship.Systems;
using Quorvane.Testing.Net;
using Xunit.Abstractions;

namespace Quorvane.Tests.Screens.Tasks.Security;

// The watcher code over the local game server, between clients that do not host.
public sealed class SecurityWatchLoopbackTests(ITestOutputHelper output) : IDisposable
{
    private readonly LogCapture _log = new(output);
    private readonly LocalServerHost _server = new();
    private readonly GameClientHost _host = new("host", "Ann");
    private readonly GameClientHost _watcher = new("watcher", "Bo");
    private readonly GameClientHost _other = new("other", "Cy");

    /// <summary>
    /// The clients go before the server they are connected to, and the log capture goes last so
    /// that it outlives them all.
    /// </summary>
    public void Dispose()
    {
        _other.Dispose();
        _watcher.Dispose();
        _host.Dispose();
        _server.Dispose();
        _log.Dispose();
    }

    [Fact]
    public void AWatchingClientSetsTheCamerasRunningOnAnotherClientUntilItsScreenCloses()
    {
        var all = new[] { _host, _watcher, _other };
        _host.HostGame(_server, pastBatch: false);
        _watcher.JoinGame(_server);
        _other.JoinGame(_server);
        GameClientHost.StepAllUntil(() => all.All(c => c.Players.Count == 3 && c.In(() => PlayerControl.LocalPlayer?.Data != null)), "everyone has every player", all);
        _host.In(_host.Client.StartGame);
        GameClientHost.StepAllUntil(() => all.All(c => c.Ship is { BeginCalled: true }), "the match began everywhere", all);
        // Watched uses All, which is true for an empty list, so without this check a ship with no
        // cameras would count as watched.
        Assert.True(_other.In(() => _other.Ship!.AllCameras.Length > 0));
        Assert.All(all, c => Assert.False(Watched(c)));

        var watcherId = _watcher.In(() => PlayerControl.LocalPlayer!.PlayerId);
        var screen = _watcher.In(() => (SurveillanceMinigame)MinigameOpener.Open(nameof(SurveillanceMinigame), null, null, null)!);
        GameClientHost.StepAllUntil(() => Watched(_other), "the cameras run on the other client", all);
        // Exactly one id is expected, read on a client that neither hosts nor watches.
        Assert.Equal([watcherId], _other.In(() => Security(_other).PlayersUsing.ToArray()));
        Assert.True(Watched(_host));

        _watcher.In(screen.Close);
        GameClientHost.StepAllUntil(() => !Watched(_other) && !Watched(_host) && _watcher.In(() => Minigame.Instance == null), "the cameras rest again", all);
        Assert.Empty(_other.In(() => Security(_other).PlayersUsing));
    }

    /// <summary>
    /// Reads the given client's own copy of the system; it needs a ship, so call it only once the
    /// match has begun.
    /// </summary>
    private static SecurityCameraSystemType Security(GameClientHost side) => (SecurityCameraSystemType)side.Ship!.Systems![SystemTypes.Security];

    /// <summary>What the client's map shows: every camera playing its running clip.</summary>
    private static bool Watched(GameClientHost side) => side.In(() =>
        side.Ship is { } ship && ship.AllCameras.All(c => c.Images.Count > 0 && ReferenceEquals(c.Images[0].CurrentClip, c.OnAnim)));
}
