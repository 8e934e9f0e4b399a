/*
 * Plays the wire matching panel with pointer and gamepad, and checks when a panel takes input,
 * when it counts as finished and how wires are picked up and dropped. Wire i belongs in socket
 * ExpectedWires[i], while ActualWires[i] holds the socket it is in now, or -1 when loose. Tests
 * read the expected sockets from the open game and look up positions through TipOf and SocketOf,
 * so they hold for any arrangement of the wires.
 */
using System.Numerics;
using Engine.Input;
using Quorvane.Core.Vocabulary;
using Quorvane.Screens.Tasks.Wiring;
using Quorvane.Testing.Minigames;
using Quorvane.Ui.Input;

namespace Quorvane.Tests.Screens.Tasks.Wiring;

public sealed class WiringScreenTests : IDisposable
{
    /// <summary>
    /// Console ids in the order the task visits them, indexed by step: step 0 is at console 3, step
    /// 1 at 5 and step 2 at 7.
    /// </summary>
    private static readonly byte[] Panels = [3, 5, 7];

    private readonly MinigameHarness _harness = new();

    public void Dispose() => _harness.Dispose();

    /// <summary>
    /// The refused cases are a panel whose turn has not come (5 at step 0), one already done (3 at
    /// step 1) and a task past its last panel (step 3 of 3).
    /// </summary>
    [Theory]
    [InlineData(5, 0, false)]
    [InlineData(3, 1, false)]
    [InlineData(3, 3, false)]
    [InlineData(3, 0, true)]
    [InlineData(5, 1, true)]
    public void OnlyThePanelTheTaskIsAtTakesInput(int consoleId, int step, bool takesInput)
    {
        var game = Open(consoleId, step);

        // Makes the right connection, so a wire left at -1 means that input was ignored and not
        // that the drop missed.
        DragWire(game, 0, SocketOf(game, game.ExpectedWires[0]));

        Assert.Equal(takesInput, game.ActualWires[0] != -1);
        // The panel stays open either way: a refused one isn't closed, and one correct wire
        // doesn't finish it.
        Assert.NotNull(_harness.Screen);
    }

    [Fact]
    public void TheExactPermutationFinishesThePanelAtOnceAndSharedSocketsDoNot()
    {
        var game = Open(3, 0);

        // Every wire on the first wire's socket: all four share it and nothing completes.
        for (var i = 0; i < WireMinigame.WireCount; i++)
        {
            DragWire(game, i, SocketOf(game, game.ExpectedWires[0]));
        }

        Assert.All(game.ActualWires, a => Assert.Equal(game.ExpectedWires[0], a));
        // Wire 0 is right here and the others are not, so filling all the wires is not enough.
        Assert.Equal(0, _harness.Task!.NextStepCalls);

        // A drop onto nothing disconnects and is checked, still without a step. The plugs lie on one another,
        // and the first wire is the one picked up.
        DragWire(game, 1, new Vector2(0f, 0f));
        Assert.Equal(-1, game.ActualWires[0]);
        Assert.Equal(0, _harness.Task.NextStepCalls);
        // Wire 0 is already loose, so the loop starts at 1. Each drag lifts the first wire still
        // on the shared socket, which by then is wire i itself.
        for (var i = 1; i < WireMinigame.WireCount; i++)
        {
            DragWire(game, i, new Vector2(0f, 0f));
        }

        Assert.All(game.ActualWires, a => Assert.Equal(-1, a));
        for (var i = 0; i < WireMinigame.WireCount; i++)
        {
            DragWire(game, i, SocketOf(game, game.ExpectedWires[i]));
        }

        // Exactly one step after four correct drops: the first three must not count, as the panel
        // is complete only with the last.
        Assert.Equal(1, _harness.Task.NextStepCalls);
        Assert.Equal(1, _harness.Task.TaskStep);
        _harness.RunUntil(() => _harness.Screen == null, 0.5, "the panel closing");
    }

    [Fact]
    public void AConnectedWireDraggedOffDisconnectsWhileStillHeldAndItsLampGoesDark()
    {
        var game = Open(3, 0);
        var expected = game.ExpectedWires[2];
        DragWire(game, 2, SocketOf(game, expected));
        Assert.Equal(expected, game.ActualWires[2]);
        // Makes sure that the lamp was lit, or finding it dark later would prove nothing.
        Assert.NotEqual(WireMinigame.DarkLamp, game.RightLights[expected].Color);

        // Moves the mouse by hand because DragWire would also let go, and the checks below need
        // the button still down.
        var tip = TipOf(game, 2);
        _harness.Host.Input.MoveTo(_harness.PixelAt(tip));
        _harness.Host.Input.HoldMouse();
        _harness.Step();
        // One frame for each point: first a short pull off the socket, then out to the middle of
        // the panel.
        foreach (var p in new[] { tip + new Vector2(-0.3f, 0.3f), new Vector2(0f, 0.1f) })
        {
            _harness.Host.Input.MoveTo(_harness.PixelAt(p));
            _harness.Step();
        }

        Assert.Equal(-1, game.ActualWires[2]);
        Assert.Equal(WireMinigame.DarkLamp, game.RightLights[expected].Color);
        _harness.Host.Input.ReleaseMouse();
        _harness.Step();
    }

