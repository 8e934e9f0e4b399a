using System.Numerics;
using Quorvane.Core.Vocabulary;
using Quorvane.Game.Players.Bodies;
using Quorvane.Game.Players.Ejection;
using Quorvane.Game.Players.Meetings;
using Quorvane.Game.Records;
using Quorvane.Game.Seams;
using Quorvane.Game.Ship.Maps.Consoles;
using Quorvane.Game.Ship.Objects.Consoles;

namespace Quorvane.Game.Players;

// What a receiver holds a member's call about itself to, from what every app knows: the roles, the living, the phase,
// the positions and the options. Nothing of a call travels with its sender, so each app judges from its own view,
// which lags the sender's; the margins below are that lag, so that an honest call never trips a check.
public sealed partial class PlayerControl
{
    /// <summary>
    /// How far behind the sender's own view another app's view of a player may be, in seconds: the position goes
    /// out every send interval (0.1 s), the receiver closes the gap over about another interval, and on a lossy link
    /// a lost or held-back state or two add a further interval each.
    /// </summary>
    public const float PositionLagSeconds = 0.4f;

    /// <summary>Distance every reach test grants on top of its range, besides the lag: the quantised wire position and the collider's extent.</summary>
    public const float ReachSlack = 0.5f;

    /// <summary>
    /// Seconds a kill may come before its cooldown has passed on this app's clock: the impostor's previous kill can
    /// reach this app late (a reliable call resent over a lossy link) while the next arrives on time. The impostor's
    /// own timer only runs while it can move, so an honest kill never comes sooner than the cooldown.
    /// </summary>
    public const float KillCooldownMargin = 1f;

    /// <summary>
    /// Chat lines of one player taken at once before the send limit applies: lines held back by a lossy link (a
    /// reliable line resent, the ones after it held until it lands) arrive together though they were sent apart.
    /// </summary>
    public const int ChatBurst = 3;

    /// <summary>The least time in seconds between two chat lines of one player.</summary>
    public const float ChatSendLimitSeconds = 3f;

    private readonly RefusalLog _refusals = new();

    private float _killsFrom = float.NegativeInfinity;
    private float _chatTokens = ChatBurst;
    private float _chatTokensAt = float.NegativeInfinity;

    /// <summary>The walking speed a player has without the options' factor, for the lag allowance of a player without movement.</summary>
    private const float PlainWalkSpeed = 4.5f;

    /// <summary>How far a position on this app may be off the player's own, for one view, at the faster of its speed and the plain walk.</summary>
    public float LagReach => PositionLagSeconds * Math.Max(MyPhysics?.TrueSpeed ?? 0f, PlainWalkSpeed);

    private float Now => World.Time.Time;

    // The killer's and the victim's positions both lag here, and the victim's lagged on the killer's screen too.
    private string? RefusedKill(PlayerControl target)
    {
        if (MeetingHud.Instance != null || ExileController.Instance != null)
        {
            return $"PlayerControl: dropped a kill by player {PlayerId} of {target.PlayerId} during a meeting";
        }

        if (World.GetService<IIntroCutscene>() != null)
        {
            return $"PlayerControl: dropped a kill by player {PlayerId} of {target.PlayerId} during the intro";
        }

        var early = _killsFrom - Now;
        if (early > KillCooldownMargin)
        {
            return $"PlayerControl: dropped a kill by player {PlayerId} of {target.PlayerId} {early:0.0} s before its kill timer could have run out";
        }

        var range = GameOptionsData.KillDistances[Math.Clamp(GameOptions.KillDistance, 0, 2)];
        var reach = range + ReachSlack + (3f * LagReach);
        var distance = Vector2.Distance(GetTruePosition(), target.GetTruePosition());
        return distance > reach
            ? $"PlayerControl: dropped a kill by player {PlayerId} of {target.PlayerId} from {distance:0.0} away, beyond the kill range {range}"
            : null;
    }

    private void NoteAcceptedKill() => HoldKillsFor(GameOptions.KillCooldown);

    /// <summary>
    /// Notes here that this player's kill timer was just set to <paramref name="seconds"/>, as its owner's is when
    /// roles are dealt, after each of its kills and when an ejection ends; a timer of 0 or less holds nothing, as
    /// the kill timer stays unset then.
    /// </summary>
    public void HoldKillsFor(float seconds)
    {
        if (seconds > 0f)
        {
            _killsFrom = Now + seconds;
        }
    }

    // The reporter stood within reach on its own screen; here its position lags.
    private string? RefusedReport(GameData.PlayerInfo? target)
    {
        var from = GetTruePosition();
        var slack = ReachSlack + (2f * LagReach);
        if (target != null)
        {
            foreach (var body in World.FindObjectsOfType<DeadBody>())
            {
                if (body.ParentId == target.PlayerId && Vector2.Distance(from, body.TruePosition) <= MaxReportDistance + slack)
                {
                    return null;
                }
            }

            // No body here (yet) is the host's own check, with its own line.
            return BodyExists(target.PlayerId)
                ? $"PlayerControl: dropped a report by player {PlayerId} over {target.PlayerId} from beyond reach of the body"
                : null;
        }

        foreach (var console in World.FindObjectsOfType<SystemConsole>())
        {
            if (console.Kind == SystemConsoleKind.EmergencyButton && Vector2.Distance(from, console.Position2D) > console.UsableDistance + slack)
            {
                return $"PlayerControl: dropped an emergency call by player {PlayerId} from beyond reach of the button";
            }
        }

        return null;
    }

    // Only a crewmate's task shows its proof, and only with visual tasks on; a ghost finishing its tasks still may.
    private string? RefusedProof(string what, TaskTypes task)
    {
        if (!GameOptions.VisualTasks)
        {
            return $"PlayerControl: dropped {what} from player {PlayerId} with visual tasks off";
        }

        var ship = Ship.ShipStatus.Instance;
        return Data is { IsImpostor: false, Tasks: { } tasks } && tasks.Exists(t => ship?.GetTaskById(t.TypeId)?.TaskType == task)
            ? null
            : $"PlayerControl: dropped {what} from player {PlayerId}, who has no such task";
    }

    // A bucket of ChatBurst lines that fills again at one line per send limit, a tenth sooner to allow for clocks
    // that run apart.
    private string? RefusedChatRate()
    {
        var now = Now;
        var refill = ChatSendLimitSeconds * 0.9f;
        _chatTokens = Math.Min(ChatBurst, _chatTokens + ((now - _chatTokensAt) / refill));
        _chatTokensAt = now;
        if (_chatTokens < 1f)
        {
            return $"PlayerControl: dropped a chat line from player {PlayerId} sent within the {ChatSendLimitSeconds} s send limit";
        }

        _chatTokens -= 1f;
        return null;
    }
}
