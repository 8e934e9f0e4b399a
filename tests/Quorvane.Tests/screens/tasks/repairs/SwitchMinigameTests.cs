/*
 * Plays the light-switch repair screen through a simulated harness and checks both the screen and
 * the ship system behind it. Open writes the expected and actual switch bits into the shared
 * `_lights` system first, then opens the screen and runs it for 0.3 s. The tests then click levers
 * or hold keys, advance frames through `_harness`, and compare `ActualSwitches` with what the
 * levers, lamps and closing state show. xUnit builds a new instance per test, so bits and held
 * keys do not carry over.
 */
using System.Numerics;
using Engine.Input;
using Quorvane.Core.Vocabulary;
using Quorvane.Screens.Tasks;
using Quorvane.Screens.Tasks.Repairs;
using Quorvane.Game.Ship.Systems;
using Quorvane.Testing.Minigames;

namespace Quorvane.Tests.Screens.Tasks.Repairs;

public sealed class SwitchMinigameTests : IDisposable
{
    private readonly MinigameHarness _harness = new();
    private readonly SwitchSystem _lights;

    public SwitchMinigameTests() => _lights = _harness.System<SwitchSystem>(SystemTypes.Electrical);

    public void Dispose() => _harness.Dispose();

    [Fact]
    public void LampsShowWhichSwitchesMatchAndLeversFollowTheActualBits()
    {
        // Bit 0 is switch 0, so 0, 2 and 4 match and 1 and 3 do not. `IsFlipped` is true where the
        // actual bit is clear. Three matches of five give a noise of 1 - 0.6 = 0.4 and a centre of
        // 0.6 * 0.47 = 0.282.
        var screen = Open(expected: 0b11111, actual: 0b10101);

        for (var i = 0; i < 5; i++)
        {
            Assert.Equal(i % 2 == 0 ? screen.OnColor : screen.OffColor, screen.Lights[i].Color);
            Assert.Equal(i % 2 == 1, screen.IsFlipped(i));
        }

        Assert.Equal(1f - (3f / 5f), screen.Top.NoiseLevel, 3);
        Assert.Equal(3f / 5f * 0.47f, screen.Bottom.Center, 3);
    }

    [Fact]
    public void ClickingALeverTogglesItsSwitchAndTheLastMatchClosesAfterHalfASecond()
    {
        // Only switch 1 differs, so one click both toggles it and solves the panel.
        var screen = Open(expected: 0b00010, actual: 0b00000);

        _harness.Click(new Vector2(SwitchMinigame.LeverX(1), SwitchMinigame.LeverY));

        Assert.Equal(0b00010, _lights.ActualSwitches);
        _harness.Step();
        Assert.False(screen.IsFlipped(1));
        Assert.Equal(Minigame.CloseState.Waiting, screen.AmClosing);
        _harness.RunFor(0.4);
        Assert.Equal(Minigame.CloseState.Waiting, screen.AmClosing);
        _harness.RunUntil(() => screen.AmClosing == Minigame.CloseState.Closing, 0.3, "the close half a second after the last match");
    }

    [Fact]
    public void APanelOpenedWithTheLightsWorkingClosesAfterHalfASecondAndSendsNoFlip()
    {
        var screen = Open(expected: 0b01100, actual: 0b01100);

        // Open has used 0.3 s of the half-second wait, so this flip and the click below still
        // reach an open panel and must leave the bits alone.
        _harness.In(() => screen.FlipSwitch(0));
        _harness.Click(new Vector2(SwitchMinigame.LeverX(2), SwitchMinigame.LeverY));

        Assert.Equal(0b01100, _lights.ActualSwitches);
        _harness.RunUntil(() => _harness.Screen == null, 1.0, "the solved panel closing");
    }

    [Fact]
    public void TheStickHeldSidewaysMovesOneLeverEveryFifthOfASecondAndStopsAtTheEnds()
    {
        var screen = Open(expected: 0b11111, actual: 0b00000);

        // The first frame moves the selection at once; 0.15 s later it has not repeated, and by
        // about 0.25 s it has moved once more. Two further seconds would run past lever 4 if the
        // index were not held there.
        _harness.Host.Input.Hold(Key.D);
        _harness.Step();
        Assert.Equal(1, screen.SelectedIndex);
        _harness.RunFor(0.15);
        Assert.Equal(1, screen.SelectedIndex);
        _harness.RunFor(0.1);
        Assert.Equal(2, screen.SelectedIndex);
        _harness.RunFor(2.0);
        Assert.Equal(4, screen.SelectedIndex);
        _harness.Host.Input.Release(Key.D);

        _harness.Host.Input.Hold(Key.A);
        _harness.RunFor(2.0);
        _harness.Host.Input.Release(Key.A);
        Assert.Equal(0, screen.SelectedIndex);
        Assert.True(screen.SelectorHighlight.Visible);
    }

    [Fact]
    public void HoldingTheVerticalStickFlipsOnceAndUpOnALeverAlreadyUpDoesNothing()
    {
        // The bits go 00010, 00000, 00001 and do not reach 00011, so the panel cannot close in the
        // middle of the test.
        var screen = Open(expected: 0b00011, actual: 0b00010);

        // Lever 1 is up already: pushing up leaves it.
        _harness.Host.Input.Hold(Key.D);
        _harness.Step();
        _harness.Host.Input.Release(Key.D);
        _harness.Step(2);
        Assert.Equal(1, screen.SelectedIndex);
        _harness.Host.Input.Hold(Key.I);
        _harness.RunFor(0.3);
        _harness.Host.Input.Release(Key.I);
        _harness.Step(2);
        Assert.Equal(0b00010, _lights.ActualSwitches);

        // Lever 1 down with K, held: one flip only.
        _harness.Host.Input.Hold(Key.K);
        // Half a second is long enough for a repeating flip to show, as a second one would set bit
        // 1 again.
        _harness.RunFor(0.5);
        _harness.Host.Input.Release(Key.K);
        _harness.Step(2);
        Assert.Equal(0b00000, _lights.ActualSwitches);

        // Back to lever 0, which is down: up flips it.
        _harness.Host.Input.Hold(Key.A);
        _harness.Step();
        _harness.Host.Input.Release(Key.A);
        _harness.Step(2);
        _harness.Host.Input.Hold(Key.I);
        _harness.RunFor(0.3);
        _harness.Host.Input.Release(Key.I);
        _harness.Step(2);
        Assert.Equal(0b00001, _lights.ActualSwitches);
        Assert.Equal(0, screen.SelectedIndex);
    }

    private SwitchMinigame Open(byte expected, byte actual)
    {
        _lights.ExpectedSwitches = expected;
        _lights.ActualSwitches = actual;
        var screen = (SwitchMinigame)_harness.OpenTask(nameof(SwitchMinigame), TaskTypes.FixLights)!;
        _harness.RunFor(0.3);
        return screen;
    }
}
