using Engine.Core;
using Quorvane.Core.Vocabulary;
using Quorvane.Game.Ship.Maps.Rooms;

namespace Quorvane.Screens.Tasks;

/// <summary>
/// One screen of the registry: its name (as the map data names it), how to build it, who opens it and, when the
/// screen depends on the task kind, the kind a test opens it for, and, for a screen that reads the task's data,
/// the data bytes of a state worth opening it in (none gives eight zero bytes), and for a screen that serves
/// only one task class (a repair), that class. A screen that reads one ship system names it in
/// <see cref="NeedsSystem"/>, so a map without that system cannot name the screen.
/// </summary>
public sealed record MinigameEntry(string Name, Template Template, MinigameKind Kind, TaskTypes? SampleTask = null, byte[]? SampleData = null, Type? SampleTaskClass = null, SystemEntryData? NeedsSystem = null);
