using System.Numerics;
using Quorvane.Core.Vocabulary;
using Quorvane.Game.Players;
using Quorvane.Game.Ship.Systems;

namespace Quorvane.Game.Ship;

public partial class ShipStatus
{
    /// <summary>Distance a fixer may stand past a console's reach, besides the lag: the wire's quantised position and the collider's extent.</summary>
    public const float FixReachSlack = 0.5f;

    /// <summary>
    /// Seconds of walking the host's view of a fixer may trail its own screen: the last movement states travel
    /// unreliably and late over a lossy link, and the host's copy steers towards them at walking speed rather than
    /// jumping, so a player who stopped at the console and opened its screen can still be shown that far behind.
    /// </summary>
    public const float FixLagSeconds = 0.8f;

    // The plain walking speed: a slower speed option must not shrink the margin below what the steering trails by.
    private const float PlainWalkSpeed = 4.5f;

    // A member flooding forged calls costs the host a line per kind of refusal now and then, never one per call.
    private readonly RefusalLog _refusals = new();

    /// <summary>
    /// Why a fix from <paramref name="player"/> is refused, or null (also for codes that fix nothing). The lights take
    /// a switch only while they are out; every fix needs a living player within reach of a console that serves the
    /// repair (the one the code names, where it names one); and where two consoles must both be done, one player
    /// does one of them.
    /// </summary>
    private string? FixRefusal(SystemTypes system, PlayerControl player, byte code)
    {
        var target = Systems?.GetValueOrDefault(system);
        if (FixOf(target, code) is not var (kind, console))
        {
            return null;
        }

        if (target is SwitchSystem { IsActive: false })
        {
            return "the lights are not out";
        }

        if (player.Data is not { IsDead: false })
        {
            return "a ghost fixes no sabotage";
        }

        if (!WithinReachOfConsole(player, kind, console))
        {
            return console is { } id ? $"the player is not at {kind} console {id}" : $"the player is at no {kind} console";
        }

        return console is { } at && target is ITwoConsoleFix twoConsoles && twoConsoles.DidOtherConsole(player.PlayerId, at)
            ? "the player already did the other console"
            : null;
    }

    /// <summary>The console kind a code fixes at, and the console it names (null for any of the kind); null when the code fixes nothing.</summary>
    private static (TaskTypes Kind, int? Console)? FixOf(ISystemType? target, byte code) => target switch
    {
        SwitchSystem => (TaskTypes.FixLights, null),
        HudOverrideSystemType => (TaskTypes.FixComms, null),
        HqHudSystemType when (HqHudSystemType.Tags)(code & HqHudSystemType.TagMask) is HqHudSystemType.Tags.ActiveBit or HqHudSystemType.Tags.FixBit
            => (TaskTypes.FixComms, code & HqHudSystemType.IdMask),
        HeliSabotageSystem when (HeliSabotageSystem.Tags)(code & HeliSabotageSystem.TagMask) is HeliSabotageSystem.Tags.ActiveBit or HeliSabotageSystem.Tags.FixBit
            => (TaskTypes.StopTavick, code & HeliSabotageSystem.IdMask),
        ReactorSystemType reactor when (code & ReactorSystemType.AddUserOp) != 0
            => (reactor.System == SystemTypes.Laboratory ? TaskTypes.ResetSeismic : TaskTypes.ResetReactor, code & ReactorSystemType.ConsoleIdMask),
        LifeSuppSystemType when (code & LifeSuppSystemType.AddUserOp) != 0 => (TaskTypes.RestoreOxy, code & LifeSuppSystemType.ConsoleIdMask),
        _ => null,
    };

    /// <summary>
    /// Whether the host's view of <paramref name="player"/> is within reach of a console of <paramref name="kind"/>
    /// (numbered <paramref name="consoleId"/> when given), with the margin for lag. A ship without any console of
    /// the kind (one made in code) has nothing to measure against and lets the fix through.
    /// </summary>
    private bool WithinReachOfConsole(PlayerControl player, TaskTypes kind, int? consoleId)
    {
        var from = player.GetTruePosition();
        var margin = FixReachSlack + (FixLagSeconds * Math.Max(player.MyPhysics?.TrueSpeed ?? 0f, PlainWalkSpeed));
        var any = false;
        foreach (var console in AllConsoles)
        {
            if (!console.Serves(kind))
            {
                continue;
            }

            any = true;
            if ((consoleId == null || console.ConsoleId == consoleId) && Vector2.Distance(from, console.Position2D) <= console.UsableDistance + margin)
            {
                return true;
            }
        }

        return !any;
    }

    private void Refuse(string kind, string message) => _refusals.Warn(kind, message);
}
