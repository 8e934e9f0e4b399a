using System.Numerics;

namespace Quorvane.Ui.Widgets;

/// <summary>Something that takes keyboard focus when pressed (a text field); the click dispatcher's focus pass decides.</summary>
public interface IFocusHolder
{
    void GiveFocus();

    void LoseFocus();

    /// <summary>Whether a world point lies on the holder.</summary>
    bool CheckCollision(Vector2 point);
}
