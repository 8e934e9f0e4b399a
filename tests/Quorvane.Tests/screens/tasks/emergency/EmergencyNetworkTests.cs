/*
 * Checks the emergency button across a running match with a host and a client, where the host's
 * state decides whether a call counts. Each side's objects are read and changed through that
 * side's own In, and stepping the sides together carries the call and its answer between them. One
 * test makes a valid call from the client's screen, the other sends one too early and expects the
 * host to drop it.
 */
using Engine.Diagnostics;
using Quorvane.Screens.Tasks;
using Quorvane.Screens.Tasks.Emergency;
using Quorvane.Game.Players;
using Quorvane.Game.Players.Meetings;
using Quorvane.Testing.Net;
using Xunit.Abstractions;

namespace Quorvane.Tests.Screens.Tasks.Emergency;

// The button's request over the local game server: the host's checks decide, whatever the caller's screen showed.
public sealed class EmergencyNetworkTests(ITestOutputHelper output) : IDisposable
{
    private readonly StartedMatch _match = new(output);

    public void Dispose() => _match.Dispose();

    [Fact]
    public void ANonHostsPressStartsTheMeetingOnEveryClientAndClosesItsScreen()
    {
        var client = _match.Client;
        foreach (var side in (GameClientHost[])[_match.Host, client])
        {
            // The timer is moved past the minimum wait on both sides, since the client's screen
            // and the host each check their own ship.
            side.In(() => side.Ship!.Timer = EmergencyMinigame.MinEmergencyTime + 1f);
        }

        var callerId = client.In(() => PlayerControl.LocalPlayer!.PlayerId);
        var screen = client.In(() => (EmergencyMinigame)MinigameOpener.Open(nameof(EmergencyMinigame), null, null, null)!);
        client.Step(3);
        client.In(screen.CallMeeting);
        // The second press comes before any frame has run; the host must still accept just one
        // call.
        client.In(screen.CallMeeting);

        GameClientHost.StepAllUntil(
            () => ((GameClientHost[])[_match.Host, client]).All(c => c.In(() => MeetingHud.Instance != null)) && client.In(() => Minigame.Instance == null),
            "the meeting opened everywhere and closed the caller's screen",
            _match.Host,
            client);
        Assert.Equal(1, Accepted(callerId));
        // The screen object itself must be gone, beyond no longer being the current minigame.
        Assert.False(client.In(() => Engine.Core.EngineObject.Exists(screen)));

        // The host counts the call against the caller's own calls.
        var left = _match.Host.In(() => PlayerControl.AllPlayerControls.Single(p => p.PlayerId == callerId).RemainingEmergencies);
        Assert.Equal(_match.Host.In(() => PlayerControl.GameOptions.NumEmergencyMeetings) - 1, left);
    }

    [Fact]
    public void TheSameCallForgedDuringTheStartWaitStartsNothing()
    {
        // Registered before the call, as the host is meant to log this warning.
        _match.Log.Expect(LogLevel.Warning, "dropped an emergency call");
        var client = _match.Client;
        var callerId = client.In(() => PlayerControl.LocalPlayer!.PlayerId);

        // The screen would refuse now; a modified client sends the call anyway.
        client.In(() => PlayerControl.LocalPlayer!.CmdReportDeadBody(null));
        GameClientHost.StepAllUntil(() => _match.Log.Contains(LogLevel.Warning, "dropped an emergency call"), "the host dropped the early call", _match.Host, client);
        // Five more host frames give a wrongly accepted call time to show up.
        _match.Host.Step(5);
        Assert.Equal(0, Accepted(callerId));
        Assert.Null(_match.Host.In(() => MeetingHud.Instance));
    }

    /// <summary>
    /// Read from the host's copy of the player; Single throws if the id is missing or appears
    /// twice.
    /// </summary>
    private int Accepted(byte playerId) =>
        _match.Host.In(() => PlayerControl.AllPlayerControls.Single(p => p.PlayerId == playerId).ReportsAccepted);
}
