using Quorvane.Game.Ship.Maps.Rooms;

namespace Quorvane.Game.Ship.Systems;

/// <summary>
/// Makes the system of one table row. <paramref name="activatables"/> holds every <see cref="IActivatable"/> already
/// in the table, in its order; only the sabotage controller reads it.
/// </summary>
public delegate ISystemType SystemMaker(SystemEntryData entry, ShipStatus ship, IReadOnlyList<IActivatable> activatables);
