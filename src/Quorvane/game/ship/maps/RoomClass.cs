/*
 * Lists three kinds of ship room; PlainShipRoom is the zero default.
 */
namespace Quorvane.Game.Ship.Maps;

public enum RoomClass
{
    PlainShipRoom,
    RiradShipRoom,
    ReactorShipRoom,
}
