using Quorvane.Game.Ship.Maps.Rooms;

namespace Quorvane.Game.Seams;

/// <summary>
/// What a map must hold for one task screen to open there, as the screen registry states it: whether a door console
/// may open it, the ship system it reads and the one task class it serves, if any.
/// </summary>
public sealed record TaskScreenFacts(string Name, bool IsDoorPanel = false, SystemEntryData? NeedsSystem = null, string? ServesTaskClass = null);
