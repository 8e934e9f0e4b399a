/*
 * Tests the radio repair at three levels: the static `Noise` and `DrawTarget` calculations, a wave
 * object built without a screen, and the whole screen driven by mouse and keys. The constructor
 * puts its own comms system into the ship and damages it before a screen opens, so a finished
 * repair can be read from `_comms.IsActive` turning false. Open starts the screen, and DragAround
 * turns the dial with the mouse, either letting go at the end or leaving the button held.
 */
using System.Numerics;
using Engine.Core;
using Engine.Input;
using Quorvane.Core.Util;
using Quorvane.Core.Vocabulary;
using Engine.Drawing;
using Quorvane.Screens.Tasks.Repairs;
using Quorvane.Game.Ship.Systems;
using Quorvane.Testing.Minigames;

namespace Quorvane.Tests.Screens.Tasks.Repairs;

public sealed class TuneRadioMinigameTests : IDisposable
{
    private static readonly Vector2 DialCenter = new(2.3f, -0.6f);

    private readonly MinigameHarness _harness = new();
    private readonly HudOverrideSystemType _comms = new();

    public TuneRadioMinigameTests()
    {
        _harness.Ship.Systems![SystemTypes.Comms] = _comms;
        // Despite the method's name, `DamageBit` starts the sabotage here. Without it the later
        // checks that `IsActive` is false would prove nothing.
        _comms.RepairDamage(null, HudOverrideSystemType.DamageBit);
    }

    public void Dispose() => _harness.Dispose();

    /// <summary>
    /// The value is sqrt(2 * distance / range). With a range of 240, a distance of 2.4 gives
    /// sqrt(0.02) = 0.1414 and 1.2 gives sqrt(0.01) = 0.1, while 240 gives 1.414 and is cut to 1.
    /// </summary>
    [Theory]
    [InlineData(0f, 0f, 0f)]
    [InlineData(-120f, 120f, 1f)]
    [InlineData(0f, 2.4f, 0.1414f)]
    [InlineData(0f, 1.2f, 0.1f)]
    public void TheNoiseIsTheRootOfTwiceTheDistanceOverTheRangeClampedToOne(float target, float value, float expected) =>
        Assert.Equal(expected, TuneRadioMinigame.Noise(target, value, 240f), 3);

    [Fact]
    public void ADialOnTheTargetPlaysTheRadioFullAndSilencesTheStatic()
    {
        var screen = Open();
        // Levels are set and volumes read inside one call with no step between, so the screen's
        // own update cannot replace `NoiseLevel` halfway.
        _harness.In(() =>
        {
            var source = new GameObject("Speaker").AddComponent<Engine.Audio.AudioSource>();
            screen.ActualSignal.NoiseLevel = 0f;
            screen.GetRadioVolume(source, 0f);
            Assert.Equal(1f, source.Volume);
            screen.GetStaticVolume(source, 0f);
            Assert.Equal(0f, source.Volume);
            screen.ActualSignal.NoiseLevel = 1f;
            screen.GetStaticVolume(source, 0f);
            Assert.Equal(1f, source.Volume);
        });
    }

    [Fact]
    public void ATargetWithinTheToleranceOfTheStartFinishesInTheFirstFrameAndEndsTheSabotage()
    {
        var screen = Open();
        // An offset of 0.004 of the range gives a noise of sqrt(0.008), about 0.089, which is just
        // under the 0.1 tolerance.
        _harness.In(() => screen.Dial.SetValue(screen.TargetAngle + (0.004f * screen.Dial.DialRange.Width)));

        _harness.Step();

        Assert.True(screen.Finished);
        Assert.False(_comms.IsActive);
        _harness.RunFor(0.6);
        Assert.NotNull(_harness.Screen);
        _harness.RunUntil(() => _harness.Screen == null, 1.0, "the radio closing after its 0.75 s");
    }

