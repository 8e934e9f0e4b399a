/*
 * Runs a panel where wires are dragged to sockets by pointer or gamepad. Begin deals a colour to
 * each wire through ExpectedWires, and the input methods record in ActualWires which socket a wire
 * touches. Update picks UpdatePointer or UpdateStick each frame, and both finish a move through
 * Drop, which runs CheckTask. Because a drop can close the screen, code after it tests AmClosing
 * before going on. Build must have filled the node and lamp arrays before Begin runs.
 */
using Quorvane.Screens.Tasks.Kit;
using System.Numerics;
using Engine.Audio;
using Engine.Core;
using Engine.Drawing;
using Quorvane.Core.Util;
using Quorvane.Game.Ship.Tasks;
using Quorvane.Ui.Input;

namespace Quorvane.Screens.Tasks.Wiring;

/// <summary>
/// The wiring panel: four loose wires on the left go to the sockets of their colour and symbol on the right.
/// Only the panel the task is at takes input; the exact permutation finishes the panel at once. Connections
/// live in the open screen only, so an unfinished panel opens with a new order and all wires loose.
/// </summary>
public sealed class WireMinigame : Minigame
{
    public const int WireCount = 4;

    public const float LeftX = -2.4f;

    public const float RightX = 2.4f;

    /// <summary>World units per second the gamepad moves a held wire's end.</summary>
    public const float StickSpeed = 7f;

    /// <summary>
    /// Seconds between two steps of the selection while the stick is held up or down.
    /// </summary>
    public const float SelectCooldown = 0.25f;

    /// <summary>
    /// Rows from top to bottom, so a higher index lies lower on the panel.
    /// </summary>
    public static readonly float[] RowY = [1.5f, 0.5f, -0.5f, -1.5f];

    /// <summary>The wire colours by colour id; socket k always has colour k.</summary>
    public static readonly Color[] Colors =
    [
        new(1f, 0f, 0f, 1f),
        new(0.15f, 0.15f, 1f, 1f),
        new(1f, 0.92156863f, 0.015686275f, 1f),
        new(1f, 0f, 1f, 1f),
    ];

    public static readonly Color DarkLamp = new(0.2f, 0.2f, 0.2f, 1f);

    private readonly Controller _controller = new();
    /// <summary>
    /// The confirm button's state in the last gamepad frame; comparing it with the current one
    /// tells a press or a release from a hold.
    /// </summary>
    private bool _prevButtonDown;
    /// <summary>
    /// Seconds left until a held stick may step the selection again; zero or less means it may step
    /// now.
    /// </summary>
    private float _inputCooldown;
    /// <summary>
    /// World position of the end of the wire the gamepad holds. It is set anew at each press and
    /// has no meaning while no wire is held.
    /// </summary>
    private Vector2 _controllerWirePos;

    /// <summary>
    /// Indexed by row from the top; Begin gives each wire its index as WireId, which is also its
    /// place in ExpectedWires and ActualWires.
    /// </summary>
    public Wire[] LeftNodes { get; } = new Wire[WireCount];

    public WireNode[] RightNodes { get; } = new WireNode[WireCount];

    public ShapeRenderer[] LeftLights { get; } = new ShapeRenderer[WireCount];

    public ShapeRenderer[] RightLights { get; } = new ShapeRenderer[WireCount];

    /// <summary>The colour symbols by colour id.</summary>
    public Shape[] Symbols { get; } = new Shape[WireCount];

    public List<AudioClip> WireSounds { get; } = [];

    public GameObject? SelectingWireGlyphs { get; private set; }

    public GameObject? MovingWireGlyphs { get; private set; }

    public GameObject? SelectedWireUI { get; private set; }

    /// <summary>The socket each wire must reach (its colour id).</summary>
    public sbyte[] ExpectedWires { get; } = new sbyte[WireCount];

    /// <summary>The socket each wire touches now, or -1.</summary>
    public sbyte[] ActualWires { get; } = new sbyte[WireCount];

    /// <summary>The wire the gamepad is moving, or -1.</summary>
    public int PrevSelectedWireIndex { get; private set; } = -1;

    /// <summary>
    /// The wire the gamepad would grab, 0 to 3. It cannot change while the button is held, so a
    /// press and its release act on the same wire.
    /// </summary>
    public int SelectedWireIndex { get; private set; }

