using Engine.Core;
using Engine.Drawing;
using Quorvane.Core.Vocabulary;

namespace Quorvane.Game.Ship.Objects;

/// <summary>The console that opens the map with the room-occupancy counts.</summary>
/// <remarks>TODO: use comes with the console work.</remarks>
public sealed class MapConsole : Behaviour
{
    public SystemTypes Room { get; set; }

    public float UsableDistance { get; set; } = 1f;

    public SpriteRenderer? Image { get; set; }
}
