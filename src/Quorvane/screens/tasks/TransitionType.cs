/*
 * Numbers its three transition choices explicitly, so reordering them keeps their values.
 */
namespace Quorvane.Screens.Tasks;

public enum TransitionType
{
    SlideBottom = 0,
    Alpha = 1,
    None = 2,
}
