using Engine.Core;
using Engine.Drawing;
using Quorvane.Game.Players;
using Quorvane.Game.Ship.Maps.Doors;

namespace Quorvane.Game.Ship.Objects;

/// <summary>
/// The door log of the headquarters: the last passages the door sensors saw. Each client keeps its own; it is never
/// sent, so a client whose comms are down has gaps no one else has.
/// </summary>
public sealed class SecurityLogBehaviour : Behaviour
{
    public const byte ConsoleMask = 240;
    public const byte PlayerMask = 15;
    public const int MaxEntries = 20;

    /// <summary>The bar colour of each location, indexed by <see cref="DoorSensorLocation"/>.</summary>
    public Color[] BarColors { get; } =
    [
        Color.FromBytes(33, 77, 173, 128),
        Color.FromBytes(173, 81, 16, 128),
        Color.FromBytes(16, 97, 8, 128),
    ];

    public List<SecurityLogEntry> LogEntries { get; } = [];

    /// <summary>An entry arrived since the door-log screen last looked.</summary>
    public bool HasNew { get; set; }

    public void LogPlayer(PlayerControl player, DoorSensorLocation location)
    {
        HasNew = true;
        LogEntries.Add(new SecurityLogEntry(player.PlayerId, location));
        if (LogEntries.Count > MaxEntries)
        {
            LogEntries.RemoveAt(0);
        }
    }

    /// <summary>Repairing the comms wipes the log.</summary>
    public void Clear() => LogEntries.Clear();

    public readonly record struct SecurityLogEntry(byte PlayerId, DoorSensorLocation Location);
}
