using Engine.Diagnostics;
using Engine.Testing;
using Quorvane.Core.Vocabulary;
using Quorvane.Game.Players;
using Quorvane.Game.Ship.Objects.Doors;
using Quorvane.Game.Ship.Systems;
using Quorvane.Game.Ship.Tasks;
using Quorvane.Client;
using Quorvane.Game.Records;
using Quorvane.Testing.Net;
using Xunit.Abstractions;

namespace Quorvane.Tests.Game.Ship.Systems;

// Four clients on the spaceship through the local game server, with the host's end rules on: one impostor, three
// crew. Sabotages start at the impostor, the repair tasks appear on every client, repairs travel to the host.
public sealed class SabotageMatchTests : IDisposable
{
    private readonly LogCapture _log;
    private readonly LocalServerHost _server = new();
    private readonly GameClientHost[] _all =
    [
        new("a", "Ann", endChecks: true),
        new("b", "Bo", endChecks: true),
        new("c", "Cy", endChecks: true),
        new("d", "Di", endChecks: true),
    ];

    public SabotageMatchTests(ITestOutputHelper output)
    {
        _log = new LogCapture(output).Expect(LogLevel.Warning, "ShipStatus: refused");
        _all[0].HostGame(_server, pastBatch: false);
        foreach (var client in _all[1..])
        {
            client.JoinGame(_server);
        }

        GameClientHost.StepAllUntil(() => _all.All(c => c.Players.Count == 4 && c.Records?.PlayerCount == 4 && c.In(() => PlayerControl.LocalPlayer?.Data != null)), "every client has all four players and records", _all);
        _all[0].In(_all[0].Client.StartGame);
        GameClientHost.StepAllUntil(() => _all.All(c => c.Ship is { BeginCalled: true } && c.Records!.AllPlayers.Count(r => r.IsImpostor) == 1), "the match began with one impostor everywhere", _all);
        var impostorId = _all[0].In(() => _all[0].Records!.AllPlayers.Single(r => r.IsImpostor).PlayerId);
        Impostor = _all.Single(c => c.In(() => PlayerControl.LocalPlayer!.PlayerId) == impostorId);
        Crew = [.. _all.Where(c => c != Impostor)];
    }

    private GameClientHost Host => _all[0];

    private GameClientHost Impostor { get; }

    private GameClientHost[] Crew { get; }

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
    public void TheReactorReachesEveryClientAndTwoCrewmatesAtTwoConsolesStopIt()
    {
        Sabotage(SabotageSystemType.ReactorAmount);
        StepUntilEveryone<ReactorTask>(true, "every client holds the reactor repair");
        Assert.All(_all, c => Assert.Contains("StartReactorFlash()", c.In(() => Hud(c).Calls)));

        StandAt(Crew[0], TaskTypes.ResetReactor, 0);
        StandAt(Crew[1], TaskTypes.ResetReactor, 1);
        Repair(Crew[0], SystemTypes.Reactor, 0x40);
        Repair(Crew[1], SystemTypes.Reactor, 0x41);

        // The sabotage wait runs down again once nothing is active, so it is read on the host in the frame its reactor
        // stops: the others learn of the repair over the network, and the frames run on while that takes.
        GameClientHost.StepAllUntil(() => Host.In(() => !System<ReactorSystemType>(Host, SystemTypes.Reactor).IsActive), "the host's reactor stopped", _all);
        var sabotageWait = Host.In(() => System<SabotageSystemType>(Host, SystemTypes.Sabotage).Timer);
        StepUntilEveryone<ReactorTask>(false, "the reactor repair left every client");
        Assert.All(_all, c => Assert.False(c.In(() => System<ReactorSystemType>(c, SystemTypes.Reactor).IsActive)));
        Assert.All(_all, c => Assert.False(c.In(() => Hud(c).ReactorFlash)));
        Assert.Equal(SabotageSystemType.SpecialSabDelay, sabotageWait, 1f);
    }

    [Fact]
    public void AReactorLeftAloneEndsTheMatchForTheImpostors()
    {
        // The map's 30 s would take 1800 fixed steps on each of four clients; the rule is the same at 2 s.
        Host.In(() => System<ReactorSystemType>(Host, SystemTypes.Reactor).ReactorDuration = 2f);
        Sabotage(SabotageSystemType.ReactorAmount);

        GameClientHost.StepAllUntil(() => _all.All(c => c.World.Scenes.ActiveSceneName == QuorvaneClient.EndGameSceneName), "every client loaded the end screen", _all);
        Assert.All(_all, c => Assert.Equal(GameOverReason.ImpostorBySabotage, c.In(() => TempData.EndReason)));
    }

