using Pellux;

namespace VornNet;

/// <summary>
/// Decides, for the local game server, whether a client may send one game-data sub-message, and learns from the
/// host's spawns and despawns which client owns which object. The receivers trust what they are relayed, since the
/// wire carries no sender; this is the one place that knows who sent it. Safe from any thread.
/// </summary>
internal sealed class GameDataSenderCheck(Func<Func<byte, RpcSenderRule>> rules)
{
    private readonly Dictionary<uint, int> _owners = [];
    private readonly Dictionary<int, (uint NetId, byte PlayerId)> _characters = [];
    private readonly HashSet<byte> _impostors = [];
    private readonly Func<Func<byte, RpcSenderRule>> _rules = rules;
    private readonly Lock _lock = new();

    /// <summary>The owner the host gave the object in its spawn, or null for an object not spawned through here.</summary>
    public int? OwnerOf(uint netId)
    {
        lock (_lock)
        {
            return _owners.TryGetValue(netId, out var owner) ? owner : null;
        }
    }

    public void Clear()
    {
        lock (_lock)
        {
            _owners.Clear();
            _characters.Clear();
            _impostors.Clear();
        }
    }

    /// <summary>True when the host's last role call named <paramref name="playerId"/> an impostor.</summary>
    public bool IsImpostor(byte playerId)
    {
        lock (_lock)
        {
            return _impostors.Contains(playerId);
        }
    }

    /// <summary>
    /// Returns null when <paramref name="senderId"/> may send <paramref name="sub"/>, else what it tried, for the log.
    /// A host's spawn or despawn that passes updates the owners, and its role call the impostors. The reader's
    /// position is moved.
    /// </summary>
    public string? Check(MessageReader sub, int senderId, int hostId) => CheckRefusal(sub, senderId, hostId)?.What;

    /// <summary>
    /// As <see cref="Check"/>, with whether the refusal is of a kind a client can send in floods (its own player's
    /// state naming another player), which the server reports at intervals rather than line by line.
    /// </summary>
    public Refusal? CheckRefusal(MessageReader sub, int senderId, int hostId)
    {
        var fromHost = senderId == hostId;
        try
        {
            switch (sub.Tag)
            {
                case VornNetClient.DataFlag:
                {
                    var netId = sub.ReadPackedUInt32();
                    if (!fromHost && !IsOwner(netId, senderId))
                    {
                        return new($"state of object {netId}, owned by {Describe(netId)}");
                    }

                    return fromHost ? null : CheckOwnCharacterState(sub, senderId, netId);
                }

                case VornNetClient.RpcFlag:
                {
                    var netId = sub.ReadPackedUInt32();
                    var callId = sub.ReadByte();
                    var rule = _rules()(callId);
                    var arguments = sub.Position;
                    if (!rule.Allows(ContextOf(senderId, fromHost, netId), sub))
                    {
                        return new($"call {callId} on object {netId}, owned by {Describe(netId)}");
                    }

                    if (fromHost && rule.ReadImpostors != null)
                    {
                        sub.Position = arguments;
                        RecordImpostors(rule.ReadImpostors(sub));
                    }

                    return null;
                }

                case VornNetClient.SpawnFlag:
                    return fromHost ? RecordSpawn(sub) : new("a spawn");

                case VornNetClient.DespawnFlag:
                {
                    if (!fromHost)
                    {
                        return new("a despawn");
                    }

                    var netId = sub.ReadPackedUInt32();
                    lock (_lock)
                    {
                        _owners.Remove(netId);
                        foreach (var (owner, character) in _characters)
                        {
                            if (character.NetId == netId)
                            {
                                _characters.Remove(owner);
                                break;
                            }
                        }
                    }

                    return null;
                }

                case VornNetClient.SceneChangeFlag:
                {
                    var clientId = sub.ReadPackedInt32();
                    if (clientId != senderId)
                    {
                        return new($"a scene change for client {clientId}");
                    }

                    // Entering free play makes the host build records and a ship; only the host ever goes there.
                    return !fromHost && sub.ReadString() == VornNetClient.TutorialSceneName ? new("a scene change to free play") : null;
                }

                case VornNetClient.ReadyFlag:
                {
                    var clientId = sub.ReadPackedInt32();
                    return clientId == senderId ? null : new($"a ready report for client {clientId}");
                }

                case VornNetClient.ConsoleDeclareClientPlatformFlag:
                case VornNetClient.PS4RoomRequest:
                case VornNetClient.XboxDeclareXuid:
                    return null;

                default:
                    return new($"a sub-message of unknown tag {sub.Tag}");
            }
        }
        catch (Exception ex) when (ex is InvalidDataException or ArgumentException)
        {
            return new($"a malformed sub-message of tag {sub.Tag} ({ex.Message})");
        }
    }

