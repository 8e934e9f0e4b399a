namespace Quorvane.Game.Ship.Maps;

/// <summary>The layout family of a ship; it selects the base ship's system table.</summary>
public enum MapType : byte
{
    Ship = 0,
    Hq = 1,
    Pb = 2,
}
