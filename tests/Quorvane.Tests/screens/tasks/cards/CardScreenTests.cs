/*
 * Plays the card swipe and boarding pass screens with pointer and gamepad, and tests the swipe
 * verdict and the code image directly. OpenCard and OpenPass start a screen and let it settle;
 * Insert must follow OpenCard before a pointer swipe, since a swipe only counts once the card is
 * in the slot. The pointer helpers move in view units and the stick helpers in directions, and
 * both step frames themselves. Timing matters throughout: the number of frames stepped decides
 * whether a swipe or a scan passes.
 */
using System.Numerics;
using Engine.Core;
using Engine.Input;
using Quorvane.Core.Localisation;
using Quorvane.Core.Vocabulary;
using Quorvane.Screens.Tasks.Cards;
using Quorvane.Game.Records;
using Quorvane.Testing.Minigames;
using Quorvane.Ui.Input;

namespace Quorvane.Tests.Screens.Tasks.Cards;

public sealed class CardScreenTests : IDisposable
{
    private readonly MinigameHarness _harness = new();

    public void Dispose() => _harness.Dispose();

    /// <summary>
    /// The rows sit on the limits: 0.4 and 0.6 seconds still pass, while x must be greater than
    /// 2.33. The last row is both too slow and short of the end, and its bad read shows that
    /// position is judged before time.
    /// </summary>
    [Theory]
    [InlineData(0.4f, 2.38f, StringNames.SwipeCardAccepted)]
    [InlineData(0.6f, 2.38f, StringNames.SwipeCardAccepted)]
    [InlineData(0.5f, 2.331f, StringNames.SwipeCardAccepted)]
    [InlineData(0.39f, 2.38f, StringNames.SwipeCardTooFast)]
    [InlineData(0.61f, 2.38f, StringNames.SwipeCardTooSlow)]
    [InlineData(0.5f, 2.33f, StringNames.SwipeCardBadRead)]
    [InlineData(0.61f, 0f, StringNames.SwipeCardBadRead)]
    public void ASwipeIsJudgedByItsTimeAndWhereTheCardStopped(float seconds, float x, StringNames expected) =>
        Assert.Equal(expected, CardSlideGame.Verdict(seconds, x));

    [Fact]
    public void ACardInsertedWithAClickAndSwipedInHalfASecondIsAcceptedAndGoesBack()
    {
        var game = OpenCard();
        Insert(game);

        // Fifteen frames last half a second, in the middle of the accepted 0.4 to 0.6.
        SwipeWithPauses(game, movingFrames: 15, pauseEvery: 0);

        Assert.Equal(1, _harness.Task!.NextStepCalls);
        Assert.Equal(CardSlideGame.TaskStages.After, game.State);
        Assert.Equal(CardSlideGame.Green, game.GreenLight!.Color);
        Assert.Single(_harness.Sounds, s => s is "CardMove1" or "CardMove2");
        _harness.RunUntil(() => _harness.Screen == null, 2.0, "the card screen closing after the card went back");
    }

    [Fact]
    public void ASlowButJerkySwipeCountsOnlyTheFramesThatMoveAndPasses()
    {
        var game = OpenCard();
        Insert(game);

        // Fifteen moving frames (0.5 s) spread over more than a second of holding.
        SwipeWithPauses(game, movingFrames: 15, pauseEvery: 1);

        Assert.Equal(1, _harness.Task!.NextStepCalls);
    }

    /// <summary>
    /// At thirty frames a second, 6 frames take 0.2 seconds and 24 take 0.8, on either side of the
    /// accepted range.
    /// </summary>
    [Theory]
    [InlineData(6, StringNames.SwipeCardTooFast)]
    [InlineData(24, StringNames.SwipeCardTooSlow)]
    public void ASwipeOfTheWrongSpeedIsDeniedAndTheCardMayBeSwipedAgain(int frames, StringNames expected)
    {
        var game = OpenCard();
        Insert(game);

        SwipeWithPauses(game, movingFrames: frames, pauseEvery: 0);

        Assert.Equal(0, _harness.Task!.NextStepCalls);
        Assert.Equal(_harness.In(() => TranslationController.Instance.GetString(expected)), game.StatusText!.Text);
        Assert.Equal(CardSlideGame.Red, game.RedLight!.Color);
        Assert.Equal(CardSlideGame.TaskStages.Inserted, game.State);
        _harness.RunFor(1.0);
        // After a refusal the card has to slide back to the left end by itself, since the next
        // swipe starts from wherever the card is.
        Assert.InRange(game.Card!.Transform.LocalPosition.X, -2.38f, -2.2f);

        SwipeWithPauses(game, movingFrames: 15, pauseEvery: 0);
        Assert.Equal(1, _harness.Task.NextStepCalls);
    }

