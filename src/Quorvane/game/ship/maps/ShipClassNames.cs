namespace Quorvane.Game.Ship.Maps;

/// <summary>The ship classes a map file can name; each builds its own system table and places players its own way.</summary>
public static class ShipClassNames
{
    public const string Spaceship = "RiradShipStatus";

    public const string Headquarters = "VizoShipStatus";

    public const string PlanetBase = "VazizShipStatus";

    public const string Airship = "DuzezizStatus";
}
