/*
 * Runs the vent cleaning rule through a real host and client pair, once for each pairing of two
 * operations with a position at or away from the console. The host's impostor first enters a vent;
 * then the joiner sends its operation, and the host's tables show whether it was carried out. A
 * refused operation must still use up its sequence number and leave a warning in the log. Each
 * case starts its own match, which the constructor creates and Dispose ends.
 */
using System.Numerics;
using Engine.Diagnostics;
using Quorvane.Core.Vocabulary;
using Quorvane.Game.Players;
using Quorvane.Game.Ship.Objects.Consoles;
using Quorvane.Game.Ship.Systems;
using Quorvane.Testing.Net;
using Xunit.Abstractions;
using Op = Quorvane.Game.Ship.Systems.VentilationSystem.Operation;

namespace Quorvane.Tests.Game.Ship.Objects;

// The joiner "Bo", a crewmate, cleans a vent through the local game server: the host takes it only from the vent's
// cleaning console, and an impostor inside ("Ann", the host) is thrown out only then.
public sealed class RogueVentCleaningTests : IDisposable
{
    private readonly StartedMatch _match;
    private readonly GameClientHost _host;
    private readonly GameClientHost _client;
    private readonly byte _bo;

    public RogueVentCleaningTests(ITestOutputHelper output)
    {
        _match = new StartedMatch(output);
        _host = _match.Host;
        _client = _match.Client;
        // The id is read on Bo's own client, where it is the local player, and then used to find
        // Bo on either side.
        _bo = _client.In(() => PlayerControl.LocalPlayer!.PlayerId);
    }

    public void Dispose() => _match.Dispose();

    /// <summary>
    /// The host's copy of the system is the one that decides, so the assertions read its tables.
    /// </summary>
    private VentilationSystem HostVents => (VentilationSystem)_host.Ship!.Systems![SystemTypes.Ventilation];

    [Theory]
    [InlineData(Op.StartCleaning, false)]
    [InlineData(Op.BootImpostors, false)]
    [InlineData(Op.StartCleaning, true)]
    [InlineData(Op.BootImpostors, true)]
    public void TheHostCleansAndBootsOnlyForACrewmateAtTheVentsCleaningConsole(Op op, bool atConsole)
    {
        var vent = _host.In(() => _host.Ship!.AllVents.OrderBy(v => v.Id).First());
        var ventId = _host.In(() => vent.Id);
        var ventAt = _host.In(() => vent.Position2D);
        var ann = _host.In(() => PlayerControl.LocalPlayer!.PlayerId);
        // Each side holds its own player records, so the role is set on both; otherwise they would
        // disagree about who may use a vent.
        foreach (var side in (GameClientHost[])[_host, _client])
        {
            side.In(() => side.Records!.GetPlayerById(ann)!.IsImpostor = true);
        }

        // The console stands two steps off the vent; Bo stands at it or, beyond every lag allowance, across the map.
        var consoleAt = ventAt + new Vector2(0f, -0.8f);
        foreach (var side in (GameClientHost[])[_host, _client])
        {
            // Both worlds get the console and the same position for Bo. The collider offset is
            // subtracted so that Bo's collider, not its origin, lands on the chosen point.
            side.In(() =>
            {
                var holder = new Engine.Core.GameObject("Vent console") { Transform = { Position = new Vector3(consoleAt, 0f) } };
                holder.AddComponent<VentCleaningConsole>().ConsoleId = ventId;
                var bo = side.Players.Single(p => p.PlayerId == _bo);
                bo.SnapTo((atConsole ? consoleAt : consoleAt + new Vector2(25f, 0f)) - bo.ColliderOffset);
            });
        }

        _host.In(() =>
        {
            var local = PlayerControl.LocalPlayer!;
            local.SnapTo(ventAt - local.ColliderOffset);
        });
        _host.In(() => vent.Use());
        // The fallback of byte.MaxValue keeps a missing entry from reading as 0, which could pass
        // for a vent with id 0.
        GameClientHost.StepAllUntil(() => HostVents.PlayersInsideVents.GetValueOrDefault(ann, byte.MaxValue) == ventId, "the host's impostor went into the vent", _host, _client);

        if (!atConsole)
        {
            // Announced only in the cases that should be refused, and before the operation is
            // sent.
            _match.Log.Expect(LogLevel.Warning, "VentilationSystem: refused");
        }

        _client.In(() => VentilationSystem.Update(op, ventId));
        // This is Bo's first operation, so its id is 1. The host advances LastSid for a refused
        // operation too, which makes this a usable signal in every case.
        GameClientHost.StepAllUntil(() => HostVents.SeqBuffers.TryGetValue(_bo, out var buffer) && buffer.LastSid == 1, "the host took Bo's operation in its turn", _host, _client);
        // The further frames give both sides time to settle, so that the checks for missing
        // entries are not made too early.
        for (var i = 0; i < 30; i++)
        {
            _host.Step();
            _client.Step();
        }

        // At the console both operations throw Ann out; from across the map neither does.
        Assert.Equal(!atConsole, HostVents.PlayersInsideVents.ContainsKey(ann));
        // Only StartCleaning records a cleaner. BootImpostors empties the vent without marking Bo
        // as cleaning it.
        Assert.Equal(atConsole && op == Op.StartCleaning, HostVents.PlayersCleaningVents.ContainsKey(_bo));
        if (!atConsole)
        {
            _match.Log.AssertLogged(LogLevel.Warning, $"VentilationSystem: refused {op} on vent {ventId} from player {_bo}: the player is not at the vent's cleaning console");
        }
    }
}
