/*
 * Names the stages that Connection.State reports; 0, the field's default, reads as NotConnected.
 */
namespace Pellux;

public enum ConnectionState
{
    NotConnected = 0,
    Connecting = 1,
    Connected = 2,
}
