using Engine.Core;
using Engine.Physics;
using Quorvane.Core.Vocabulary;

namespace Quorvane.Game.Ship.Objects;

/// <summary>A named area of the map; <see cref="SystemTypes.Hallway"/> marks a corridor that is never looked up by id.</summary>
public class PlainShipRoom : Behaviour
{
    public SystemTypes RoomId { get; set; }

    /// <summary>The room's camera, if it has one.</summary>
    public SurvCamera? SurvCamera { get; set; }

    /// <summary>The floor area, a trigger.</summary>
    public PolygonCollider2D? RoomArea { get; set; }
}
