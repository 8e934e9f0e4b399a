namespace VornNet;

/// <summary>Who may send a remote call, as the local game server checks it before relaying.</summary>
public enum RpcSender
{
    /// <summary>The target object's owner, or the host.</summary>
    OwnerOrHost = 0,

    /// <summary>Only the host; game-owned records that the host alone writes.</summary>
    Host = 1,

    /// <summary>Any member of the game; the rule's argument check says what else must hold.</summary>
    AnyMember = 2,

    /// <summary>Only the target object's owner; the host too only on its own objects. A chat line speaks for its sender.</summary>
    Owner = 3,
}
