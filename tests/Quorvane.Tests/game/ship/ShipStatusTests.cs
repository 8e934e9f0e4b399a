/*
 * Checks where a ship stands its players, how many impostors it draws and which ship holds the
 * static instance. Each test runs its game code through the client host's In and gets its ship
 * from the private Ship helper, which instantiates the client's first ship blueprint. The tests
 * work on static state, PlayerControl.GameOptions and ShipStatus.Instance, so they set or check it
 * themselves instead of relying on an earlier test.
 */
using System.Numerics;
using Engine.Testing;
using Quorvane.Game.Players;
using Quorvane.Game.Ship;
using Quorvane.Game.Records;
using Quorvane.Testing.Net;

namespace Quorvane.Tests.Game.Ship;

public sealed class ShipStatusTests : IDisposable
{
    private readonly LogCapture _log = new();
    private readonly GameClientHost _client = new("ship");

    public void Dispose()
    {
        // The client goes first, so the log capture is still in place for whatever its teardown
        // logs.
        _client.Dispose();
        _log.Dispose();
    }

    // Ten places: id 1 straight up, id 2 one step (36 degrees) on counter-clockwise, id 0 one step back.
    [Theory]
    [InlineData(1, 10, true, 10f, 20f + 1.55f + 0.3636f)]
    [InlineData(2, 10, true, 10f - 0.911068f, 20f + 1.253976f + 0.3636f)]
    [InlineData(0, 10, true, 10f + 0.911068f, 20f + 1.253976f + 0.3636f)]
    [InlineData(1, 10, false, -5f, 1.55f + 0.3636f)]
    [InlineData(2, 4, false, -5f - 1.55f, 0.3636f)]
    [InlineData(3, 4, false, -5f, -1.55f + 0.3636f)]
    public void PlayersStandOnACircleAroundTheStartOrTheMeetingCentre(byte playerId, int numPlayers, bool initialSpawn, float x, float y)
    {
        // The expected places lie on a circle of radius 1.55, raised by 0.3636, at (id - 1) * 360
        // / numPlayers degrees counter-clockwise from the top. Id 2 of 4 is at 90 degrees,
        // straight left: x = -5 - 1.55, y = 0.3636.
        var position = _client.In(() =>
        {
            var ship = Ship();
            ship.InitialSpawnCenter = new Vector2(10f, 20f);
            ship.MeetingSpawnCenter = new Vector2(-5f, 0f);
            var player = _client.World.Templates.Instantiate(_client.Client.PlayerBlueprint!).GetComponent<PlayerControl>()!;
            player.PlayerId = playerId;
            ship.SpawnPlayer(player, numPlayers, initialSpawn);
            return player.Transform.Position;
        });

        Assert.Equal(x, position.X, 4);
        Assert.Equal(y, position.Y, 4);
    }

    // Records: eight players, id 0 dead and id 1 disconnected, so six can be drawn.
    [Theory]
    [InlineData(1, 1)]
    [InlineData(2, 2)]
    [InlineData(3, 2)]
    [InlineData(0, 1)]
    public void TheHostDrawsAsManyImpostorsAsTheOptionsAllowFromTheLiving(int wanted, int drawn)
    {
        var impostors = _client.In(() =>
        {
            // Wanting 3 still draws 2 and wanting 0 still draws 1, so with these six candidates
            // the expected count stays between 1 and 2.
            PlayerControl.GameOptions = new GameOptionsData { NumImpostors = wanted };
            var records = _client.World.Templates.Instantiate(_client.Client.GameDataBlueprint!).GetComponent<GameData>()!;
            for (byte id = 0; id < 8; id++)
            {
                var player = _client.World.Templates.Instantiate(_client.Client.PlayerBlueprint!).GetComponent<PlayerControl>()!;
                player.PlayerId = id;
                var record = records.AddPlayer(player);
                record.IsDead = id == 0;
                record.Disconnected = id == 1;
            }

            return Ship().DrawInfected()!.Select(r => r.PlayerId).ToList();
        });

        Assert.Equal(drawn, impostors.Count);
        Assert.DoesNotContain((byte)0, impostors);
        Assert.DoesNotContain((byte)1, impostors);
    }

    [Fact]
    public void ARefusedSecondShipDoesNotDisplaceTheLiveOne()
    {
        _client.In(() =>
        {
            var live = Ship();
            Assert.Same(live, ShipStatus.Instance);
            var duplicate = Ship();
            Assert.Same(live, ShipStatus.Instance);
            // DestroyImmediate takes effect before the next line, so each assertion sees the
            // result. The duplicate must go first: its teardown may not clear an instance that
            // belongs to the live ship.
            Engine.Core.EngineObject.DestroyImmediate(duplicate.GameObject);
            Assert.Same(live, ShipStatus.Instance);
            Engine.Core.EngineObject.DestroyImmediate(live.GameObject);
            Assert.Null(ShipStatus.Instance);
        });
    }

    private ShipStatus Ship() => _client.World.Templates.Instantiate(_client.Client.ShipBlueprints[0]).GetComponent<ShipStatus>()!;
}
