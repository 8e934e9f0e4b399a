using Engine.Core;
using Engine.Drawing;
using Quorvane.Core.Localisation;
using Quorvane.Core.Vocabulary;

namespace Quorvane.Game.Ship.Objects;

/// <summary>The console that opens the map with the room-occupancy counts.</summary>
/// <remarks>TODO: use comes with the console work.</remarks>
public sealed class MapConsole : Behaviour, IUsable
{
    /// <summary>The admin table's icon, which differs by map.</summary>
    public ImageNames UseIcon { get; set; } = ImageNames.AdminMapButton;

    public float PercentCool => 0f;
    public SystemTypes Room { get; set; }

    public float UsableDistance { get; set; } = 1f;

    public SpriteRenderer? Image { get; set; }

    /// <remarks>TODO: the console work opens the map with the room counts here.</remarks>
    public void Use()
    {
    }
}
