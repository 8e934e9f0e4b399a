/*
 * Plays the two engine tasks, the align handle and the steering controls, with mouse, keyboard and
 * gamepad input. The align tests hold on to the byte array they pass to the task and read the
 * results from it: bytes 0 and 1 are the handle positions of the two consoles, bytes 2 and 3 their
 * aligned flags. The steering tests read the lock states and positions from the game itself. In
 * both games moving a control decides nothing; the verdict falls when it is let go, so the tests
 * assert before and after each release.
 */
using System.Numerics;
using Engine.Input;
using Quorvane.Core.Vocabulary;
using Quorvane.Screens.Tasks;
using Quorvane.Screens.Tasks.Engines;
using Quorvane.Testing.Minigames;
using Quorvane.Ui.Input;

namespace Quorvane.Tests.Screens.Tasks.Engines;

public sealed class EngineScreenTests : IDisposable
{
    private readonly MinigameHarness _harness = new();

    public void Dispose() => _harness.Dispose();

    /// <summary>
    /// The centre is 128 and the limit is inclusive: 116 and 140 are 12 away and pass, 115 and 141
    /// are 13 away and fail.
    /// </summary>
    [Theory]
    [InlineData(116, 0, true)]
    [InlineData(140, 0, true)]
    [InlineData(115, 0, false)]
    [InlineData(141, 0, false)]
    [InlineData(128, 1, true)]
    [InlineData(141, 1, false)]
    public void AHandleReleasedWithinTwelveOfTheCentreAlignsItsConsole(byte b, int console, bool aligned)
    {
        var data = new byte[4];
        data[console] = b;
        var game = OpenAlign(data, console);

        // A press and release without movement is enough to have the handle judged, and it must
        // leave the position byte as it was.
        ClickHandle(game);

        Assert.Equal(aligned ? 1 : 0, _harness.Task!.NextStepCalls);
        Assert.Equal(b, data[console]);
        Assert.Equal(aligned ? 1 : 0, data[console + 2]);
        // Picks the other console's flag: 3 for console 0 and 2 for console 1. Aligning one must
        // not mark its neighbour.
        Assert.Equal(0, data[(1 - console) + 2]);
        Assert.Equal(aligned ? Minigame.CloseState.Waiting : Minigame.CloseState.None, game.AmClosing);
    }

    [Fact]
    public void AHandleDraggedPastItsTravelStopsAtTheEndsAndIsJudgedOnlyOnRelease()
    {
        var data = new byte[] { 60, 0, 0, 0 };
        var game = OpenAlign(data, 0);

        // Three units is beyond the travel, so the position is clamped. Both ends lie far outside
        // the window, which is why these releases count no step.
        Drag(game, new Vector2(0f, 3f), release: true);
        Assert.Equal(255, data[0]);
        Assert.Equal(1f, game.T);
        Drag(game, new Vector2(0f, -3f), release: true);
        Assert.Equal(0, data[0]);

        // Held on the centre nothing is judged until the pointer lets go.
        Drag(game, new Vector2(0f, AlignGame.YRange.Lerp(0.5f)), release: false);
        _harness.RunFor(0.5);
        Assert.Equal(0, _harness.Task!.NextStepCalls);
        Assert.InRange(data[0], (byte)116, (byte)140);
        _harness.Host.Input.ReleaseMouse();
        _harness.Step();
        Assert.Equal(1, _harness.Task.NextStepCalls);
        Assert.Equal(1, data[2]);
    }

    /// <summary>
    /// The scale is 256, not 255: byte 200 reopens at 0.78125, and byte 255 at about 0.996, just
    /// short of the top.
    /// </summary>
    [Theory]
    [InlineData(0, 0f)]
    [InlineData(200, 200f / 256f)]
    [InlineData(255, 255f / 256f)]
    public void ReopeningShowsTheHandleAtItsByteOver256AndRewritesNothingUntilItMoves(byte b, float t)
    {
        var data = new byte[] { b, 0, 0, 0 };
        var game = OpenAlign(data, 0);
        // Leaves time for an unwanted write to happen before the byte is compared.
        _harness.RunFor(0.5);

        Assert.Equal(t, game.T, 4);
        Assert.Equal(AlignGame.YRange.Lerp(t), game.Handle!.Transform.LocalPosition.Y, 4);
        Assert.Equal(AlignGame.Curve(t), game.Handle.Transform.LocalPosition.X, 4);
        Assert.Equal(b, data[0]);
        Assert.Equal(b, AlignGame.ToByte(t));
    }

