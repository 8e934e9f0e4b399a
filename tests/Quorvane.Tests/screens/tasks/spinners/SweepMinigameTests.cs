/*
 * Checks the spinner task, where buttons have to be pressed in turn while their spinner is near
 * its rest angle. The angle comes from the screen's Timer times SpinRate, so HitAt sets Timer to
 * reach an exact angle and presses at once. A good press moves SpinnerIdx on, a bad one returns it
 * to 0, and the last good one counts the step and closes the screen.
 */
using System.Numerics;
using Quorvane.Core.Vocabulary;
using Quorvane.Screens.Tasks;
using Quorvane.Screens.Tasks.Spinners;
using Quorvane.Testing.Minigames;

namespace Quorvane.Tests.Screens.Tasks.Spinners;

public sealed class SweepMinigameTests : IDisposable
{
    private readonly MinigameHarness _harness = new();

    public void Dispose() => _harness.Dispose();

    /// <summary>
    /// The limits lie between 12.5 and 13.5 on one side and between 347.5 and 348.5 on the other;
    /// 360.5 wraps round to 0.5.
    /// </summary>
    [Theory]
    [InlineData(12.5f, true)]
    [InlineData(13.5f, false)]
    [InlineData(348.5f, true)]
    [InlineData(347.5f, false)]
    [InlineData(360.5f, true)]
    [InlineData(90f, false)]
    public void APressWithin12DegreesOfRestIsAcceptedAndAnyOtherStartsOver(float degrees, bool accepted)
    {
        var screen = Open();
        HitAt(screen, 0, degrees);
        Assert.Equal(accepted ? 1 : 0, screen.SpinnerIdx);
        // After a refusal the index is 0, so this press on spinner 1 is ignored and the last sound
        // is still the reject.
        HitAt(screen, 1, degrees);

        Assert.Equal(accepted ? 2 : 0, screen.SpinnerIdx);
        Assert.Equal(accepted ? TaskSounds.Accept.Name : TaskSounds.Reject.Name, _harness.Sounds.Last());
    }

    [Fact]
    public void OnlyTheCurrentSpinnersButtonCounts()
    {
        var screen = Open();

        // The angle is good, so the press is ignored purely because spinner 0 is the current one;
        // it is not treated as a mistake.
        HitAt(screen, 1, 0.5f);

        Assert.Equal(0, screen.SpinnerIdx);
        Assert.DoesNotContain(TaskSounds.Reject.Name, _harness.Sounds);
    }

    [Fact]
    public void TheLastGoodPressFillsEveryGaugeAndClosesThreeQuartersOfASecondLater()
    {
        var screen = Open();
        for (var i = 0; i < SweepMinigame.SpinnerCount; i++)
        {
            HitAt(screen, i, 0.5f);
        }

        Assert.Equal(1, _harness.Task!.NextStepCalls);
        _harness.Step(3);
        Assert.All(screen.Gauges, g => Assert.InRange(g.Value, 0.93f, 0.97f));
        _harness.RunFor(0.6);
        // Open at a little over 0.6 s and closed within another 0.6 s, which brackets the delay.
        Assert.NotNull(_harness.Screen);
        _harness.RunUntil(() => _harness.Screen == null, 0.6, "the spinners closing");
    }

    [Fact]
    public void TheLightAndGaugeShowWhenTheCurrentSpinnerIsNearRestAndAClickFarFromItRestarts()
    {
        var screen = Open();
        // At Timer 0 the current spinner is at rest, so its gauge reads about 0.9 while the next
        // one stays near 0.05.
        _harness.In(() => screen.Timer = 0f);
        _harness.Step();
        Assert.InRange(screen.Gauges[0].Value, 0.88f, 0.92f);
        Assert.InRange(screen.Gauges[1].Value, 0.03f, 0.07f);

        _harness.In(() => screen.Timer = 2f);
        _harness.Step();
        Assert.InRange(screen.Gauges[0].Value, 0.08f, 0.12f);
        var button = screen.Buttons[0].Transform.LocalPosition;
        _harness.Click(new Vector2(button.X, button.Y));
        Assert.Contains(TaskSounds.Reject.Name, _harness.Sounds);
        // The refused press must not leave Timer at zero, where the first spinner would be at
        // rest.
        Assert.InRange(screen.Timer, 1f, 3.2f);
    }

    /// <summary>
    /// Both steps run in one call with no frame between them, so Timer cannot move on before the
    /// press is judged.
    /// </summary>
    private void HitAt(SweepMinigame screen, int spinner, float degrees) => _harness.In(() =>
    {
        screen.Timer = degrees / screen.SpinRate;
        screen.HitButton(spinner);
    });

    private SweepMinigame Open()
    {
        var screen = (SweepMinigame)_harness.OpenTask(nameof(SweepMinigame), TaskTypes.CalibrateDistributor)!;
        _harness.RunFor(0.3);
        return screen;
    }
}
