using System.Collections;
using System.Globalization;
using Engine.Core;
using Engine.Diagnostics;
using Pellux;
using Quorvane.Core.Platform;

namespace VornNet;

public abstract partial class VornNetClient
{
    public const byte DataFlag = 1;
    public const byte RpcFlag = 2;
    public const byte SpawnFlag = 4;
    public const byte DespawnFlag = 5;
    public const byte SceneChangeFlag = 6;
    public const byte ReadyFlag = 7;

    /// <summary>Neither sent nor handled: a received one is an unknown tag.</summary>
    public const byte ChangeSettingsFlag = 8;

    public const byte ConsoleDeclareClientPlatformFlag = 205;
    public const byte PS4RoomRequest = 206;
    public const byte XboxDeclareXuid = 207;

    /// <summary>Tries of a state or call for an object not known yet, 0.1 s apart, before it is dropped.</summary>
    public const int MaxDeliveryAttempts = 12;

    /// <summary>Frames a spawn waits for its owner to join.</summary>
    public const int MaxOwnerWaitFrames = 1000;

    /// <summary>Seconds of frame time between two tries of a state or call for an object not known yet.</summary>
    public const float RetryDelaySeconds = 0.1f;

    private const uint FirstInvalidId = 0xFFFFFFFE;

    private readonly List<VornNetObject> _allObjects = [];
    private readonly Dictionary<uint, VornNetObject> _allObjectsFast = [];
    private MessageWriter[]? _streams;
    private int _msgNum;
    private int _heldSubMessageReaders;

    /// <summary>The next id this client hands out when it spawns; back to 1 at every connect.</summary>
    public uint NetIdCnt { get; protected set; } = 1;

    /// <summary>Ids despawned by other clients since the last connect.</summary>
    public HashSet<uint> DestroyedObjects { get; } = [];

    /// <summary>Spawn templates built asynchronously, indexed by spawn id.</summary>
    public List<Template> SpawnableObjects { get; } = [];

    /// <summary>Spawn templates built at once, found by their id (the spawn id).</summary>
    public List<Template> NonAddressableSpawnableObjects { get; } = [];

    /// <summary>The player among the spawn templates, which free play also spawns its practice players from.</summary>
    public Template? PlayerBlueprint { get; set; }

    /// <summary>A snapshot of the registry, in registration order.</summary>
    public IReadOnlyList<VornNetObject> AllObjects
    {
        get
        {
            lock (_allObjects)
            {
                return [.. _allObjects];
            }
        }
    }

    /// <summary>Sub-message readers taken by handlers and not yet returned to the pool.</summary>
    internal int HeldSubMessageReaders => Volatile.Read(ref _heldSubMessageReaders);

    /// <summary>The send streams by <see cref="SendOption"/>; null until the first join.</summary>
    protected IReadOnlyList<MessageWriter>? Streams => _streams;

    /// <summary>
    /// The registered object with that id as a <typeparamref name="T"/>; null when the id is not registered, and null
    /// with a warning when it is an object of another type, which only a forged or broken message names.
    /// </summary>
    public T? FindObjectByNetId<T>(uint netId)
        where T : VornNetObject
    {
        if (!_allObjectsFast.TryGetValue(netId, out var obj))
        {
            return null;
        }

        if (obj is T typed)
        {
            return typed;
        }

        Log.Warning($"VornNetClient: object {netId} is a {obj.GetType().Name}, not a {typeof(T).Name}; the reference is dropped");
        return null;
    }

    /// <summary>Whether an object of any type is registered with that id.</summary>
    public bool HasNetObject(uint netId) => _allObjectsFast.ContainsKey(netId);

