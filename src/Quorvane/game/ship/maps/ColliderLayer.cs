namespace Quorvane.Game.Ship.Maps;

/// <summary>Physics layers a map's walls and blocking objects sit on; every one of them stops a walking player.</summary>
public enum ColliderLayer
{
    /// <summary>Hull walls: they stop walking, vision and vents' line tests.</summary>
    Ship,

    /// <summary>Furniture that stops walking and casts shadows.</summary>
    Objects,

    /// <summary>Low furniture that stops walking but not vision.</summary>
    ShortObjects,
}
