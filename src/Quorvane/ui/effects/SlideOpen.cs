using System.Numerics;
using Engine.Core;
using Engine.Drawing;
using Quorvane.Ui.Widgets;

namespace Quorvane.Ui.Effects;

/// <summary>
/// Slides a tab in from beyond the left edge of the screen and out again. A slide always starts from its fixed
/// end position; <see cref="IsOpen"/> changes only when a slide ends.
/// </summary>
public sealed class SlideOpen : Behaviour
{
    /// <summary>How far beyond the left edge the closed tab rests.</summary>
    public const float ClosedDistance = -3.2f;

    public float Duration { get; set; } = 0.2f;

    /// <summary>Where the tab rests closed; its z is authored, x and y are computed when the tab is created.</summary>
    public Vector3 ClosedPosition { get; set; }

    public Vector3 OpenPosition { get; set; }

    /// <summary>The camera measured; the main camera when unset.</summary>
    public Camera? ParentCam { get; set; }

    public bool IsOpen { get; private set; }

    public event Action? OnClose;

    public void Open()
    {
        if (!IsOpen)
        {
            StartCoroutine(PanelMove.CoMove(Transform, ClosedPosition, OpenPosition, Duration, () => IsOpen = true));
        }
    }

    public void Close()
    {
        if (IsOpen)
        {
            StartCoroutine(PanelMove.CoMove(Transform, OpenPosition, ClosedPosition, Duration, Closed));
        }
    }

    public void Toggle()
    {
        StopAllCoroutines();
        if (IsOpen)
        {
            Close();
        }
        else
        {
            Open();
        }
    }

    public void SetPositionVector(Vector3 position) => Transform.LocalPosition = position;

    protected override void Awake()
    {
        base.Awake();
        var cam = ParentCam != null ? ParentCam : Camera.Main;
        ClosedPosition = AspectPosition.ComputePosition(
            AspectPosition.EdgeAlignments.Left,
            new Vector3(ClosedDistance, 0f, ClosedPosition.Z),
            AspectPosition.HalfHeight(cam),
            AspectPosition.LimitedAspect(cam));
        Transform.LocalPosition = ClosedPosition;
    }

    private void Closed()
    {
        IsOpen = false;
        OnClose?.Invoke();
    }
}
