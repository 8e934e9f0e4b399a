using System.Collections.Frozen;
using Quorvane.Net.Game.Records;
using VornNet;

namespace Quorvane.Game.Players;

/// <summary>
/// Who may send each remote call, one row per <see cref="RpcCalls"/> member; the composition root hands
/// <see cref="For"/> to the local game server, which consults it before relaying. A new call needs its own row
/// (a test fails without one), so none falls to a default unseen. Rows marked owner-or-host keep the relay's
/// plain rule until the call's own checks are written.
/// </summary>
public static class RpcSenderRules
{
    private static readonly RpcSenderRule OwnerOrHost = RpcSenderRule.OwnerOrHost;

    private static readonly FrozenDictionary<RpcCalls, RpcSenderRule> Table = new Dictionary<RpcCalls, RpcSenderRule>
    {
        [RpcCalls.PlayAnimation] = OwnerOrHost,
        [RpcCalls.CompleteTask] = OwnerOrHost,
        [RpcCalls.SyncSettings] = OwnerOrHost,
        [RpcCalls.SetInfected] = OwnerOrHost,
        [RpcCalls.Exiled] = OwnerOrHost,
        [RpcCalls.CheckName] = OwnerOrHost,
        [RpcCalls.SetName] = OwnerOrHost,
        [RpcCalls.CheckColor] = OwnerOrHost,
        [RpcCalls.SetColor] = OwnerOrHost,
        [RpcCalls.SetHat] = OwnerOrHost,
        [RpcCalls.SetSkin] = OwnerOrHost,
        [RpcCalls.ReportDeadBody] = OwnerOrHost,
        [RpcCalls.MurderPlayer] = OwnerOrHost,
        [RpcCalls.SendChat] = OwnerOrHost,
        [RpcCalls.StartMeeting] = OwnerOrHost,
        [RpcCalls.SetScanner] = OwnerOrHost,
        [RpcCalls.SendChatNote] = OwnerOrHost,
        [RpcCalls.SetPet] = OwnerOrHost,
        [RpcCalls.SetStartCounter] = OwnerOrHost,
        [RpcCalls.EnterVent] = OwnerOrHost,
        [RpcCalls.ExitVent] = OwnerOrHost,
        [RpcCalls.SnapTo] = OwnerOrHost,
        [RpcCalls.CloseMeeting] = OwnerOrHost,
        [RpcCalls.VotingComplete] = OwnerOrHost,
        [RpcCalls.CastVote] = OwnerOrHost,
        [RpcCalls.ClearVote] = OwnerOrHost,

        // Anyone votes on the game's vote record, but only in their own name.
        [RpcCalls.AddVote] = new(RpcSender.AnyMember, VoteBanSystem.VoterIsSender),
        [RpcCalls.CloseDoorsOfType] = OwnerOrHost,
        [RpcCalls.RepairSystem] = OwnerOrHost,

        // The host deals the tasks into the game's records.
        [RpcCalls.SetTasks] = new(RpcSender.Host),
        [RpcCalls.ClimbLadder] = OwnerOrHost,
        [RpcCalls.UsePlatform] = OwnerOrHost,
        [RpcCalls.SendQuickChat] = OwnerOrHost,
        [RpcCalls.BootFromVent] = OwnerOrHost,
        [RpcCalls.UpdateSystem] = OwnerOrHost,
    }.ToFrozenDictionary();

    /// <summary>Every call that has a row; a test holds this to every member of <see cref="RpcCalls"/>.</summary>
    public static IEnumerable<RpcCalls> Calls => Table.Keys;

    /// <summary>The rule for <paramref name="callId"/>; an id that names no call keeps the relay's plain rule.</summary>
    public static RpcSenderRule For(byte callId) => Table.GetValueOrDefault((RpcCalls)callId, OwnerOrHost);
}