    [Fact]
    public void AGamepadSwipeTurnedBackAndForthStillMovesTheCardRight()
    {
        var game = OpenCard();
        _harness.PressButton(GamepadButton.South);
        _harness.RunFor(0.7);
        Assert.Equal(CardSlideGame.TaskStages.Inserted, game.State);

        var lastX = game.Card!.Transform.LocalPosition.X;
        // Seventeen stick positions make sixteen turns. At 0.3 units each that is 4.8, just over
        // the 4.76 between -2.38 and 2.38, and it takes a little over half a second, so the swipe
        // also passes on time.
        for (var i = 0; i < 17; i++)
        {
            // Twelve degrees each way in turn: 0.3 units of travel a frame, whichever way the stick turns.
            var angle = (i % 2 == 0 ? 0f : 12f) * MathF.PI / 180f;
            Stick(MathF.Cos(angle), MathF.Sin(angle));
            var x = game.Card.Transform.LocalPosition.X;
            Assert.True(x >= lastX, $"The card moved left, from {lastX} to {x}.");
            lastX = x;
        }

        Assert.Equal(2.38f, lastX, 3);
        Stick(0f, 0f);

        Assert.Equal(1, _harness.Task!.NextStepCalls);
        Assert.Equal(CardSlideGame.TaskStages.After, game.State);
    }

    [Fact]
    public void TheQrImageIsTheSmallestVersionWithItsQuietZoneAndAFinderPatternTopLeft()
    {
        var texture = BoardPassGame.MakeQrTexture();

        // The text is 26 bytes, which version 2 (25 modules) holds at level M; four light modules surround it.
        Assert.Equal(33, texture.Width);
        Assert.Equal(33, texture.Height);
        // Pixel rows count from the bottom of the texture, so the row is turned over to let the
        // checks read from the top. Red below one half counts as dark.
        bool Dark(int column, int rowFromTop) => texture.GetPixel(column, texture.Height - 1 - rowFromTop).R < 0.5f;
        Assert.False(Dark(0, 0));
        // With a margin of four, the finder pattern covers columns and rows 4 to 10. Its outer
        // ring is dark at 4 and 10, the ring inside it is light at 5, the centre is dark from 6 to
        // 8, and column 11 is light again.
        Assert.True(Dark(4, 4));
        Assert.True(Dark(10, 4));
        Assert.False(Dark(5, 5));
        Assert.True(Dark(7, 7));
        Assert.True(Dark(6, 6));
        Assert.False(Dark(11, 4));
    }

    [Fact]
    public void TheBoardingPassIsPulledFlippedAndScannedWithThePointer()
    {
        var game = OpenPass();
        Assert.Equal("<b>Tester</b>", game.NameText!.Text);
        // With rich text off, the tags in the name are shown as plain characters and cannot style
        // the pass.
        Assert.False(game.NameText.RichText);

        _harness.Click(new Vector2(-2.6f, -2.1f));
        _harness.RunFor(0.4);
        Assert.True(game.FlipButton!.GameObject.ActiveSelf);
        // The same spot is clicked twice: the first click pulls the pass out and brings up the
        // flip button, the second turns the pass over.
        _harness.Click(new Vector2(-2.6f, -2.1f));
        _harness.RunFor(0.5);
        Assert.True(game.PassBack!.ActiveSelf);
        Assert.False(game.PassFront!.ActiveSelf);

        HoldPassAt(new Vector2(-1.4f, 0f), new Vector2(1.85f, 0f));
        _harness.RunFor(0.5);
        Assert.True(game.Scanning);
        Assert.Equal(0, _harness.Task!.NextStepCalls);

        // Lifting the bar code off the scanner early resets the lamp, and a new contact starts again.
        MovePointer(new Vector2(0f, 0f));
        Assert.False(game.Scanning);
        Assert.Equal(BoardPassGame.ScannerWaiting, game.Lamp);
        MovePointer(new Vector2(1.85f, 0f));
        // The two frames of the move and these 0.8 seconds stay just under 0.9. Had the earlier
        // half second of contact been kept, the scan would already be done, so this proves the
        // restart.
        _harness.RunFor(0.8);
        Assert.Equal(0, _harness.Task.NextStepCalls);
        _harness.RunUntil(() => _harness.Task.NextStepCalls == 1, 0.4, "the scan finishing after 0.9 s of contact");
        Assert.Equal(BoardPassGame.ScannerAccept, game.Lamp);
        _harness.Host.Input.ReleaseMouse();
        _harness.RunUntil(() => _harness.Screen == null, 1.5, "the pass screen closing");
        Assert.Equal(1, _harness.Task.NextStepCalls);
    }

