/*
 * Tests the upload screen where a phone must be held near a hidden hotspot to fill a timer. The
 * distance to the hotspot sets a weight of 4, 2, 1 or 0, the timer grows by that weight each
 * second, and reaching SignalGoal completes the step and closes the screen. Most tests open the
 * screen, put the phone at a known distance with PlacePhone and compare timer, gauge or hint after
 * a set time.
 */
using System.Numerics;
using Quorvane.Core.Vocabulary;
using Quorvane.Screens.Tasks;
using Quorvane.Screens.Tasks.Transfers;
using Quorvane.Testing.Minigames;

namespace Quorvane.Tests.Screens.Tasks.Transfers;

public sealed class DuzezizUploadGameTests : IDisposable
{
    private readonly MinigameHarness _harness = new();

    public void Dispose() => _harness.Dispose();

    [Theory]
    [InlineData(0f, 4)]
    [InlineData(0.9f, 2)]
    [InlineData(1.5f, 1)]
    public void PerfectReceptionCountsFourTimesGoodTwiceAndPoorOnce(float offset, int weight)
    {
        var screen = Open();
        PlacePhone(screen, offset);
        Assert.Equal(weight, _harness.In(screen.SignalWeight));
        // The timer may already have run while the screen was opening, so the test measures growth
        // and not the total.
        var before = screen.Timer;

        // So the goal of 20 takes 5, 10 and 20 seconds.
        _harness.RunFor(1.0);
        Assert.Equal(weight, screen.Timer - before, 2);
        Assert.Equal(screen.Timer / DuzezizUploadGame.SignalGoal, _harness.In(() => screen.Gauge!.Value), 3);
    }

    [Fact]
    public void TwentyWeightedSecondsFinishTheStepAndCloseAtOnce()
    {
        var screen = Open();
        PlacePhone(screen, 0f);
        // At weight 4 the remaining goal takes a quarter as many seconds, 5 from an empty timer.
        // The checks fall 0.1 s before and after that moment.
        var left = (DuzezizUploadGame.SignalGoal - screen.Timer) / 4f;
        _harness.RunFor(left - 0.1);
        Assert.Equal(0, _harness.Task!.NextStepCalls);
        _harness.RunFor(0.2);

        Assert.Equal(1, _harness.Task.NextStepCalls);
        Assert.Equal(Minigame.CloseState.Closing, screen.AmClosing);
    }

    [Fact]
    public void NoSignalStandsStillAndTheHintFadesAfterFiveSeconds()
    {
        var screen = Open();
        PlacePhone(screen, 4f);
        Assert.Equal(0, _harness.In(screen.SignalWeight));
        var before = screen.Timer;
        // With the 0.3 s spent in Open this makes about 4.5 s, just before the fade. The next
        // second leads to about 5.5 s, halfway through it, and the last to 6.5 s, when the hint is
        // gone.
        _harness.RunFor(4.2);
        Assert.Equal(before, screen.Timer);
        Assert.Equal(1f, screen.GlyphAlpha);

        _harness.RunFor(1.0);
        Assert.InRange(screen.GlyphAlpha, 0.4f, 0.6f);
        _harness.RunFor(1.0);
        Assert.False(_harness.In(() => screen.PromptGlyph!.Visible));
        Assert.True(_harness.In(() => screen.NoneIcon!.Visible));
        Assert.Equal(0, _harness.Task!.NextStepCalls);
    }

    [Fact]
    public void TheHotspotSitsOnTheRingAndTheStickCarriesThePhone()
    {
        var screen = Open();
        Assert.Equal(DuzezizUploadGame.HotspotDistance, _harness.In(() => new Vector2(screen.Hotspot!.LocalPosition.X, screen.Hotspot.LocalPosition.Y).Length()), 3);

        var before = _harness.In(() => screen.Phone!.Transform.LocalPosition);
        _harness.Host.Input.Hold(Engine.Input.Key.D);
        _harness.RunFor(0.5);
        _harness.Host.Input.Release(Engine.Input.Key.D);
        var after = _harness.In(() => screen.Phone!.Transform.LocalPosition);

        // Half a second of holding the key moves the phone 1.5 to 2 units, that is 3 to 4 units a
        // second, and purely sideways.
        Assert.InRange(after.X - before.X, 1.5f, 2f);
        Assert.Equal(before.Y, after.Y, 3);
    }

    private DuzezizUploadGame Open()
    {
        var screen = (DuzezizUploadGame)_harness.OpenTask("DuzezizUploadGame", TaskTypes.UploadData)!;
        _harness.RunFor(0.3);
        return screen;
    }

    /// <summary>Puts the phone <paramref name="offset"/> from the hotspot, towards the screen's centre, and keeps it there.</summary>
    private void PlacePhone(DuzezizUploadGame screen, float offset) => _harness.In(() =>
    {
        var hotspot = screen.Hotspot!.LocalPosition;
        var flat = new Vector2(hotspot.X, hotspot.Y);
        var at = flat - (Vector2.Normalize(flat) * offset);
        var phone = screen.Phone!.Transform;
        phone.LocalPosition = new Vector3(at, phone.LocalPosition.Z);
    });
}