    // A player's id is the host's to give, in the spawn; the owner's own state must carry that same id, or the
    // receivers would take this object for another player's.
    private Refusal? CheckOwnCharacterState(MessageReader sub, int senderId, uint netId)
    {
        byte given;
        lock (_lock)
        {
            if (!_characters.TryGetValue(senderId, out var character) || character.NetId != netId)
            {
                return null;
            }

            given = character.PlayerId;
        }

        if (sub.BytesRemaining < 1)
        {
            return new($"an empty state of its player object {netId}", Floods: true);
        }

        var named = sub.ReadByte();
        return named == given ? null : new($"a state of its player object {netId} naming player {named}, not its own {given}", Floods: true);
    }

    private void RecordImpostors(byte[] playerIds)
    {
        lock (_lock)
        {
            _impostors.Clear();
            _impostors.UnionWith(playerIds);
        }
    }

    private bool IsOwner(uint netId, int senderId)
    {
        lock (_lock)
        {
            return _owners.TryGetValue(netId, out var owner) && owner == senderId;
        }
    }

    private RpcSenderContext ContextOf(int senderId, bool fromHost, uint netId)
    {
        lock (_lock)
        {
            var owns = _owners.TryGetValue(netId, out var owner) && owner == senderId;
            return _characters.TryGetValue(senderId, out var character)
                ? new RpcSenderContext(senderId, fromHost, owns, character.NetId, character.PlayerId, _impostors.Contains(character.PlayerId))
                : new RpcSenderContext(senderId, fromHost, owns, null, null);
        }
    }

    private string Describe(uint netId) => OwnerOf(netId) is { } owner ? "client " + owner : "nobody known";

    // The owners are taken only from a spawn that reads whole, so a cut-short one changes nothing. A client's
    // character names its player id in its first component's state: the new-player flag, then the id.
    private Refusal? RecordSpawn(MessageReader sub)
    {
        sub.ReadPackedUInt32();
        var ownerId = sub.ReadPackedInt32();
        var flags = (SpawnFlags)sub.ReadByte();
        var count = sub.ReadPackedUInt32();
        var netIds = new List<uint>();
        byte? characterPlayerId = null;
        for (var i = 0u; i < count; i++)
        {
            netIds.Add(sub.ReadPackedUInt32());
            var state = sub.ReadMessage();
            if (i == 0 && flags.HasFlag(SpawnFlags.IsClientCharacter) && state.BytesRemaining >= 2)
            {
                state.ReadBoolean();
                characterPlayerId = state.ReadByte();
            }
        }

        lock (_lock)
        {
            foreach (var netId in netIds)
            {
                _owners[netId] = ownerId;
            }

            if (characterPlayerId is { } playerId && netIds.Count > 0)
            {
                _characters[ownerId] = (netIds[0], playerId);
            }
        }

        return null;
    }

    /// <summary>What a client tried that it may not send; <paramref name="Floods"/> marks a kind reported at intervals.</summary>
    public sealed record Refusal(string What, bool Floods = false);
}
