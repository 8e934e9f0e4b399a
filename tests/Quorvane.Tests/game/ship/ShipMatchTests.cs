/*
 * Checks that ship calls and system state travel between a host and a client. StartedMatch sets up
 * both sides and the log, with TestSystem registered in the ship's system factory so that repairs
 * are recorded. Code that uses one side's state runs inside that side's In, and StepAllUntil
 * advances both until a condition holds.
 */
using Engine.Diagnostics;
using Engine.Testing;
using Quorvane.Core.Vocabulary;
using Quorvane.Game.Players;
using Quorvane.Game.Ship.Systems;
using Quorvane.Testing.Net;
using Xunit.Abstractions;

namespace Quorvane.Tests.Game.Ship;

// Two clients play a match through the local game server, which checks who may send each call before relaying it.
public sealed class ShipMatchTests : IDisposable
{
    private readonly StartedMatch _match;
    private readonly LogCapture _log;
    private readonly GameClientHost _host;
    private readonly GameClientHost _client;

    public ShipMatchTests(ITestOutputHelper output)
    {
        // The casts to TestSystem in the repair test depend on this registration.
        _match = new StartedMatch(output, () => TestSystem.RegisterEverywhere(ShipSystemFactory.Current));
        _log = _match.Log;
        _host = _match.Host;
        _client = _match.Client;
    }

    /// <summary>
    /// The log, host and client all come from the match, so only the match is disposed.
    /// </summary>
    public void Dispose() => _match.Dispose();

    [Fact]
    public void BothClientsHoldTheMapsShipWithTheSameTable()
    {
        // A shared net id lets a call made on one side find the same ship on the other.
        Assert.Equal(_host.Ship!.NetId, _client.Ship!.NetId);
        Assert.Equal(_host.Ship.Systems!.Keys.Order(), _client.Ship.Systems!.Keys.Order());
        Assert.Equal(_host.Ship.AllConsoles.Length, _client.Ship.AllConsoles.Length);
    }

    [Fact]
    public void AClientsRepairIsAppliedByTheHostAndItsStateReachesTheClient()
    {
        var repairer = _client.In(() => PlayerControl.LocalPlayer!);

        _client.In(() => _client.Ship!.RpcRepairSystem(SystemTypes.Reactor, 0x42));
        GameClientHost.StepAllUntil(() => ((TestSystem)_host.Ship!.Systems![SystemTypes.Reactor]).Repairs.Count == 1, "the host applied the repair", _host, _client);
        var (player, amount) = ((TestSystem)_host.Ship!.Systems![SystemTypes.Reactor]).Repairs[0];

        // Host and client hold separate objects for the same player, so they are matched by net id
        // and not by reference.
        Assert.Equal(repairer.NetId, player!.NetId);
        Assert.Equal(0x42, amount);
        // The sender does not apply its own repair: its list stays empty, and the effect arrives
        // only as the new Value that the host sends back.
        Assert.Empty(((TestSystem)_client.Ship!.Systems![SystemTypes.Reactor]).Repairs);
        GameClientHost.StepAllUntil(() => ((TestSystem)_client.Ship!.Systems![SystemTypes.Reactor]).Value == 0x42, "the system's new state reached the client", _host, _client);
    }

    [Fact]
    public void TheHostsRoleCallReachesTheClientOnItsPlayerAndIsAccepted()
    {
        var impostors = _host.In(() => _host.Records!.AllPlayers.Where(r => r.IsImpostor).Select(r => r.PlayerId).Order().ToList());
        var seen = _client.In(() => _client.Records!.AllPlayers.Where(r => r.IsImpostor).Select(r => r.PlayerId).Order().ToList());

        // Two players leave the options no impostor to draw, so the call carries an empty list; it still sets the roles.
        Assert.Equal(impostors, seen);
        // The call arrives on the client's copy of the host's player, so that copy is looked up by
        // the host's player id. InfectedSet proves the arrival, which the equal lists above cannot
        // do when both are empty.
        Assert.True(_client.In(() => _client.Players.Single(p => p.PlayerId == _host.In(() => PlayerControl.LocalPlayer!.PlayerId)).InfectedSet));
        _log.AssertNotLogged(LogLevel.Warning, "dropped");
    }
}
