/*
 * Runs a whole match between four in-process clients and checks that sabotages and their repairs
 * spread to everyone. The constructor brings the match to its start and sorts the clients into
 * host, impostor and two crewmates, which the tests then share. A test starts a sabotage, waits
 * until every client holds the repair task, works the screens as the crew and waits until the task
 * is gone everywhere. Clients only make progress when stepped, so each wait steps all four
 * together.
 */
using System.Globalization;
using Engine.Core;
using Engine.Diagnostics;
using Engine.Drawing;
using Engine.Testing;
using Quorvane.Core.Vocabulary;
using Quorvane.Screens.Tasks;
using Quorvane.Screens.Tasks.Critical;
using Quorvane.Game.Players;
using Quorvane.Game.Ship.Systems;
using Quorvane.Game.Ship.Tasks;
using Quorvane.Testing.Net;
using Quorvane.Ui.Hud.Map;
using Xunit.Abstractions;
using TaskConsole = Quorvane.Game.Ship.Objects.Consoles.Console;

namespace Quorvane.Tests.Screens.Tasks.Critical;

// Four clients on the spaceship through the local game server: the repair screens and the sabotage map of
// non-host clients reach the host only as requests, and the host decides.
public sealed class CriticalRepairLoopbackTests : IDisposable
{
    private readonly LogCapture _log;
    private readonly LocalServerHost _server = new();
    /// <summary>
    /// The first client hosts the game and the others join it. The constructor, Host and Crew all
    /// depend on this order.
    /// </summary>
    private readonly GameClientHost[] _all = [new("a", "Ann"), new("b", "Bo"), new("c", "Cy"), new("d", "Di")];

    public CriticalRepairLoopbackTests(ITestOutputHelper output)
    {
        // One test sends a request that is meant to be refused, so this warning is expected.
        _log = new LogCapture(output).Expect(LogLevel.Warning, "ShipStatus: refused");
        _all[0].HostGame(_server, pastBatch: false);
        foreach (var client in _all[1..])
        {
            client.JoinGame(_server);
        }

        // The match may start only when each client has all four players, their records and its
        // own player's data.
        GameClientHost.StepAllUntil(() => _all.All(c => c.Players.Count == 4 && c.Records?.PlayerCount == 4 && c.In(() => PlayerControl.LocalPlayer?.Data != null)), "every client has all four players and records", _all);
        _all[0].In(_all[0].Client.StartGame);
        GameClientHost.StepAllUntil(() => _all.All(c => c.Ship is { BeginCalled: true } && c.Records!.AllPlayers.Count(r => r.IsImpostor) == 1), "the match began with one impostor everywhere", _all);
        // The impostor is drawn by the game, so it is looked up in the host's records and matched
        // to a client by player id. It can turn out to be the host itself.
        var impostorId = _all[0].In(() => _all[0].Records!.AllPlayers.Single(r => r.IsImpostor).PlayerId);
        Impostor = _all.Single(c => c.In(() => PlayerControl.LocalPlayer!.PlayerId) == impostorId);

        // Non-host crew only, so every repair is a request to the host.
        Crew = [.. _all.Skip(1).Where(c => c != Impostor).Take(2)];
        foreach (var client in _all)
        {
            // Each client gets a main camera of its own, made inside that client's context.
            client.In(() => new GameObject("Main Camera") { Tag = Camera.MainCameraTag }.AddComponent<Camera>().OrthographicSize = 3f);
        }
    }

    private GameClientHost Host => _all[0];

    private GameClientHost Impostor { get; }

    /// <summary>
    /// Always two clients: if the host is the impostor three others remain and two are taken,
    /// otherwise exactly two are left.
    /// </summary>
    private GameClientHost[] Crew { get; }

    public void Dispose()
    {
        // Clients go before the server they are connected to, and the log capture goes last so
        // that it still covers their shutdown.
        foreach (var client in _all)
        {
            client.Dispose();
        }

        _server.Dispose();
        _log.Dispose();
    }

    [Fact]
    public void TwoCrewmatesOnTheTwoScannersEndTheMeltdown()
    {
        Sabotage(SabotageSystemType.ReactorAmount);
        StepUntilEveryone<ReactorTask>(true, "every client holds the reactor repair");

        // ToList opens both screens at once, on consoles 0 and 1. Opening steps the clients, so a
        // lazy query would mix the second opening with the first hand going down.
        var screens = Crew.Select((c, i) => (c, (ReactorMinigame)Open<ReactorTask>(c, TaskTypes.ResetReactor, i))).ToList();
        StepAll(20);
        foreach (var (client, screen) in screens)
        {
            client.In(screen.ButtonDown);
        }

        StepUntilEveryone<ReactorTask>(false, "the reactor repair left every client");
        Assert.False(Host.In(() => ((ReactorSystemType)Host.Ship!.Systems![SystemTypes.Reactor]).IsActive));
    }