    [Fact]
    public void AMeetingClearsTheReactorOnEveryClient()
    {
        Host.In(() => System<ReactorSystemType>(Host, SystemTypes.Reactor).ReactorDuration = 2f);
        Sabotage(SabotageSystemType.ReactorAmount);
        StepUntilEveryone<ReactorTask>(true, "every client holds the reactor repair");

        // What the host does when it opens a meeting.
        Host.In(() => Host.Ship!.RepairGameOverSystems());
        StepUntilEveryone<ReactorTask>(false, "the reactor repair left every client");
        GameClientHost.StepAllUntil(() => Host.In(() => Host.Ship!.Timer) > 5f, "the reactor's two seconds are long past", _all);
        Assert.All(_all, c => Assert.NotEqual(QuorvaneClient.EndGameSceneName, c.World.Scenes.ActiveSceneName));
    }

    [Fact]
    public void OxygenStopsOnlyOnceTwoDifferentConsolesHaveTheCode()
    {
        Sabotage(SabotageSystemType.OxygenAmount);
        StepUntilEveryone<NoOxyTask>(true, "every client holds the oxygen repair");

        StandAt(Crew[0], TaskTypes.RestoreOxy, 0);
        StandAt(Crew[1], TaskTypes.RestoreOxy, 0);
        StandAt(Crew[2], TaskTypes.RestoreOxy, 1);
        Repair(Crew[0], SystemTypes.LifeSupp, 0x40);
        Repair(Crew[1], SystemTypes.LifeSupp, 0x40);
        GameClientHost.StepAllUntil(() => _all.All(c => c.In(() => System<LifeSuppSystemType>(c, SystemTypes.LifeSupp).UserCount == 1)), "every client counts one console done", _all);
        Assert.All(_all, c => Assert.True(c.In(() => System<LifeSuppSystemType>(c, SystemTypes.LifeSupp).IsActive)));

        Repair(Crew[2], SystemTypes.LifeSupp, 0x41);
        StepUntilEveryone<NoOxyTask>(false, "the oxygen repair left every client");
        Assert.All(_all, c => Assert.False(c.In(() => Hud(c).OxyFlash)));
    }

    [Fact]
    public void TheLightsGoDownForTheCrewAndComeBackOnceEverySwitchIsFlippedBack()
    {
        Sabotage(SabotageSystemType.LightsAmount);
        StepUntilEveryone<ElectricTask>(true, "every client holds the lights repair");
        var crew = Crew[0];
        var (expected, actual) = crew.In(() =>
        {
            var lights = System<SwitchSystem>(crew, SystemTypes.Electrical);
            return (lights.ExpectedSwitches, lights.ActualSwitches);
        });
        Assert.NotEqual(0, (expected ^ actual) & 4);
        GameClientHost.StepAllUntil(() => crew.In(() => crew.Ship!.CalculateLightRadius(PlayerControl.LocalPlayer!.Data) < crew.Ship.MaxLightRadius * PlayerControl.GameOptions.CrewLightMod), "the crewmate's vision shrank", _all);

        StandAt(crew, TaskTypes.FixLights, 0);
        for (var i = 0; i < SwitchSystem.NumSwitches; i++)
        {
            if (((expected ^ actual) & (1 << i)) != 0)
            {
                Repair(crew, SystemTypes.Electrical, (byte)i);
            }
        }

        StepUntilEveryone<ElectricTask>(false, "the lights repair left every client");
    }

    [Fact]
    public void CommsHideTheCrewsTasksUntilTheRadioIsTuned()
    {
        Sabotage(SabotageSystemType.CommsAmount);
        StepUntilEveryone<HudOverrideTask>(true, "every client holds the comms repair");

        StandAt(Crew[0], TaskTypes.FixComms, 0);
        Repair(Crew[0], SystemTypes.Comms, 0);
        StepUntilEveryone<HudOverrideTask>(false, "the comms repair left every client");
    }

    [Fact]
    public void TheHostRefusesACrewmatesSabotageAndAClientsOwnStartCode()
    {
        var crew = Crew.First(c => c != Host);
        crew.In(() => crew.Ship!.RpcRepairSystem(SystemTypes.Sabotage, SabotageSystemType.ReactorAmount));
        crew.In(() => crew.Ship!.RpcRepairSystem(SystemTypes.Reactor, ReactorSystemType.StartCountdown));
        GameClientHost.StepAllUntil(() => _log.Lines.Count(l => l.Message.StartsWith("ShipStatus: refused repair code", StringComparison.Ordinal)) == 2, "the host refused both codes", _all);

        Host.Step(10);
        Assert.False(Host.In(() => System<ReactorSystemType>(Host, SystemTypes.Reactor).IsActive));
        Assert.Equal(0f, Host.In(() => System<SabotageSystemType>(Host, SystemTypes.Sabotage).Timer));
    }

