using Engine.Core;

namespace Quorvane.Ui.Widgets;

/// <summary>Marks a slice object of a <see cref="RadialMenu"/>.</summary>
public sealed class RadialMenuButton : Behaviour
{
}
