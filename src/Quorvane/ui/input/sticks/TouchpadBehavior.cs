using Engine.Core;

namespace Quorvane.Ui.Input.Sticks;

/// <summary>A marker that templates may carry on objects meant for a touchpad; it has no behaviour of its own.</summary>
public sealed class TouchpadBehavior : Behaviour
{
}