    /// <summary>Registers an object another client spawned; false when its id is taken or cannot be a live id.</summary>
    public bool AddNetObject(VornNetObject obj)
    {
        // 0 means "no id" and 0xFFFFFFFF "removed"; taking either, or 0xFFFFFFFE, would make this client hand out
        // one of them once it is host.
        if (obj.NetId == 0 || obj.NetId >= FirstInvalidId)
        {
            Log.Error($"VornNetClient: refused the net id {obj.NetId} of {obj.Name}");
            return false;
        }

        if (NetIdCnt < obj.NetId + 1)
        {
            NetIdCnt = obj.NetId + 1;
        }

        if (_allObjectsFast.ContainsKey(obj.NetId))
        {
            return false;
        }

        _allObjects.Add(obj);
        _allObjectsFast[obj.NetId] = obj;
        return true;
    }

    public void RemoveNetObject(VornNetObject obj)
    {
        _allObjects.Remove(obj);

        // Another object may hold the id in the map (a refused duplicate is being removed); it stays.
        if (_allObjectsFast.TryGetValue(obj.NetId, out var mapped) && ReferenceEquals(mapped, obj))
        {
            _allObjectsFast.Remove(obj.NetId);
        }

        obj.NetId = VornNetObject.RemovedId;
    }

    /// <summary>Host only: spawns the object on every client with the next batch.</summary>
    public void Spawn(VornNetObject netObjParent, int ownerId = CurrentClient, SpawnFlags flags = SpawnFlags.None)
    {
        if (AmHost && _streams != null)
        {
            WriteSpawnMessage(netObjParent, ownerId == CurrentClient ? HostId : ownerId, flags, _streams[(int)SendOption.Reliable]);
        }
        else if (AmClient)
        {
            Log.Error("Tried to spawn while not host:" + netObjParent.Name);
        }
    }

    public void WriteSpawnMessage(VornNetObject netObjParent, int ownerId, SpawnFlags flags, MessageWriter msg)
    {
        msg.StartMessage(SpawnFlag);
        msg.WritePacked(netObjParent.SpawnId);
        msg.WritePacked(ownerId);
        msg.Write((byte)flags);
        var components = NetComponentsOf(netObjParent.GameObject);
        msg.WritePacked(components.Count);
        foreach (var component in components)
        {
            component.SpawnFlags = flags;
            component.OwnerId = ownerId;
            if (component.NetId == 0)
            {
                component.NetId = NetIdCnt++;
                _allObjects.Add(component);
                _allObjectsFast[component.NetId] = component;
            }

            msg.WritePacked(component.NetId);
            msg.StartMessage(1);
            component.Serialize(msg, true);
            msg.EndMessage();
        }

        msg.EndMessage();
    }

    /// <summary>Writes a despawn into the reliable stream and unregisters the object.</summary>
    public void Despawn(VornNetObject objToDespawn)
    {
        if (objToDespawn.NetId == 0)
        {
            Log.Error("Tried to net destroy: " + objToDespawn.Name);
            return;
        }

        if (_streams != null)
        {
            var stream = _streams[(int)SendOption.Reliable];
            stream.StartMessage(DespawnFlag);
            stream.WritePacked(objToDespawn.NetId);
            stream.EndMessage();
        }

        RemoveNetObject(objToDespawn);
    }

    /// <summary>The host sends one client every current object.</summary>
    public void SendInitialData(int clientId)
    {
        var writer = MessageWriter.Get(SendOption.Reliable);
        writer.StartMessage(Tags.GameDataTo);
        writer.Write(GameId);
        writer.WritePacked(clientId);
        lock (_allObjects)
        {
            var written = new HashSet<GameObject>();
            foreach (var obj in _allObjects.ToArray())
            {
                if (obj == null || written.Contains(obj.GameObject))
                {
                    continue;
                }

                WriteSpawnMessage(obj, obj.OwnerId, obj.SpawnFlags, writer);
                foreach (var component in NetComponentsOf(obj.GameObject))
                {
                    written.Add(component.GameObject);
                }
            }
        }

        writer.EndMessage();
        SendAndRecycle(writer);
    }