    public static GameObject Build()
    {
        var root = new GameObject(nameof(WireMinigame));
        var game = root.AddComponent<WireMinigame>();
        MinigameArt.Panel(root, new Vector2(ScreenFrame.HalfWidth * 1.55f, ScreenFrame.HalfHeight * 1.8f));
        ScreenKit.Shapes(root, "Backing", new Vector3(0f, 0f, 0.4f),
            Shape.Rectangle(Vector2.Zero, new Vector2(4.2f, 4.2f), new Color(0.12f, 0.13f, 0.16f)));
        for (var i = 0; i < WireCount; i++)
        {
            game.Symbols[i] = Symbol(i);
            game.LeftNodes[i] = Wire.Build(root, i, new Vector3(LeftX, RowY[i], 0f));
            game.RightNodes[i] = WireNode.Build(root, i, new Vector3(RightX, RowY[i], 0f));
            game.LeftLights[i] = Lamp(root, "LeftLight" + i, new Vector3(LeftX - 0.95f, RowY[i], 0f));
            game.RightLights[i] = Lamp(root, "RightLight" + i, new Vector3(RightX + 0.95f, RowY[i], 0f));
            game.WireSounds.Add(ScreenTones.Tone("WirePlug" + i, 520f + (i * 60f), 260f, 0.12f, 0.3f));
        }

        // Starts on the top row to match the initial SelectedWireIndex of 0.
        game.SelectedWireUI = ScreenKit.Shapes(root, "SelectedWire", new Vector3(LeftX - 0.3f, RowY[0], -0.05f),
            Shape.Rectangle(Vector2.Zero, new Vector2(1.0f, 0.45f), new Color(1f, 1f, 0.3f), filled: false, thickness: 0.05f)).GameObject;
        game.SelectingWireGlyphs = ScreenKit.Text(root, "SelectingPrompt", new Vector3(0f, -2.35f, -0.1f),
            $"{InputPlayer.KeyPrompt(InputConsts.Action.TaskLVertical)} choose a wire, {InputPlayer.KeyPrompt(InputConsts.Action.MenuConfirm)} hold to grab", 0.2f).GameObject;
        game.MovingWireGlyphs = ScreenKit.Text(root, "MovingPrompt", new Vector3(0f, -2.35f, -0.1f),
            $"{InputPlayer.KeyPrompt(InputConsts.Action.TaskLHorizontal)} {InputPlayer.KeyPrompt(InputConsts.Action.TaskLVertical)} move the wire, release to drop", 0.2f).GameObject;
        // Both prompts share one place, so just one of them may be visible; SwapGlyphs keeps it so
        // later.
        game.MovingWireGlyphs.SetActive(false);
        return root;
    }

    /// <summary>True when this console is the panel the task is at, and the task is still open.</summary>
    public bool TaskIsForThisPanel =>
        MyNormTask is { IsComplete: false } task && task.TaskStep < task.Data.Length && ConsoleId == task.Data[task.TaskStep];

    public override void Begin(PlayerTask? task)
    {
        base.Begin(task);
        // Deals the colours before the loop reads them. With 2, 0, 3, 1 the top wire takes colour
        // 2 and belongs in socket 2, the third from the top.
        IntRange.FillRandomRange(ExpectedWires);
        for (var i = 0; i < WireCount; i++)
        {
            // A fresh array holds 0, which would mean that the wire touches socket 0, so -1 has to
            // be written.
            ActualWires[i] = -1;
            var wire = LeftNodes[i];
            wire.SetColor(Colors[ExpectedWires[i]], Symbols[ExpectedWires[i]]);
            wire.WireId = (sbyte)i;
            wire.ResetLine(Vector2.Zero, reset: true);
            RightNodes[i].SetColor(Colors[i], Symbols[i]);
            RightNodes[i].WireId = (sbyte)i;
        }

        UpdateLights();
        SetupInput(disableCursor: true);
    }

    /// <summary>The first socket whose hitbox holds the world point, or null.</summary>
    public WireNode? CheckRightSide(Vector2 pos)
    {
        foreach (var node in RightNodes)
        {
            if (node.Contains(pos))
            {
                return node;
            }
        }

        return null;
    }

    /// <summary>
    /// Advances the task and closes when all wires are in place. A loose wire holds -1 and never
    /// equals a colour id, so one is enough to fail the check. Two wires may touch the same socket,
    /// but then at least one of them differs from its expected value.
    /// </summary>
    public void CheckTask()
    {
        for (var i = 0; i < WireCount; i++)
        {
            if (ActualWires[i] != ExpectedWires[i])
            {
                return;
            }
        }

        MyNormTask?.NextStep();
        Close();
    }

