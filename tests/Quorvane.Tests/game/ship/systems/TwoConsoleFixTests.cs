/*
 * Runs a sabotage and its repair through a real hosted match: Start brings the clients into one
 * game, the host activates the sabotage, and two repair calls are sent from clients standing at
 * the consoles. Each wait steps all the clients together until a condition holds, so messages have
 * time to travel. Active, Window and Okay put the same three questions to either system class,
 * which lets one test body serve both maps.
 */
using Engine.Diagnostics;
using Engine.Testing;
using Quorvane.Core.Vocabulary;
using Quorvane.Game.Players;
using Quorvane.Game.Ship.Systems;
using Quorvane.Testing.Net;
using Xunit.Abstractions;

namespace Quorvane.Tests.Game.Ship.Systems;

// Three clients through the local game server on the maps whose sabotage ends at two consoles within one code
// window: the headquarters' comms and the airship's helicopter. The host takes one console per player.
public sealed class TwoConsoleFixTests : IDisposable
{
    /// <summary>
    /// Combined with the console number to form the repair amount: 0x10 for console 0, 0x11 for
    /// console 1.
    /// </summary>
    private const byte FixBit = 0x10;

    private readonly LogCapture _log;
    private readonly LocalServerHost _server = new();
    private readonly GameClientHost[] _all = [new("a", "Ann"), new("b", "Bo"), new("c", "Cy")];

    /// <summary>
    /// The one-player rows provoke a refusal on purpose, so its warning is announced here; the
    /// two-player rows assert that no warning came at all.
    /// </summary>
    public TwoConsoleFixTests(ITestOutputHelper output) =>
        _log = new LogCapture(output).Expect(LogLevel.Warning, "ShipStatus: refused");

    private GameClientHost Host => _all[0];

    public void Dispose()
    {
        // Clients go before the server they are connected to, and the log capture last, so it is
        // still there while they shut down.
        foreach (var client in _all)
        {
            client.Dispose();
        }

        _server.Dispose();
        _log.Dispose();
    }

    // Map id, the system's key, the console kind; whether both codes come from one player or from two.
    [Theory]
    [InlineData(1, SystemTypes.Comms, TaskTypes.FixComms, true)]
    [InlineData(1, SystemTypes.Comms, TaskTypes.FixComms, false)]
    [InlineData(4, SystemTypes.Reactor, TaskTypes.StopTavick, true)]
    [InlineData(4, SystemTypes.Reactor, TaskTypes.StopTavick, false)]
    public void BothConsolesFixTheSabotageOnlyFromTwoPlayers(int mapId, SystemTypes key, TaskTypes kind, bool onePlayer)
    {
        Start(mapId);
        // Called directly on the host's ship with no player; the wait that follows shows the state
        // reaching the other clients.
        Host.In(() => Host.Ship!.RepairSystem(key, null, 0x80));
        GameClientHost.StepAllUntil(() => _all.All(c => c.In(() => Active(c, key))), "every client shows the sabotage", _all);

        // The first active step opens the code window with an empty set; a fix sent before it would be wiped.
        GameClientHost.StepAllUntil(() => Host.In(() => Window(Host, key) > 1f), "the host opened its first code window", _all);
        // Neither sender is the host, so both codes have to travel to it.
        var second = onePlayer ? _all[1] : _all[2];
        ConsolePlaces.StandAt(_all[1], kind, 0, _all);
        _all[1].In(() => _all[1].Ship!.RpcRepairSystem(key, FixBit | 0));
        // Fixes the order of the codes: the second leaves only after the host has recorded the
        // first.
        GameClientHost.StepAllUntil(() => Host.In(() => Okay(Host, key, 0)), "the host took the first console", _all);
        ConsolePlaces.StandAt(second, kind, 1, _all);
        second.In(() => second.Ship!.RpcRepairSystem(key, FixBit | 1));

        if (onePlayer)
        {
            var rounds = 0;
            // A refusal changes no state that could be waited for, so a number of rounds passes
            // instead. The condition counts its own calls and turns true at the 61st.
            GameClientHost.StepAllUntil(() => ++rounds > 60, "sixty rounds for the second code to travel and any state to come back", _all);
            Assert.All(_all, c => Assert.True(c.In(() => Active(c, key))));
            Assert.False(Host.In(() => Okay(Host, key, 1)));
            Assert.Single(_log.Lines, l => l.Message.EndsWith("the player already did the other console", StringComparison.Ordinal));
        }
        else
        {
            GameClientHost.StepAllUntil(() => _all.All(c => c.In(() => !Active(c, key))), "every client shows the sabotage fixed", _all);
            Assert.DoesNotContain(_log.Lines, l => l.Level == LogLevel.Warning);
        }
    }

    /// <summary>
    /// An unexpected system class throws, so a wrong key in a row fails at once and not through a
    /// wait that never ends well.
    /// </summary>
    private static bool Active(GameClientHost client, SystemTypes key) => client.Ship!.Systems![key] switch
    {
        HqHudSystemType comms => comms.IsActive,
        HeliSabotageSystem heli => heli.IsActive,
        var other => throw new InvalidOperationException($"{other} is no two-console sabotage"),
    };

    private static float Window(GameClientHost client, SystemTypes key) => client.Ship!.Systems![key] switch
    {
        HqHudSystemType comms => comms.Timer,
        HeliSabotageSystem heli => heli.CodeResetTimer,
        var other => throw new InvalidOperationException($"{other} has no code window"),
    };

    private static bool Okay(GameClientHost client, SystemTypes key, int consoleId) => client.Ship!.Systems![key] switch
    {
        HqHudSystemType comms => comms.IsConsoleOkay(consoleId),
        HeliSabotageSystem heli => heli.IsConsoleOkay(consoleId),
        var other => throw new InvalidOperationException($"{other} has no consoles"),
    };

    private void Start(int mapId)
    {
        Host.HostGame(_server, pastBatch: false);
        foreach (var joiner in _all[1..])
        {
            joiner.JoinGame(_server);
        }

        GameClientHost.StepAllUntil(() => _all.All(c => c.Players.Count == 3 && c.Records?.PlayerCount == 3 && c.In(() => PlayerControl.LocalPlayer?.Data != null)), "every client has all three players", _all);
        // The map is chosen on the host before StartGame, because the match is built from that
        // option.
        Host.In(() => PlayerControl.GameOptions.MapId = (byte)mapId);
        Host.In(Host.Client.StartGame);
        GameClientHost.StepAllUntil(() => _all.All(c => c.Ship is { BeginCalled: true }), "the match began everywhere", _all);
    }
}
