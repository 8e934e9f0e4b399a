using System.Numerics;
using Engine.Core;
using Engine.Drawing;
using Quorvane.Services;

namespace Quorvane.Ui.Widgets;

/// <summary>
/// Keeps an object at a distance from one or two screen edges, on any screen shape. A positive distance points
/// inward from the named edge; an axis without an edge keeps its value as a plain camera-local coordinate.
/// </summary>
public sealed class AspectPosition : Behaviour
{
    public const int LeftFlag = 1;
    public const int RightFlag = 2;
    public const int BottomFlag = 4;
    public const int TopFlag = 8;

    [Flags]
    public enum EdgeAlignments
    {
        Left = LeftFlag,
        Right = RightFlag,
        Bottom = BottomFlag,
        LeftBottom = LeftFlag | BottomFlag,
        RightBottom = RightFlag | BottomFlag,
        Top = TopFlag,
        LeftTop = LeftFlag | TopFlag,
        RightTop = RightFlag | TopFlag,
    }

    private Action<float>? _onResolutionChanged;

    /// <summary>The camera measured; the main camera when unset (and stored as such when enabled).</summary>
    public Camera? ParentCam { get; set; }

    /// <summary>Place the object again every frame.</summary>
    public bool UpdateAlways { get; set; }

    public Vector3 DistanceFromEdge { get; set; }

    public EdgeAlignments Alignment { get; set; }

    /// <summary>Places the object with the smaller of the camera's and the safe area's aspect ratios.</summary>
    public void AdjustPosition()
    {
        var cam = Cam;
        AdjustPosition(cam == null ? SafeArea.Aspect : MathF.Min(cam.Aspect, SafeArea.Aspect));
    }

    /// <summary>Places the object for the given aspect ratio.</summary>
    public void AdjustPosition(float aspect) =>
        Transform.LocalPosition = ComputePosition(Alignment, DistanceFromEdge, HalfHeight(Cam), aspect);

    /// <summary>Slides the object across the screen: 0 at its distance from its edge, 1 as far from the opposite edge.</summary>
    public void SetNormalizedX(float nx, float widthPadding)
    {
        var cam = Cam;
        var width = widthPadding + (HalfHeight(cam) * (cam?.Aspect ?? 1f));
        var from = DistanceFromEdge.X;
        var value = from + (((2f * width) - from - from) * Math.Clamp(nx, 0f, 1f));
        var x = (Alignment & EdgeAlignments.Left) != 0 ? value - width
            : (Alignment & EdgeAlignments.Right) != 0 ? width - value
            : value;
        var local = Transform.LocalPosition;
        Transform.LocalPosition = new Vector3(x, local.Y, local.Z);
    }

    /// <summary>The edge placement of <paramref name="relativePos"/> with half-height <paramref name="cHeight"/> and the given aspect.</summary>
    public static Vector3 ComputePosition(EdgeAlignments alignment, Vector3 relativePos, float cHeight, float aspect)
    {
        var halfWidth = cHeight * aspect;
        var x = relativePos.X;
        var y = relativePos.Y;
        if ((alignment & EdgeAlignments.Left) != 0)
        {
            x -= halfWidth;
        }
        else if ((alignment & EdgeAlignments.Right) != 0)
        {
            x = halfWidth - x;
        }

        if ((alignment & EdgeAlignments.Bottom) != 0)
        {
            y -= cHeight;
        }
        else if ((alignment & EdgeAlignments.Top) != 0)
        {
            y = cHeight - y;
        }

        return new Vector3(x, y, relativePos.Z);
    }

    /// <summary>The edge placement for the main camera and the safe-area-limited aspect.</summary>
    public static Vector3 ComputePosition(EdgeAlignments alignment, Vector3 relativePos)
    {
        var cam = Camera.Main;
        return ComputePosition(alignment, relativePos, HalfHeight(cam), LimitedAspect(cam));
    }

    /// <summary>The edge placement for <paramref name="cam"/>, as a world point.</summary>
    public static Vector3 ComputeWorldPosition(Camera cam, EdgeAlignments alignment, Vector3 relativePos)
    {
        var local = ComputePosition(alignment, relativePos, HalfHeight(cam), LimitedAspect(cam));
        return cam.Transform.TransformPoint(local);
    }

    /// <summary>The smaller of the camera's aspect ratio and the safe area's.</summary>
    public static float LimitedAspect(Camera? cam) => cam == null ? SafeArea.Aspect : MathF.Min(cam.Aspect, SafeArea.Aspect);

    /// <summary>The camera's half-height; 0 without a camera, so a placement is then the plain distance.</summary>
    public static float HalfHeight(Camera? cam) => cam == null ? 0f : cam.OrthographicSize;

    protected override void OnEnable()
    {
        base.OnEnable();
        ParentCam ??= Camera.Main;
        AdjustPosition();
        _onResolutionChanged ??= AdjustPosition;
        ResolutionManager.ResolutionChanged += _onResolutionChanged;
    }

    protected override void OnDisable()
    {
        ResolutionManager.ResolutionChanged -= _onResolutionChanged;
        base.OnDisable();
    }

    protected override void Update()
    {
        if (UpdateAlways)
        {
            AdjustPosition();
        }
    }

    private Camera? Cam => ParentCam != null ? ParentCam : Camera.Main;
}
