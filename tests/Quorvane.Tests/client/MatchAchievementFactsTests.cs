/*
 * Walks one match from lobby to start, light sabotage, task screen and repair, and checks after
 * each stage the role, lights and open task that the achievement facts report. The stages build on
 * each other, so their order matters: the repair undoes the sabotage, and the screen needs the
 * task the sabotage handed out. Changes are made in one client, usually the host, and the clients
 * are then stepped until the effect has arrived. Facts reads the three values inside the client it
 * is given, which lets the test compare clients.
 */
using Engine.Diagnostics;
using Engine.Testing;
using Quorvane.Core.Achievements;
using Quorvane.Core.Vocabulary;
using Quorvane.Game.Players;
using Quorvane.Game.Ship.Systems;
using Quorvane.Game.Ship.Tasks;
using Quorvane.Screens.Tasks;
using Quorvane.Screens.Tasks.Repairs;
using Quorvane.Testing.Net;
using Xunit.Abstractions;

namespace Quorvane.Tests.Client;

// Four clients through the local game server: the achievements read each client's own match through the facts
// the game registers in its world.
public sealed class MatchAchievementFactsTests : IDisposable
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

    public MatchAchievementFactsTests(ITestOutputHelper output) =>
        _log = new LogCapture(output).Expect(LogLevel.Warning, "ShipStatus: refused");

    private GameClientHost Host => _all[0];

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
    public void EachClientSeesItsOwnRoleTheShipsLightsAndItsOpenTaskScreen()
    {
        Host.HostGame(_server, pastBatch: false);
        foreach (var client in _all[1..])
        {
            client.JoinGame(_server);
        }

        GameClientHost.StepAllUntil(() => _all.All(c => c.Players.Count == 4 && c.Records?.PlayerCount == 4 && c.In(() => PlayerControl.LocalPlayer?.Data != null)), "every client has all four players", _all);
        Assert.All(_all, c => Assert.Equal((false, false, (TaskTypes?)null), Facts(c)));

        Host.In(() => PlayerControl.GameOptions.MapId = 0);
        Host.In(Host.Client.StartGame);
        GameClientHost.StepAllUntil(() => _all.All(c => c.Ship is { BeginCalled: true } && c.Records!.AllPlayers.Count(r => r.IsImpostor) == 1), "the match began with one impostor everywhere", _all);
        Assert.All(_all, c => Assert.Equal(c.In(() => PlayerControl.LocalPlayer!.Data!.IsImpostor), Facts(c).Impostor));
        Assert.Single(_all, c => Facts(c).Impostor);
        Assert.All(_all, c => Assert.False(Facts(c).Lights));

        // The amount joins the damage flag to the mask 0b00100, which is bit 2; the call at the
        // end of the test sends plain 2, without the flag, and brings the lights back.
        Host.In(() => Host.Ship!.RepairSystem(SystemTypes.Electrical, null, (byte)(SwitchSystem.DamageSystem | 0b00100)));
        GameClientHost.StepAllUntil(() => _all.All(c => c.In(() => PlayerTask.PlayerHasTaskOfType<ElectricTask>(PlayerControl.LocalPlayer))), "every client holds the lights repair", _all);
        Assert.All(_all, c => Assert.True(Facts(c).Lights));

        // The repair task is held by all four clients, but only this one opens its screen, so a
        // fact shared between clients would show up in the other three.
        var crew = _all.First(c => !Facts(c).Impostor);
        var screen = crew.In(() => MinigameOpener.Open(nameof(SwitchMinigame), PlayerControl.LocalPlayer!.MyTasks.First(t => t is ElectricTask), null, null)!);
        Assert.Equal(TaskTypes.FixLights, Facts(crew).OpenTask);
        Assert.True(crew.In(() => AchievementManager.Instance.IsTaskOpen(TaskTypes.FixLights)));
        Assert.All(_all.Where(c => c != crew), c => Assert.Null(Facts(c).OpenTask));

        // The client runs one frame after the close before its fact is read again.
        crew.In(screen.ForceClose);
        crew.Step();
        Assert.Null(Facts(crew).OpenTask);

        Host.In(() => Host.Ship!.RepairSystem(SystemTypes.Electrical, null, 2));
        GameClientHost.StepAllUntil(() => _all.All(c => !Facts(c).Lights), "every client sees the lights back", _all);
    }

    /// <summary>
    /// The singleton is looked up inside the client's own context, because Instance gives a
    /// different match's facts depending on which client is running.
    /// </summary>
    private static (bool Impostor, bool Lights, TaskTypes? OpenTask) Facts(GameClientHost client) => client.In(() =>
    {
        var facts = AchievementManager.Instance.Facts;
        return (facts.LocalPlayerIsImpostor, facts.LightsSabotaged, facts.OpenTaskType);
    });
}