    [Fact]
    public void ClosedCafeteriaDoorsShutEverywhereReopenAfterTenSecondsAndBlockSabotagesMeanwhile()
    {
        Impostor.In(() => Impostor.Ship!.RpcCloseDoorsOfType(SystemTypes.Cafeteria));
        GameClientHost.StepAllUntil(() => _all.All(c => c.In(() => CafeteriaDoors(c).All(d => !d.Open))), "every client shut the Cafeteria's doors", _all);
        Assert.True(Host.In(() => System<AutoDoorsSystemType>(Host, SystemTypes.Doors).IsActive));
        Assert.False(Host.In(() => Host.Ship!.CanCloseDoors(SystemTypes.Cafeteria)));

        // A second closing inside the room's wait is refused by the host.
        Impostor.In(() => Impostor.Ship!.RpcCloseDoorsOfType(SystemTypes.Cafeteria));
        if (Impostor != Host)
        {
            GameClientHost.StepAllUntil(() => _log.Lines.Any(l => l.Message.StartsWith("ShipStatus: refused to close", StringComparison.Ordinal)), "the host refused the second closing", _all);
        }

        // The room's wait is read on the host in the frame its doors open there: the others learn of it over the
        // network, and the frames run on while that takes.
        GameClientHost.StepAllUntil(() => Host.In(() => CafeteriaDoors(Host).All(d => d.Open)), "the host reopened the doors", _all);
        var wait = Host.In(() => System<AutoDoorsSystemType>(Host, SystemTypes.Doors).GetTimer(SystemTypes.Cafeteria));
        Assert.InRange(wait, 19.5f, 20.1f);
        GameClientHost.StepAllUntil(() => _all.All(c => c.In(() => CafeteriaDoors(c).All(d => d.Open))), "every client reopened the doors", _all);
    }

    // Door closing is an impostor's sabotage: a crewmate's call dies at the server (this fixture's server logs
    // before the capture starts, so its line is checked in the scripted match), no client shuts a door and the
    // room's wait never starts; the impostor's call still shuts them everywhere.
    [Fact]
    public void ACrewmatesDoorCallClosesNoDoorAnywhereAndTheImpostorsStillDoes()
    {
        var crewmate = Crew.First(c => c != Host);
        crewmate.In(() => crewmate.Ship!.RpcCloseDoorsOfType(SystemTypes.Cafeteria));
        var frames = 0;
        GameClientHost.StepAllUntil(() => ++frames > 60, "two seconds of frames passed", _all);

        Assert.All(_all, c => Assert.True(c.In(() => CafeteriaDoors(c).All(d => d.Open)), $"{c.World.Name} shut a door"));
        Assert.Equal(0f, Host.In(() => System<AutoDoorsSystemType>(Host, SystemTypes.Doors).GetTimer(SystemTypes.Cafeteria)));

        Impostor.In(() => Impostor.Ship!.RpcCloseDoorsOfType(SystemTypes.Cafeteria));
        GameClientHost.StepAllUntil(() => _all.All(c => c.In(() => CafeteriaDoors(c).All(d => !d.Open))), "every client shut the Cafeteria's doors", _all);
    }

    // The host checks a door call as the sabotage map does before sending it: no closing while a meeting is up.
    [Fact]
    public void TheHostRefusesADoorCallDuringAMeeting()
    {
        Host.In(() =>
        {
            // The emergency button opens once the match has run its first seconds.
            Host.Ship!.Timer = PlayerControl.EmergencyMinTimer;
            Host.Ship.EmergencyCooldown = 0f;
            PlayerControl.LocalPlayer!.CmdReportDeadBody(null);
        });
        GameClientHost.StepAllUntil(() => _all.All(c => c.In(() => Quorvane.Game.Players.Meetings.MeetingHud.Instance) != null), "the meeting began everywhere", _all);

        // Sent as the map would, without the map's own check, straight to the host's handler.
        var call = Pellux.MessageReader.Get([(byte)SystemTypes.Cafeteria]);
        Host.In(() => Host.Ship!.HandleRpc((byte)RpcCalls.CloseDoorsOfType, call));
        call.Recycle();

        _log.AssertLogged(LogLevel.Warning, "ShipStatus: refused to close the doors of Cafeteria now");
        Assert.True(Host.In(() => CafeteriaDoors(Host).All(d => d.Open)));
        Assert.Equal(0f, Host.In(() => System<AutoDoorsSystemType>(Host, SystemTypes.Doors).GetTimer(SystemTypes.Cafeteria)));
    }

    private static FakeHud Hud(GameClientHost client) => (FakeHud)client.World.GetService<Quorvane.Game.Seams.IHudManager>()!;

    private static T System<T>(GameClientHost client, SystemTypes key)
        where T : class => (T)client.Ship!.Systems![key];

    private static List<PlainDoor> CafeteriaDoors(GameClientHost client) => [.. client.Ship!.AllDoors.Where(d => d.Room == SystemTypes.Cafeteria)];

    private static void Repair(GameClientHost client, SystemTypes system, byte code) =>
        client.In(() => client.Ship!.RpcRepairSystem(system, code));

    private void StandAt(GameClientHost client, TaskTypes kind, int consoleId) => ConsolePlaces.StandAt(client, kind, consoleId, _all);

    private void Sabotage(byte amount) => Impostor.In(() => Impostor.Ship!.RpcRepairSystem(SystemTypes.Sabotage, amount));

    private void StepUntilEveryone<T>(bool holds, string what) =>
        GameClientHost.StepAllUntil(() => _all.All(c => c.In(() => PlayerTask.PlayerHasTaskOfType<T>(PlayerControl.LocalPlayer) == holds)), what, _all);
}
