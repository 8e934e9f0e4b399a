/*
 * Checks the two door panels, the switch breaker and the card swipe, by playing them with mouse,
 * gamepad and keyboard input. The constructor makes three closed doors and registers them as the
 * ship's door system; the tests then see whether the right one opens. Card tests go through
 * OpenCard or OpenAndInsert, because a swipe counts only once the card has reached the Inserted
 * state. Swipe then drags the card over a given number of frames, which sets the time the panel
 * judges.
 */
using System.Numerics;
using Engine.Core;
using Engine.Input;
using Quorvane.Core.Localisation;
using Quorvane.Core.Vocabulary;
using Quorvane.Screens.Tasks;
using Quorvane.Screens.Tasks.Doors;
using Quorvane.Game.Ship.Objects.Doors;
using Quorvane.Game.Ship.Systems;
using Quorvane.Testing.Minigames;

namespace Quorvane.Tests.Screens.Tasks.Doors;

public sealed class DoorPanelTests : IDisposable
{
    private readonly MinigameHarness _harness = new();
    private readonly List<PlainDoor> _doors = [];

    public DoorPanelTests()
    {
        _harness.In(() =>
        {
            for (var i = 0; i < 3; i++)
            {
                var door = new GameObject("Ship door " + i).AddComponent<PlainDoor>();
                // Ids match list positions, so _doors[i] is the door with id i.
                door.Id = i;
                door.SetDoorway(false);
                _doors.Add(door);
            }
        });
        _harness.Ship.Systems![SystemTypes.Doors] = new DoorsSystemType(_doors);
    }

    public void Dispose() => _harness.Dispose();

    [Fact]
    public void TheBreakerLightsFourDifferentSwitchesAtEveryOpening()
    {
        var seen = new HashSet<string>();
        for (var run = 0; run < 12; run++)
        {
            var screen = (DoorBreakerGame)_harness.OpenDoor(nameof(DoorBreakerGame))!;
            _harness.Step();
            // Indexes come from a range and cannot repeat, so a count of 4 means four different
            // switches. Joined, they form a key such as "0,2,3,5" for comparing openings.
            var lit = Enumerable.Range(0, screen.Buttons.Count).Where(i => DoorBreakerGame.IsLit(screen.Buttons[i])).ToList();
            Assert.Equal(4, lit.Count);
            Assert.All(lit, i => Assert.Equal(Engine.Drawing.Color.White, screen.Buttons[i].Color));
            seen.Add(string.Join(",", lit));
            // The screen is closed and a frame run before the next round opens a new one.
            _harness.In(screen.ForceClose);
            _harness.Step();
        }

        // Two equal draws in a row are allowed; the test fails only if all 12 openings lit the
        // same four.
        Assert.True(seen.Count > 1, "the switches are drawn anew each time");
    }

    [Fact]
    public void FlippingTheFourthSwitchOpensTheDoorHereAndAsksTheHostThenCloses()
    {
        var door = _doors[2];
        var screen = _harness.In(() =>
        {
            var opened = (DoorBreakerGame)MinigameOpener.Open(nameof(DoorBreakerGame), null, null, door)!;
            return opened;
        });
        _harness.RunFor(0.3);
        // Taken as a list before any click, because flipping a switch turns it off and a lazy
        // query would give fewer switches each time it ran.
        var lit = screen.Buttons.Where(DoorBreakerGame.IsLit).ToList();
        foreach (var button in lit.Take(3))
        {
            _harness.Click(new Vector2(button.Transform.LocalPosition.X, button.Transform.LocalPosition.Y));
        }

        Assert.False(door.Open);
        // The conditional gives null while the screen is not closing, so a failure shows the word
        // "closing". Three flips must neither open the door nor close the panel.
        Assert.Null(screen.AmClosing == Minigame.CloseState.None ? null : "closing");
        _harness.Click(new Vector2(lit[3].Transform.LocalPosition.X, lit[3].Transform.LocalPosition.Y));

        Assert.True(door.Open);
        Assert.All(screen.Buttons, b => Assert.False(DoorBreakerGame.IsLit(b)));
        // Another door is checked too, so opening all of them would not pass.
        Assert.False(_doors[0].Open);
        _harness.RunUntil(() => _harness.Screen == null, 1.0, "the breaker closing");
    }

    [Fact]
    public void TheMenuNavigationStandsOnALitSwitchSoFourConfirmsOpenTheDoor()
    {
        var door = _doors[0];
        _harness.In(() => MinigameOpener.Open(nameof(DoorBreakerGame), null, null, door));
        _harness.RunFor(0.3);

        // No direction is pressed between confirms, so this passes only if the selection starts on
        // a lit switch and moves to another lit one after each flip.
        for (var i = 0; i < 4; i++)
        {
            _harness.PressButton(GamepadButton.South);
            _harness.Step(2);
        }

        Assert.True(door.Open);
    }

