using System.Numerics;

namespace Quorvane.Ui.Input;

/// <summary>Something that takes keyboard focus when a press lands on it and gives it up when one lands elsewhere.</summary>
public interface IFocusHolder
{
    /// <summary>Whether it holds the keyboard focus now.</summary>
    bool HasFocus { get; }

    void GiveFocus();

    void LoseFocus();

    bool CheckCollision(Vector2 pt);
}
