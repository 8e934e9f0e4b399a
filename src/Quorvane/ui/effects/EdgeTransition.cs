using System.Numerics;
using Engine.Core;
using Quorvane.Ui.Widgets;

namespace Quorvane.Ui.Effects;

/// <summary>
/// Moves a panel between two distances from a screen edge. A move starts from where the panel stands, so an
/// interrupted one turns back smoothly; its target is computed once, when it starts.
/// </summary>
public sealed class EdgeTransition : Behaviour
{
    public float Duration { get; set; } = 0.2f;

    public Vector3 OpenPosition { get; set; }

    public Vector3 ClosedPosition { get; set; }

    public AspectPosition.EdgeAlignments Alignment { get; set; }

    public event Action? OnClose;

    public void Open()
    {
        GameObject.SetActive(true);
        StopAllCoroutines();
        StartCoroutine(PanelMove.CoMove(Transform, Transform.LocalPosition, AspectPosition.ComputePosition(Alignment, OpenPosition), Duration, null));
    }

    public void Close()
    {
        if (!IsActiveAndEnabled)
        {
            return;
        }

        StopAllCoroutines();
        StartCoroutine(PanelMove.CoMove(Transform, Transform.LocalPosition, AspectPosition.ComputePosition(Alignment, ClosedPosition), Duration, RaiseClose));
    }

    protected override void Awake()
    {
        base.Awake();
        Transform.LocalPosition = AspectPosition.ComputePosition(Alignment, ClosedPosition);
    }

    private void RaiseClose() => OnClose?.Invoke();
}
