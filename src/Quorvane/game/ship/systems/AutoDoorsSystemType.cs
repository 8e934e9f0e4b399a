using Engine.Diagnostics;
using Pellux;
using Quorvane.Core.Vocabulary;
using Quorvane.Game.Players;
using Quorvane.Game.Ship.Objects.Doors;

namespace Quorvane.Game.Ship.Systems;

/// <summary>
/// The doors of a map whose shut doors reopen by themselves: each door runs its own timers, and the delta state
/// carries only the doors that changed since the last one, by a bit per door.
/// </summary>
public sealed class AutoDoorsSystemType : ISystemType, IActivatable, RunTimer, IDoorSystem
{
    /// <summary>The dirty mask has one bit per door.</summary>
    public const int MaxDoors = 32;

    private readonly IReadOnlyList<PlainDoor> _doors;
    private uint _dirtyBits;

    public AutoDoorsSystemType(IReadOnlyList<PlainDoor> doors)
    {
        _doors = doors;
        if (doors.Count > MaxDoors)
        {
            Log.Warning($"AutoDoorsSystemType: the map has {doors.Count} doors; only the first {MaxDoors} are kept in step");
        }
    }

    public bool IsDirty => _dirtyBits != 0;

    /// <summary>A shut door counts as a running sabotage, so it blocks the sabotage buttons until it reopens.</summary>
    public bool IsActive
    {
        get
        {
            // Indexed, not enumerated: the list is read every frame and an interface enumerator would allocate.
            for (var i = 0; i < _doors.Count; i++)
            {
                if (!_doors[i].Open)
                {
                    return true;
                }
            }

            return false;
        }
    }

    public uint DirtyBits => _dirtyBits;

    /// <summary>The room's cooldown, read from its first door; 0 when no door is in that room.</summary>
    public float GetTimer(SystemTypes room)
    {
        for (var i = 0; i < _doors.Count; i++)
        {
            if (_doors[i].Room == room)
            {
                return _doors[i] is AutoOpenDoor auto ? auto.CooldownTimer : 0f;
            }
        }

        return 0f;
    }

    public void CloseDoorsOfType(SystemTypes room)
    {
        for (var i = 0; i < _doors.Count && i < MaxDoors; i++)
        {
            if (_doors[i].Room == room)
            {
                _doors[i].SetDoorway(false);
                _dirtyBits |= 1u << i;
            }
        }
    }

    public void Detoriorate(float deltaTime)
    {
        for (var i = 0; i < _doors.Count && i < MaxDoors; i++)
        {
            if (_doors[i].DoUpdate(deltaTime))
            {
                _dirtyBits |= 1u << i;
            }
        }
    }

    public void RepairDamage(PlayerControl? player, byte amount)
    {
    }

    public void UpdateSystem(PlayerControl? player, MessageReader reader)
    {
    }

    public void Serialize(MessageWriter writer, bool initialState)
    {
        if (initialState)
        {
            for (var i = 0; i < _doors.Count; i++)
            {
                _doors[i].Serialize(writer);
            }

            return;
        }

        writer.WritePacked(_dirtyBits);
        for (var i = 0; i < _doors.Count && i < MaxDoors; i++)
        {
            if ((_dirtyBits & (1u << i)) != 0)
            {
                _doors[i].Serialize(writer);
            }
        }

        _dirtyBits = 0;
    }

    public void Deserialize(MessageReader reader, bool initialState)
    {
        if (initialState)
        {
            for (var i = 0; i < _doors.Count && reader.BytesRemaining > 0; i++)
            {
                _doors[i].Deserialize(reader);
            }

            return;
        }

        var bits = reader.ReadPackedUInt32();
        for (var i = 0; i < _doors.Count && i < MaxDoors; i++)
        {
            if ((bits & (1u << i)) != 0 && reader.BytesRemaining > 0)
            {
                _doors[i].Deserialize(reader);
            }
        }
    }
}
