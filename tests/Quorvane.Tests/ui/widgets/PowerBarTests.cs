/*
 * Checks how a PowerBar turns a value from 0 to 1 into lit segments, their sprites and tints, and
 * where the row begins and ends.
 */
using Quorvane.Ui.Widgets;

namespace Quorvane.Tests.Ui.Widgets;

public sealed class PowerBarTests : IDisposable
{
    private readonly UiFixture _ui = new("power bar");

    public void Dispose() => _ui.Dispose();

    /// <summary>
    /// The value times 20 is rounded up: 0.51 gives 10.2 and lights 11 segments, while 0.5 gives
    /// exactly 10.
    /// </summary>
    [Theory]
    [InlineData(0.5f, 10)]
    [InlineData(1f, 20)]
    [InlineData(0f, 0)]
    [InlineData(0.51f, 11)]
    public void TheValueLightsSegmentsFromTheGreenEnd(float value, int lit)
    {
        var bar = _ui.Make<PowerBar>(_ => { });
        _ui.Host.Step();
        bar.SetValue(value);

        Assert.Equal(20, bar.Segments.Count);
        for (var i = 0; i < bar.Segments.Count; i++)
        {
            var segment = bar.Segments[i];
            // Segments 0 to 10 are green, 11 to 16 yellow and 17 to 19 red.
            var band = i < 11 ? "Green" : i < 17 ? "Yellow" : "Red";
            Assert.Equal(i < lit ? $"Power{band}" : $"Power{band}Empty", segment.Sprite!.Name);
            Assert.Equal(i < lit ? Engine.Drawing.Color.White : new Engine.Drawing.Color(0.5f, 0.5f, 0.5f, 1f), segment.Color);
        }

        Assert.Equal(-2f, bar.Segments[0].Transform.LocalPosition.X, 4);
        Assert.Equal(2f, bar.Segments[^1].Transform.LocalPosition.X, 4);
    }
}
