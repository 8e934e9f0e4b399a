/*
 * Exercises the medical scanner's queue and the airship's spawn chooser across three clients
 * stepped together in one process. Start must run first: it gathers the clients in one game and
 * waits until the match has begun on each. After that, code passed to a client's In sees that
 * client's own statics, such as PlayerControl.LocalPlayer and Minigame.Instance. Effects on other
 * clients take steps to arrive, so the tests wait on conditions with StepAllUntil before they
 * assert.
 */
using System.Numerics;
using Engine.Core;
using Engine.Diagnostics;
using Engine.Drawing;
using Engine.Testing;
using Quorvane.Core.Localisation;
using Quorvane.Core.Vocabulary;
using Quorvane.Screens.Tasks;
using Quorvane.Screens.Tasks.Medical;
using Quorvane.Screens.Tasks.Spawn;
using Quorvane.Game.Players;
using Quorvane.Game.Ship;
using Quorvane.Game.Ship.Maps;
using Quorvane.Game.Ship.Systems;
using Quorvane.Testing.Net;
using Xunit.Abstractions;

namespace Quorvane.Tests.Screens.Tasks;

// Three clients on the spaceship through the local game server; the two joiners use the consoles, so every
// queue request and every placement reaches the host and the others only over the network.
public sealed class ConsoleScreenLoopbackTests : IDisposable
{
    private readonly LogCapture _log;
    private readonly LocalServerHost _server = new();
    /// <summary>
    /// The first client hosts and the other two join; Host, Bo and Cy below rely on this order.
    /// </summary>
    private readonly GameClientHost[] _all = [new("a", "Ann"), new("b", "Bo"), new("c", "Cy")];

    public ConsoleScreenLoopbackTests(ITestOutputHelper output)
    {
        _log = new LogCapture(output).Expect(LogLevel.Warning, "MedScanSystem: dropped");
        _output = output;
    }

    private readonly ITestOutputHelper _output;

    /// <summary>
    /// Brings all three clients into a running match on the given map. The wait before StartGame
    /// covers player objects, records and the local player's data, because a client can have some
    /// of these before the rest.
    /// </summary>
    private void Start(byte mapId)
    {
        _all[0].HostGame(_server, pastBatch: false);
        foreach (var client in _all[1..])
        {
            client.JoinGame(_server);
        }

        GameClientHost.StepAllUntil(() => _all.All(c => c.Players.Count == 3 && c.Records?.PlayerCount == 3 && c.In(() => PlayerControl.LocalPlayer?.Data != null)), "every client has all three players and records", _all);
        // Set on the host alone and before StartGame; the joiners get the map through the game
        // itself.
        _all[0].In(() => PlayerControl.GameOptions.MapId = mapId);
        _all[0].In(_all[0].Client.StartGame);
        GameClientHost.StepAllUntil(() => _all.All(c => c.Ship is { BeginCalled: true }), "the match began everywhere", _all);
        foreach (var client in _all)
        {
            client.In(() => new GameObject("Main Camera") { Tag = Camera.MainCameraTag }.AddComponent<Camera>().OrthographicSize = 3f);
        }
    }

    private GameClientHost Host => _all[0];

    private GameClientHost Bo => _all[1];

    private GameClientHost Cy => _all[2];

    /// <summary>
    /// Clients go before the server they are connected to, and the log goes last so that it still
    /// captures what the teardown writes.
    /// </summary>
    public void Dispose()
    {
        foreach (var client in _all)
        {
            client.Dispose();
        }

        _server.Dispose();
        _log.Dispose();
    }

    [Fact]
    public void TwoClientsQueueAtTheScannerAndScanInTurn()
    {
        Start(ShipMapLoader.SpaceshipId);
        var pad = Host.In(() => Host.Ship!.MedScanner!.Position);
        // The two stand 0.4 either side of the pad, 0.8 apart, so the 0.25 tolerance in Seen
        // cannot mistake one place for the other.
        Place(Bo, pad + new Vector2(0.4f, 0f));
        Place(Cy, pad + new Vector2(-0.4f, 0f));
        // This is the host's live system object, so the conditions below see its queue change as
        // the clients step.
        var queue = Host.In(() => (MedScanSystem)Host.Ship!.Systems![SystemTypes.MedBay]);
        var bo = Id(Bo);
        var cy = Id(Cy);
        GameClientHost.DealEverywhere(Bo, TaskTypes.SubmitScan, _all);
        GameClientHost.DealEverywhere(Cy, TaskTypes.SubmitScan, _all);

        var first = OpenScanner(Bo);
        // Cy opens the scanner only once Bo heads the queue, which fixes the order the next wait
        // expects. The current user stays in UsersList while scanning, hence [bo, cy] and not just
        // [cy].
        GameClientHost.StepAllUntil(() => queue.CurrentUser == bo, "Bo at the head of the host's queue", _all);
        var second = OpenScanner(Cy);
        GameClientHost.StepAllUntil(() => queue.UsersList.SequenceEqual([bo, cy]), "both in the host's queue in order", _all);
        GameClientHost.StepAllUntil(() => Cy.In(() => second.Text!.Text) == Cy.In(() => TranslationController.Instance.GetString(StringNames.MedscanWaitingFor, Engine.Drawing.Text.RichText.Literal("Bo"))), "Cy reading that it waits for Bo", _all);

        GameClientHost.StepAllUntil(() => first.ScanTimer > 0f, "Bo scanning", _all);
        // Bo's timer is already running here, so a zero on Cy's screen shows that waiting does not
        // advance the scan.
        Assert.Equal(0f, second.ScanTimer);
        GameClientHost.StepAllUntil(() => Cy.In(() => Others(Cy, bo).ScannerAnims.Any(b => b.GameObject.ActiveSelf)), "Cy seeing Bo's scan", _all);

        GameClientHost.StepAllUntil(() => Bo.In(() => Minigame.Instance == null), "Bo's scan ending and its screen closing", _all);
        GameClientHost.StepAllUntil(() => queue.CurrentUser == cy, "the scanner passing to Cy", _all);
        GameClientHost.StepAllUntil(() => second.ScanTimer > 0f, "Cy scanning after Bo", _all);
        GameClientHost.StepAllUntil(() => Cy.In(() => Minigame.Instance == null), "Cy's scan ending", _all);
        GameClientHost.StepAllUntil(() => queue.UsersList.Count == 0 && queue.CurrentUser == MedScanSystem.NoPlayer, "the queue empty again", _all);
    }