    /// <summary>Opens a remote call in the stream of <paramref name="option"/>; the caller writes the arguments and ends it.</summary>
    public MessageWriter StartRpc(uint targetNetId, byte callId, SendOption option = SendOption.Reliable)
    {
        var stream = (_streams ?? throw new InvalidOperationException("There are no send streams before a game is joined."))[(int)option];
        stream.StartMessage(RpcFlag);
        stream.WritePacked(targetNetId);
        stream.Write(callId);
        return stream;
    }

    public void SendRpc(uint targetNetId, byte callId, SendOption option = SendOption.Reliable) =>
        StartRpc(targetNetId, callId, option).EndMessage();

    /// <summary>
    /// A pooled writer with a remote call opened inside GameData, or GameDataTo when <paramref name="targetClientId"/>
    /// is 0 or more; <see cref="FinishRpcImmediately"/> sends it in a datagram of its own.
    /// </summary>
    public MessageWriter StartRpcImmediately(uint targetNetId, byte callId, SendOption option, int targetClientId = -1)
    {
        var writer = MessageWriter.Get(option);
        if (targetClientId < 0)
        {
            writer.StartMessage(Tags.GameData);
            writer.Write(GameId);
        }
        else
        {
            writer.StartMessage(Tags.GameDataTo);
            writer.Write(GameId);
            writer.WritePacked(targetClientId);
        }

        writer.StartMessage(RpcFlag);
        writer.WritePacked(targetNetId);
        writer.Write(callId);
        return writer;
    }

    public void FinishRpcImmediately(MessageWriter msg)
    {
        msg.EndMessage();
        msg.EndMessage();
        SendAndRecycle(msg);
    }

    public void SendSelfClientInfoToAll()
    {
        var writer = MessageWriter.Get(SendOption.Reliable);
        writer.StartMessage(Tags.GameData);
        writer.Write(GameId);
        writer.StartMessage(ConsoleDeclareClientPlatformFlag);
        writer.WritePacked(ClientId);
        writer.WritePacked(RuntimePlatformIds.Running);
        writer.EndMessage();
        writer.EndMessage();
        SendAndRecycle(writer);
    }

    /// <summary>Reports a scene change of the local client; the engine's scene notification calls it.</summary>
    public void SendSceneChange(string sceneName)
    {
        InOnlineScene = string.Equals(sceneName, OnlineSceneName, StringComparison.Ordinal);
        if (!AmConnected)
        {
            return;
        }

        Log.Info("Changed To " + sceneName);
        StartCoroutine(CoSendSceneChange(sceneName));
    }

    public IEnumerator CoSendSceneChange(string sceneName)
    {
        lock (_allObjects)
        {
            for (var i = _allObjects.Count - 1; i >= 0; i--)
            {
                if (_allObjects[i] == null)
                {
                    _allObjects.RemoveAt(i);
                }
            }
        }

        while (AmConnected && ClientId < 0)
        {
            yield return null;
        }

        if (!AmConnected)
        {
            yield break;
        }

        var self = FindClientById(ClientId);
        if (self != null)
        {
            Log.Info($"Self changed scene: {ClientId} {sceneName}");
            yield return CoOnPlayerChangedScene(self, sceneName);
        }
        else
        {
            Log.Info($"Couldn't find self in clients: {ClientId}: " + sceneName);
        }

        if (!AmHost && Connection?.State == ConnectionState.Connected)
        {
            var writer = MessageWriter.Get(SendOption.Reliable);
            writer.StartMessage(Tags.GameData);
            writer.Write(GameId);
            writer.StartMessage(SceneChangeFlag);
            writer.WritePacked(ClientId);
            writer.Write(sceneName);
            writer.EndMessage();
            writer.EndMessage();
            SendAndRecycle(writer);
        }
    }

