namespace VornNet;

/// <summary>
/// What the local game server knows of the sender of one remote call: its client id, whether it is the host,
/// whether it owns the call's object, its character as the host spawned it (none until then), and whether the host's
/// role call of the match named that character an impostor.
/// </summary>
public sealed record RpcSenderContext(int SenderId, bool FromHost, bool FromOwner, uint? CharacterNetId, byte? CharacterPlayerId, bool IsImpostor = false)
{
    /// <summary>True when <paramref name="netId"/> is the sender's own player object.</summary>
    public bool IsOwnCharacter(uint netId) => CharacterNetId == netId;

    /// <summary>True when <paramref name="playerId"/> is the id of the sender's own player.</summary>
    public bool IsOwnPlayerId(byte playerId) => CharacterPlayerId == playerId;
}
