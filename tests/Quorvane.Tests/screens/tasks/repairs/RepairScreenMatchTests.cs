/*
 * Plays whole repairs across a host and two joined clients, to show that what one client does on a
 * repair screen reaches everyone through the host. Each test starts a match on a given map, has
 * the host cause the damage, and waits until the clients see it before opening screens, since a
 * screen needs the repair task its player then holds. After that it steps all clients together
 * until the shared state agrees. Code that touches a client's objects runs inside that client's
 * In, which decides whose local player and open screen the static properties return.
 */
using System.Globalization;
using System.Numerics;
using Engine.Core;
using Engine.Diagnostics;
using Engine.Testing;
using Quorvane.Core.Vocabulary;
using Quorvane.Screens.Tasks;
using Quorvane.Screens.Tasks.Doors;
using Quorvane.Screens.Tasks.Repairs;
using Quorvane.Game.Players;
using Quorvane.Game.Ship.Systems;
using Quorvane.Game.Ship.Tasks;
using Quorvane.Testing.Net;
using Xunit.Abstractions;
using TaskConsole = Quorvane.Game.Ship.Objects.Consoles.Console;

namespace Quorvane.Tests.Screens.Tasks.Repairs;

// Three clients through the local game server; the repair screens open on the two that are not the host, so every
// repair they make travels to the host and comes back in the ship's state.
public sealed class RepairScreenMatchTests : IDisposable
{
    /// <summary>
    /// Besides collecting output, the captured lines tell the door test when the host has refused a
    /// request.
    /// </summary>
    private readonly LogCapture _log;
    private readonly LocalServerHost _server = new();
    /// <summary>
    /// The order matters: the first entry hosts the game, and the other two join it.
    /// </summary>
    private readonly GameClientHost[] _all = [new("a", "Ann"), new("b", "Bo"), new("c", "Cy")];

    /// <summary>
    /// Refusals by the ship are declared in advance because the door test provokes them on purpose.
    /// </summary>
    public RepairScreenMatchTests(ITestOutputHelper output) =>
        _log = new LogCapture(output).Expect(LogLevel.Warning, "ShipStatus: refused");

    private GameClientHost Host => _all[0];

    private GameClientHost B => _all[1];

    private GameClientHost C => _all[2];

    /// <summary>
    /// Clients go before the server they are connected to, and the log goes last so that it still
    /// captures what the shutdown writes.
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
    public void TheRadioOnAClientEndsTheCommsSabotageForEveryone()
    {
        Start(mapId: 0);
        SabotageComms();
        StepUntilEveryone<HudOverrideTask>(true, "every client holds the comms repair");

        // The player is placed at the console for all clients, so the host too has them there when
        // the repair arrives.
        ConsolePlaces.StandAt(B, TaskTypes.FixComms, 0, _all);
        var screen = B.In(() => (TuneRadioMinigame)MinigameOpener.Open(nameof(TuneRadioMinigame), Task<HudOverrideTask>(), null, null)!);
        // Putting the dial exactly on the target angle solves the screen without any searching.
        B.In(() => screen.Dial.SetValue(screen.TargetAngle));
        B.Step();
        // Finished is already true on this client after one step; the wait below covers the trip
        // through the host.
        Assert.True(screen.Finished);

        StepUntilEveryone<HudOverrideTask>(false, "the comms repair left every client");
    }