    [Fact]
    public void TheGamepadFlipsThePassOnlyAfterFortyFiveDegreesCounterClockwise()
    {
        var game = OpenPass();
        Stick(1f, 0f);
        Stick(0f, 0f);
        _harness.RunFor(0.4);
        Assert.True(game.FlipButton!.GameObject.ActiveSelf);

        // Runs 150 degrees clockwise. None of it may count, so the angle stays at 0 and the button
        // stays up.
        foreach (var degrees in new[] { 90f, 60f, 30f, 0f, -30f, -60f })
        {
            StickAt(degrees);
        }

        Assert.True(game.FlipButton.GameObject.ActiveSelf);
        Assert.Equal(0f, game.RotateAngle);
        Stick(0f, 0f);

        // Centring the stick ended the last turn, so this one is measured from 0 degrees: 40 is
        // still short of 45, and the step to 50 goes past it.
        foreach (var degrees in new[] { 0f, 20f, 40f })
        {
            StickAt(degrees);
        }

        Assert.True(game.FlipButton.GameObject.ActiveSelf);
        StickAt(50f);
        Assert.False(game.FlipButton.GameObject.ActiveSelf);
        Stick(0f, 0f);
        _harness.RunFor(0.5);
        Assert.True(game.EnableControllerPassMovement);
        Assert.Equal(180f, game.FlipAngle);
    }

    private CardSlideGame OpenCard()
    {
        var game = (CardSlideGame)_harness.OpenTask("CardSlideGame", TaskTypes.SwipeCard, maxStep: 2)!;
        _harness.RunFor(0.3);
        return game;
    }

    private BoardPassGame OpenPass()
    {
        _harness.In(() =>
        {
            // The player is given its id before it is added to the game data, and its name is set
            // before the pass opens, because the pass test reads that name from the screen.
            _harness.Player.PlayerId = 0;
            new GameObject("GameData").AddComponent<GameData>().AddPlayer(_harness.Player);
            _harness.Player.SetName("<b>Tester</b>", dontCensor: true);
        });
        var game = (BoardPassGame)_harness.OpenTask("BoardPassGame", TaskTypes.ScanBoardingPass, maxStep: 2)!;
        _harness.RunFor(0.3);
        return game;
    }

    private void Insert(CardSlideGame game)
    {
        // Clicks the card where it lies before insertion, then waits for it to reach the slot.
        _harness.Click(new Vector2(-1.11f, -1.9f));
        _harness.RunFor(0.7);
        Assert.Equal(CardSlideGame.TaskStages.Inserted, game.State);
    }

    // Holds the card and moves it right in equal steps from the slot's left end past its right end, then lets go.
    private void SwipeWithPauses(CardSlideGame game, int movingFrames, int pauseEvery)
    {
        var y = 0.75f;
        var from = new Vector2(game.Card!.Transform.LocalPosition.X, y);
        var to = new Vector2(2.38f, y);
        _harness.Host.Input.MoveTo(_harness.PixelAt(from));
        _harness.Host.Input.HoldMouse();
        _harness.Step();
        // The pointer moves an equal share of the distance each time and lands on 2.38 in the last
        // moving frame. pauseEvery is the number of still frames after each moving one, so 15 and
        // 1 hold the card for 30 frames with only 15 in motion.
        for (var i = 1; i <= movingFrames; i++)
        {
            _harness.Host.Input.MoveTo(_harness.PixelAt(Vector2.Lerp(from, to, i / (float)movingFrames)));
            _harness.Step();
            for (var p = 0; p < pauseEvery; p++)
            {
                _harness.Step();
            }
        }

        _harness.Host.Input.ReleaseMouse();
        _harness.Step();
    }

    private void HoldPassAt(Vector2 from, Vector2 to)
    {
        _harness.Host.Input.MoveTo(_harness.PixelAt(from));
        _harness.Host.Input.HoldMouse();
        _harness.Step();
        MovePointer(to);
    }

    private void MovePointer(Vector2 to)
    {
        _harness.Host.Input.MoveTo(_harness.PixelAt(to));
        _harness.Step(2);
    }

    private void StickAt(float degrees)
    {
        // Angles run counter-clockwise from the right, so 0 is right and 90 is up.
        var a = degrees * MathF.PI / 180f;
        Stick(MathF.Cos(a), MathF.Sin(a));
    }

    private void Stick(float x, float y)
    {
        // Selects the joystick and connects the pad on every call, so a test may start with any
        // stick position. One call is one frame of input, which the gamepad swipe relies on for
        // its timing.
        _harness.In(() => ActiveInputManager.CurrentControlType = ActiveInputManager.InputType.Joystick);
        _harness.Host.Input.ConnectGamepad(0);
        _harness.Host.Input.SetAxis(0, GamepadAxis.LeftX, x);
        _harness.Host.Input.SetAxis(0, GamepadAxis.LeftY, y);
        _harness.Step();
    }
}
