/*
 * Plays the repeat-the-sequence task through a MinigameHarness and checks it by button colours,
 * task data and step counts. Byte 0 of the task data is how many cells are in the sequence, and
 * the bytes after it are the cells in order, so every test sets its scene by the array it gives to
 * Open. The screen alternates between a showing, when presses are ignored, and the player's turn,
 * which WaitForTurn waits for before Click is used. xUnit builds a new instance for every test
 * case, so no harness state carries over.
 */
using System.Numerics;
using Quorvane.Core.Vocabulary;
using Quorvane.Screens.Tasks.Sequence;
using Quorvane.Testing.Minigames;

namespace Quorvane.Tests.Screens.Tasks.Sequence;

public sealed class SimonSaysGameTests : IDisposable
{
    private readonly MinigameHarness _harness = new();

    public void Dispose() => _harness.Dispose();

    /// <summary>
    /// Cells are numbered by rows from the top left, so 0 degrees is cell 5, 90 is cell 1 and the
    /// centre is 4. The rows pin the uneven split: 15 degrees still gives 5, while 25 and 70 both
    /// give the diagonal cell 2.
    /// </summary>
    [Theory]
    [InlineData(0f, 5)]
    [InlineData(90f, 1)]
    [InlineData(110f, 0)]
    [InlineData(70f, 2)]
    [InlineData(180f, 3)]
    [InlineData(225f, 6)]
    [InlineData(270f, 7)]
    [InlineData(315f, 8)]
    [InlineData(15f, 5)]
    [InlineData(25f, 2)]
    public void TheStickPicksTheCellInItsDirectionWithWideDiagonals(float degrees, int cell)
    {
        var radians = degrees * MathF.PI / 180f;
        Assert.Equal(cell, SimonSaysGame.SelectByStick(new Vector2(MathF.Cos(radians), MathF.Sin(radians))));
        // The same direction at 0.8 of full length falls back to the centre cell, so a half-pushed
        // stick picks no outer cell.
        Assert.Equal(4, SimonSaysGame.SelectByStick(new Vector2(MathF.Cos(radians), MathF.Sin(radians)) * 0.8f));
    }

    [Fact]
    public void AFreshTaskShowsOneCellAfterASecondAndResetsTheStep()
    {
        var screen = Open([0, 0, 0, 0, 0, 0], step: 0, maxStep: 5);
        Assert.Equal(1, _harness.Task!.Data[0]);
        Assert.True(screen.Buttons.All(b => b.Color == SimonSaysGame.Gray));

        var cell = _harness.Task.Data[1];
        // The cell must still be invisible at 0.9 s and blue within the next 0.4 s, which brackets
        // the one-second delay.
        _harness.RunFor(0.9);
        Assert.Equal(0f, screen.LeftSide[cell].Color.A);
        _harness.RunUntil(() => screen.LeftSide[cell].Color == SimonSaysGame.Blue, 0.4, "the new cell flashing after a second");
        _harness.RunUntil(() => screen.Buttons.All(b => b.Color == Engine.Drawing.Color.White), 1.0, "the player's turn");
        Assert.Equal(0, _harness.Task.TaskStep);
    }

    [Fact]
    public void AReopenReplaysTheStoredThreeCellsAfterASecondAndAPressDuringTheShowingIsIgnored()
    {
        // Three stored cells, 2, 7 and 4, with two presses already counted. The showing sets the
        // step back to 0 but must leave the array as it was.
        var screen = Open([3, 2, 7, 4, 0, 0], step: 2, maxStep: 5);
        Assert.Equal(3, _harness.Task!.Data[0]);
        Assert.Equal(2, _harness.Task.TaskStep);
        // Cell 2 is the right first answer, so the missing step shows that the press was ignored
        // and not judged wrong.
        Click(screen, 2);
        Assert.Equal(0, _harness.Task.NextStepCalls);

        _harness.RunUntil(() => screen.LeftSide[2].Color == SimonSaysGame.Blue, 1.2, "the first stored cell flashing");
        _harness.RunUntil(() => screen.LeftSide[7].Color == SimonSaysGame.Blue, 1.0, "the second stored cell flashing");
        _harness.RunUntil(() => screen.LeftSide[4].Color == SimonSaysGame.Blue, 1.0, "the third stored cell flashing");
        _harness.RunUntil(() => _harness.Task.TaskStep == 0, 1.0, "the step resetting after the showing");
        Assert.Equal([3, 2, 7, 4, 0, 0], _harness.Task.Data);
    }

