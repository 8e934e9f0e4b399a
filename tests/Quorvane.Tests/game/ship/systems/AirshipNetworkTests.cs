/*
 * Plays the airship's repair, platform and ladder actions through a joined host and client and
 * checks that both copies of the game agree. A test takes the pair from Match, builds a ship in
 * each with ShipIn, and acts inside client.In or host.In so the code runs in the right app. What
 * one app sends shows in the other only after both are stepped, so each test waits with
 * StepAllUntil for a visible result before it asserts.
 */
using Engine.Diagnostics;
using Engine.Testing;
using Quorvane.Core.Vocabulary;
using Quorvane.Game.Players;
using Quorvane.Game.Ship;
using Quorvane.Game.Ship.Systems;
using Quorvane.Testing.Net;

namespace Quorvane.Tests.Game.Ship.Systems;

/// <summary>The airship's calls and states between a host and a client over loopback.</summary>
public sealed class AirshipNetworkTests() : AirshipPairFixture(new LogCapture()
            .Expect(LogLevel.Warning, "Stored data for ")
            .Expect(LogLevel.Warning, "ShipStatus: refused repair code")
            .Expect(LogLevel.Warning, "MedScanSystem: dropped"))
{
    [Fact]
    public void TheHostRefusesAClientsHelicopterStartButTakesItsConsoleFix()
    {
        var (host, client) = Match();
        var hostShip = ShipIn(host);
        var clientShip = ShipIn(client);
        var heli = (HeliSabotageSystem)hostShip.Systems![SystemTypes.Reactor];

        client.In(() => clientShip.RpcRepairSystem(SystemTypes.Reactor, 0x81));
        client.In(() => clientShip.RpcRepairSystem(SystemTypes.MedBay, MedScanSystem.Request | 1));
        var scanner = (MedScanSystem)hostShip.Systems[SystemTypes.MedBay];
        var bo = client.In(() => PlayerControl.LocalPlayer!.PlayerId);
        // This request doubles as a marker. It is sent after the helicopter start, so once a user
        // shows up in the host's scanner list, an inactive helicopter means the start was refused
        // and not merely still on its way.
        client.In(() => clientShip.RpcRepairSystem(SystemTypes.MedBay, MedScanSystem.Request | bo));
        GameClientHost.StepAllUntil(() => scanner.UsersList.Count > 0, "the client's own request reached the host", host, client);

        Assert.False(heli.IsActive);
        Assert.Equal([bo], scanner.UsersList);

        // The host acts on its own ship directly, with no call over the wire, so the sabotage the
        // client could not start now begins.
        host.In(() => hostShip.RepairSystem(SystemTypes.Reactor, null, (byte)HeliSabotageSystem.Tags.DamageBit));

        // The first active step opens the code window with an empty set; a fix sent before it would be wiped.
        GameClientHost.StepAllUntil(() => heli.CodeResetTimer > 1f, "the host opened its first code window", host, client);
        ConsolePlaces.StandAt(client, TaskTypes.StopTavick, 0, [host, client]);
        client.In(() => clientShip.RpcRepairSystem(SystemTypes.Reactor, (byte)HeliSabotageSystem.Tags.FixBit | 0));
        GameClientHost.StepAllUntil(() => heli.IsConsoleOkay(0), "the client's fix reached the host", host, client);
        // One fixed console does not end the sabotage: console 0 counts as okay while the system
        // stays active.
        Assert.True(heli.IsActive);
    }

    [Fact]
    public void AClientRidesThePlatformAndTheHostWatchesTheSameRide()
    {
        var (host, client) = Match();
        var hostShip = ShipIn(host);
        var clientShip = ShipIn(client);
        var hostPlatform = (MovingPlatformBehaviour)hostShip.Systems![SystemTypes.GapRoom];
        var clientPlatform = (MovingPlatformBehaviour)clientShip.Systems![SystemTypes.GapRoom];
        var rider = client.In(() => PlayerControl.LocalPlayer!);
        // Each app has its own object for the same player, and the shared NetId is what pairs
        // them.
        var hostsRider = host.Players.Single(p => p.NetId == rider.NetId);

        // Placed on both apps: a snap over the wire lands only where the game snaps (vents, the spawn chooser).
        client.In(() => rider.SnapTo(new System.Numerics.Vector2(10f, 6.3f)));
        host.In(() => hostsRider.SnapTo(new System.Numerics.Vector2(10f, 6.3f)));
        GameClientHost.StepAllUntil(() => System.Numerics.Vector2.Distance(Flat(hostsRider), new(10f, 6.3f)) < 0.2f, "the host saw the rider reach the platform", host, client);

        client.In(() => rider.RpcUsePlatform());
        // Waiting for the ride to begin on both sides matters: the later wait for InUse to be
        // false would otherwise pass at once, before any ride had started.
        GameClientHost.StepAllUntil(() => hostPlatform.InUse && clientPlatform.InUse, "both clients run the ride", host, client);
        // Each platform must carry its own app's copy of the rider, so the two targets are
        // different objects for one player.
        Assert.Same(hostsRider, hostPlatform.Target);
        Assert.Same(rider, clientPlatform.Target);

        GameClientHost.StepAllUntil(() => !hostPlatform.InUse && !clientPlatform.InUse, "the ride ended on both", host, client);
        Assert.False(hostPlatform.IsLeft);
        Assert.False(clientPlatform.IsLeft);
        Assert.True(client.In(() => rider.Moveable));
        // The rider boarded at x = 10, so ending beyond 20 shows that the player was carried
        // across along with the platform's change of side.
        Assert.True(Flat(rider).X > 20f, $"the rider ended at {Flat(rider)}");
    }

    [Fact]
    public void AClientClimbsALadderAndTheHostSeesTheSameClimb()
    {
        var (host, client) = Match();
        var hostShip = (DuzezizStatus)ShipIn(host);
        var clientShip = (DuzezizStatus)ShipIn(client);
        var bottom = client.In(() => clientShip.FindLadder(1)!);
        var rider = client.In(() => PlayerControl.LocalPlayer!);
        // The start lies 0.2 below the foot of the ladder, which has id 1; the top, looked up
        // later on the host's ship, has id 0.
        var start = Flat(bottom) - new System.Numerics.Vector2(0f, 0.2f);
        var hostsClimber = host.Players.Single(p => p.NetId == rider.NetId);
        // SnapTo moves the player's own position, while the checks use GetTruePosition, which
        // includes the collider offset. Taking the offset away first brings the true position onto
        // start.
        client.In(() => rider.SnapTo(start - rider.ColliderOffset));
        host.In(() => hostsClimber.SnapTo(start - hostsClimber.ColliderOffset));
        GameClientHost.StepAllUntil(() => System.Numerics.Vector2.Distance(hostsClimber.GetTruePosition(), start) < 0.2f, "the host saw the climber reach the ladder", host, client);

        // Tuple parts are evaluated left to right, so CanUse has filled can before the second part
        // reads it.
        var usable = client.In(() => (bottom.CanUse(rider.Data!, out var can, out _), can).can);
        Assert.True(usable);
        client.In(bottom.Use);
        var top = Flat(hostShip.FindLadder(0)!);
        GameClientHost.StepAllUntil(() => System.Numerics.Vector2.Distance(hostsClimber.GetTruePosition(), top) < 0.3f, "the host saw the climb reach the top", host, client);
        // Reaching the top is not yet the end of the climb. The test also waits until the client's
        // player can move and the host's copy has its collider on again.
        GameClientHost.StepAllUntil(() => client.In(() => rider.Moveable) && hostsClimber.Collider!.Enabled, "the climb ended on both", host, client);
        Assert.True(System.Numerics.Vector2.Distance(client.In(rider.GetTruePosition), top) < 0.3f);
    }
}