    [Theory]
    [InlineData(1)]
    [InlineData(116)]
    [InlineData(200)]
    [InlineData(255)]
    public void AHandleWrittenBackWhereItsByteShowedItKeepsThatByte(byte b)
    {
        var written = b;
        // Ten round trips make a small loss visible. Dividing by 256 but multiplying by 255, for
        // instance, would turn 200 into 199.2 and let it sink a little with each write.
        for (var write = 0; write < 10; write++)
        {
            written = AlignGame.ToByte(AlignGame.FromByte(written));
        }

        Assert.Equal(b, written);
    }

    [Fact]
    public void TheStickMovesTheHandleAndIsJudgedOnlyWhenItComesToRest()
    {
        var data = new byte[] { 100, 0, 0, 0 };
        OpenAlign(data, 0);

        // The key drives the stick here. Two frames must carry the handle from 100 into 116 to
        // 140, so a change of stick speed or a longer hold can push it out of the window.
        _harness.Host.Input.Hold(Key.W);
        _harness.Step(2);
        Assert.Equal(0, _harness.Task!.NextStepCalls);
        _harness.Host.Input.Release(Key.W);
        _harness.Step();

        Assert.InRange(data[0], (byte)116, (byte)140);
        Assert.Equal(1, _harness.Task.NextStepCalls);
        Assert.Equal(1, data[2]);
    }

    [Fact]
    public void TheSteeringLocksEachControlOnlyWhenLetGoOnItsMarkAndClosesAtOnceWhenBothAre()
    {
        var game = OpenSteering();
        var lever = game.Thrust!.Transform.LocalPosition;

        // Let go 0.075 from the mark: the lever stays where it is and can be dragged again.
        DragBetween(new Vector2(lever.X, lever.Y), new Vector2(lever.X, game.TargetThrustY + 0.08f));
        Assert.False(game.ThrustLocked);
        Assert.Equal(game.TargetThrustY + 0.08f, game.Thrust.Transform.LocalPosition.Y, 3);
        // The final spot is just 0.03 from where the lever was left, hence the detour through 0.6.
        // Ending 0.05 off the mark is inside the window, where 0.08 was outside.
        DragVia(new Vector2(lever.X, game.TargetThrustY + 0.08f), new Vector2(lever.X, game.TargetThrustY + 0.6f), new Vector2(lever.X, game.TargetThrustY + 0.05f));
        Assert.True(game.ThrustLocked);
        // Compared exactly: locking snaps the lever onto the mark although it was let go 0.05
        // away.
        Assert.Equal(game.TargetThrustY, game.Thrust.Transform.LocalPosition.Y);

        // One world unit to the right turns the wheel 15 degrees clockwise.
        var start = AdjustSteeringGame.Signed(game.Steering!.Transform.LocalRotation);
        // Rightward motion lowers the angle, so a wheel at 30 with its mark at 0 needs 30 / 15 = 2
        // units to the right.
        var dx = (start - game.TargetSteeringRot) / 15f;
        var grip = new Vector2(1.6f, 1.2f);
        // The extra 5.5 / 15 overshoots the mark by 5.5 degrees, which is too far to lock.
        DragBetween(grip, grip + new Vector2(dx + (5.5f / 15f), 0f));
        Assert.False(game.SteeringLocked);
        Assert.Equal(0, _harness.Task!.NextStepCalls);
        var now = AdjustSteeringGame.Signed(game.Steering.Transform.LocalRotation);
        // Aims 2 degrees above the mark. From 5.5 below it the sum is (-5.5 - 2) / 15, so the
        // pointer goes half a unit left and the wheel turns back 7.5 degrees.
        DragBetween(grip, grip + new Vector2((now - game.TargetSteeringRot - 2f) / 15f, 0f));

        Assert.True(game.SteeringLocked);
        Assert.Equal(1, _harness.Task.NextStepCalls);
        Assert.Equal(Minigame.CloseState.Closing, game.AmClosing);
    }