    [Fact]
    public void TwoPlayersFlippingOneSwitchAtOnceLeaveItWhereItWas()
    {
        Start(mapId: 0);
        Host.In(() => Host.Ship!.RepairSystem(SystemTypes.Electrical, null, (byte)(SwitchSystem.DamageSystem | 0b00100)));
        GameClientHost.StepAllUntil(() => _all.All(c => c.In(() => System<SwitchSystem>(c, SystemTypes.Electrical).IsActive)), "every client sees the lights out", _all);
        // Read from the host once everyone has seen the damage, as the base for the expected
        // switch values.
        var before = (byte)Host.In(() => System<SwitchSystem>(Host, SystemTypes.Electrical).ActualSwitches);
        ConsolePlaces.StandAt(B, TaskTypes.FixLights, 0, _all);
        ConsolePlaces.StandAt(C, TaskTypes.FixLights, 0, _all);
        var screens = new[] { B, C }.Select(c => (c, c.In(() => (SwitchMinigame)MinigameOpener.Open(nameof(SwitchMinigame), Task<ElectricTask>(), null, null)!))).ToList();

        // One flip alone travels and comes back to everyone.
        B.In(() => screens[0].Item2.FlipSwitch(0));
        // Switch 0 is bit 0, so a flip is an exclusive or with 1: 0b00101 would become 0b00100 and
        // leave the other switches alone.
        GameClientHost.StepAllUntil(() => _all.All(c => c.In(() => System<SwitchSystem>(c, SystemTypes.Electrical).ActualSwitches) == (byte)(before ^ 1)), "every client sees switch 0 flipped", _all);
        // Moves the expected value on, so the double flip below is compared with the state after
        // the single one.
        before ^= 1;

        // Both flips are made before anyone steps, so neither client has seen the other's. Each
        // travels as a toggle and the two cancel out; if a client sent the wanted position
        // instead, the switch would end up changed.
        foreach (var (client, screen) in screens)
        {
            client.In(() => screen.FlipSwitch(0));
        }

        // The expected end equals the start, so there is no change to wait for; the fixed number
        // of rounds gives both flips time to arrive before the values are checked.
        var rounds = 0;
        GameClientHost.StepAllUntil(() => ++rounds > 60, "sixty rounds for both flips to travel", _all);
        Assert.All(_all, c => Assert.Equal(before, c.In(() => System<SwitchSystem>(c, SystemTypes.Electrical).ActualSwitches)));
        // The screen counts a switch as flipped when its bit is clear, hence the comparison with
        // zero.
        Assert.All(screens, s => Assert.Equal(s.Item2.IsFlipped(0), ((before & 1) == 0)));
    }

    [Fact]
    public void TwoClientsEnteringTheirCodesEndTheHeadquartersCommsAndBothScreensClose()
    {
        Start(mapId: 1);
        SabotageComms();
        StepUntilEveryone<HqHudOverrideTask>(true, "every client holds the comms repair");

        ConsolePlaces.StandAt(B, TaskTypes.FixComms, 0, _all);
        ConsolePlaces.StandAt(C, TaskTypes.FixComms, 1, _all);
        var screens = new[] { (B, Open(B, 0)), (C, Open(C, 1)) };
        // Waiting for both holds shows that opening a panel is reported to the host, before any
        // code is entered.
        GameClientHost.StepAllUntil(() => Host.In(() => System<HqHudSystemType>(Host).ActiveConsoles.Count == 2), "the host sees both consoles held", _all);
        foreach (var (client, screen) in screens)
        {
            client.In(() =>
            {
                // The digits come from this client's own copy of the code, so a copy out of step
                // with the host's would fail here.
                foreach (var digit in System<HqHudSystemType>(client).TargetNumber.ToString(CultureInfo.InvariantCulture))
                {
                    screen.ClickNumber(digit - '0');
                }

                screen.Enter();
            });
        }

        GameClientHost.StepAllUntil(() => _all.All(c => c.In(() => !System<HqHudSystemType>(c).IsActive)), "every client sees the comms repaired", _all);
        // The panels stay up for a moment after the repair, so both must still be open now and
        // closed by the next wait.
        Assert.All(screens, s => Assert.NotNull(s.Item1.In(() => Minigame.Instance)));
        GameClientHost.StepAllUntil(() => screens.All(s => s.Item1.In(() => Minigame.Instance) == null), "both screens closed", _all);
        // Checked on the host, where a release shows only after it has travelled from the closing
        // client.
        GameClientHost.StepAllUntil(() => Host.In(() => System<HqHudSystemType>(Host).ActiveConsoles.Count == 0), "both consoles released", _all);
    }