    /// <summary>Splits a received game-data message into its sub-messages, each handled by a routine of its own.</summary>
    public void HandleGameData(MessageReader parentReader)
    {
        try
        {
            while (parentReader.BytesRemaining > 0)
            {
                if (TryApplyState(parentReader))
                {
                    continue;
                }

                var reader = parentReader.ReadMessageAsNewBuffer();
                Interlocked.Increment(ref _heldSubMessageReaders);
                var msgNum = _msgNum++;
                StartCoroutine(reader.Tag == SpawnFlag ? CoHandleSpawn(reader) : CoHandleMessage(reader, msgNum));
            }
        }
        finally
        {
            parentReader.Recycle();
        }
    }

    // A state for an object this client holds is applied where it lies, as the routine would on its first step
    // (a routine runs to its first wait when started): no copy of the payload and no routine for the states every
    // remote player sends ten times a second. Anything else, or a state for an object not here yet, is left for
    // the routine, with the reader put back where the message starts.
    private bool TryApplyState(MessageReader parentReader)
    {
        var start = parentReader.Position;
        VornNetObject? target = null;
        MessageReader view;
        try
        {
            view = parentReader.ReadMessage();
            if (view.Tag == DataFlag)
            {
                _allObjectsFast.TryGetValue(view.ReadPackedUInt32(), out target);
            }
        }
        catch (InvalidDataException)
        {
            // A message that does not even frame is the routine's to report.
            parentReader.Position = start;
            return false;
        }

        if (target == null)
        {
            parentReader.Position = start;
            return false;
        }

        _msgNum++;
        try
        {
            target.Deserialize(view, false);
        }
        catch (Exception ex)
        {
            // As the routine's failure would be: logged, and the rest of the batch still read.
            Log.Error($"VornNetClient: a state for object {target.NetId} failed: {ex}");
        }

        return true;
    }

    private static List<VornNetObject> NetComponentsOf(GameObject root) => root.GetComponentsInChildren<VornNetObject>(includeInactive: true);

    private void WriteDirtyObjects(MessageWriter[] streams)
    {
        lock (_allObjects)
        {
            foreach (var obj in _allObjects)
            {
                if (obj == null || !obj.IsDirty)
                {
                    continue;
                }

                if (obj.OwnerId != ClientId && !(obj.OwnerId == HostInherit && AmHost))
                {
                    continue;
                }

                var stream = streams[(int)obj.SendMode];
                stream.StartMessage(DataFlag);
                stream.WritePacked(obj.NetId);
                if (obj.Serialize(stream, false))
                {
                    stream.EndMessage();
                }
                else
                {
                    stream.CancelMessage();
                }
            }
        }
    }

    // The handler of each sub-message tag other than a spawn. A handler that waits for its object returns the routine
    // that waits; the others run at once and return null.
    private static readonly Dictionary<byte, Func<VornNetClient, MessageReader, int, IEnumerator?>> MessageHandlers = new()
    {
        [DataFlag] = static (client, reader, _) => client.CoHandleData(reader),
        [RpcFlag] = static (client, reader, msgNum) => client.CoHandleRpc(reader, msgNum),
        [DespawnFlag] = Now(static (client, reader) => client.HandleDespawn(reader.ReadPackedUInt32())),
        [SceneChangeFlag] = Now(static (client, reader) => client.HandleSceneChange(reader)),
        [ReadyFlag] = Now(static (client, reader) => client.HandleReady(reader)),
        [ConsoleDeclareClientPlatformFlag] = Now(static (_, _) => { }),
        [PS4RoomRequest] = Now(static (_, reader) =>
            Log.Info("Client " + reader.ReadPackedInt32() + " asked if a PS4 room exists, but we're not on PS4 so we don't care")),
        [XboxDeclareXuid] = Now(static (_, reader) => HandleXboxDeclareXuid(reader)),
    };

    private static Func<VornNetClient, MessageReader, int, IEnumerator?> Now(Action<VornNetClient, MessageReader> handle) =>
        (client, reader, _) =>
        {
            handle(client, reader);
            return null;
        };