    [Theory]
    [InlineData(-120f)]
    [InlineData(-119f)]
    [InlineData(0f)]
    [InlineData(37.5f)]
    [InlineData(120f)]
    public void TheTargetIsNeverDrawnWhereTheDialStartsSoTheRepairNeedsATurn(float start)
    {
        var range = new FloatRange(-120f, 120f);
        // The fixed seed makes the 2000 draws repeatable. Noise above 0.1 means more than 0.005 of
        // the range, so with a start of 0 the targets between -1.2 and 1.2 degrees are ruled out.
        // Starts at and near the ends check that avoiding the dial does not push a target out of
        // range.
        UniformRandom.Seed(7);
        for (var draw = 0; draw < 2000; draw++)
        {
            var target = TuneRadioMinigame.DrawTarget(range, start, 0.1f);
            Assert.InRange(target, range.Min, range.Max);
            Assert.True(TuneRadioMinigame.Noise(target, start, range.Width) > 0.1f, $"a target at {target} is on the signal of a dial at {start}");
        }
    }

    [Fact]
    public void OpenedAndLeftAloneTheRadioStaysUnsolved()
    {
        for (var seed = 1; seed <= 20; seed++)
        {
            // A separate harness per seed gives a separate target draw, so a start that solves
            // itself would show up as a named seed.
            using var harness = new MinigameHarness(seed);
            var screen = (TuneRadioMinigame)harness.OpenTask(nameof(TuneRadioMinigame), TaskTypes.FixComms)!;
            harness.RunFor(0.5);
            Assert.False(screen.Finished, $"seed {seed}: the radio finished with no input");
        }
    }

    [Fact]
    public void LettingGoOnTheSignalFinishesAtOnce()
    {
        var screen = Open(far: true);
        DragAround(screen, screen.Dial.Value, screen.TargetAngle, release: true);

        Assert.True(screen.Finished);
        // Exact equality holds only if finishing sets the dial to the target, since a drag through
        // pixels and angles would leave a rounding error.
        Assert.Equal(screen.TargetAngle, screen.Dial.Value);
        Assert.False(_comms.IsActive);
    }

    [Fact]
    public void HoldingTheDialOnTheSignalWhileDraggingTakesMoreThanASteadySecond()
    {
        var screen = Open(far: true);
        // The button stays down, so the dial remains engaged and has to be held steady instead of
        // finishing on release. The timer passes 0.8 s without finishing, then the extra 0.2 s
        // carries it beyond one second.
        DragAround(screen, screen.Dial.Value, screen.TargetAngle, release: false);

        Assert.True(screen.Dial.Engaged);
        _harness.RunFor(0.85);
        Assert.False(screen.Finished);
        Assert.True(screen.SteadyTimer > 0.8f);
        Assert.True(screen.RedLight.Color.R < 0.5f, "the red lamp dims while the signal is held");

        _harness.RunFor(0.2);
        Assert.True(screen.Finished);
        Assert.False(_comms.IsActive);
    }

    [Fact]
    public void TheRightStickPointsTheDialAndTheKeysTurnItTillTheSignalIsFound()
    {
        var screen = Open(far: true);
        var start = screen.Dial.Value;
        _harness.Host.Input.Hold(Key.L);
        _harness.Step();
        _harness.Host.Input.Release(Key.L);
        // Zero is straight up and angles grow anticlockwise, so pointing right means -90. A range
        // that ends before -90 limits the dial to its minimum.
        Assert.Equal(Math.Max(-90f, screen.Dial.DialRange.Min), screen.Dial.Value, 0.01f);

        // D lowers the angle and A raises it, so the key is chosen by the side on which the target
        // lies.
        _harness.Host.Input.Hold(screen.TargetAngle < screen.Dial.Value ? Key.D : Key.A);
        _harness.RunUntil(() => screen.Finished, 20.0, "the keys turning the dial onto the signal");
        _harness.Host.Input.Release(Key.D);
        _harness.Host.Input.Release(Key.A);

        Assert.NotEqual(start, screen.Dial.Value);
        Assert.False(_comms.IsActive);
    }

