using Engine.Core;
using Pellux;

namespace VornNet;

/// <summary>
/// The base of every object whose state and actions are shared between clients. The host gives it an id when it
/// spawns it; its state travels in data messages and its actions in remote calls, all on the main thread.
/// </summary>
public abstract class VornNetObject : Behaviour, IComparable<VornNetObject>
{
    /// <summary>The id of an object taken out of the registry; its destruction sends nothing.</summary>
    public const uint RemovedId = 0xFFFFFFFF;

    /// <summary>The index of the object's template among the client's spawn templates.</summary>
    public uint SpawnId { get; set; }

    /// <summary>The object's id in the game: 0 until assigned, <see cref="RemovedId"/> once unregistered.</summary>
    public uint NetId { get; set; }

    public uint DirtyBits { get; set; }

    public SpawnFlags SpawnFlags { get; set; }

    /// <summary>The stream the object's state travels in; <see cref="SendOption.None"/> is the unreliable one.</summary>
    public SendOption SendMode { get; set; } = SendOption.Reliable;

    /// <summary>The owner's client id, or <see cref="VornNetClient.HostInherit"/> for objects of the game itself.</summary>
    public int OwnerId { get; set; }

    /// <summary>Destroying an object the local client owns also despawns it on every client.</summary>
    public bool DespawnOnDestroy { get; set; } = true;

    public bool AmOwner => VornNetClient.Instance is { } client && OwnerId == client.ClientId;

    public virtual bool IsDirty => DirtyBits != 0;

    public virtual int CompareTo(VornNetObject? other)
    {
        if (other is null)
        {
            return 1;
        }

        return NetId > other.NetId ? 1 : NetId < other.NetId ? -1 : 0;
    }

    public void SetDirtyBit(uint val) => DirtyBits |= val;

    public void ClearDirtyBits() => DirtyBits = 0;

    public bool IsDirtyBitSet(int idx) => (DirtyBits & (1u << (idx & 31))) != 0;

    /// <summary>Despawns the object on every client and destroys its scene object.</summary>
    public void Despawn()
    {
        VornNetClient.Instance?.Despawn(this);
        Destroy(GameObject);
    }

    /// <summary>Applies a received remote call.</summary>
    public abstract void HandleRpc(byte callId, MessageReader reader);

    /// <summary>
    /// Writes the whole state (<paramref name="initialState"/>) or the dirty part, clears the dirty bits it wrote,
    /// and returns whether anything worth sending was written.
    /// </summary>
    public abstract bool Serialize(MessageWriter writer, bool initialState);

    public abstract void Deserialize(MessageReader reader, bool initialState);

    /// <summary>Runs when the object is destroyed for any reason; overrides call the base.</summary>
    public virtual void HandleDestroy()
    {
        var client = VornNetClient.Instance;
        if (client is null || NetId == RemovedId)
        {
            return;
        }

        if (DespawnOnDestroy && AmOwner)
        {
            client.Despawn(this);
        }
        else
        {
            client.RemoveNetObject(this);
        }
    }

    protected override void OnDestroy() => HandleDestroy();
}
