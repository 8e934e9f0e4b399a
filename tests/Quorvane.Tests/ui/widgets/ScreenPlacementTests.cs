/*
 * Checks the components that place and size things against the camera's view: edge anchoring,
 * shrinking to fit, filling the screen and spreading a row of children. The expected numbers rest
 * on the fixture's camera, whose orthographic size of 3 is half the view height, and on a 16:9
 * screen, which makes the view 32/3 wide and 6 high. Static calculations are called directly,
 * while components are configured in the Make callback and then read through their transforms.
 */
using System.Numerics;
using Engine.Core;
using Engine.Drawing;
using Quorvane.Services;
using Quorvane.Ui.Widgets;
using Edge = Quorvane.Ui.Widgets.AspectPosition.EdgeAlignments;

namespace Quorvane.Tests.Ui.Widgets;

public sealed class ScreenPlacementTests : IDisposable
{
    private readonly UiFixture _ui = new("placement");

    public void Dispose() => _ui.Dispose();

    /// <summary>
    /// Height 3 and aspect 2 put the edges at 6 and 3 from the centre. An axis with no named edge
    /// takes its offset from the centre, as in the Left case where y stays 1. When opposite edges
    /// are both named, left and bottom win, giving -5 and -2. The z value passes through unchanged.
    /// </summary>
    [Theory]
    [InlineData(Edge.RightTop, 0.5f, 0.5f, -1f, 5.5f, 2.5f, -1f)]
    [InlineData(Edge.LeftBottom, 0.5f, 0.5f, 2f, -5.5f, -2.5f, 2f)]
    [InlineData(Edge.Left, 0f, 1f, 0f, -6f, 1f, 0f)]
    [InlineData(Edge.Top, 1f, 0.25f, 0f, 1f, 2.75f, 0f)]
    [InlineData(Edge.Left | Edge.Right | Edge.Bottom | Edge.Top, 1f, 1f, 0f, -5f, -2f, 0f)]
    public void EdgePlacementPointsInwardFromTheNamedEdges(Edge alignment, float x, float y, float z, float ex, float ey, float ez)
    {
        var placed = AspectPosition.ComputePosition(alignment, new Vector3(x, y, z), cHeight: 3f, aspect: 2f);
        Assert.Equal(new Vector3(ex, ey, ez), placed);
    }

    /// <summary>
    /// A safe area 1000 wide has aspect 1.389, below the camera's 1.778, and gives 3.667; one 1600
    /// wide is broader than the camera's view, so the camera decides and x is 4.833.
    /// </summary>
    [Theory]
    [InlineData(1000, 1000f / 720f)]
    [InlineData(1600, 1280f / 720f)]
    public void AdjustPositionTakesTheNarrowerOfTheCameraAndTheSafeArea(int safeWidth, float expectedAspect)
    {
        SafeArea.Override = new Rect(0f, 0f, safeWidth, 720f);
        var anchored = _ui.Make<AspectPosition>(a =>
        {
            a.Alignment = Edge.Right;
            a.DistanceFromEdge = new Vector3(0.5f, 0f, 0f);
        });

        Assert.Equal((3f * expectedAspect) - 0.5f, anchored.Transform.LocalPosition.X, 4);
    }

    [Fact]
    public void AnElementReanchorsWhenTheWindowIsResizedAndStopsListeningWhenDisabled()
    {
        var anchored = _ui.Make<AspectPosition>(a =>
        {
            a.Alignment = Edge.Left;
            a.DistanceFromEdge = new Vector3(1f, 0f, 0f);
        });
        Assert.Equal(1f - (3f * 16f / 9f), anchored.Transform.LocalPosition.X, 4);

        // 960 by 720 is 4:3, so half the width is 4 and the element moves from -4.333 to -3.
        _ui.World.ScreenWidth = 960;
        _ui.Host.Step();
        Assert.Equal(1f - 4f, anchored.Transform.LocalPosition.X, 4);

        anchored.Enabled = false;
        // Raised directly with another aspect; the disabled element must stay at -3.
        ResolutionManager.RaiseResolutionChanged(2f);
        Assert.Equal(1f - 4f, anchored.Transform.LocalPosition.X, 4);
    }