    [Fact]
    public void TheStickPicksOneWirePerQuarterSecondAndStopsAtTheEnds()
    {
        var game = Open(3, 0);
        UseGamepad();

        _harness.Host.Input.SetAxis(0, GamepadAxis.LeftY, Down());
        _harness.Step();
        // The first pick comes at once, in the frame that sees the stick; the next one has to wait
        // a quarter of a second.
        Assert.Equal(1, game.SelectedWireIndex);
        _harness.RunFor(0.15);
        // Only 0.15 seconds on, so the selection must not have moved yet.
        Assert.Equal(1, game.SelectedWireIndex);
        _harness.RunFor(1.5);
        // 1.5 seconds leave time for about six picks, but the selection stops at 3, the last of
        // the four wires, and doesn't wrap round to 0.
        Assert.Equal(3, game.SelectedWireIndex);

        _harness.Host.Input.SetAxis(0, GamepadAxis.LeftY, -Down());
        _harness.RunFor(2.0);
        Assert.Equal(0, game.SelectedWireIndex);
        _harness.Host.Input.SetAxis(0, GamepadAxis.LeftY, 0f);
        _harness.Step();
    }

    [Fact]
    public void TheGamepadCarriesAWireToItsSocketAndThePointerDropsAWireTheGamepadHolds()
    {
        var game = Open(3, 0);
        UseGamepad();
        var target = game.ExpectedWires[0];

        // Wire 0 is the one selected at the start, so holding the button picks that one up.
        _harness.Host.Input.HoldButton(0, GamepadButton.South);
        _harness.Step();
        _harness.Host.Input.SetAxis(0, GamepadAxis.LeftX, 1f);
        // A full second to the right is meant to overshoot, so the check sees the held end stopped
        // at the sockets' x; 1e-4 allows for float rounding.
        _harness.RunFor(1.0);
        Assert.True(_harness.In(() => game.LeftNodes[0].EndWorldPos.X) <= WireMinigame.RightX + 1e-4f, "the held end passed the sockets");
        _harness.Host.Input.SetAxis(0, GamepadAxis.LeftX, 0f);
        // With the end now level with the column of sockets, moving down brings it to the wanted
        // one. The run stops as soon as the wire connects.
        _harness.Host.Input.SetAxis(0, GamepadAxis.LeftY, Down() * 0.8f);
        _harness.RunUntil(() => game.ActualWires[0] == target, 2.0, "the held wire reaching its socket");
        _harness.Host.Input.SetAxis(0, GamepadAxis.LeftX, 0f);
        _harness.Host.Input.SetAxis(0, GamepadAxis.LeftY, 0f);
        _harness.Step();
        // Holds the index of the wire the pad is carrying, here 0, and goes back to -1 once
        // nothing is held.
        Assert.Equal(0, game.PrevSelectedWireIndex);
        Assert.True(game.MovingWireGlyphs!.ActiveSelf);

        // The mouse takes over while the wire is held: it is dropped, still connected, and checked.
        _harness.Click(new Vector2(0f, -2.8f));
        Assert.Equal(-1, game.PrevSelectedWireIndex);
        Assert.Equal(target, game.ActualWires[0]);
        Assert.True(game.SelectingWireGlyphs!.ActiveSelf);
        _harness.Host.Input.ReleaseButton(0, GamepadButton.South);
        _harness.Step();
        Assert.NotEmpty(_harness.Rumble);
    }

    /// <summary>
    /// Hands over a copy of Panels, so that a task changing its data can't alter the static array
    /// the other tests share. The wait lets the panel finish opening before input arrives.
    /// </summary>
    private WireMinigame Open(int consoleId, int step)
    {
        var game = (WireMinigame)_harness.OpenTask(nameof(WireMinigame), TaskTypes.FixWiring, [.. Panels], step, maxStep: Panels.Length, consoleId: consoleId)!;
        _harness.RunFor(0.4);
        return game;
    }

    private void UseGamepad()
    {
        // Connects the pad before making it the active control, then runs a frame so that the game
        // has seen the change before a test moves the stick.
        _harness.Host.Input.ConnectGamepad(0);
        _harness.In(() => ActiveInputManager.CurrentControlType = ActiveInputManager.InputType.Joystick);
        _harness.Step();
    }

    // The pad's y is up-positive, as the task keys W and S read.
    private static float Down() => -1f;

    /// <summary>
    /// Read afresh for each drag, since the tip moves with the wire and may be at a socket or back
    /// at its start.
    /// </summary>
    private Vector2 TipOf(WireMinigame game, int i) => _harness.In(() =>
    {
        var p = game.LeftNodes[i].WireTip!.Transform.Position;
        return new Vector2(p.X, p.Y);
    });

    private Vector2 SocketOf(WireMinigame game, int socket) => _harness.In(() =>
    {
        var p = game.RightNodes[socket].Transform.Position;
        return new Vector2(p.X, p.Y);
    });

    /// <summary>
    /// Grabs at the tip's current place and spreads the move over six frames. What is lifted is
    /// whatever wire the game finds at that point, so with plugs stacked on one socket it need not
    /// be wire i.
    /// </summary>
    private void DragWire(WireMinigame game, int i, Vector2 to) => _harness.Drag(TipOf(game, i), to, frames: 6);
}
