using System.Numerics;
using Engine.Core;

namespace Quorvane.Frontend.Customisation;

/// <summary>A scrolled tab of catalogue chips in rows of <see cref="NumPerRow"/>.</summary>
public abstract class GridTab : CustomizationTab
{
    public float YOffset { get; set; } = 0.8f;

    public int NumPerRow { get; set; } = 4;

    /// <summary>The local position of chip <paramref name="i"/>.</summary>
    public Vector3 ChipPosition(int i) =>
        new(XRange.Lerp((i % NumPerRow) / (float)(NumPerRow - 1)), YStart - (YOffset * (i / NumPerRow)), -1f);

    /// <summary>Where the chips go: the scroller's content, else the tab itself.</summary>
    protected Transform ChipParent => Scroll?.Inner ?? Transform;

    /// <summary>Lets the scroller run down to the last row of <paramref name="count"/> chips.</summary>
    protected void SetScrollBounds(int count)
    {
        if (Scroll != null)
        {
            Scroll.YBounds.Max = Math.Max(0f, (YOffset * (count / NumPerRow)) - YStart - 3f);
        }
    }
}