    [Fact]
    public void UpdateAlwaysPlacesTheElementEveryFrame()
    {
        var anchored = _ui.Make<AspectPosition>(a =>
        {
            a.Alignment = Edge.Bottom;
            a.DistanceFromEdge = new Vector3(0f, 0.5f, 0f);
            a.UpdateAlways = true;
        });
        anchored.Transform.LocalPosition = Vector3.Zero;
        // The larger size shows that the place is computed afresh: -4 + 0.5 = -3.5, where the old
        // size would give -2.5.
        _ui.Camera.OrthographicSize = 4f;
        _ui.Host.Step();
        Assert.Equal(-3.5f, anchored.Transform.LocalPosition.Y, 4);
    }

    /// <summary>
    /// The value runs from 0 at the named edge to 2 at the opposite one, not to 1. With half the
    /// width at 5.333, a padding of 0.5 and a distance of -1, x goes from -6.833 to 6.833.
    /// </summary>
    [Fact]
    public void SetNormalizedXCrossesFromTheNamedEdgeToTheOpposite()
    {
        var anchored = _ui.Make<AspectPosition>(a =>
        {
            a.Alignment = Edge.Left;
            a.DistanceFromEdge = new Vector3(-1f, 0f, 0f);
        });
        var halfWidth = 3f * 16f / 9f;

        anchored.SetNormalizedX(0f, 0.5f);
        Assert.Equal(-1f - (halfWidth + 0.5f), anchored.Transform.LocalPosition.X, 4);
        anchored.SetNormalizedX(2f, 0.5f);
        Assert.Equal(halfWidth + 0.5f + 1f, anchored.Transform.LocalPosition.X, 4);
    }

    /// <summary>
    /// The offset is measured in the camera's view and then moved by its position: x is 2 + 5.333 -
    /// 0.5 = 6.833 and z is -10 + 5 = -5.
    /// </summary>
    [Fact]
    public void ComputeWorldPositionGoesThroughTheCamerasTransform()
    {
        _ui.Camera.Transform.Position = new Vector3(2f, 1f, -10f);
        var world = AspectPosition.ComputeWorldPosition(_ui.Camera, Edge.RightTop, new Vector3(0.5f, 0.5f, 5f));
        Assert.Equal(new Vector3(2f + (3f * 16f / 9f) - 0.5f, 1f + 2.5f, -5f), world);
    }

    /// <summary>
    /// The room from the parent to the left edge is divided by the sprite's width, less 2 %, and
    /// capped at 1. At x = -4 only 1.333 is left, so a sprite 4 wide gets 0.327.
    /// </summary>
    [Theory]
    [InlineData(1f, 0f, 1f)]
    [InlineData(20f, 0f, (3f * 16f / 9f) / 20f * 0.98f)]
    [InlineData(4f, -4f, ((3f * 16f / 9f) - 4f) / 4f * 0.98f)]
    public void CalculateSizeKeepsTheSpriteInsideTheLeftEdgeAndNeverEnlargesIt(float width, float parentX, float expected)
    {
        var sprite = new ProceduralSprite("panel", new Vector2(width, 1f), []);
        Assert.Equal(expected, AspectSize.CalculateSize(new Vector3(parentX, 0f, 0f), sprite), 4);
    }

    /// <summary>
    /// A sprite as wide as the view shrinks to 0.95 of it; one 4 wide would come out at 2.53 and is
    /// capped at 1.
    /// </summary>
    [Theory]
    [InlineData(2f * 3f * 16f / 9f, 0.95f)]
    [InlineData(4f, 1f)]
    public void AspectSizeShrinksOnlyASpriteWiderThanItsShare(float width, float expectedScale)
    {
        var sprite = new ProceduralSprite("backdrop", new Vector2(width, 1f), []);
        var sized = _ui.Make<AspectSize>(s => s.Background = sprite);
        Assert.Equal(expectedScale, sized.Transform.LocalScale.X, 4);
        Assert.Equal(expectedScale, sized.Transform.LocalScale.Z, 4);
    }

