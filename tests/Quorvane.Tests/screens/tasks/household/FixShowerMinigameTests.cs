/*
 * Checks the shower-head screen, whose state is one tilt value with straight near 0.5. Tests open
 * it with an encoded tilt, run the Bash coroutine with a chosen power, and read the resulting
 * position and the task's step count. PowerAt and Strike are also checked directly, without a
 * screen.
 */
using System.Buffers.Binary;
using Engine.Input;
using Quorvane.Core.Vocabulary;
using Quorvane.Screens.Tasks.Household;
using Quorvane.Testing.Minigames;

namespace Quorvane.Tests.Screens.Tasks.Household;

public sealed class FixShowerMinigameTests : IDisposable
{
    private readonly MinigameHarness _harness = new();

    public void Dispose() => _harness.Dispose();

    /// <summary>
    /// Left of straight the power is added, right of it the power is subtracted: 0.05 + 0.04 =
    /// 0.09, and 0.81 - 0.25 = 0.56. Ending at 0.50 or 0.56 counts as straight, while 0.09, 0.81
    /// and 0.91 do not.
    /// </summary>
    [Theory]
    [InlineData(0.45f, 0.36f, 0.81f, 0)] // full power from just left of straight overshoots far to the right
    [InlineData(0.05f, 0.04f, 0.09f, 0)] // released at the trough: the base power still moves it
    [InlineData(0.95f, 0.04f, 0.91f, 0)] // from the right the mallet pushes left
    [InlineData(0.30f, 0.20f, 0.50f, 1)]
    [InlineData(0.81f, 0.25f, 0.56f, 1)]
    public void AStrikeMovesTheHeadTowardsStraightAndAStraightHeadCompletes(float start, float power, float expected, int steps)
    {
        var screen = Open(start);

        _harness.In(() => screen.StartCoroutine(screen.Bash(power)));
        _harness.RunFor(0.4);

        Assert.Equal(expected, screen.ShowerPos, 3);
        Assert.Equal(steps, _harness.Task!.NextStepCalls);
        Assert.False(screen.Animating);
    }

    [Fact]
    public void PowerStartsAtZeroPeaksAfterAQuarterPiAndTheSideFollowsTheHead()
    {
        Assert.Equal(0f, FixShowerMinigame.PowerAt(0f), 4);
        Assert.Equal(1f, FixShowerMinigame.PowerAt(MathF.PI / 4f), 4);
        Assert.Equal(0f, FixShowerMinigame.PowerAt(MathF.PI / 2f), 4);
        Assert.Equal(0.81f, FixShowerMinigame.Strike(0.45f, 0.36f), 4);
        Assert.Equal(0.45f, FixShowerMinigame.Strike(0.81f, 0.36f), 4);
    }

    [Fact]
    public void LeavingEarlyStoresTheTiltWholeForTheNextVisit()
    {
        var screen = Open(0.05f);
        _harness.In(() => screen.StartCoroutine(screen.Bash(0.1f)));
        _harness.RunFor(0.4);

        _harness.Press(Key.Escape);
        _harness.RunFor(0.5);

        Assert.Null(_harness.Screen);
        Assert.Equal(4, _harness.Task!.Data.Length);
        // The tilt is stored as a four-byte little-endian float: 0.05 plus the strike of 0.1 gives
        // 0.15, which is too far left to count a step.
        Assert.Equal(0.15f, BinaryPrimitives.ReadSingleLittleEndian(_harness.Task.Data), 4);
        Assert.Equal(0, _harness.Task.NextStepCalls);
    }

    private FixShowerMinigame Open(float tilt)
    {
        var screen = (FixShowerMinigame)_harness.OpenTask(nameof(FixShowerMinigame), TaskTypes.FixShower, FixShowerMinigame.Encode(tilt))!;
        _harness.RunFor(0.3);
        return screen;
    }
}