    [Fact]
    public void TheWaveStepsSlightlyMoreThanATenthApartAndIsRenewedAfterSixtyFourSteps()
    {
        var wave = _harness.In(() =>
        {
            var holder = new GameObject("Wave");
            holder.AddComponent<MeshRenderer>();
            var w = holder.AddComponent<RadioWaveBehaviour>();
            w.Height = new FloatRange(-0.5f, 0.5f);
            w.NoiseLevel = 0f;
            return w;
        });
        _harness.Step();
        // A copy is kept because the comparison below needs the early heights after the wave has
        // moved on.
        var first = wave.Points.ToArray();

        _harness.RunFor(1.0);
        Assert.InRange(wave.Tick, 7, 10);

        _harness.RunUntil(() => wave.Tick >= 64, 10.0, "64 steps of the wave");
        var points = wave.Points;
        for (var j = 0; j < points.Count; j++)
        {
            Assert.NotEqual(first[j].Y, points[j].Y);
            // The newest points are at the end, `Skip` of them per tick. `m` is how many ticks old
            // the point's block is and `k` its place inside that block: the last point has m = 0
            // and k = Skip - 1, and the one `Skip` places earlier has m = 1 with the same k. The
            // phase is then the block's tick plus the fraction k / Skip.
            var m = (points.Count - 1 - j) / wave.Skip;
            var k = j - (points.Count - (wave.Skip * (m + 1)));
            var expected = MathF.Sin(wave.Frequency * ((k / (float)wave.Skip) + wave.Tick - m)) * 0.5f;
            Assert.Equal(expected, points[j].Y, 4);
        }

        _harness.In(() => wave.NoiseLevel = 1f);
        // The sine points drawn before the change need another 64 ticks to leave the list;
        // checking sooner would mix old and new heights.
        _harness.RunUntil(() => wave.Tick >= 128, 10.0, "64 more steps");
        Assert.All(wave.Points, p => Assert.InRange(p.Y, -0.5f, 0.5f));
        Assert.True(wave.Points.Select(p => p.Y).Distinct().Count() > 100, "pure noise repeats no sine");
    }

    [Fact]
    public void ClosingStopsBothLoopingSounds()
    {
        Open();
        _harness.Press(Key.Escape);

        var stopped = _harness.Host.Audio.Requests.Where(r => r.Action == "Stop").Select(r => r.ClipName).ToList();
        Assert.Contains("RadioStaticLoop", stopped);
        Assert.Contains("RadioVoiceLoop", stopped);
    }

    private TuneRadioMinigame Open(bool far = false)
    {
        var screen = (TuneRadioMinigame)_harness.OpenTask(nameof(TuneRadioMinigame), TaskTypes.FixComms)!;
        if (far)
        {
            // Keeps the first frame off the signal wherever the target fell.
            _harness.In(() => screen.Dial.SetValue(screen.TargetAngle > 0f ? screen.Dial.DialRange.Min : screen.Dial.DialRange.Max));
        }

        _harness.RunFor(0.3);
        return screen;
    }

    // Round the dial's edge, so only the last frame lands on the target.
    private void DragAround(TuneRadioMinigame screen, float from, float to, bool release)
    {
        // The pointer starts at the dial's present angle, so pressing does not turn it. Twelve
        // equal moves follow: from -120 to 60 that is 15 degrees a frame, with i = 12 landing on
        // `to`.
        _harness.Host.Input.MoveTo(_harness.PixelAt(DialCenter + OnDial(from)));
        _harness.Host.Input.HoldMouse();
        _harness.Step();
        for (var i = 1; i <= 12; i++)
        {
            _harness.Host.Input.MoveTo(_harness.PixelAt(DialCenter + OnDial(from + ((to - from) * i / 12f))));
            _harness.Step();
        }

        if (release)
        {
            _harness.Host.Input.ReleaseMouse();
            _harness.Step();
        }
    }

    private static Vector2 OnDial(float degrees)
    {
        // Zero degrees maps to (0, 0.8) and 90 degrees to (-0.8, 0), which is the left edge of a
        // circle of radius 0.8.
        var a = degrees * MathF.PI / 180f;
        return new Vector2(-MathF.Sin(a), MathF.Cos(a)) * 0.8f;
    }
}
