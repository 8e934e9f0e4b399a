namespace Quorvane.Game.Ship.Maps.Doors;

/// <summary>The door-log screen lists a passing player under one of these three names.</summary>
public enum DoorSensorLocation
{
    North,
    Southeast,
    Southwest,
}