    /// <summary>
    /// Left lamps are always lit; a right lamp lights only when the wire of its colour touches it.
    /// A wrong wire in a socket leaves that lamp dark.
    /// </summary>
    public void UpdateLights()
    {
        for (var i = 0; i < WireCount; i++)
        {
            // The wire index is one of the noise inputs, so the rows need not flicker together,
            // while a matched pair shares one colour and does. A noise value of 0.5 gives a
            // brightness of 0.85.
            var flicker = 1f - (0.3f * PerlinNoise.Noise(i, Time.CurrentTime * 35f));
            var y = Colors[2];
            var c = new Color(y.R * flicker, y.G * flicker, y.B * flicker, 1f);
            LeftLights[i].Color = c;
            // Indexed by the wire's socket, not by its row: if wire 0 expects socket 2, its right
            // lamp is the third one. The expected sockets must all differ, or some lamp would
            // never be set.
            RightLights[ExpectedWires[i]].Color = ActualWires[i] == ExpectedWires[i] ? c : DarkLamp;
        }
    }

    protected override void Update()
    {
        if (!TaskIsForThisPanel || AmClosing != CloseState.None)
        {
            return;
        }

        // Refreshes the pointer state that CheckDrag reads in UpdatePointer, so it comes first.
        _controller.Update();
        var gamepad = ActiveInputManager.UsesGamepadPath;
        SelectedWireUI!.SetActive(ActiveInputManager.CurrentControlType == ActiveInputManager.InputType.Joystick || gamepad);
        if (!gamepad)
        {
            UpdatePointer();
        }
        else if (!AmOpening && !UpdateStick())
        {
            // UpdateStick has already refreshed the lamps if the panel is still open.
            return;
        }

        if (AmClosing == CloseState.None)
        {
            UpdateLights();
        }
    }

    /// <summary>
    /// Handles the pointer for one frame. A wire being dragged follows the pointer or snaps to a
    /// socket, and its release goes through Drop.
    /// </summary>
    private void UpdatePointer()
    {
        // Forgets the button, so a return to the gamepad with it held counts as a new press and
        // sets the wire position again.
        _prevButtonDown = false;
        // The input changed from gamepad to pointer while a wire was held. No release would be
        // seen for it any more, so it is dropped here.
        if (PrevSelectedWireIndex != -1)
        {
            var held = LeftNodes[PrevSelectedWireIndex];
            PrevSelectedWireIndex = -1;
            SwapGlyphs(moving: false);
            Drop(held);
            if (AmClosing != CloseState.None)
            {
                return;
            }
        }

        foreach (var wire in LeftNodes)
        {
            switch (_controller.CheckDrag(wire.Hitbox))
            {
                case DragState.Dragging:
                    var p = _controller.DragPosition;
                    // Over a socket the line is drawn to the socket's position instead of the
                    // pointer. The connection is recorded at once, but the task is checked only on
                    // release.
                    if (CheckRightSide(p) is { } socket)
                    {
                        ActualWires[wire.WireId] = socket.WireId;
                        wire.ConnectRight(socket);
                    }
                    else
                    {
                        // Pulling a wire out of a socket undoes its connection.
                        ActualWires[wire.WireId] = -1;

                        // The plug stays just behind the pointer, towards the wire's start.
                        var back = wire.BaseWorldPos - p;
                        // The length test avoids normalizing a zero vector, which would give NaN
                        // coordinates; it cuts in when the pointer is within 0.001 units of the
                        // start.
                        var shortBy = back.LengthSquared() > 1e-6f ? Vector2.Normalize(back) * 0.05f : Vector2.Zero;
                        wire.ResetLine(p + shortBy);
                    }

                    break;
                case DragState.Released:
                    Drop(wire);
                    if (AmClosing != CloseState.None)
                    {
                        return;
                    }

                    break;
            }
        }
    }