    private IEnumerator CoHandleMessage(MessageReader reader, int msgNum)
    {
        try
        {
            reader.Position = 0;
            if (!MessageHandlers.TryGetValue(reader.Tag, out var handle))
            {
                Log.Warning(string.Format(CultureInfo.InvariantCulture, "Bad tag {0} at {1}+{2}={3}:  ", reader.Tag, reader.Offset, reader.Position, reader.Length)
                    + DumpBytes(reader.Buffer, 0, reader.Buffer.Length));
                yield break;
            }

            // Stepped from here rather than started on its own, so its frames are this routine's and the reader is
            // returned only when it is done.
            var routine = handle(this, reader, msgNum);
            while (routine != null && routine.MoveNext())
            {
                yield return routine.Current;
            }
        }
        finally
        {
            Interlocked.Decrement(ref _heldSubMessageReaders);
            reader.Recycle();
        }
    }

    private IEnumerator CoHandleData(MessageReader reader)
    {
        for (var attempt = 0; ; attempt++)
        {
            var netId = reader.ReadPackedUInt32();
            if (_allObjectsFast.TryGetValue(netId, out var target))
            {
                target.Deserialize(reader, false);
                yield break;
            }

            if (DestroyedObjects.Contains(netId))
            {
                yield break;
            }

            Log.Warning("Stored data for " + netId);
            if (attempt >= MaxDeliveryAttempts - 1)
            {
                yield break;
            }

            reader.Position = 0;
            for (var waited = 0f; waited < RetryDelaySeconds; waited += Time.DeltaTime)
            {
                yield return null;
            }
        }
    }

    private IEnumerator CoHandleRpc(MessageReader reader, int msgNum)
    {
        for (var attempt = 0; ; attempt++)
        {
            uint netId;
            try
            {
                netId = reader.ReadPackedUInt32();
            }
            catch (Exception ex)
            {
                Log.Error(string.Format(CultureInfo.InvariantCulture, "Error in {0} try {1}, Pos:{2}/{3}: {4}", msgNum, attempt, reader.Position, reader.Length, ex));
                throw;
            }

            var callId = reader.ReadByte();
            if (_allObjectsFast.TryGetValue(netId, out var target))
            {
                target.HandleRpc(callId, reader);
                yield break;
            }

            if (netId == VornNetObject.RemovedId || DestroyedObjects.Contains(netId))
            {
                yield break;
            }

            Log.Warning(string.Format(CultureInfo.InvariantCulture, "Stored Msg {0} RPC {1} for ", msgNum, RpcName(callId)) + netId);
            if (attempt >= MaxDeliveryAttempts - 1)
            {
                yield break;
            }

            reader.Position = 0;
            for (var waited = 0f; waited < RetryDelaySeconds; waited += Time.DeltaTime)
            {
                yield return null;
            }
        }
    }

    private void HandleSceneChange(MessageReader reader)
    {
        var clientId = reader.ReadPackedInt32();
        var scene = reader.ReadString();
        var client = FindClientById(clientId);
        if (scene == TutorialSceneName && clientId != HostId)
        {
            Log.Warning($"VornNetClient: dropped a scene change of client {clientId} to free play, which only the host enters");
        }
        else if (client != null && !string.IsNullOrWhiteSpace(scene))
        {
            StartCoroutine(CoOnPlayerChangedScene(client, scene));
        }
        else
        {
            Log.Info($"Couldn't find client {clientId} to change scene to {scene}");
        }
    }

    private void HandleReady(MessageReader reader)
    {
        var ready = FindClientById(reader.ReadPackedInt32());
        if (ready != null)
        {
            ready.IsReady = true;
        }
    }

    private static void HandleXboxDeclareXuid(MessageReader reader)
    {
        var xuid = reader.ReadString();
        if (!ulong.TryParse(xuid, NumberStyles.None, CultureInfo.InvariantCulture, out _))
        {
            Log.Warning("VornNetClient: a declared Xbox user id is not a number: " + xuid[..Math.Min(xuid.Length, 32)]);
        }
    }

    private void HandleDespawn(uint netId)
    {
        DestroyedObjects.Add(netId);
        if (_allObjectsFast.TryGetValue(netId, out var obj) && obj != null && obj.OwnerId != ClientId)
        {
            RemoveNetObject(obj);
            Destroy(obj.GameObject);
        }
    }

