using System.Numerics;
using Engine.Diagnostics;
using Engine.Testing;
using Quorvane.Game.Players;
using Quorvane.Game.Players.Calls;
using Quorvane.Game.Ship;
using Quorvane.Screens.Tasks.Spawn;
using Quorvane.Testing.Net;
using VornNet;

namespace Quorvane.Tests.Game.Ship.Systems;

/// <summary>
/// A client on the airship climbs and snaps by calls on its own player, as a modified client could send them: the
/// host follows a climb only from within reach of the ladder, and a snap only to a place the game snaps to.
/// </summary>
public sealed class RogueAirshipMoveTests() : AirshipPairFixture(new LogCapture().Expect(LogLevel.Warning, "Stored data for "))
{
    [Theory]
    [InlineData(0.2f, true)]
    [InlineData(12f, false)]
    public void TheHostFollowsAClimbOnlyFromWithinReachOfTheLadder(float away, bool climbs)
    {
        var (host, client) = Match();
        var hostShip = (DuzezizStatus)ShipIn(host);
        ShipIn(client);
        var bottom = Flat(host.In(() => hostShip.FindLadder(1)!));
        var rider = client.In(() => PlayerControl.LocalPlayer!);
        var hostsClimber = host.Players.Single(p => p.NetId == rider.NetId);
        var start = bottom - new Vector2(0f, away);
        client.In(() => rider.SnapTo(start - rider.ColliderOffset));
        host.In(() => hostsClimber.SnapTo(start - hostsClimber.ColliderOffset));
        if (!climbs)
        {
            Logged.Expect(LogLevel.Warning, "PlayerPhysics: dropped a climb by player ");
        }

        // The call as it stands on the wire, without the sender's own reach test.
        var physics = client.In(() => rider.MyPhysics!.NetId);
        client.In(() =>
        {
            var writer = VornNetClient.InstanceIn(client.World)!.StartRpc(physics, (byte)RpcCalls.ClimbLadder);
            new ClimbLadderCall(1, 1).Write(writer);
            writer.EndMessage();
        });

        if (climbs)
        {
            GameClientHost.StepAllUntil(() => hostsClimber.MyPhysics!.LastClimbLadderSid == 1, "the host took the climb", host, client);
        }
        else
        {
            Steps(host, client, 30);
        }

        Assert.Equal(climbs ? 1 : 0, hostsClimber.MyPhysics!.LastClimbLadderSid);
        Assert.Equal(!climbs, host.In(() => hostsClimber.Moveable));
        Assert.Equal(!climbs, Logged.Contains(LogLevel.Warning, "PlayerPhysics: dropped a climb by player "));
    }

    [Fact]
    public void TheHostTakesASnapToTheSpawnChoosersPlacesAndDropsOneElsewhere()
    {
        var (host, client) = Match();
        var hostShip = (DuzezizStatus)ShipIn(host);
        ShipIn(client);
        var rider = client.In(() => PlayerControl.LocalPlayer!);
        var hostsRider = host.Players.Single(p => p.NetId == rider.NetId);
        var place = host.In(() => hostShip.SpawnLocations[0].Location);

        foreach (var at in (Vector2[])[SpawnInMinigame.ParkPoint, place])
        {
            client.In(() => rider.NetTransform!.RpcSnapTo(at));
            GameClientHost.StepAllUntil(() => Vector2.Distance(Flat(hostsRider), at) < 0.01f, $"the host saw the snap to {at}", host, client);
        }

        // The call alone, as a modified client sends it: its own player stays put and sends no state of the move.
        Logged.Expect(LogLevel.Warning, "CustomNetworkTransform: dropped a snap of player ");
        client.In(() =>
        {
            var sync = rider.NetTransform!;
            var writer = VornNetClient.InstanceIn(client.World)!.StartRpc(sync.NetId, (byte)RpcCalls.SnapTo);
            new SnapToCall(place + new Vector2(3f, 0f), unchecked((ushort)(sync.LastSequenceId + 5))).Write(writer, sync);
            writer.EndMessage();
        });
        Steps(host, client, 30);
        Assert.True(Vector2.Distance(Flat(hostsRider), place) < 0.01f, $"the host moved the rider to {Flat(hostsRider)}");
        Logged.AssertLogged(LogLevel.Warning, "CustomNetworkTransform: dropped a snap of player ");
    }

    private static void Steps(GameClientHost host, GameClientHost client, int frames)
    {
        for (var i = 0; i < frames; i++)
        {
            host.Step();
            client.Step();
        }
    }
}