    [Fact]
    public void TwoKeypadsEndTheOxygenSabotage()
    {
        Sabotage(SabotageSystemType.OxygenAmount);
        StepUntilEveryone<NoOxyTask>(true, "every client holds the oxygen repair");

        for (var i = 0; i < Crew.Length; i++)
        {
            var client = Crew[i];
            var pad = (KeypadGame)Open<NoOxyTask>(client, TaskTypes.RestoreOxy, i);
            StepAll(20);
            client.In(() =>
            {
                // Types the number without leading zeros, so 42 is entered as 4 and then 2.
                // Subtracting '0' turns each character into its digit.
                foreach (var c in pad.OxyTask!.TargetNumber.ToString(CultureInfo.InvariantCulture))
                {
                    pad.ClickNumber(c - '0');
                }

                pad.AcceptDigits();
            });
            GameClientHost.StepAllUntil(() => client.In(() => Minigame.Instance == null), "the keypad closing", _all);
        }

        StepUntilEveryone<NoOxyTask>(false, "the oxygen repair left every client");
    }

    [Fact]
    public void AnImpostorSabotagesTheLightsFromTheMapAndACrewmatesForgedRequestChangesNothing()
    {
        PressLights(Crew[0]);
        // There is nothing to wait for when a request is refused, so thirty frames give it time to
        // reach the host before the check.
        StepAll(30);
        Assert.False(Host.In(() => ((IActivatable)Host.Ship!.Systems![SystemTypes.Electrical]).IsActive));

        PressLights(Impostor);
        GameClientHost.StepAllUntil(() => _all.All(c => c.In(() => ((IActivatable)c.Ship!.Systems![SystemTypes.Electrical]).IsActive)), "the lights out everywhere", _all);
    }

    private static void PressLights(GameClientHost client) => client.In(() =>
    {
        // Builds the map and fills in its overlay by hand, whatever the player's role. That lets a
        // crewmate press a button meant for the impostor, and leaves it to the host to refuse.
        var map = MapBehaviour.Build(client.Ship).GetComponent<MapBehaviour>()!;
        map.InfectedOverlay!.SetActive(true);
        var overlay = map.InfectedOverlay.GetComponent<InfectedOverlay>()!;
        overlay.SabSystem = client.Ship!.Systems![SystemTypes.Sabotage];
        overlay.Doors = client.Ship.Systems.GetValueOrDefault(SystemTypes.Doors);
        overlay.Rooms.First(r => r.Room == SystemTypes.Electrical).SabotageLights();
    });

    // The player stands on the console it works, as the host holds every fix to one at the console.
    private Minigame Open<T>(GameClientHost client, TaskTypes kind, int consoleId)
        where T : PlayerTask
    {
        ConsolePlaces.StandAt(client, kind, consoleId, _all);
        return client.In(() =>
        {
            // Single fails unless the player holds exactly one such task, so the tests first wait
            // until every client has the repair.
            var task = PlayerControl.LocalPlayer!.MyTasks.OfType<T>().Single();
            TaskConsole console = client.Ship!.AllConsoles.First(c => c.Serves(kind) && c.ConsoleId == consoleId);
            return MinigameOpener.OpenForTask(task, console)!;
        });
    }

    private void StepAll(int frames)
    {
        // Steps every client once per frame in turn, so no client runs ahead of the others.
        for (var i = 0; i < frames; i++)
        {
            foreach (var client in _all)
            {
                client.Host.Step();
            }
        }
    }

    private void Sabotage(byte amount) => Impostor.In(() => Impostor.Ship!.RpcRepairSystem(SystemTypes.Sabotage, amount));

    /// <summary>
    /// With holds true this waits until every local player has the task, with false until none has
    /// it.
    /// </summary>
    private void StepUntilEveryone<T>(bool holds, string what) =>
        GameClientHost.StepAllUntil(() => _all.All(c => c.In(() => PlayerTask.PlayerHasTaskOfType<T>(PlayerControl.LocalPlayer) == holds)), what, _all);
}
