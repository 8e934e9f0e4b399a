using System.Numerics;

namespace Quorvane.Ui.Input;

/// <summary>An element that takes presses, releases and drags over its hit areas (lists, sliders).</summary>
public interface IDragHandler
{
    void ReceiveClickDown();

    void ReceiveClickUp();

    /// <summary>The pointer's movement in world units since the previous delivered drag.</summary>
    void ReceiveClickDrag(Vector2 dragDelta);
}
