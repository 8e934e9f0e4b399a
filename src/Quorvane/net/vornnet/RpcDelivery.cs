namespace VornNet;

/// <summary>How a remote call travels, as the local game server holds it to: each call has one way of its own.</summary>
public enum RpcDelivery
{
    /// <summary>To everyone, in GameData: every app applies it, so a copy to one app alone would split the match.</summary>
    Broadcast = 0,

    /// <summary>A request only the host acts on: in GameDataTo addressed to the host (or in GameData, which the others ignore).</summary>
    ToHost = 1,

    /// <summary>The host's reply to one client, in GameDataTo from the host.</summary>
    HostReply = 2,
}
