using Engine.Core;
using Quorvane.Core.Vocabulary;

namespace Quorvane.Screens.Tasks;

/// <summary>
/// One screen of the registry: its name (as the map data names it), how to build it, who opens it and, when the
/// screen depends on the task kind, the kind a test opens it for, and, for a screen that reads the task's data,
/// the data bytes of a state worth opening it in (none gives eight zero bytes), and for a screen that serves
/// only one task class (a repair), that class.
/// </summary>
public sealed record MinigameEntry(string Name, Template Template, MinigameKind Kind, TaskTypes? SampleTask = null, byte[]? SampleData = null, Type? SampleTaskClass = null);
