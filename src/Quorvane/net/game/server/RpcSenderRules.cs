using System.Collections.Frozen;
using Quorvane.Game.Players;
using Quorvane.Net.Game.Records;

namespace VornNet;

/// <summary>
/// The one table of who may send each remote call id; the local game server consults it before relaying. A call id
/// without an entry may be sent only by its object's owner or by the host. Add every new call here with its rule.
/// </summary>
public static class RpcSenderRules
{
    public static readonly RpcSenderRule Default = new(RpcSender.OwnerOrHost);

    private static readonly FrozenDictionary<byte, RpcSenderRule> Table = new Dictionary<byte, RpcSenderRule>
    {
        // Anyone votes on the game's vote record, but only in their own name.
        [(byte)RpcCalls.AddVote] = new(RpcSender.AnyMember, VoteBanSystem.VoterIsSender),

        // The host deals the tasks into the game's records.
        [(byte)RpcCalls.SetTasks] = new(RpcSender.Host),
    }.ToFrozenDictionary();

    public static RpcSenderRule For(byte callId) => Table.GetValueOrDefault(callId, Default);
}