    [Fact]
    public void ABoxWithFewerThanFourSwitchesLightsThemAllWithOneWarning()
    {
        var screen = _harness.In(() =>
        {
            // Built directly because a box of 3 switches is needed; the door is set before Begin,
            // as the panel needs both.
            var root = DoorBreakerGame.Build(3);
            var game = root.GetComponent<DoorBreakerGame>()!;
            game.SetDoor(_doors[0]);
            game.Begin(null);
            return game;
        });
        _harness.Step();

        Assert.All(screen.Buttons, b => Assert.True(DoorBreakerGame.IsLit(b)));
        // Comparing the whole list means a repeated warning, or any other, fails the test.
        Assert.Equal(["DoorBreakerGame: the box has 3 switches; lighting 3 instead of 4"], _harness.Warnings);
    }

    /// <summary>
    /// The rows bracket the time limit: 0.28 s is too fast and 0.4 s is accepted, as is a slow 4 s.
    /// The last row takes long enough but stops short of the bottom, which is a bad read.
    /// </summary>
    [Theory]
    [InlineData(0.1, true, "SwipeCardTooFast")]
    [InlineData(0.28, true, "SwipeCardTooFast")]
    [InlineData(0.4, true, "SwipeCardAccepted")]
    [InlineData(4.0, true, "SwipeCardAccepted")]
    [InlineData(0.6, false, "SwipeCardBadRead")]
    public void ASwipeIsJudgedByItsTimeAndWhetherItReachedTheBottom(double seconds, bool toBottom, string message)
    {
        var screen = OpenAndInsert();
        // Rounded because the quotient is seldom whole: at a step of 1/60 s, 0.28 s is 16.8 frames
        // and becomes 17.
        var frames = (int)Math.Round(seconds / _harness.In(() => Time.DeltaTime));

        Swipe(screen, frames, toBottom ? screen.YRange.Min : 0f);

        Assert.Equal(Text(Enum.Parse<StringNames>(message)), screen.StatusText.Text);
        Assert.Equal(message == "SwipeCardAccepted", _doors[1].Open);
        Assert.Equal(message == "SwipeCardAccepted", screen.Accepted);
    }

    [Fact]
    public void MovingTheCardUpAddsNoTimeAndDraggingWhileItAnimatesDoesNothing()
    {
        var screen = OpenCard();
        _harness.Click(CardAt(screen));
        Assert.Equal(DoorCardSwipeGame.TaskStages.Animating, screen.State);
        var before = screen.Card.LocalPosition;
        // Four frames are fewer than the animation takes, so the card is still animating when the
        // state is checked again.
        _harness.Drag(CardAt(screen), CardAt(screen) + new Vector2(0f, -2f), frames: 4);
        Assert.Equal(DoorCardSwipeGame.TaskStages.Animating, screen.State);
        Assert.Equal(0f, screen.DragTime);
        _harness.RunUntil(() => screen.State == DoorCardSwipeGame.TaskStages.Inserted, 1.0, "the card going in");
        // Insertion moves the card, so its position has to be read again before the drag below.
        Assert.NotEqual(before, screen.Card.LocalPosition);

        // Down then up: the way back adds nothing.
        var top = CardAt(screen);
        var bottom = top with { Y = screen.YRange.Min };
        _harness.Host.Input.MoveTo(_harness.PixelAt(top));
        _harness.Host.Input.HoldMouse();
        // One frame with the button held on the card lets the grab register before the mouse
        // moves.
        _harness.Step();
        for (var i = 1; i <= 12; i++)
        {
            _harness.Host.Input.MoveTo(_harness.PixelAt(Vector2.Lerp(top, bottom, i / 12f)));
            _harness.Step();
        }

        var down = screen.DragTime;
        for (var i = 1; i <= 12; i++)
        {
            _harness.Host.Input.MoveTo(_harness.PixelAt(Vector2.Lerp(bottom, top, i / 12f)));
            _harness.Step();
        }

        Assert.True(down > 0f);
        // Exact equality: twelve frames of upward movement must not add even one frame's time.
        Assert.Equal(down, screen.DragTime);
        _harness.Host.Input.ReleaseMouse();
        _harness.Step();
    }

    [Fact]
    public void ASeededRunOfPerfectSwipesFailsAboutOnceInAHundred()
    {
        var bad = 0;
        // At one failure in a hundred, 300 runs give about 3. The range of 1 to 8 leaves room for
        // chance, yet rejects no failures at all and a rate of, say, 5 % (15).
        const int Runs = 300;
        for (var run = 0; run < Runs; run++)
        {
            var screen = OpenAndInsert();
            Swipe(screen, 20, screen.YRange.Min);
            if (screen.Accepted != true)
            {
                // A swipe that was refused for being too fast would fail here instead of being
                // counted as a random bad read.
                Assert.Equal(Text(StringNames.SwipeCardBadRead), screen.StatusText.Text);
                bad++;
            }

            _harness.In(screen.ForceClose);
            _harness.Step();
        }

        Assert.InRange(bad, 1, 8);
    }

