/*
 * Numbers the causes of death; an unset value reads as Exile.
 */
namespace Quorvane.Game.Players;

public enum DeathReason
{
    Exile = 0,
    Kill = 1,
    Disconnect = 2,
}
