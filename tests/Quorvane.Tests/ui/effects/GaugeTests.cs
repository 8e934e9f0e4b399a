/*
 * Checks how the gauges turn a value and a maximum into the scale and position of a mask or fill
 * sprite. A test makes a gauge through the UI fixture, runs one frame, and reads the transform of
 * the renderer the gauge drives. A gauge scales about the centre of that renderer, so it must also
 * shift it to keep one end in place, and most expected positions here are that shift.
 */
using System.Numerics;
using Engine.Core;
using Engine.Drawing;
using Quorvane.Core.Util;
using Quorvane.Ui.Effects;

namespace Quorvane.Tests.Ui.Effects;

public sealed class GaugeTests : IDisposable
{
    /// <summary>
    /// xUnit creates a new instance of the class for every test case, so no gauge or mask carries
    /// over from one case to the next.
    /// </summary>
    private readonly UiFixture _ui = new("gauges");

    public void Dispose() => _ui.Dispose();

    /// <summary>
    /// Scale is value / max · maskScale, and x is (scale − maskScale) · width / 2, which holds the
    /// left end still. For 3, 2 and 1 the scale is 1.5 and x = 0.5 · 1 = 0.5, so a value above the
    /// maximum is not cut off. For 0.5, 1 and 2 the scale is 1 and x = (1 − 2) · 1 = −1.
    /// </summary>
    [Theory]
    [InlineData(0.25f, 1f, 1f, 0.25f, -0.75f)]
    [InlineData(1f, 1f, 1f, 1f, 0f)]
    [InlineData(3f, 2f, 1f, 1.5f, 0.5f)]
    [InlineData(0.5f, 1f, 2f, 1f, -1f)]
    public void AHorizontalGaugeNarrowsItsMaskFromTheRight(float value, float max, float maskScale, float expectedScale, float expectedX)
    {
        var mask = MakeMask(width: 2f, height: 1f);
        var gauge = _ui.Make<HorizontalGauge>(g =>
        {
            g.Mask = mask;
            g.Value = value;
            g.MaxValue = max;
            g.MaskScale = maskScale;
        });
        _ui.Host.Step();

        Assert.Equal(new Vector3(expectedScale, 1f, 1f), mask.Transform.LocalScale);
        Assert.Equal(expectedX, mask.Transform.LocalPosition.X, 5);
        Assert.Equal(value, gauge.LastValue);
    }

    [Fact]
    public void TheSameValueAgainDoesNotRedrawAndAZeroMaximumDrawsNothingNew()
    {
        var mask = MakeMask(width: 2f, height: 1f);
        var gauge = _ui.Make<HorizontalGauge>(g =>
        {
            g.Mask = mask;
            g.Value = 0.25f;
        });
        _ui.Host.Step();
        // A marker scale the gauge would not produce, so any redraw would overwrite it and be
        // seen.
        mask.Transform.LocalScale = new Vector3(7f, 7f, 7f);

        gauge.Value = 0.25f;
        _ui.Host.Step();
        Assert.Equal(new Vector3(7f, 7f, 7f), mask.Transform.LocalScale);

        // The value changes together with the maximum; with the old value the unchanged-value
        // check alone could explain the missing redraw.
        gauge.Value = 0.75f;
        gauge.MaxValue = 0f;
        _ui.Host.Step();
        Assert.Equal(new Vector3(7f, 7f, 7f), mask.Transform.LocalScale);
        // A value that could not be drawn is not recorded as the last one either.
        Assert.Equal(0.25f, gauge.LastValue);
    }

    /// <summary>
    /// The ratio is held between 0 and 1, unlike that of the horizontal gauge, and y is (scale − 1)
    /// · height / 2. A ratio of 0.5 on a height of 2 gives −0.5, and an empty gauge gives −1, the
    /// bottom edge.
    /// </summary>
    [Theory]
    [InlineData(2f, 1f, 1f, 0f)]
    [InlineData(0.5f, 1f, 0.5f, -0.5f)]
    [InlineData(-1f, 1f, 0f, -1f)]
    public void AVerticalGaugeKeepsItsBottomAndStopsAtFull(float value, float max, float expectedScale, float expectedY)
    {
        var mask = MakeMask(width: 1f, height: 2f);
        // Unequal x and z scales show that the gauge writes y alone.
        mask.Transform.LocalScale = new Vector3(3f, 1f, 4f);
        _ui.Make<VerticalGauge>(g =>
        {
            g.Mask = mask;
            g.Value = value;
            g.MaxValue = max;
        });
        _ui.Host.Step();

        Assert.Equal(new Vector3(3f, expectedScale, 4f), mask.Transform.LocalScale);
        Assert.Equal(new Vector3(0f, expectedY, 0f), mask.Transform.LocalPosition);
    }

    [Fact]
    public void AVerticalGaugeWithAZeroMaximumDrawsNothingNew()
    {
        var mask = MakeMask(width: 1f, height: 2f);
        _ui.Make<VerticalGauge>(g =>
        {
            g.Mask = mask;
            g.MaxValue = 0f;
        });
        _ui.Host.Step();
        Assert.Equal(Vector3.One, mask.Transform.LocalScale);
    }

    [Fact]
    public void AHorizontalSpriteGaugeKeepsTheFillsYAndZ()
    {
        var fill = new GameObject("Fill").AddComponent<SpriteRenderer>();
        fill.Sprite = new ProceduralSprite("bar", new Vector2(2f, 0.5f), []);
        // The starting x of 9 must be replaced by (0.25 − 1) · 2 / 2 = −0.75, while y and z stay
        // as they are.
        fill.Transform.LocalPosition = new Vector3(9f, 0.3f, -0.2f);
        fill.Transform.LocalScale = new Vector3(1f, 0.8f, 2f);
        _ui.Make<HorizontalSpriteGauge>(g =>
        {
            g.Mask = fill;
            g.Value = 0.25f;
        });
        _ui.Host.Step();

        Assert.Equal(new Vector3(0.25f, 0.8f, 2f), fill.Transform.LocalScale);
        Assert.Equal(new Vector3(-0.75f, 0.3f, -0.2f), fill.Transform.LocalPosition);
    }

    /// <summary>
    /// The range is 2 long and starts at −1. A value of 0.5 gives height 1, centre −1 + 0.5 = −0.5
    /// and top 0. A value of 2 gives height 4, centre 1 and top 3, so the fill may grow past its
    /// range.
    /// </summary>
    [Theory]
    [InlineData(0.5f, 1f, -0.5f, 0f)]
    [InlineData(2f, 4f, 1f, 3f)]
    public void AVerticalSpriteGaugeGrowsUpFromTheBottomOfItsRange(float value, float expectedHeight, float expectedY, float expectedTop)
    {
        var fill = new GameObject("Fill").AddComponent<SpriteRenderer>();
        var gauge = _ui.Make<VerticalSpriteGauge>(g =>
        {
            g.Mask = fill;
            g.YRange = new FloatRange(-1f, 1f);
            g.Value = value;
        });
        _ui.Host.Step();

        Assert.Equal(expectedHeight, fill.Transform.LocalScale.Y, 5);
        Assert.Equal(expectedY, fill.Transform.LocalPosition.Y, 5);
        Assert.Equal(expectedTop, gauge.TopY, 5);
    }

    private static MaskRenderer MakeMask(float width, float height)
    {
        var mask = new GameObject("Mask").AddComponent<MaskRenderer>();
        // The area is centred on the mask's own origin, so half its size is the distance from the
        // centre to the edge that must stay put.
        mask.Area = Rect.FromCenter(Vector2.Zero, new Vector2(width, height));
        return mask;
    }
}
