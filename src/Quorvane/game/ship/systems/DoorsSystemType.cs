/*
 * Keeps a cooldown per room and passes open and shut orders to the map's PlainDoor objects.
 * CloseDoorsOfType shuts a room's doors and starts its timer, Detoriorate runs the timers down,
 * and RepairDamage opens the one door named in the byte that OpenDoorConsole builds. Serialize
 * writes the whole state whether or not it is the initial one, and Deserialize hands each door its
 * share. Doors are told apart by list position alone, so both ends need the same list in the same
 * order.
 */
using Engine.Diagnostics;
using Pellux;
using Quorvane.Core.Vocabulary;
using Quorvane.Game.Players;
using Quorvane.Game.Ship.Objects.Doors;

namespace Quorvane.Game.Ship.Systems;

/// <summary>
/// The doors of a map whose shut doors stay shut until opened at their console: a 30 s wait per room before it can
/// be shut again, and every door's state.
/// </summary>
public sealed class DoorsSystemType : ISystemType, IActivatable, RunTimer, IDoorSystem
{
    public const byte CloseDoors = 128;
    public const byte OpenDoor = 64;
    /// <summary>
    /// The top two bits name the action and the low five the door: 69 &amp; 192 is 64, which is
    /// OpenDoor, and 69 &amp; 31 is door 5.
    /// </summary>
    public const byte ActionMask = 192;
    public const byte IdMask = 31;
    public const float RoomCooldown = 30f;

    private readonly Dictionary<SystemTypes, float> _timers = [];
    private readonly IReadOnlyList<PlainDoor> _doors;
    private readonly List<SystemTypes> _rooms = [];

    public DoorsSystemType(IReadOnlyList<PlainDoor> doors) => _doors = doors;

    public bool IsDirty { get; private set; }

    /// <summary>Never: a shut door here blocks no sabotage.</summary>
    public bool IsActive => false;

    public IReadOnlyDictionary<SystemTypes, float> Timers => _timers;

    public float GetTimer(SystemTypes room) => _timers.GetValueOrDefault(room);

    public void CloseDoorsOfType(SystemTypes room)
    {
        // The wait is not checked here, only restarted at the full 30 s; a caller reads what is
        // left of it through GetTimer.
        _timers[room] = RoomCooldown;
        for (var i = 0; i < _doors.Count; i++)
        {
            if (_doors[i].Room == room)
            {
                _doors[i].SetDoorway(false);
            }
        }

        IsDirty = true;
    }

    public void Detoriorate(float deltaTime)
    {
        // The keys are copied into a reused list first, so _timers is not written while it is
        // being enumerated.
        _rooms.Clear();
        _rooms.AddRange(_timers.Keys);
        foreach (var room in _rooms)
        {
            _timers[room] = Math.Clamp(_timers[room] - deltaTime, 0f, RoomCooldown);
        }
    }

    public void RepairDamage(PlayerControl? player, byte amount)
    {
        if ((amount & ActionMask) == OpenDoor)
        {
            var id = amount & IdMask;
            if (id < _doors.Count)
            {
                _doors[id].SetDoorway(true);
            }
            else
            {
                Log.Warning(string.Format(System.Globalization.CultureInfo.InvariantCulture, "Couldn't find door {0}", id));
            }
        }

        IsDirty = true;
    }

    public void UpdateSystem(PlayerControl? player, MessageReader reader)
    {
    }

    public void Serialize(MessageWriter writer, bool initialState)
    {
        // Each timer takes 5 bytes, one for the room and four for the seconds; the length check in
        // Deserialize relies on that.
        writer.Write((byte)_timers.Count);
        foreach (var (room, seconds) in _timers)
        {
            writer.Write((byte)room);
            writer.Write(seconds);
        }

        for (var i = 0; i < _doors.Count; i++)
        {
            _doors[i].Serialize(writer);
        }

        IsDirty = initialState;
    }

    public void Deserialize(MessageReader reader, bool initialState)
    {
        var count = reader.ReadByte();
        // Checked before anything is stored: 3 timers need 15 bytes, so with 14 left the whole
        // state is dropped, doors included.
        if (count * 5 > reader.BytesRemaining)
        {
            Log.Warning($"DoorsSystemType: dropped a state naming {count} room timers in {reader.BytesRemaining} bytes");
            return;
        }

        for (var i = 0; i < count; i++)
        {
            var room = (SystemTypes)reader.ReadByte();
            _timers[room] = reader.ReadSingle();
        }

        for (var i = 0; i < _doors.Count && reader.BytesRemaining > 0; i++)
        {
            _doors[i].Deserialize(reader);
        }
    }
}
