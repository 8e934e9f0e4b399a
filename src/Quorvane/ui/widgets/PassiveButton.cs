using Engine.Core;
using Engine.Drawing;
using Engine.Input;
using Quorvane.Ui.Input;

namespace Quorvane.Ui.Widgets;

/// <summary>
/// A button clicked by a pointer lifted over its area (the first <see cref="PointerArea"/> of its object), by the
/// gamepad menu's confirm, or by code through <see cref="ReceiveClickUp"/>. Disabling it turns clicks off.
/// </summary>
public sealed class PassiveButton : UiElement
{
    private readonly List<Action> _onClick = [];
    private bool _pressedOver;
    private bool _checkedClickEvent;

    /// <summary>The click listeners, which screens add and clear.</summary>
    public List<Action> OnClick => _onClick;

    public PointerArea? Area => GetComponent<PointerArea>();

    /// <summary>When set, only presses inside it count: a row of a list is clickable only where the list shows it.</summary>
    public PointerArea? ClickMask { get; set; }

    public override void ReceiveClickUp()
    {
        if (!IsActiveAndEnabled)
        {
            return;
        }

        // A listener may clear or add listeners: run the ones present at the click.
        foreach (var listener in _onClick.ToArray())
        {
            listener();
        }
    }

    protected override void OnEnable()
    {
        if (!_checkedClickEvent)
        {
            _checkedClickEvent = true;
            CloseButtonMarking.Apply(GameObject, _onClick);
        }
    }

    protected override void Update()
    {
        var area = Area;
        var camera = Camera.Main;
        if (area == null || camera == null || ActiveInputManager.UsesGamepadPath)
        {
            _pressedOver = false;
            return;
        }

        var input = World.Input;
        var pointer = camera.ScreenToWorldPoint(input.MousePosition);
        if (input.WasMousePressed(MouseButton.Left))
        {
            _pressedOver = area.Contains(pointer) && (ClickMask == null || ClickMask.Contains(pointer));
        }
        else if (input.WasMouseReleased(MouseButton.Left))
        {
            var click = _pressedOver && area.Contains(pointer);
            _pressedOver = false;
            if (click)
            {
                ReceiveClickUp();
            }
        }
    }
}