    [Fact]
    public void TheAirshipsCrashCourseIsRepairedAtItsTwoConsolesAndLeavesEveryClient()
    {
        Start(mapId: 4);
        // Only the host applies the damage; the clients learn of it, and receive the repair task,
        // through the ship's state.
        Host.In(() => Host.Ship!.RepairSystem(SystemTypes.Reactor, null, (byte)HeliSabotageSystem.Tags.DamageBit));
        StepUntilEveryone<ReactorTask>(true, "every client holds the crash-course repair");

        // Each player walks up to one of the two consoles the map places and uses it, as the use button would.
        var screens = new[] { (B, UseConsole(B, TaskTypes.StopTavick, 0)), (C, UseConsole(C, TaskTypes.StopTavick, 1)) };
        // Confirms that the map's consoles lead to the airship's panel; the casts below rely on
        // its being a code panel.
        Assert.All(screens, s => Assert.IsType<DuzezizAuthGame>(s.Item2));
        GameClientHost.StepAllUntil(() => Host.In(() => System<HeliSabotageSystem>(Host, SystemTypes.Reactor).ActiveConsoles.Count == 2), "the host sees both consoles held", _all);
        foreach (var (client, screen) in screens)
        {
            client.In(() =>
            {
                foreach (var digit in System<HeliSabotageSystem>(client, SystemTypes.Reactor).TargetCode.ToString(CultureInfo.InvariantCulture))
                {
                    ((CodePanelMinigame)screen).ClickNumber(digit - '0');
                }

                ((CodePanelMinigame)screen).Enter();
            });
        }

        GameClientHost.StepAllUntil(() => _all.All(c => c.In(() => !System<HeliSabotageSystem>(c, SystemTypes.Reactor).IsActive)), "every client sees the crash course averted", _all);
        // The task must also leave the players, which is a separate effect from the system
        // becoming inactive.
        StepUntilEveryone<ReactorTask>(false, "the crash-course repair left every client");
        GameClientHost.StepAllUntil(() => screens.All(s => s.Item1.In(() => Minigame.Instance) == null), "both screens closed", _all);
        GameClientHost.StepAllUntil(() => Host.In(() => System<HeliSabotageSystem>(Host, SystemTypes.Reactor).ActiveConsoles.Count == 0), "both consoles released", _all);
    }

    [Fact]
    public void ADoorPanelOpensItsDoorForEveryClientAndAForgedRequestOpensNothing()
    {
        Start(mapId: 2);
        // The door's place in the list doubles as its id in repair requests and in the host's log
        // lines.
        var doorId = Host.In(() => Host.Ship!.AllDoors.FindIndex(d => d.Room == SystemTypes.Electrical));
        Host.In(() => Host.Ship!.RpcCloseDoorsOfType(SystemTypes.Electrical));
        GameClientHost.StepAllUntil(() => _all.All(c => c.In(() => !c.Ship!.AllDoors[doorId].Open)), "every client shut the door", _all);

        // A client far from the door, then a dead one beside it: the host opens nothing for either.
        C.In(() => C.Ship!.RpcRepairSystem(SystemTypes.Doors, DoorsSystemType.OpenDoor | doorId));
        // A refusal changes nothing in the ship, so the log line is the only sign that the request
        // has arrived and been judged.
        GameClientHost.StepAllUntil(() => _log.Lines.Any(l => l.Message.Contains($"not by door {doorId}", StringComparison.Ordinal)), "the host refused the distant client", _all);
        var doorAt = Host.In(() => Host.Ship!.AllDoors[doorId].Transform.Position);
        // Brings the player within reach, so that distance can no longer be the reason for the
        // next refusal.
        MoveTo(C, new Vector2(doorAt.X, doorAt.Y));
        var cId = C.In(() => PlayerControl.LocalPlayer!.PlayerId);
        // Set on the host's copy only, which is enough because the host is the one that judges the
        // request.
        Host.In(() => Host.Players.Single(p => p.PlayerId == cId).Data!.IsDead = true);
        C.In(() => C.Ship!.RpcRepairSystem(SystemTypes.Doors, DoorsSystemType.OpenDoor | doorId));
        GameClientHost.StepAllUntil(() => _log.Lines.Any(l => l.Message.Contains("a dead player works no door panel", StringComparison.Ordinal)), "the host refused the dead client", _all);
        // A few more host steps, so that a door opened in spite of the refusal would have time to
        // show.
        Host.Step(5);
        Assert.All(_all, c => Assert.False(c.In(() => c.Ship!.AllDoors[doorId].Open)));

        MoveTo(B, new Vector2(doorAt.X, doorAt.Y));
        // B is alive and beside the door, so the same kind of request must now succeed when it
        // comes from the real panel.
        var screen = B.In(() => (DoorBreakerGame)MinigameOpener.OpenDoorPanel(B.Ship!.Map!.DoorPanel, B.Ship.AllDoors[doorId])!);
        B.Step(2);
        B.In(() =>
        {
            // The list is fixed before the first flip, because flipping changes which buttons
            // count as lit.
            foreach (var button in screen.Buttons.Where(DoorBreakerGame.IsLit).ToList())
            {
                screen.FlipSwitch(button);
            }
        });
        // The door is already open on the client that solved the panel; the others follow once the
        // host passes it on.
        Assert.True(B.In(() => B.Ship!.AllDoors[doorId].Open));
        GameClientHost.StepAllUntil(() => _all.All(c => c.In(() => c.Ship!.AllDoors[doorId].Open)), "every client opened the door", _all);
    }

