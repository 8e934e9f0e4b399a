using System.Numerics;
using Quorvane.Ui.Input;

namespace Quorvane.Ui.Widgets;

/// <summary>
/// A clickable that the one <see cref="PassiveButtonManager"/> drives: it says which pointer answers it wants
/// (<see cref="HandleDown"/> and siblings) and receives them. It registers itself when it starts and leaves when
/// destroyed.
/// </summary>
public abstract class PassiveUiElement : UiElement
{
    /// <summary>When set, the element takes part only while pointer slot 0 lies inside it (a scroll view's window).</summary>
    public PointerArea? ClickMask { get; set; }

    /// <summary>The areas hit-tested, in order; every area of the element's own object when empty at start.</summary>
    public List<PointerArea> Colliders { get; } = [];

    public virtual bool HandleUp => false;

    public virtual bool HandleDown => false;

    public virtual bool HandleRepeat => false;

    public virtual bool HandleDrag => false;

    public virtual bool HandleOverOut => true;

    public virtual void ReceiveClickDown()
    {
    }

    public virtual void ReceiveRepeatDown()
    {
    }

    public override void ReceiveClickUp()
    {
    }

    /// <summary>The pointer's movement in world units since the previous drag call.</summary>
    public virtual void ReceiveClickDrag(Vector2 dragDelta)
    {
    }

    protected override void Start()
    {
        if (Colliders.Count == 0)
        {
            Colliders.AddRange(GetComponents<PointerArea>());
        }

        PassiveButtonManager.Instance.RegisterOne(this);
    }

    protected override void OnDestroy()
    {
        if (PassiveButtonManager.InstanceExists)
        {
            PassiveButtonManager.Instance.RemoveOne(this);
        }
    }
}
