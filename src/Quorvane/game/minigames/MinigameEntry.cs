using Engine.Core;
using Quorvane.Core.Vocabulary;

namespace Quorvane.Game.Minigames;

/// <summary>
/// One screen of the registry: its name (as the map data names it), how to build it, who opens it and, when the
/// screen depends on the task kind, the kind a test opens it for.
/// </summary>
public sealed record MinigameEntry(string Name, Template Template, MinigameKind Kind, TaskTypes? SampleTask = null);
