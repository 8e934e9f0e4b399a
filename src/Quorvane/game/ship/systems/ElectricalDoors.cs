using Engine.Core;
using Engine.Diagnostics;
using Pellux;
using Quorvane.Core.Util;
using Quorvane.Game.Players;
using Quorvane.Game.Ship.Objects.Doors;

namespace Quorvane.Game.Ship.Systems;

/// <summary>
/// The airship's electrical maze: once per match the host opens a random spanning tree of its doors, so every cell
/// is reached without loops, and one of the two exits; the clients show the same maze for the whole match.
/// </summary>
public sealed class ElectricalDoors : Behaviour, ISystemType
{
    public const int MaxDoors = 32;
    public const int MaxPicks = 10000;

    /// <summary>Sets the maze's pieces; more doors than the state's 32 bits is a broken map.</summary>
    public void Setup(IReadOnlyList<StaticDoor> doors, IReadOnlyList<DoorSet> rooms, DoorSet leftExits)
    {
        if (doors.Count > MaxDoors)
        {
            throw new ArgumentException($"the maze state holds {MaxDoors} doors, not {doors.Count}", nameof(doors));
        }

        Doors = doors;
        Rooms = rooms;
        LeftExits = leftExits;
    }

    /// <summary>Every door of the maze, in the order of the state's bits.</summary>
    public IReadOnlyList<StaticDoor> Doors { get; private set; } = [];

    /// <summary>The cells; the first is the start cell.</summary>
    public IReadOnlyList<DoorSet> Rooms { get; private set; } = [];

    public DoorSet LeftExits { get; private set; } = new(string.Empty, []);

    public bool IsDirty { get; private set; }

    /// <summary>Lays the maze: a random walk opens a door into each cell it reaches first, then one exit opens.</summary>
    public void Initialize()
    {
        foreach (var door in Doors)
        {
            door.SetOpen(false);
        }

        if (Rooms.Count > 0)
        {
            var current = Rooms[0];
            var visited = new HashSet<DoorSet>();
            for (var i = 0; visited.Count < Rooms.Count && i < MaxPicks; i++)
            {
                if (current.Doors.Count == 0)
                {
                    break;
                }

                var door = current.Doors[UniformRandom.Range(0, current.Doors.Count)];
                var neighbour = NeighbourThrough(current, door);
                if (neighbour == null)
                {
                    continue;
                }

                if (visited.Add(neighbour))
                {
                    door.SetOpen(true);
                }

                if (BoolRange.Next(0.5f))
                {
                    visited.Add(current);
                    current = neighbour;
                }
            }
        }

        if (LeftExits.Doors.Count >= 2)
        {
            var first = BoolRange.Next(0.5f);
            LeftExits.Doors[0].SetOpen(first);
            LeftExits.Doors[1].SetOpen(!first);
        }

        IsDirty = true;
    }

    public void Detoriorate(float deltaTime)
    {
    }

    public void RepairDamage(PlayerControl? player, byte amount)
    {
    }

    public void UpdateSystem(PlayerControl? player, MessageReader reader)
    {
    }

    public void Serialize(MessageWriter writer, bool initialState)
    {
        var bits = 0u;
        for (var i = 0; i < Doors.Count; i++)
        {
            if (Doors[i].IsOpen)
            {
                bits |= 1u << i;
            }
        }

        writer.Write(bits);
        IsDirty = initialState;
    }

    public void Deserialize(MessageReader reader, bool initialState)
    {
        var bits = reader.ReadUInt32();
        for (var i = 0; i < Doors.Count; i++)
        {
            Doors[i].SetOpen((bits & (1u << i)) != 0);
        }
    }

    private DoorSet? NeighbourThrough(DoorSet current, StaticDoor door)
    {
        foreach (var room in Rooms)
        {
            if (!ReferenceEquals(room, current) && room.Doors.Contains(door))
            {
                return room;
            }
        }

        Log.Warning($"ElectricalDoors: a door of {current.Name} leads to no other cell");
        return null;
    }

    /// <summary>A cell of the maze, or the pair of exits, and the doors on its border.</summary>
    public sealed class DoorSet(string name, IReadOnlyList<StaticDoor> doors)
    {
        public string Name { get; } = name;

        public IReadOnlyList<StaticDoor> Doors { get; } = doors;

        public override string ToString() => Name;
    }
}