    [Fact]
    public void AspectSizeMeasuresTheRendererInWorldUnits()
    {
        var sized = _ui.Make<AspectSize>(s =>
        {
            var renderer = s.GameObject.AddComponent<SpriteRenderer>();
            renderer.Sprite = new ProceduralSprite("wide", new Vector2(8f, 1f), []);
            s.Transform.LocalScale = new Vector3(2f, 2f, 1f);
            s.Renderer = renderer;
        });
        // At scale 2 the sprite is 16 wide in the world, and 0.95 * 10.667 / 16 = 0.633 becomes
        // the new local scale.
        var expected = 0.95f * (3f * 16f / 9f) / 8f;
        Assert.Equal(expected, sized.Transform.LocalScale.X, 4);
    }

    [Theory]
    [InlineData(true, true, 32f / 3f, 6f)]
    [InlineData(false, true, 1f, 6f)]
    [InlineData(true, false, 32f / 3f, 1f)]
    public void FullScreenScalerCoversTheView(bool width, bool height, float ex, float ey)
    {
        var scaler = _ui.Make<FullScreenScaler>(s =>
        {
            s.ScaleWidth = width;
            s.ScaleHeight = height;
        });
        Assert.Equal(new Vector3(ex, ey, 1f), scaler.Transform.LocalScale);
    }

    /// <summary>
    /// With a draw size set, the width goes into that size and the transform keeps its scale of 1;
    /// the height is switched off and stays 2.
    /// </summary>
    [Fact]
    public void ATargetDrawnAtASetSizeGetsTheViewsSizeInsteadOfAScale()
    {
        var scaler = _ui.Make<FullScreenScaler>(s =>
        {
            s.OptionalTarget = s.GameObject.AddComponent<SpriteRenderer>();
            s.OptionalTarget.DrawSize = new Vector2(2f, 2f);
            s.ScaleHeight = false;
        });
        Assert.Equal(new Vector2(32f / 3f, 2f), scaler.OptionalTarget!.DrawSize);
        Assert.Equal(Vector3.One, scaler.Transform.LocalScale);
    }

    /// <summary>
    /// With even spacing the 2 is the gap between neighbours, so four dots span 6; otherwise it is
    /// the whole span, leaving gaps of 2/3. A single dot has no gap to divide by and goes to 0
    /// either way.
    /// </summary>
    [Theory]
    [InlineData(4, true, new[] { -3f, -1f, 1f, 3f })]
    [InlineData(4, false, new[] { -1f, -1f / 3f, 1f / 3f, 1f })]
    [InlineData(1, false, new[] { 0f })]
    [InlineData(1, true, new[] { 0f })]
    public void AlignSpreadsTheActiveChildren(int count, bool even, float[] expected)
    {
        var row = new GameObject("Row").Transform;
        // The inactive child comes first in the row, so if it took a slot the visible dots would
        // all shift.
        var hidden = new GameObject("Hidden");
        hidden.Transform.SetParent(row);
        hidden.Transform.LocalPosition = new Vector3(9f, 9f, 9f);
        hidden.SetActive(false);
        var dots = Enumerable.Range(0, count).Select(i =>
        {
            var dot = new GameObject($"Dot{i}").Transform;
            dot.SetParent(row);
            dot.LocalPosition = new Vector3(5f, 5f, 5f);
            return dot;
        }).ToList();

        DotAligner.Align(row, 2f, even);

        Assert.Equal(expected.Length, dots.Count);
        for (var i = 0; i < count; i++)
        {
            Assert.Equal(expected[i], dots[i].LocalPosition.X, 5);
            Assert.Equal(0f, dots[i].LocalPosition.Y);
            Assert.Equal(0f, dots[i].LocalPosition.Z);
        }

        Assert.Equal(new Vector3(9f, 9f, 9f), hidden.Transform.LocalPosition);
    }

    [Fact]
    public void ADotAlignerLaysOutItsOwnChildrenWhenItStarts()
    {
        var aligner = _ui.Make<DotAligner>(a => a.Even = true);
        var a = new GameObject("A").Transform;
        var b = new GameObject("B").Transform;
        // The children join after the component is made, so the layout has to wait for its first
        // frame to include them.
        a.SetParent(aligner.Transform);
        b.SetParent(aligner.Transform);
        _ui.Host.Step();
        Assert.Equal(-1f, a.LocalPosition.X);
        Assert.Equal(1f, b.LocalPosition.X);
    }
}
