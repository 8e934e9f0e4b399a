using System.Collections.Frozen;
using Pellux;
using Quorvane.Game.Players;
using Quorvane.Net.Game.Records;

namespace VornNet;

/// <summary>
/// The one table of who may send each remote call id; the local game server consults it before relaying. Every
/// call has a row; an id without one may be sent only by its object's owner or by the host.
/// </summary>
public static class RpcSenderRules
{
    public static readonly RpcSenderRule Default = new(RpcSender.OwnerOrHost);

    private static readonly RpcSenderRule HostOnly = new(RpcSender.Host);

    private static readonly FrozenDictionary<byte, RpcSenderRule> Table = new Dictionary<byte, RpcSenderRule>
    {
        [(byte)RpcCalls.PlayAnimation] = Default,
        [(byte)RpcCalls.CompleteTask] = Default,
        [(byte)RpcCalls.SyncSettings] = HostOnly,
        [(byte)RpcCalls.SetInfected] = HostOnly,

        // No operation sends it; only the host could have a reason to.
        [(byte)RpcCalls.Exiled] = HostOnly,
        [(byte)RpcCalls.CheckName] = Default,
        [(byte)RpcCalls.SetName] = HostOnly,
        [(byte)RpcCalls.CheckColor] = Default,
        [(byte)RpcCalls.SetColor] = HostOnly,
        [(byte)RpcCalls.SetHat] = Default,
        [(byte)RpcCalls.SetSkin] = Default,
        [(byte)RpcCalls.ReportDeadBody] = Default,
        [(byte)RpcCalls.MurderPlayer] = Default,
        [(byte)RpcCalls.SendChat] = Default,
        [(byte)RpcCalls.StartMeeting] = HostOnly,
        [(byte)RpcCalls.SetScanner] = Default,
        [(byte)RpcCalls.SendChatNote] = HostOnly,
        [(byte)RpcCalls.SetPet] = Default,

        // Anyone clears the countdown on their own player; only the host counts it down.
        [(byte)RpcCalls.SetStartCounter] = new(RpcSender.OwnerOrHost, CountdownOnlyFromHost),
        [(byte)RpcCalls.EnterVent] = Default,
        [(byte)RpcCalls.ExitVent] = Default,
        [(byte)RpcCalls.SnapTo] = Default,
        [(byte)RpcCalls.CloseMeeting] = HostOnly,
        [(byte)RpcCalls.VotingComplete] = HostOnly,

        // Every member votes on the game's meeting, but only in its own player's name.
        [(byte)RpcCalls.CastVote] = new(RpcSender.AnyMember, VoterIsOwnPlayer),
        [(byte)RpcCalls.ClearVote] = HostOnly,

        // Anyone votes on the game's vote record, but only in their own name.
        [(byte)RpcCalls.AddVote] = new(RpcSender.AnyMember, VoteBanSystem.VoterIsSender),
        [(byte)RpcCalls.CloseDoorsOfType] = new(RpcSender.AnyMember),

        // Repairs and system updates name the acting player; it must be the sender's own.
        [(byte)RpcCalls.RepairSystem] = new(RpcSender.AnyMember, NamesOwnPlayerAfterSystem),
        [(byte)RpcCalls.SetTasks] = HostOnly,
        [(byte)RpcCalls.ClimbLadder] = Default,
        [(byte)RpcCalls.UsePlatform] = Default,
        [(byte)RpcCalls.SendQuickChat] = Default,
        [(byte)RpcCalls.BootFromVent] = HostOnly,
        [(byte)RpcCalls.UpdateSystem] = new(RpcSender.AnyMember, NamesOwnPlayerAfterSystem),
    }.ToFrozenDictionary();

    /// <summary>The call ids that have a row of their own.</summary>
    public static IEnumerable<byte> CallIds => Table.Keys;

    public static RpcSenderRule For(byte callId) => Table.GetValueOrDefault(callId, Default);

    private static bool CountdownOnlyFromHost(RpcSenderContext sender, MessageReader arguments)
    {
        arguments.ReadPackedInt32();
        return arguments.ReadSByte() < 0 || sender.FromHost;
    }

    private static bool VoterIsOwnPlayer(RpcSenderContext sender, MessageReader arguments) =>
        sender.IsOwnPlayerId(arguments.ReadByte());

    private static bool NamesOwnPlayerAfterSystem(RpcSenderContext sender, MessageReader arguments)
    {
        arguments.ReadByte();
        return sender.IsOwnCharacter(arguments.ReadPackedUInt32());
    }
}
