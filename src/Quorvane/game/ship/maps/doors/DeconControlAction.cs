/*
 * Tells which chamber door a control opens, with separate values for inside.
 */
namespace Quorvane.Game.Ship.Maps.Doors;

public enum DeconControlAction
{
    OpenUpperDoor,
    OpenLowerDoor,
    OpenUpperFromInside,
    OpenLowerFromInside,
}