    [Fact]
    public void OnTheGamepadTheLeverLocksWhenTheStickIsLetGoInsideTheWindow()
    {
        var game = OpenSteering();
        // Starts outside the window, because the vibration hint is expected on entering it.
        _harness.In(() => game.Thrust!.Transform.LocalPosition = game.Thrust.Transform.LocalPosition with { Y = game.TargetThrustY - 0.3f });
        _harness.In(() => ActiveInputManager.CurrentControlType = ActiveInputManager.InputType.Joystick);
        _harness.Host.Input.ConnectGamepad(0);
        _harness.Host.Input.SetAxis(0, GamepadAxis.LeftY, 0.3f);
        var entered = false;
        // Stops on the first frame inside the window, before the stick carries the lever on
        // through. The cap of 40 frames turns a lever that does not arrive into a failure instead
        // of a hang.
        for (var i = 0; i < 40 && !entered; i++)
        {
            _harness.Step();
            entered = MathF.Abs(game.Thrust!.Transform.LocalPosition.Y - game.TargetThrustY) < AdjustSteeringGame.ThrustWindow;
        }

        Assert.True(entered, "the lever never reached the window");
        Assert.False(game.ThrustLocked);
        Assert.True(_harness.In(() => VibrationManager.Instance.CurrentLocalVibration.Any(v => v.Intensity == new Vector2(AdjustSteeringGame.HintVibrationIntensity, 0f))), "entering the window gave no hint on the left motor");
        _harness.Host.Input.SetAxis(0, GamepadAxis.LeftY, 0f);
        _harness.Step();
        Assert.True(game.ThrustLocked);
    }

    /// <summary>
    /// The game writes into the caller's array, so the caller can read positions and flags from it
    /// afterwards.
    /// </summary>
    private AlignGame OpenAlign(byte[] data, int console)
    {
        var game = (AlignGame)_harness.OpenTask("AlignGame", TaskTypes.AlignEngineOutput, data, maxStep: 2, consoleId: console)!;
        _harness.RunFor(0.3);
        return game;
    }

    private AdjustSteeringGame OpenSteering()
    {
        var game = (AdjustSteeringGame)_harness.OpenTask("AdjustSteeringGame", TaskTypes.StabilizeSteering, maxStep: 2)!;
        _harness.RunFor(0.3);
        return game;
    }

    private void ClickHandle(AlignGame game)
    {
        var p = game.Handle!.Transform.LocalPosition;
        _harness.Click(new Vector2(p.X, p.Y));
    }

    /// <summary>
    /// Moves vertically from wherever the handle is now; the X of the target is ignored. With
    /// release false the mouse button stays down, and the caller has to let go itself.
    /// </summary>
    private void Drag(AlignGame game, Vector2 to, bool release)
    {
        var p = game.Handle!.Transform.LocalPosition;
        var from = new Vector2(p.X, p.Y);
        _harness.Host.Input.MoveTo(_harness.PixelAt(from));
        _harness.Host.Input.HoldMouse();
        // The press gets a frame of its own on the handle, so the grab happens before the pointer
        // moves away.
        _harness.Step();
        for (var i = 1; i <= 5; i++)
        {
            _harness.Host.Input.MoveTo(_harness.PixelAt(Vector2.Lerp(from, new Vector2(from.X, to.Y), i / 5f)));
            _harness.Step();
        }

        if (release)
        {
            _harness.Host.Input.ReleaseMouse();
            _harness.Step();
        }
    }

    private void DragBetween(Vector2 from, Vector2 to) => _harness.Drag(from, to, frames: 6);

    // Past the drag threshold and back, so a short final move still counts as dragging.
    private void DragVia(Vector2 from, Vector2 via, Vector2 to)
    {
        _harness.Host.Input.MoveTo(_harness.PixelAt(from));
        _harness.Host.Input.HoldMouse();
        _harness.Step();
        // Each point gets its own frame; without a Step between them the game would see just the
        // last position and the detour would be lost.
        foreach (var point in new[] { via, to })
        {
            _harness.Host.Input.MoveTo(_harness.PixelAt(point));
            _harness.Step();
        }

        _harness.Host.Input.ReleaseMouse();
        _harness.Step();
    }
}