    /// <summary>
    /// Must run inside the client's In. The cast throws if the ship holds another type under the
    /// key, so a wrong map fails at once.
    /// </summary>
    private static T System<T>(GameClientHost client, SystemTypes key = SystemTypes.Comms)
        where T : class => (T)client.Ship!.Systems![key];

    /// <summary>
    /// Finds the local player's first task of the type, or null if there is none; whose player that
    /// is depends on the client whose In surrounds the call.
    /// </summary>
    private static PlayerTask? Task<T>() =>
        PlayerControl.LocalPlayer!.MyTasks.FirstOrDefault(t => t is T);

    /// <summary>
    /// Builds a console that carries just the id and opens the panel with it; the player must
    /// already hold the comms task, so callers wait for that first.
    /// </summary>
    private static CodePanelMinigame Open(GameClientHost client, int consoleId) => client.In(() =>
    {
        var console = new GameObject("Comms console " + consoleId).AddComponent<TaskConsole>();
        console.ConsoleId = consoleId;
        return (CodePanelMinigame)MinigameOpener.Open(nameof(AuthGame), Task<HqHudOverrideTask>(), console, null)!;
    });

    // The map's own console of that kind and id: the player stands on it and uses it, so the screen opens through
    // the console's own opener for the task it finds.
    private Minigame UseConsole(GameClientHost client, TaskTypes kind, int consoleId)
    {
        // Single throws unless exactly one console on the map has this kind and id, which also
        // checks the map's own placement.
        var console = client.In(() => client.World.FindObjectsOfType<TaskConsole>().Single(c => c.Serves(kind) && c.ConsoleId == consoleId));
        MoveTo(client, client.In(() => console.Position2D));
        client.In(console.Use);
        // Using a console returns no screen, so the client's open one is fetched; if there is
        // none, the error names the console, where a null would only fail later.
        return client.In(() => Minigame.Instance) ?? throw new InvalidOperationException($"the {kind} console {consoleId} opened nothing");
    }

    /// <summary>
    /// Places the player for all clients and then waits until the host's copy is within one unit,
    /// because the host judges reach by its own positions.
    /// </summary>
    private void MoveTo(GameClientHost client, Vector2 at)
    {
        var id = client.In(() => PlayerControl.LocalPlayer!.PlayerId);
        GameClientHost.PlaceEverywhere(client, at, _all);
        GameClientHost.StepAllUntil(() => Host.In(() => Vector2.Distance(Host.Players.Single(p => p.PlayerId == id).GetTruePosition(), at) < 1f), "the host sees the player by the door", _all);
    }

    /// <summary>
    /// Hosts first so there is a game to join, and waits for three complete players before the
    /// start. The map must be chosen before StartGame, and the final wait keeps callers from
    /// touching a ship that has not begun.
    /// </summary>
    private void Start(int mapId)
    {
        Host.HostGame(_server, pastBatch: false);
        B.JoinGame(_server);
        C.JoinGame(_server);
        GameClientHost.StepAllUntil(() => _all.All(c => c.Players.Count == 3 && c.Records?.PlayerCount == 3 && c.In(() => PlayerControl.LocalPlayer?.Data != null)), "every client has all three players", _all);
        Host.In(() => PlayerControl.GameOptions.MapId = (byte)mapId);
        Host.In(Host.Client.StartGame);
        GameClientHost.StepAllUntil(() => _all.All(c => c.Ship is { BeginCalled: true }), "the match began everywhere", _all);
    }

    // What the host's sabotage controller does for a comms sabotage; the match needs no impostor for it.
    private void SabotageComms() => Host.In(() => Host.Ship!.RepairSystem(SystemTypes.Comms, null, 0x80));

    /// <summary>
    /// With holds true this waits until the local player of each client has the task, and with
    /// false until none of them has it.
    /// </summary>
    private void StepUntilEveryone<T>(bool holds, string what) =>
        GameClientHost.StepAllUntil(() => _all.All(c => c.In(() => PlayerTask.PlayerHasTaskOfType<T>(PlayerControl.LocalPlayer) == holds)), what, _all);
}
