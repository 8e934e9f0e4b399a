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
    private readonly HashSet<uint> _despawned = [];
    private readonly Dictionary<int, HashSet<string>> _scenesReported = [];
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
            _despawned.Clear();
            _scenesReported.Clear();
        }
    }

    /// <summary>The match is over: its roles no longer hold, so no one acts as an impostor until the next role call.</summary>
    public void ForgetImpostors()
    {
        lock (_lock)
        {
            _impostors.Clear();
        }
    }

    /// <summary>The client (re)joined: it enters its scenes afresh, so each may be reported once more.</summary>
    public void ForgetScenes(int clientId)
    {
        lock (_lock)
        {
            _scenesReported.Remove(clientId);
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
    /// As <see cref="Check"/>, for a sub-message that came in GameData (<paramref name="targetId"/> null) or in
    /// GameDataTo addressed to <paramref name="targetId"/>; the refusal names its kind, by which the server limits
    /// its lines, and says whether it is dropped without a line at all.
    /// </summary>
    public Refusal? CheckRefusal(MessageReader sub, int senderId, int hostId, int? targetId = null)
    {
        var fromHost = senderId == hostId;
        try
        {
            return sub.Tag switch
            {
                VornNetClient.DataFlag => CheckState(sub, senderId, fromHost, targetId),
                VornNetClient.RpcFlag => CheckCall(sub, senderId, hostId, targetId),
                VornNetClient.SpawnFlag => fromHost ? RecordSpawn(sub) : new("a spawn", Kind: "spawn"),
                VornNetClient.DespawnFlag => fromHost ? RecordDespawn(sub) : new("a despawn", Kind: "despawn"),
                VornNetClient.SceneChangeFlag => CheckSceneChange(sub, senderId, fromHost),
                VornNetClient.ReadyFlag => sub.ReadPackedInt32() is var clientId && clientId == senderId
                    ? null
                    : new($"a ready report for client {clientId}", Kind: "ready for another"),
                VornNetClient.ConsoleDeclareClientPlatformFlag or VornNetClient.PS4RoomRequest or VornNetClient.XboxDeclareXuid => null,
                _ => new($"a sub-message of unknown tag {sub.Tag}", Kind: "unknown tag"),
            };
        }
        catch (Exception ex) when (ex is InvalidDataException or ArgumentException)
        {
            return new($"a malformed sub-message of tag {sub.Tag} ({ex.Message})", Kind: "malformed");
        }
    }

    private Refusal? CheckState(MessageReader sub, int senderId, bool fromHost, int? targetId)
    {
        var netId = sub.ReadPackedUInt32();
        if (!fromHost && !IsOwner(netId, senderId))
        {
            return new($"state of object {netId}, owned by {Describe(netId)}", Kind: "state");
        }

        // A state goes to every app; sent to one alone it would set that app apart from the rest.
        if (!fromHost && targetId != null)
        {
            return new($"state of object {netId} addressed to client {targetId} alone", Kind: "state to one");
        }

        return fromHost ? null : CheckOwnCharacterState(sub, senderId, netId);
    }

    private Refusal? CheckCall(MessageReader sub, int senderId, int hostId, int? targetId)
    {
        var fromHost = senderId == hostId;
        var netId = sub.ReadPackedUInt32();
        var callId = sub.ReadByte();
        var rule = _rules()(callId);
        var arguments = sub.Position;
        if (!fromHost && UnknownObject(netId) is { } unknown)
        {
            return unknown;
        }

        if (!rule.Allows(ContextOf(senderId, fromHost, netId), sub))
        {
            return new($"call {callId} on object {netId}, owned by {Describe(netId)}", Kind: "call " + callId);
        }

        if (!rule.AllowsDelivery(fromHost, targetId, hostId))
        {
            var sent = targetId is { } target ? $"addressed to client {target} alone" : "to everyone";
            return new($"call {callId} on object {netId} {sent}, which goes {DeliveryText(rule.Delivery)}", Kind: "call " + callId);
        }

        if (fromHost && rule.ReadImpostors != null)
        {
            sub.Position = arguments;
            RecordImpostors(rule.ReadImpostors(sub));
        }

        return null;
    }

    private Refusal? RecordDespawn(MessageReader sub)
    {
        var netId = sub.ReadPackedUInt32();
        lock (_lock)
        {
            if (_owners.Remove(netId))
            {
                _despawned.Add(netId);
            }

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

    private Refusal? CheckSceneChange(MessageReader sub, int senderId, bool fromHost)
    {
        var clientId = sub.ReadPackedInt32();
        if (clientId != senderId)
        {
            return new($"a scene change for client {clientId}", Kind: "scene change for another");
        }

        // Entering free play makes the host build records and a ship; only the host ever goes there.
        var scene = sub.ReadString();
        if (!fromHost && scene == VornNetClient.TutorialSceneName)
        {
            return new("a scene change to free play", Kind: "scene change to free play");
        }

        return FirstReportOf(senderId, scene);
    }

    private static string DeliveryText(RpcDelivery delivery) => delivery switch
    {
        RpcDelivery.ToHost => "to the host",
        RpcDelivery.HostReply => "from the host to one client",
        _ => "to everyone",
    };

    // A call on an object the host never spawned is held and retried by every receiver; one on an object the host
    // has despawned since is honest traffic that crossed the despawn, which every receiver drops anyway.
    private Refusal? UnknownObject(uint netId)
    {
        lock (_lock)
        {
            if (_owners.ContainsKey(netId))
            {
                return null;
            }

            return _despawned.Contains(netId)
                ? new($"call on object {netId}, despawned", Kind: "call on a despawned object", Quiet: true)
                : new($"call on object {netId}, which was never spawned", Kind: "call on an unknown object");
        }
    }

    // Every scene a client reaches is reported once per join; each report makes the host act (in the online scene it
    // sends the newcomer every object), so repeats are dropped. A client reaches few scenes in a join; past that many
    // names, a client is making them up.
    private Refusal? FirstReportOf(int senderId, string scene)
    {
        lock (_lock)
        {
            if (!_scenesReported.TryGetValue(senderId, out var scenes))
            {
                scenes = [];
                _scenesReported[senderId] = scenes;
            }

            if (scenes.Contains(scene))
            {
                return new("a repeated scene change", Kind: "repeated scene change");
            }

            if (scenes.Count >= MaxScenesPerJoin)
            {
                return new($"a scene change past {MaxScenesPerJoin} scenes", Kind: "repeated scene change");
            }

            scenes.Add(scene);
            return null;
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
            return new($"an empty state of its player object {netId}", Kind: "own player state");
        }

        var named = sub.ReadByte();
        return named == given ? null : new($"a state of its player object {netId} naming player {named}, not its own {given}", Kind: "own player state");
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

    /// <summary>Distinct scenes one client may report between two joins.</summary>
    public const int MaxScenesPerJoin = 8;

    /// <summary>
    /// What a client tried that it may not send. <paramref name="Kind"/> groups refusals for the server's lines: a
    /// client can send any of them in floods, so each kind costs one line per connection per interval. A
    /// <paramref name="Quiet"/> one is dropped without a line.
    /// </summary>
    public sealed record Refusal(string What, string Kind, bool Quiet = false);
}