    [Fact]
    public void FiveCorrectPressesOfTheFiveCellStageCompleteTheTask()
    {
        // The array starts with four cells. Four right presses end that round, a fifth cell is
        // added and the step returns to 0, so the whole sequence has to be pressed again before
        // the step reaches 5.
        var screen = Open([4, 1, 2, 3, 4, 0], step: 0, maxStep: 5);
        WaitForTurn(screen);
        foreach (var cell in new[] { 1, 2, 3, 4 })
        {
            Click(screen, cell);
        }

        Assert.Equal(4, _harness.Task!.NextStepCalls);
        WaitForTurn(screen);
        Assert.Equal(5, _harness.Task.Data[0]);
        Assert.Equal(0, _harness.Task.TaskStep);
        // The fifth cell is chosen by the game, so it is read back from the data once the showing
        // is over.
        var fifth = _harness.Task.Data[5];
        foreach (var cell in new[] { 1, 2, 3, 4, (int)fifth })
        {
            Click(screen, cell);
        }

        Assert.True(_harness.Task.IsComplete);
        Assert.Equal(5, _harness.Task.TaskStep);
        Assert.All(screen.LeftLights, l => Assert.Equal(SimonSaysGame.Lit, l.Color));
        _harness.RunUntil(() => _harness.Screen == null, 1.2, "the reactor screen closing");
    }

    [Fact]
    public void AWrongPressBlinksRedWhiteRedWhiteThenShowsOneNewCell()
    {
        var screen = Open([2, 0, 8, 0, 0, 0], step: 0, maxStep: 5);
        WaitForTurn(screen);

        Click(screen, 5);

        Assert.Equal(0, _harness.Task!.Data[0]);
        // Records a colour when it differs from the last one, so the length of a blink does not
        // matter. White is put in first to give the same list whether or not the first red is
        // already showing.
        var seen = new List<Engine.Drawing.Color> { Engine.Drawing.Color.White };
        for (var i = 0; i < 40; i++)
        {
            var c = screen.Buttons[0].Color;
            if (seen.Count == 0 || seen[^1] != c)
            {
                seen.Add(c);
            }

            _harness.Step();
        }

        // Later changes, such as white for the next turn, are cut off by taking six.
        Assert.Equal([Engine.Drawing.Color.White, SimonSaysGame.Red, Engine.Drawing.Color.White, SimonSaysGame.Red, Engine.Drawing.Color.White, SimonSaysGame.Gray], seen.Take(6));
        Assert.Equal(1, _harness.Task.Data[0]);
        WaitForTurn(screen);
        Assert.Equal(0, _harness.Task.TaskStep);
    }

    [Fact]
    public void AFullSequenceArrayTakesNoMoreCellsAndATaskTooLongForItsDataIsRefused()
    {
        // A count byte and five cells fill all six bytes, so AddIndex has no room and must leave
        // the array unchanged.
        var screen = Open([5, 1, 2, 3, 4, 5], step: 0, maxStep: 5);
        _harness.In(() => screen.AddIndex(6));
        Assert.Equal([5, 1, 2, 3, 4, 5], _harness.Task!.Data);
        _harness.In(screen.ForceClose);

        // Six steps would need seven bytes, one for the count and six for cells, so opening gives
        // null and logs one warning.
        Assert.Null(_harness.OpenTask(nameof(SimonSaysGame), TaskTypes.StartReactor, new byte[6], maxStep: 6));
        Assert.Single(_harness.Warnings);
    }

    private void WaitForTurn(SimonSaysGame screen) =>
        _harness.RunUntil(() => !screen.Busy && screen.PendingOperations == 0, 5.0, "the player's turn");

    /// <summary>
    /// Uses the button's local position as the click point, which holds while the button's parents
    /// add no offset from the camera.
    /// </summary>
    private void Click(SimonSaysGame screen, int cell)
    {
        var at = screen.Buttons[cell].Transform.LocalPosition;
        _harness.Click(new Vector2(at.X, at.Y));
    }

    private SimonSaysGame Open(byte[] data, int step, int maxStep)
    {
        var screen = (SimonSaysGame)_harness.OpenTask(nameof(SimonSaysGame), TaskTypes.StartReactor, data, step: step, maxStep: maxStep)!;
        _harness.Step();
        return screen;
    }
}
