using System.Collections.Frozen;
using Pellux;
using Quorvane.Game.Records;
using VornNet;

namespace Quorvane.Game.Players;

/// <summary>
/// Who may send each remote call, one row per <see cref="RpcCalls"/> member; the composition root hands
/// <see cref="For"/> to the local game server, which consults it before relaying. A new call needs its own row
/// (a test fails without one), so none falls to a default unseen.
/// </summary>
public static class RpcSenderRules
{
    private static readonly RpcSenderRule OwnerOrHost = RpcSenderRule.OwnerOrHost;
    private static readonly RpcSenderRule HostOnly = new(RpcSender.Host, RpcDelivery.Broadcast);
    private static readonly RpcSenderRule OwnerOnly = new(RpcSender.Owner, RpcDelivery.Broadcast);

    // The owner's requests that only the host answers, sent to the host alone.
    private static readonly RpcSenderRule OwnerOrHostToHost = new(RpcSender.OwnerOrHost, RpcDelivery.ToHost);

    // Each row says who may send the call and how it travels: to everyone, to the host alone, or as the host's reply
    // to one client.
    private static readonly FrozenDictionary<RpcCalls, RpcSenderRule> Table = new Dictionary<RpcCalls, RpcSenderRule>
    {
        [RpcCalls.PlayAnimation] = OwnerOrHost,
        [RpcCalls.CompleteTask] = OwnerOrHost,
        [RpcCalls.SyncSettings] = HostOnly,
        // The host's role call, from which the server learns the impostors for the rules that need them.
        [RpcCalls.SetInfected] = new(RpcSender.Host, RpcDelivery.Broadcast, ReadImpostors: ReadInfected),

        // No operation sends it; only the host could have a reason to.
        [RpcCalls.Exiled] = HostOnly,
        [RpcCalls.CheckName] = OwnerOrHostToHost,
        [RpcCalls.SetName] = HostOnly,
        [RpcCalls.CheckColor] = OwnerOrHostToHost,
        [RpcCalls.SetColor] = HostOnly,
        [RpcCalls.SetHat] = OwnerOrHost,
        [RpcCalls.SetSkin] = OwnerOrHost,
        [RpcCalls.ReportDeadBody] = OwnerOrHost,
        [RpcCalls.MurderPlayer] = OwnerOrHost,
        [RpcCalls.SendChat] = OwnerOnly,
        [RpcCalls.StartMeeting] = HostOnly,
        [RpcCalls.SetScanner] = OwnerOrHost,
        [RpcCalls.SendChatNote] = HostOnly,
        [RpcCalls.SetPet] = OwnerOrHost,

        // Anyone clears the countdown on their own player; only the host counts it down.
        [RpcCalls.SetStartCounter] = new(RpcSender.OwnerOrHost, RpcDelivery.Broadcast, CountdownOnlyFromHost),
        [RpcCalls.EnterVent] = OwnerOrHost,
        [RpcCalls.ExitVent] = OwnerOrHost,
        [RpcCalls.SnapTo] = OwnerOrHost,
        [RpcCalls.CloseMeeting] = HostOnly,
        [RpcCalls.VotingComplete] = HostOnly,

        // Every member votes on the game's meeting, but only in its own player's name, and the host counts it.
        [RpcCalls.CastVote] = new(RpcSender.AnyMember, RpcDelivery.ToHost, VoterIsOwnPlayer),

        // The host gives one voter its vote back.
        [RpcCalls.ClearVote] = new(RpcSender.Host, RpcDelivery.HostReply),

        // Anyone votes on the game's vote record, but only in their own name.
        [RpcCalls.AddVote] = new(RpcSender.AnyMember, RpcDelivery.Broadcast, VoteBanSystem.VoterIsSender),
        // Role-aware: the sabotage map that shuts doors is an impostor's, living or dead; the host runs the game.
        [RpcCalls.CloseDoorsOfType] = new(RpcSender.AnyMember, RpcDelivery.ToHost, HostOrImpostor),

        // Repairs and system updates name the acting player; it must be the sender's own.
        [RpcCalls.RepairSystem] = new(RpcSender.AnyMember, RpcDelivery.ToHost, NamesOwnPlayerAfterSystem),

        // The host deals the tasks into the game's records.
        [RpcCalls.SetTasks] = HostOnly,
        [RpcCalls.ClimbLadder] = OwnerOrHost,
        [RpcCalls.UsePlatform] = OwnerOrHost,
        [RpcCalls.SendQuickChat] = OwnerOnly,
        [RpcCalls.BootFromVent] = HostOnly,
        [RpcCalls.UpdateSystem] = new(RpcSender.AnyMember, RpcDelivery.ToHost, NamesOwnPlayerAfterSystem),
    }.ToFrozenDictionary();

    /// <summary>Every call that has a row; a test holds this to every member of <see cref="RpcCalls"/>.</summary>
    public static IEnumerable<RpcCalls> Calls => Table.Keys;

    /// <summary>The rule for <paramref name="callId"/>; an id that names no call keeps the relay's plain rule.</summary>
    public static RpcSenderRule For(byte callId) => Table.GetValueOrDefault((RpcCalls)callId, OwnerOrHost);

    private static bool CountdownOnlyFromHost(RpcSenderContext sender, MessageReader arguments)
    {
        arguments.ReadPackedInt32();
        return arguments.ReadSByte() < 0 || sender.FromHost;
    }

    private static byte[] ReadInfected(MessageReader arguments) => arguments.ReadBytesAndSize();

    private static bool HostOrImpostor(RpcSenderContext sender, MessageReader arguments) => sender.FromHost || sender.IsImpostor;

    private static bool VoterIsOwnPlayer(RpcSenderContext sender, MessageReader arguments) =>
        sender.IsOwnPlayerId(arguments.ReadByte());

    private static bool NamesOwnPlayerAfterSystem(RpcSenderContext sender, MessageReader arguments)
    {
        arguments.ReadByte();
        return sender.IsOwnCharacter(arguments.ReadPackedUInt32());
    }
}
