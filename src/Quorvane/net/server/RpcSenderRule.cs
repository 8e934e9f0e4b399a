using Pellux;

namespace VornNet;

/// <summary>
/// What the local game server asks of the sender of one remote call. <see cref="CheckArguments"/>, when set, reads
/// the call's arguments (the reader stands after the call id) and says whether this sender may send them.
/// <see cref="ReadImpostors"/>, when set, marks the host's role call: from a call that passes, it reads the player
/// ids of the match's impostors, which the server keeps for the role-aware rules.
/// </summary>
public sealed record RpcSenderRule(
    RpcSender Sender,
    Func<RpcSenderContext, MessageReader, bool>? CheckArguments = null,
    Func<MessageReader, byte[]>? ReadImpostors = null)
{
    /// <summary>The relay's plain rule: state and calls of an object come from its owner or from the host.</summary>
    public static readonly RpcSenderRule OwnerOrHost = new(RpcSender.OwnerOrHost);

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
