using Engine.Core;
using Quorvane.Core.Vocabulary;

namespace Quorvane.Game.Minigames;

/// <summary>
/// One screen of the registry: its name (as the map data names it), how to build it, who opens it and, when the
/// screen depends on the task kind or its data, the kind and data bytes a test or preview opens it with.
/// </summary>
public sealed record MinigameEntry(string Name, Template Template, MinigameKind Kind, TaskTypes? SampleTask = null, byte[]? SampleData = null);
