using Engine.Testing;
using Quorvane.Game.Ship;
using Quorvane.Game.Ship.Maps;
using Quorvane.Testing.Net;
using VornNet;

namespace Quorvane.Tests.Game.Ship.Systems;

/// <summary>
/// A host and one client through the fake matchmaker, each handed the airship by hand under one net id, for tests of
/// the airship's calls between them. Everything made is disposed last first, then the log capture.
/// </summary>
public abstract class AirshipPairFixture(LogCapture log) : IDisposable
{
    protected const uint ShipNetId = 78;

    private readonly List<IDisposable> _owned = [];

    protected LogCapture Logged { get; } = log;

    public void Dispose()
    {
        for (var i = _owned.Count - 1; i >= 0; i--)
        {
            _owned[i].Dispose();
        }

        Logged.Dispose();
        GC.SuppressFinalize(this);
    }

    protected static System.Numerics.Vector2 Flat(Engine.Core.Component part) => new(part.Transform.Position.X, part.Transform.Position.Y);

    protected (GameClientHost Host, GameClientHost Client) Match()
    {
        var server = Own(new FakeMatchmaker());
        var host = Own(new GameClientHost("host", "Ann"));
        var client = Own(new GameClientHost("client", "Bo"));
        host.HostGame(server);
        client.JoinGame(server, host.Client.GameId);
        GameClientHost.StepAllUntil(() => client.LocalPlayer != null && host.Players.Count == 2, "the client made its own player", host, client);
        return (host, client);
    }

    protected static ShipStatus ShipIn(GameClientHost client) => client.In(() =>
    {
        var ship = ShipBuilder.Build(ShipMapLoader.AirshipId, GameClientHost.FirstShipSpawnId).GetComponent<ShipStatus>()!;
        ship.NetId = ShipNetId;
        ship.OwnerId = VornNetClient.HostInherit;
        Assert.True(client.Client.AddNetObject(ship));
        return ship;
    });

    protected T Own<T>(T owned)
        where T : IDisposable
    {
        _owned.Add(owned);
        return owned;
    }
}
