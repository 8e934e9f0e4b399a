using Engine.Audio;
using Engine.Core;
using Quorvane.Core.Audio;
using Quorvane.Ui.Input;
using Quorvane.Ui.Input.Gamepad;

namespace Quorvane.Ui.Widgets;

/// <summary>
/// The plain button: clicked on release by default (wherever the pointer is lifted, unless a drag handler behind
/// took the press), optionally on press and repeatedly while held, by the gamepad menu's confirm, or by code.
/// Disabling it turns clicks off.
/// </summary>
public class PassiveButton : PassiveUiElement
{
    private readonly List<Action> _onClick = [];
    private List<Action>? _running;
    private bool _checkedClickEvent;

    /// <summary>The click listeners, which screens add and clear.</summary>
    public List<Action> OnClick => _onClick;

    public AudioClip? ClickSound { get; set; }

    public bool OnUp { get; set; } = true;

    public bool OnDown { get; set; }

    public bool OnRepeat { get; set; }

    /// <summary>Seconds between repeated clicks while held.</summary>
    public float RepeatDuration { get; set; } = 0.3f;

    /// <summary>Time since the last repeated click; it keeps counting across presses.</summary>
    public float RepeatTimer { get; private set; }

    /// <summary>The first area, where screens read the button's size.</summary>
    public PointerArea? Area => Colliders.Count > 0 ? Colliders[0] : GetComponent<PointerArea>();

    public override bool HandleUp => OnUp;

    public override bool HandleDown => OnDown;

    public override bool HandleRepeat => OnRepeat;

    public override void ReceiveClickDown()
    {
        if (!IsActiveAndEnabled)
        {
            return;
        }

        if (ClickSound != null)
        {
            SoundManager.Instance.PlaySound(ClickSound, false, 1f);
        }

        RunListeners();
    }

    /// <summary>
    /// Runs the click listeners of a close button that hides itself on the gamepad: the pad's cancel stands for it
    /// there, so the menu presses it while it is hidden. Nothing happens if the button itself is disabled or its
    /// parent is hidden.
    /// </summary>
    public bool ClickHiddenCloseButton()
    {
        if (!Enabled || GetComponent<CloseButtonConsoleBehaviour>() == null || GameObject.ActiveSelf
            || (Transform.Parent is { } parent && !parent.GameObject.ActiveInHierarchy))
        {
            return false;
        }

        RunListeners();
        return true;
    }

    private void RunListeners()
    {
        // A listener may clear or add listeners: run the ones present at the click, from a copy kept for reuse
        // (a fresh one only when a listener clicks this button again from inside).
        var running = _running ?? [];
        _running = null;
        running.Clear();
        running.AddRange(_onClick);
        try
        {
            foreach (var listener in running)
            {
                listener();
            }
        }
        finally
        {
            running.Clear();
            _running = running;
        }
    }

    /// <summary>Does what a press does, through <see cref="ReceiveClickDown"/>, so an override there also runs on release.</summary>
    public override void ReceiveClickUp() => ReceiveClickDown();

    public override void ReceiveRepeatDown()
    {
        RepeatTimer += World.Time.DeltaTime;
        if (RepeatTimer < RepeatDuration)
        {
            return;
        }

        RepeatTimer = 0f;
        ReceiveClickDown();
    }

    protected override void OnEnable()
    {
        if (!_checkedClickEvent)
        {
            _checkedClickEvent = true;
            CloseButtonMarking.Apply(GameObject, _onClick);
        }
    }
}