    [Fact]
    public void AForgedScannerRequestNamingAnotherPlayerQueuesNobody()
    {
        Start(ShipMapLoader.SpaceshipId);
        var queue = Host.In(() => (MedScanSystem)Host.Ship!.Systems![SystemTypes.MedBay]);
        var cy = Id(Cy);

        // The request byte combines the Request flag with a player id. It is sent from Bo's client
        // but carries Cy's id, and the host drops it with the warning the constructor expects.
        Bo.In(() => Bo.Ship!.RpcRepairSystem(SystemTypes.MedBay, MedScanSystem.Request | cy));
        GameClientHost.StepAllUntil(() => _log.Contains(LogLevel.Warning, "MedScanSystem: dropped"), "the host dropping the forged request", _all);
        // Nothing happening cannot be waited for, so every client takes 20 more steps, giving any
        // queue change time to spread before the lists are checked.
        for (var i = 0; i < 20; i++)
        {
            foreach (var client in _all)
            {
                client.Host.Step();
            }
        }

        Assert.Empty(queue.UsersList);
        Assert.Equal(MedScanSystem.NoPlayer, queue.CurrentUser);
        Assert.All(_all, c => Assert.Empty(c.In(() => ((MedScanSystem)c.Ship!.Systems![SystemTypes.MedBay]).UsersList)));
    }

    [Fact]
    public void OnTheAirshipAJoinersSpawnChoiceIsSeenAtItsPlaceByTheOthers()
    {
        Start(ShipMapLoader.AirshipId);
        Assert.All(_all, c => Assert.IsType<DuzezizStatus>(c.Ship));
        var bo = Id(Bo);
        // Only Bo runs the pre-spawn step. The chooser is read straight afterwards with no
        // stepping between, so the coroutine has to open it during StartCoroutine.
        var step = Bo.In(() => Bo.Ship!.StartCoroutine(Bo.Ship.PrespawnStep()));
        var chooser = Bo.In(() => (SpawnInMinigame)Minigame.Instance!);
        Assert.Equal(SpawnInMinigame.ButtonCount, chooser.Offered.Count);
        // Seeing Bo parked first makes the later wait prove a move from the park point to the
        // chosen place.
        GameClientHost.StepAllUntil(() => Seen(Host, bo, SpawnInMinigame.ParkPoint) && Seen(Cy, bo, SpawnInMinigame.ParkPoint), "the others seeing Bo parked", _all);

        Bo.In(() => chooser.LocationButtons[1].ReceiveClickUp());
        var place = chooser.Chosen!.Location;
        Assert.Contains(place, Bo.In(() => ((DuzezizStatus)Bo.Ship!).SpawnLocations.Select(l => l.Location).ToList()));

        GameClientHost.StepAllUntil(() => Seen(Host, bo, place) && Seen(Cy, bo, place), "the others seeing Bo at the chosen place", _all);
        GameClientHost.StepAllUntil(() => step.IsDone, "the pre-spawn step ending", _all);
        Assert.True(Bo.In(() => PlayerControl.LocalPlayer!.Visible));
        _output.WriteLine($"Bo chose {chooser.Chosen.Name} at {place}");
    }

    private static byte Id(GameClientHost client) => client.In(() => PlayerControl.LocalPlayer!.PlayerId);

    /// <summary>
    /// Finds this client's own copy of the player with that id; Single throws unless exactly one
    /// matches.
    /// </summary>
    private static PlayerControl Others(GameClientHost client, byte id) => client.Players.Single(p => p.PlayerId == id);

    /// <summary>
    /// Compares x and y only and ignores depth. A player 0.2 away counts as there, one exactly 0.25
    /// away does not.
    /// </summary>
    private static bool Seen(GameClientHost client, byte id, Vector2 at) => client.In(() =>
    {
        var p = Others(client, id).Transform.Position;
        return Vector2.Distance(new Vector2(p.X, p.Y), at) < 0.25f;
    });

    private static MedScanMinigame OpenScanner(GameClientHost client) => client.In(() =>
    {
        var screen = (MedScanMinigame)MinigameOpener.Open(nameof(MedScanMinigame), null, null, null)!;
        // Set before the client is stepped again, so the scan runs with this duration from its
        // start.
        screen.ScanDuration = 1f;
        return screen;
    });

    /// <summary>
    /// Waits for the host's view only, as the host's queue is the one the scanner test follows.
    /// </summary>
    private void Place(GameClientHost client, Vector2 at)
    {
        var id = Id(client);
        GameClientHost.PlaceEverywhere(client, at, _all);
        GameClientHost.StepAllUntil(() => Seen(Host, id, at), "the host seeing the player by the scanner", _all);
    }
}