    [Fact]
    public void TheStickTurnedInCirclesPullsTheCardDownAndRumblesWithTheMove()
    {
        var screen = OpenCard();
        _harness.PressButton(GamepadButton.South);
        _harness.RunUntil(() => screen.State == DoorCardSwipeGame.TaskStages.Inserted, 1.0, "the card going in");
        var startY = screen.Card.LocalPosition.Y;

        // A quarter turn per six frames: 15 degrees a frame, 0.375 units.
        for (var i = 0; i < 60 && screen.State == DoorCardSwipeGame.TaskStages.Inserted; i++)
        {
            // Frame 0 only sets the starting angle. With Y negated the stick goes from (1, 0) to
            // (0, -1) in six frames.
            var a = i * 15f * MathF.PI / 180f;
            _harness.Host.Input.SetAxis(0, GamepadAxis.LeftX, MathF.Cos(a));
            _harness.Host.Input.SetAxis(0, GamepadAxis.LeftY, -MathF.Sin(a));
            _harness.Step();
            if (i == 3)
            {
                // At i = 3 the stick has made three 15 degree steps, 45 degrees in all, so at
                // 0.375 units each the card should be 1.125 lower.
                Assert.Equal(startY - (3 * 15f * DoorCardSwipeGame.StickPull), screen.Card.LocalPosition.Y, 2);
            }

            if (screen.Card.LocalPosition.Y <= screen.YRange.Min)
            {
                break;
            }
        }

        Assert.NotEmpty(_harness.Rumble);
        // Centring the stick acts as letting go, and the swipe is judged on the following frame.
        _harness.Host.Input.SetAxis(0, GamepadAxis.LeftX, 0f);
        _harness.Host.Input.SetAxis(0, GamepadAxis.LeftY, 0f);
        _harness.Step();
        Assert.Equal(DoorCardSwipeGame.TaskStages.After, screen.State);
        Assert.True(_doors[1].Open);
    }

    [Fact]
    public void OnTheKeyboardATaskKeyInsertsTheCardAndHoldingSPullsItDownSlowlyEnough()
    {
        var screen = OpenCard();
        _harness.Press(Key.W);
        _harness.RunUntil(() => screen.State == DoorCardSwipeGame.TaskStages.Inserted, 1.0, "the card going in");

        _harness.Host.Input.Hold(Key.S);
        // 0.8 s must be enough for the key to bring the card to the bottom, and the pull must
        // still be slow enough to be accepted.
        _harness.RunFor(0.8);
        _harness.Host.Input.Release(Key.S);
        _harness.Step();

        Assert.Equal(DoorCardSwipeGame.TaskStages.After, screen.State);
        Assert.True(_doors[1].Open);
    }

    private DoorCardSwipeGame OpenCard()
    {
        var door = _doors[1];
        // Closed again on each opening, since an accepted swipe in an earlier round of the same
        // test leaves this door open.
        door.SetDoorway(false);
        var screen = _harness.In(() => (DoorCardSwipeGame)MinigameOpener.Open(nameof(DoorCardSwipeGame), null, null, door)!);
        _harness.RunFor(0.3);
        return screen;
    }

    private DoorCardSwipeGame OpenAndInsert()
    {
        var screen = OpenCard();
        _harness.Click(CardAt(screen));
        _harness.RunUntil(() => screen.State == DoorCardSwipeGame.TaskStages.Inserted, 1.0, "the card going in");
        return screen;
    }

    /// <summary>
    /// Drags the card straight from where it is to toY, moving 1/frames of the way per frame, then
    /// releases and runs one frame so the panel can judge it. The card must already be inserted.
    /// </summary>
    private void Swipe(DoorCardSwipeGame screen, int frames, float toY)
    {
        var top = CardAt(screen);
        var bottom = top with { Y = toY };
        _harness.Host.Input.MoveTo(_harness.PixelAt(top));
        _harness.Host.Input.HoldMouse();
        _harness.Step();
        for (var i = 1; i <= frames; i++)
        {
            // The cast matters: integer division would give 0 until the last frame and turn the
            // swipe into a single jump.
            _harness.Host.Input.MoveTo(_harness.PixelAt(Vector2.Lerp(top, bottom, i / (float)frames)));
            _harness.Step();
        }

        _harness.Host.Input.ReleaseMouse();
        _harness.Step();
    }

    private static Vector2 CardAt(DoorCardSwipeGame screen) => new(screen.Card.LocalPosition.X, screen.Card.LocalPosition.Y);

    private string Text(StringNames id) => _harness.In(() => TranslationController.Instance.GetString(id));
}
