/*
 * Selects a room's class; RoomData defaults to RiradShipRoom, not the zero value PlainShipRoom.
 */
namespace Quorvane.Game.Ship.Maps.Rooms;

public enum RoomClass
{
    PlainShipRoom,
    RiradShipRoom,
    ReactorShipRoom,
}
