/*
 * Lists the actions a decontamination chamber's controls can carry; the map validator demands a
 * control for each value in every chamber.
 */
namespace Quorvane.Game.Ship.Maps;

public enum DeconControlAction
{
    OpenUpperDoor,
    OpenLowerDoor,
    OpenUpperFromInside,
    OpenLowerFromInside,
}
