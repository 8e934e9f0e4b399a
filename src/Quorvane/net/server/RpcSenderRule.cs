using Pellux;

namespace VornNet;

/// <summary>
/// What the local game server asks of the sender of one remote call. <see cref="CheckArguments"/>, when set, reads
/// the call's arguments (the reader stands after the call id) and says whether this sender may send them.
/// <see cref="ReadImpostors"/>, when set, marks the host's role call: from a call that passes, it reads the player
/// ids of the match's impostors, which the server keeps for the role-aware rules. <see cref="Delivery"/> is the one
/// way the call may travel.
/// </summary>
public sealed record RpcSenderRule(
    RpcSender Sender,
    RpcDelivery Delivery,
    Func<RpcSenderContext, MessageReader, bool>? CheckArguments = null,
    Func<MessageReader, byte[]>? ReadImpostors = null)
{
    /// <summary>The relay's plain rule: state and calls of an object come from its owner or from the host, to everyone.</summary>
    public static readonly RpcSenderRule OwnerOrHost = new(RpcSender.OwnerOrHost, RpcDelivery.Broadcast);

    /// <summary>
    /// Whether the call may travel as it came: in GameData (<paramref name="targetId"/> null) or in GameDataTo
    /// addressed to <paramref name="targetId"/>.
    /// </summary>
    public bool AllowsDelivery(bool fromHost, int? targetId, int hostId) => Delivery switch
    {
        RpcDelivery.ToHost => targetId == null || (!fromHost && targetId == hostId),
        RpcDelivery.HostReply => fromHost && targetId != null,
        _ => targetId == null,
    };

    public bool Allows(RpcSenderContext sender, MessageReader arguments)
    {
        var senderAllowed = Sender switch
        {
            RpcSender.Host => sender.FromHost,
            RpcSender.AnyMember => true,
            RpcSender.Owner => sender.FromOwner,
            _ => sender.FromHost || sender.FromOwner,
        };
        return senderAllowed && (CheckArguments == null || CheckArguments(sender, arguments));
    }
}
