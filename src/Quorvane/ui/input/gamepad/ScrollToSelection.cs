/*
 * Eases a Scroller's content towards a target height while the gamepad is the input source. Update
 * watches the current selection; when it changes to an object inside this list, ScrollToRect turns
 * that row's UIScrollbarHelper into a clamped target, and Update closes the gap frame by frame. A
 * kill flag suspends the easing when there is no row to aim at, and the target then just tracks
 * the content.
 */
using Engine.Core;
using Quorvane.Ui.Widgets;

namespace Quorvane.Ui.Input.Gamepad;

/// <summary>
/// Keeps the gamepad's highlighted row of a list in view: the content eases towards putting the row's marker at
/// the height of the list's first hit area. Off the gamepad it follows wherever the player scrolls.
/// </summary>
public sealed class ScrollToSelection : Behaviour
{
    /// <summary>How fast the content eases, per second of unscaled time.</summary>
    public const float EaseRate = 3f;

    private readonly List<UIScrollbarHelper> _childElements = [];
    private Scroller? _scrollRect;
    private GameObject? _lastSelectedObject;
    private float _wantedValue;
    private bool _killScroll;

    public float WantedValue => _wantedValue;

    public void ScrollToRect(GameObject target)
    {
        if (_scrollRect == null || !_scrollRect.AllowY || _scrollRect.Inner == null)
        {
            return;
        }

        // The selected object may sit inside a row, so the marker is also sought among its
        // parents.
        var marker = target.GetComponent<UIScrollbarHelper>() ?? target.GetComponentInParent<UIScrollbarHelper>();
        var hit = _scrollRect.Hitbox;
        // Heights are in the list's own frame: an area on the list's object counts by its offset alone.
        var reference = hit == null ? 0f : hit.Offset.Y + (ReferenceEquals(hit.GameObject, GameObject) ? 0f : hit.Transform.LocalPosition.Y);
        if (marker == null)
        {
            _killScroll = true;
            return;
        }

        // Collects again only while the list is empty, which covers rows added after enabling;
        // with no markers the previous target stands.
        if (_childElements.Count == 0)
        {
            CollectMarkers();
            if (_childElements.Count == 0)
            {
                return;
            }
        }

        _killScroll = false;
        var bounds = _scrollRect.YBounds;
        // With reference 2 and a marker at -3 the target is 5, cut to 4 if the bounds are 0 to 4.
        // The inner Max keeps Math.Clamp from throwing when the upper bound lies below the lower.
        _wantedValue = Math.Clamp(reference - marker.Transform.LocalPosition.Y, bounds.Min, MathF.Max(bounds.Min, bounds.Max));
    }

    protected override void Awake() => _scrollRect = GetComponent<Scroller>();

    protected override void OnEnable()
    {
        CollectMarkers();
        _scrollRect = GetComponent<Scroller>();
        _wantedValue = 0f;
    }

    protected override void Start() => CollectMarkers();

    protected override void Update()
    {
        if (_scrollRect == null || !_scrollRect.IsActiveAndEnabled || _scrollRect.Inner == null)
        {
            return;
        }

        var inner = _scrollRect.Inner;
        if (ActiveInputManager.CurrentControlType != ActiveInputManager.InputType.Joystick)
        {
            // Tracking the content here means a return to the gamepad with the same selection
            // doesn't pull it back to an old target.
            _wantedValue = inner.LocalPosition.Y;
            return;
        }

        var selection = ControllerManager.Instance.CurrentSelection;
        var selected = EngineObject.Exists(selection) ? selection!.GameObject : null;
        if (!ReferenceEquals(selected, _lastSelectedObject))
        {
            // A selection outside this list leaves the target and the flag as they were.
            if (selected != null && selected.Transform.IsChildOf(Transform))
            {
                ScrollToRect(selected);
            }

            _lastSelectedObject = selected;
            if (selected == null)
            {
                _killScroll = true;
            }
        }

        if (!_scrollRect.AllowY)
        {
            return;
        }

        var y = inner.LocalPosition.Y;
        if (!_killScroll)
        {
            if (y != _wantedValue)
            {
                // At 1/60 s a frame closes 5% of the remaining gap; the upper limit stops a frame
                // longer than a third of a second from overshooting.
                var t = Math.Clamp(Time.UnscaledDeltaTime * EaseRate, 0f, 1f);
                inner.LocalPosition = inner.LocalPosition with { Y = y + ((_wantedValue - y) * t) };
                _scrollRect.UpdateScrollBars();
            }

            return;
        }

        _wantedValue = y;
    }

    private void CollectMarkers()
    {
        _childElements.Clear();
        _childElements.AddRange(GameObject.GetComponentsInChildren<UIScrollbarHelper>());
        for (var i = 0; i < _childElements.Count; i++)
        {
            _childElements[i].Index = i;
        }
    }
}