    private IEnumerator CoHandleSpawn(MessageReader reader)
    {
        SpawnHeader? underway = null;
        try
        {
            reader.Position = 0;
            var spawnId = reader.ReadPackedUInt32();
            if (spawnId >= SpawnableObjects.Count)
            {
                Log.Error("Couldn't find spawnable blueprint: " + spawnId);
                yield break;
            }

            var ownerId = reader.ReadPackedInt32();
            var header = PeekSpawnHeader(spawnId, ownerId, reader);
            if (header != null)
            {
                if (IsRepeatedSpawn(header))
                {
                    yield break;
                }

                underway = BeginSpawnUnderway(header) ? header : null;
            }

            var owner = FindClientById(ownerId);
            for (var frames = 0; ownerId > 0 && owner == null; frames++)
            {
                if (frames >= MaxOwnerWaitFrames)
                {
                    yield break;
                }

                Log.Warning("Delay spawn for unowned " + spawnId);
                yield return null;
                owner = FindClientById(ownerId);
            }

            GameObject? built;
            var template = NonAddressableSpawnableObjects.Find(t => t.Id == spawnId);
            if (template != null)
            {
                built = World.Templates.Instantiate(template);
            }
            else
            {
                var operation = World.Templates.InstantiateAsync(SpawnableObjects[(int)spawnId]);
                yield return operation;
                built = operation.Result;
            }

            if (!TryTakeSpawned(built, spawnId, ownerId, owner, reader))
            {
                Destroy(built);
            }
        }
        finally
        {
            if (underway != null)
            {
                EndSpawnUnderway(underway);
            }

            Interlocked.Decrement(ref _heldSubMessageReaders);
            reader.Recycle();
        }
    }

    // The rest of a spawn once its object is built: its flags, its owner's character, and the ids and states of its
    // networked components. False when the object must go again.
    private bool TryTakeSpawned(GameObject? built, uint spawnId, int ownerId, ClientData? owner, MessageReader reader)
    {
        var root = built == null ? null : built.GetComponent<VornNetObject>();
        if (built == null || root == null)
        {
            Log.Error($"VornNetClient: the template of spawn id {spawnId} made no networked object");
            return false;
        }

        root.SpawnFlags = (SpawnFlags)reader.ReadByte();
        if (root.SpawnFlags.HasFlag(SpawnFlags.IsClientCharacter) && owner != null)
        {
            if (owner.Character != null)
            {
                Log.Warning($"Double spawn character: {ownerId} already has {owner.Character.NetId}");
                return false;
            }

            owner.InScene = true;
            owner.Character = root;
        }

        var count = reader.ReadPackedInt32();
        var components = NetComponentsOf(built);
        if (count != components.Count)
        {
            Log.Error($"Children didn't match for spawnable {spawnId} ({root}): {count} != {components.Count}");
            return false;
        }

        foreach (var component in components)
        {
            if (!TryTakeSpawnedComponent(component, root, ownerId, reader))
            {
                return false;
            }
        }

        return true;
    }

    private bool TryTakeSpawnedComponent(VornNetObject component, VornNetObject root, int ownerId, MessageReader reader)
    {
        component.NetId = reader.ReadPackedUInt32();
        component.OwnerId = ownerId;
        if (DestroyedObjects.Contains(component.NetId) || !AddNetObject(component))
        {
            // Neither the root nor the refused component may unregister or despawn the id's real holder.
            component.NetId = VornNetObject.RemovedId;
            root.NetId = VornNetObject.RemovedId;
            return false;
        }

        var state = reader.ReadMessage();
        if (state.Length > 0)
        {
            try
            {
                component.Deserialize(state, true);
            }
            catch (Exception ex)
            {
                Log.Error($"Failed to deserialize initial info: {component}: {ex}");
            }
        }

        return true;
    }
}
