/*
 * Times the moving and pulsing texts by counting frames of a headless UI host that runs 30 frames
 * a second. Each test makes its component through the shared UiFixture, runs a set number of
 * frames and compares position, scale or scroll offset. Frame counts are cumulative within a test,
 * so changing one run shifts the phase that later checks expect.
 */
using Engine.Core;
using Engine.Drawing;
using Quorvane.Ui.Effects;

namespace Quorvane.Tests.Ui.Effects;

public sealed class TextAnimationTests : IDisposable
{
    private const string LongText = "A message far too long for its little box";
    private readonly UiFixture _ui = new("marquees");

    public void Dispose() => _ui.Dispose();

    /// <summary>
    /// A crossing takes 5 s and runs from share 1 to -1. At 5.1 s the text is 0.1 s into its second
    /// pass, 1 - 2 × 0.1 / 5 = 0.96, and at 6.5 s it is at 1 - 2 × 1.5 / 5 = 0.4.
    /// </summary>
    [Theory]
    [InlineData(0f, 1f)]
    [InlineData(2.5f, 0f)]
    [InlineData(5.1f, 0.96f)]
    [InlineData(6.5f, 0.4f)]
    public void TheLoadingMarqueeCrossesFromRightToLeftAndJumpsBack(float seconds, float expectedShareOfStart)
    {
        var marquee = _ui.Make<LoadingMarquee>();
        _ui.Host.Step();
        // Min is the positive, right-hand end here and Max its negative, so the range runs
        // downwards.
        var start = marquee.XRange.Min;
        Assert.Equal(3f * 16f / 9f * 1.1f, start, 4);
        Assert.Equal(-start, marquee.XRange.Max);
        Assert.Equal(0.25f - 3f, marquee.Transform.LocalPosition.Y, 5);
        Assert.Equal(-1f, marquee.Transform.LocalPosition.Z);

        // The first frame already advanced one frame's time.
        var frames = (int)Math.Round(seconds * 30) - 1;
        _ui.Host.RunFrames(Math.Max(0, frames));
        // At 0 s the count is -1, so that row ends after checking the range, height and depth.
        if (frames < 0)
        {
            return;
        }

        Assert.Equal(expectedShareOfStart, marquee.Transform.LocalPosition.X / start, 2);
    }

    [Fact]
    public void PulseWaitingTextBreathesBetweenOneAndAQuarterMore()
    {
        var pulse = _ui.Make<PulseWaitingText>();
        Assert.Equal(1f, pulse.Transform.LocalScale.X);
        _ui.Host.RunFrames(15);
        Assert.Equal(1.125f, pulse.Transform.LocalScale.X, 3);
        _ui.Host.RunFrames(15);
        Assert.Equal(1.25f, pulse.Transform.LocalScale.X, 3);
        _ui.Host.RunFrames(30);
        Assert.Equal(1f, pulse.Transform.LocalScale.X, 3);
        // The repeated breathing stays within one routine; a new one started per pass would raise
        // this count.
        Assert.Equal(1, _ui.World.RunningRoutineCount);
    }

    [Fact]
    public void APulseOfNoDurationStillLetsTheFrameGoOn()
    {
        // With no time to fill, a pass must still yield a frame, or RunFrames would not return.
        var pulse = _ui.Make<PulseWaitingText>(p => p.Duration = 0f);
        _ui.Host.RunFrames(3);
        Assert.Equal(1f, pulse.Transform.LocalScale.X);
    }

    [Fact]
    public void TheMarqueeScrollsALongTextThenPausesAndStartsOver()
    {
        var (marquee, text) = MakeMarquee(LongText);
        var width = text.Measure().Width;
        _ui.Host.Step();
        _ui.Host.Step();
        Assert.Equal(4, text.Properties.GetInt(TextMarquee.MaskProperty));
        Assert.Equal(0f, marquee.Offset);

        // After the two set-up frames the text rests for about 30 frames, then scrolls about one
        // unit a second. 29 frames still read 0, and 31 more bring it near -1.
        _ui.Host.RunFrames(29);
        Assert.Equal(0f, marquee.Offset);
        _ui.Host.RunFrames(31);
        Assert.InRange(marquee.Offset, -1.1f, -0.95f);
        Assert.Equal(marquee.Offset, text.Properties.GetFloat(TextMarquee.VertexOffsetX));

        // Covers the distance left after the first unit, with 5 frames to spare.
        _ui.Host.RunFrames((int)((width - 3f - 1f) * 30) + 5);
        var end = marquee.Offset;
        Assert.True(3f > width + end, $"Stopped at {end} for a text {width} wide.");
        // The scroll ends on the first frame that brings the text's right edge inside the 3-wide
        // area, so it may overshoot by one frame's travel, 1/30 or about 0.033.
        Assert.True(3f <= width + end + 0.034f, $"Scrolled past the end to {end} for a text {width} wide.");
        _ui.Host.RunFrames(20);
        Assert.Equal(end, marquee.Offset);
        _ui.Host.RunUntil(() => marquee.Offset == 0f, 20, "the next pass starting over");
    }

    [Fact]
    public void AChangedTextSnapsBackAndPausesBeforeScrollingTheNewText()
    {
        var (marquee, text) = MakeMarquee(LongText);
        // Two set-up frames, 30 of pause and 15 of scrolling, enough to pass -0.4.
        _ui.Host.RunFrames(2 + 30 + 15);
        Assert.True(marquee.Offset < -0.4f);

        text.Text = LongText + " and then some";
        _ui.Host.Step();
        _ui.Host.Step();
        Assert.Equal(0f, marquee.Offset);
        Assert.Equal(text.Text, marquee.TargetText);
        // 25 frames fall within the new pause of about 30, and 15 more reach past it.
        _ui.Host.RunFrames(25);
        Assert.Equal(0f, marquee.Offset);
        _ui.Host.RunFrames(15);
        Assert.True(marquee.Offset < 0f);
    }

    [Fact]
    public void ATextNarrowerThanTheAreaMovesOneStepThenPauses()
    {
        var (marquee, _) = MakeMarquee("Short");
        _ui.Host.RunFrames(2 + 30);
        var step = marquee.Offset;
        // The end is tested after moving, so even a text that already fits travels one frame's
        // 1/30 before it stops.
        Assert.InRange(step, -0.04f, -0.03f);
        _ui.Host.RunFrames(25);
        Assert.Equal(step, marquee.Offset);
    }

    [Fact]
    public void TheRendererListFollowsTheTextsChildren()
    {
        var (marquee, text) = MakeMarquee(LongText);
        _ui.Host.RunFrames(2);
        Assert.Single(marquee.AllRenderers);

        var sub = new GameObject("Sub mesh");
        sub.Transform.SetParent(text.Transform);
        var subText = sub.AddComponent<TextRenderer>();
        _ui.Host.Step();

        Assert.Equal(2, marquee.AllRenderers.Count);
        Assert.Equal(4, subText.Properties.GetInt(TextMarquee.MaskProperty));
    }

    private (TextMarquee Marquee, TextRenderer Text) MakeMarquee(string content)
    {
        var text = new GameObject("Label").AddComponent<TextRenderer>();
        text.Text = content;
        var marquee = _ui.Make<TextMarquee>(m => m.Target = text);
        return (marquee, text);
    }
}