    // False when the frame ends here (a drop ran the check).
    private bool UpdateStick()
    {
        // A press seeds the wire's end, a hold moves it and a release drops it. Without the
        // button, the stick steps the selection instead.
        var button = InputPlayer.GetButton(InputConsts.Action.MenuConfirm);
        var h = InputPlayer.GetAxisRaw(InputConsts.Action.TaskLHorizontal);
        var v = InputPlayer.GetAxisRaw(InputConsts.Action.TaskLVertical);
        var wire = LeftNodes[SelectedWireIndex];
        if (button && !_prevButtonDown)
        {
            SwapGlyphs(moving: true);
            var start = wire.Transform.Position;
            // Starting 0.2 to the right gives the line a visible length before the stick has
            // moved.
            _controllerWirePos = new Vector2(start.X + 0.2f, start.Y);
            VibrationManager.Vibrate(0.3f, 0f, 0.05f);
        }
        else if (!button && _prevButtonDown)
        {
            SwapGlyphs(moving: false);
            // Cleared before the drop, so UpdatePointer cannot take the wire for one still held
            // and drop it again.
            PrevSelectedWireIndex = -1;
            _prevButtonDown = false;
            // The pulse is felt for a wrong socket too; it only says that the wire is plugged in.
            if (ActualWires[wire.WireId] != -1)
            {
                VibrationManager.Vibrate(0f, 0.3f, 0.05f);
            }

            Drop(wire);
            if (AmClosing == CloseState.None)
            {
                UpdateLights();
            }

            return false;
        }

        if (button)
        {
            PrevSelectedWireIndex = SelectedWireIndex;
            // Scaled by frame time so that speed does not depend on frame rate: a full push for
            // half a second moves the end 3.5 units.
            _controllerWirePos += new Vector2(h, v) * Time.DeltaTime * StickSpeed;
            // The end stops at the socket column, so a long push to the right cannot carry it past
            // the sockets.
            _controllerWirePos.X = MathF.Min(_controllerWirePos.X, RightNodes[0].Transform.Position.X);
            if (CheckRightSide(_controllerWirePos) is { } socket)
            {
                ActualWires[wire.WireId] = socket.WireId;
                wire.ConnectRight(socket);
            }
            else
            {
                ActualWires[wire.WireId] = -1;
                wire.ResetLine(_controllerWirePos);
            }
        }
        else if (MathF.Abs(v) > 0.5f)
        {
            // The first push steps at once, then a held stick waits out SelectCooldown before the
            // next step.
            if (_inputCooldown > 0f)
            {
                _inputCooldown -= Time.DeltaTime;
            }
            else
            {
                // Up is positive on the stick but lower in index, hence the minus: from wire 2,
                // pushing up selects wire 1. The clamp stops at both ends without wrapping round.
                var next = Math.Clamp(SelectedWireIndex + Math.Sign(-v), 0, WireCount - 1);
                if (next != SelectedWireIndex)
                {
                    SelectedWireIndex = next;
                    _inputCooldown = SelectCooldown;
                    var marker = SelectedWireUI!.Transform;
                    marker.LocalPosition = marker.LocalPosition with { Y = LeftNodes[next].Transform.LocalPosition.Y };
                }
            }
        }
        else
        {
            // Letting the stick return to the middle clears the wait, so quick separate pushes
            // each take a step.
            _inputCooldown = 0f;
        }

        _prevButtonDown = button;
        return true;
    }

    /// <summary>
    /// Ends a move for either input method. A wire that touches no socket springs back; one in a
    /// socket stays there, right or wrong, with a randomly picked plug sound. The check runs last
    /// and may close the screen, so callers must look at AmClosing afterwards.
    /// </summary>
    private void Drop(Wire wire)
    {
        if (ActualWires[wire.WireId] == -1)
        {
            wire.ResetLine(Vector2.Zero, reset: true);
        }
        else
        {
            PlaySound(WireSounds[IntRange.Next(WireSounds.Count)]);
        }

        CheckTask();
    }

    private void SwapGlyphs(bool moving)
    {
        MovingWireGlyphs!.SetActive(moving);
        SelectingWireGlyphs!.SetActive(!moving);
    }

    private static ShapeRenderer Lamp(GameObject root, string name, Vector3 position) =>
        ScreenKit.Shapes(root, name, position,
            Shape.Circle(Vector2.Zero, 0.14f, Color.White),
            Shape.Circle(Vector2.Zero, 0.14f, MinigameArt.PanelFrame, filled: false, thickness: 0.03f));

    // Each colour has its own symbol, so the sockets read without colour vision.
    private static Shape Symbol(int id) => id switch
    {
        0 => Shape.Circle(Vector2.Zero, 0.07f, Color.White),
        1 => Shape.Polygon([new(-0.08f, -0.07f), new(0.08f, -0.07f), new(0f, 0.08f)], Color.White),
        2 => Shape.Rectangle(Vector2.Zero, new Vector2(0.13f, 0.13f), Color.White),
        _ => Shape.Polygon([new(0f, 0.09f), new(0.08f, 0f), new(0f, -0.09f), new(-0.08f, 0f)], Color.White),
    };
}
