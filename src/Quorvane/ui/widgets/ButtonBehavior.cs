using Engine.Core;
using Engine.Drawing;
using Quorvane.Ui.Input;

namespace Quorvane.Ui.Widgets;

/// <summary>
/// A self-contained button that reads the pointer with its own pointer model over every hit area of its object:
/// by default it clicks when a press that began on it is released on it.
/// </summary>
public sealed class ButtonBehavior : UiElement
{
    /// <summary>Seconds of fixed-step time between repeated clicks while dragged.</summary>
    public const float RepeatInterval = 0.3f;

    private readonly Controller _myController = new();
    private readonly List<PointerArea> _colliders = [];
    private float _downTime;
    private bool _checkedClickEvent;

    public bool OnUp { get; set; } = true;

    public bool OnDown { get; set; }

    public bool Repeat { get; set; }

    /// <summary>The click listeners; those wired before the button is first enabled count as its configured ones.</summary>
    public List<Action> OnClick { get; } = [];

    public SpriteRenderer? SpriteRenderer { get; private set; }

    /// <summary>Invokes the click listeners, as the gamepad's confirm does.</summary>
    public void ReceiveClick()
    {
        foreach (var listener in OnClick.ToArray())
        {
            listener();
        }
    }

    public override void ReceiveClickUp() => ReceiveClick();

    protected override void OnEnable()
    {
        _colliders.Clear();
        GameObject.GetComponents(_colliders);
        _myController.Reset();
        SpriteRenderer = GetComponent<SpriteRenderer>();
        if (!_checkedClickEvent)
        {
            _checkedClickEvent = true;
            CloseButtonMarking.Apply(GameObject, OnClick);
        }
    }

    protected override void Update()
    {
        _myController.Update();
        foreach (var collider in _colliders)
        {
            switch (_myController.CheckDrag(collider))
            {
                case DragState.Dragging when Repeat:
                    // Fixed-step time, so the repeat rate does not follow the frame rate.
                    _downTime += Time.FixedDeltaTime;
                    if (_downTime >= RepeatInterval)
                    {
                        _downTime = 0f;
                        ReceiveClick();
                    }

                    break;
                case DragState.Dragging:
                    _downTime = 0f;
                    break;
                case DragState.Released when OnUp:
                    ReceiveClick();
                    break;
                case DragState.TouchStart when OnDown:
                    ReceiveClick();
                    break;
            }
        }
    }
}
