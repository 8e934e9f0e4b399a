using Pellux;
using VornNet;

namespace Quorvane.Testing.Net;

/// <summary>A networked object whose state is one int; it records what it was sent.</summary>
public sealed class TestNetObject : VornNetObject
{
    private int _value;

    public int Value
    {
        get => _value;
        set
        {
            _value = value;
            SetDirtyBit(1);
        }
    }

    /// <summary>When set, <see cref="Serialize"/> writes nothing and says so, unless sending the whole state.</summary>
    public bool RefuseDeltas { get; set; }

    /// <summary>Keeps the dirty bit after every write, so the object is written in every batch.</summary>
    public bool StayDirty { get; set; }

    public int SerializeCount { get; private set; }

    public List<int> Received { get; } = [];

    public List<(byte CallId, byte[] Args)> Calls { get; } = [];

    /// <summary>When set, runs before each call is recorded, to look at the client as the call finds it.</summary>
    public Action? OnRpc { get; set; }

    public override void HandleRpc(byte callId, MessageReader reader)
    {
        OnRpc?.Invoke();
        Calls.Add((callId, reader.ReadBytes(reader.BytesRemaining)));
    }

    public override bool Serialize(MessageWriter writer, bool initialState)
    {
        SerializeCount++;
        if (RefuseDeltas && !initialState)
        {
            return false;
        }

        writer.Write(_value);
        if (!StayDirty)
        {
            ClearDirtyBits();
        }

        return true;
    }

    public override void Deserialize(MessageReader reader, bool initialState)
    {
        _value = reader.ReadInt32();
        Received.Add(_value);
    }
}
