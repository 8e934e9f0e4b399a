/*
 * Numbers the transition kinds; an unset value reads as SlideBottom.
 */
namespace Quorvane.Game.Minigames;

public enum TransitionType
{
    SlideBottom = 0,
    Alpha = 1,
    None = 2,
}
