using Engine.Core;

namespace Quorvane.Ui.Widgets;

/// <summary>An element that gamepad menus can highlight and click.</summary>
public abstract class UiElement : Behaviour
{
    public event Action? OnMouseOver;

    public event Action? OnMouseOut;

    /// <summary>True while a gamepad menu or the gamepad cursor has it highlighted.</summary>
    public bool Highlighted { get; private set; }

    public virtual void ReceiveMouseOut()
    {
        Highlighted = false;
        OnMouseOut?.Invoke();
    }

    public virtual void ReceiveMouseOver()
    {
        Highlighted = true;
        OnMouseOver?.Invoke();
    }

    /// <summary>Clicks the element as a pointer lifted over it would.</summary>
    public abstract void ReceiveClickUp();
}
