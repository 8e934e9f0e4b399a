using Engine.Core;

namespace Quorvane.Ui.Widgets;

/// <summary>Marks a row of a list for the selection scroller, which numbers the markers in child order.</summary>
public sealed class UIScrollbarHelper : Behaviour
{
    public int Index { get; set; }
}
