/*
 * Drives a repeat-the-sequence puzzle from two ends that meet in a queue of integer operations.
 * Begin queues the first showing and starts CoRun, which takes operations in order and plays each
 * to its end before the next. HitButton, called by a click or by GamepadStep, judges a press at
 * once against the stored cell at the task's current step and queues the visuals that follow. The
 * task data can therefore be ahead of what the screen shows. The flashes that celebrate a finished
 * task are started directly instead of queued.
 */
using Quorvane.Screens.Tasks.Kit;
using System.Collections;
using System.Numerics;
using Engine.Core;
using Engine.Drawing;
using Quorvane.Core.Util;
using Quorvane.Game.Ship.Tasks;
using Quorvane.Ui.Effects;
using Quorvane.Ui.Input;

namespace Quorvane.Screens.Tasks.Sequence;

/// <summary>
/// The reactor start-up: the left panel flashes a sequence of cells of a 3 × 3 grid and the player repeats it on
/// the right. Each correct press is a step; each stage adds a cell; a wrong press starts over from one cell.
/// The sequence lives in the task data (byte 0 its length, then the cells), so a reopened screen replays it.
/// Every visual runs through one routine's queue, so flashes, replays and the failure blink never overlap.
/// </summary>
public sealed class SimonSaysGame : Minigame
{
    /// <summary>
    /// Operation codes are single bits above the range of a cell index, so a flash can carry its
    /// cell in the low bits: cell 5 is queued as 256 | 5 = 261, and 261 &amp; ~256 gives 5 again. A
    /// new code needs a bit of its own that no index from 0 to 8 uses.
    /// </summary>
    public const int FlashOp = 256;
    public const int AnimateOp = 128;
    public const int ReAnimateOp = 32;
    public const int FailOp = 64;
    public const int CellCount = 9;
    public const float StickDeadZoneSquared = 0.7f;

    public static readonly Color Gray = Color.FromBytes(141, 141, 141);
    public static readonly Color Blue = Color.FromBytes(68, 168, 255);
    public static readonly Color Red = Color.FromBytes(255, 58, 0);
    public static readonly Color Lit = Color.Green;

    /// <summary>The cell in each stick direction, in steps of 45 degrees counter-clockwise from the right.</summary>
    public static readonly int[] OrderedButtonIndices = [5, 2, 1, 0, 3, 6, 7, 8];

    private const float Pitch = 0.85f;

    private readonly Queue<int> _operations = new();
    private readonly ShapeRenderer[] _leftSide = new ShapeRenderer[CellCount];
    private readonly ShapeRenderer[] _buttons = new ShapeRenderer[CellCount];
    private readonly List<ShapeRenderer> _leftLights = [];
    private readonly List<ShapeRenderer> _rightLights = [];

    public float FlashTime { get; set; } = 0.25f;

    public float UserButtonFlashTime { get; set; } = 0.175f;

    public float DiagonalRoundingWidth { get; set; } = 0.6f;

    public IReadOnlyList<ShapeRenderer> LeftSide => _leftSide;

    public IReadOnlyList<ShapeRenderer> Buttons => _buttons;

    public IReadOnlyList<ShapeRenderer> LeftLights => _leftLights;

    public IReadOnlyList<ShapeRenderer> RightLights => _rightLights;

    public Transform SelectorHighlight { get; private set; } = null!;

    public int SelectedCell { get; private set; } = 4;

    public int PendingOperations => _operations.Count;

    /// <summary>True while the routine runs an operation: a flash, a showing or the failure blink.</summary>
    public bool Busy { get; private set; }

    /// <summary>The length of the stored sequence.</summary>
    public int IndexCount
    {
        get => MyNormTask!.Data[0];
        private set => MyNormTask!.Data[0] = (byte)value;
    }

    /// <summary>The cell at position <paramref name="i"/> of the stored sequence.</summary>
    public int this[int i] => MyNormTask!.Data[i + 1];

    public static GameObject Build()
    {
        var root = new GameObject(nameof(SimonSaysGame));
        var screen = root.AddComponent<SimonSaysGame>();
        MinigameArt.Panel(root, new Vector2(8.4f, 4.8f));
        for (var i = 0; i < CellCount; i++)
        {
            // The click handler captures this copy; capturing i itself would leave every button
            // calling HitButton with the loop's final value, 9.
            var index = i;
            var offset = CellOffset(i);
            // The backing tile lies behind the flashing cell and stays visible while that cell is
            // fully transparent between flashes.
            ScreenKit.Shapes(root, $"LeftBack{i}", new Vector3(new Vector2(-2f, -0.2f) + offset, -0.05f),
                Shape.Rectangle(Vector2.Zero, new Vector2(0.75f, 0.75f), new Color(0.08f, 0.08f, 0.1f)));
            screen._leftSide[i] = ScreenKit.Shapes(root, $"Left{i}", new Vector3(new Vector2(-2f, -0.2f) + offset, -0.1f),
                Shape.Rectangle(Vector2.Zero, new Vector2(0.75f, 0.75f), Color.White));
            var button = ScreenKit.Shapes(root, $"Button{i}", new Vector3(new Vector2(2f, -0.2f) + offset, -0.1f),
                Shape.Rectangle(Vector2.Zero, new Vector2(0.75f, 0.75f), Color.White),
                Shape.Rectangle(Vector2.Zero, new Vector2(0.75f, 0.75f), MinigameArt.PanelFrame, filled: false, thickness: 0.05f));
            TaskScreenArt.Clickable(button.GameObject, new Vector2(0.75f, 0.75f), () => screen.HitButton(index));
            screen._buttons[i] = button;
        }

        for (var i = 0; i < 5; i++)
        {
            screen._leftLights.Add(ScreenKit.Shapes(root, $"LeftLight{i}", new Vector3(-2.8f + (i * 0.4f), 1.75f, -0.1f), Shape.Circle(Vector2.Zero, 0.13f, Color.White)));
            screen._rightLights.Add(ScreenKit.Shapes(root, $"RightLight{i}", new Vector3(1.2f + (i * 0.4f), 1.75f, -0.1f), Shape.Circle(Vector2.Zero, 0.13f, Color.White)));
        }

        screen.SelectorHighlight = ScreenKit.Shapes(root, "Highlight", new Vector3(2f, -0.2f, -0.2f),
            Shape.Rectangle(Vector2.Zero, new Vector2(0.85f, 0.85f), Color.Yellow, filled: false, thickness: 0.07f)).Transform;
        return root;
    }

    /// <summary>A cell's place in its panel: row by row from the top left, 4 the centre.</summary>
    public static Vector2 CellOffset(int i) => new((i % 3 - 1) * Pitch, (1 - (i / 3)) * Pitch);

    /// <summary>
    /// The cell a stick picks: the centre at rest, else the cell in its direction, the diagonals answering over
    /// a wider angle than the straight directions.
    /// </summary>
    public static int SelectByStick(Vector2 stick, float diagonalRoundingWidth = 0.6f)
    {
        if (stick.LengthSquared() <= StickDeadZoneSquared)
        {
            return 4;
        }

        var angle = MathF.Atan2(stick.Y, stick.X) * 180f / MathF.PI;
        if (angle < 0f)
        {
            angle += 360f;
        }

        var y = angle / 360f * 8f;
        var k = (int)y;
        var f = y - k;
        // Even k is a straight direction and odd k a diagonal, with f the way towards the next
        // one. At a width of 0.6 a straight direction gives way from f = 0.4 and a diagonal from f
        // = 0.6, so a diagonal covers 54 degrees and a straight one 36. At 20 degrees y is 0.44, k
        // goes from 0 to 1 and cell 2 is picked.
        if (k % 2 == 0 ? f >= 1f - diagonalRoundingWidth : f >= diagonalRoundingWidth)
        {
            k++;
        }

        // The remainder closes the circle: 350 degrees gives y = 7.78, k is raised to 8 and wraps
        // to 0, the cell on the right.
        return OrderedButtonIndices[k % 8];
    }

    public override string? CheckTask(PlayerTask? task) => task switch
    {
        not NormalPlayerTask => "it needs a task with steps",
        NormalPlayerTask normal when normal.Data.Length < normal.MaxStep + 1 => $"its {normal.MaxStep} steps need {normal.MaxStep + 1} data bytes",
        _ => null,
    };

    public override void Begin(PlayerTask? task)
    {
        foreach (var cell in _leftSide)
        {
            // FlashButton puts back the colour it found, so starting transparent makes each left
            // cell vanish again after its flash.
            cell.Color = Color.White.WithAlpha(0f);
        }

        base.Begin(task);
        // IndexCount reads the task, so this comes after base.Begin. An empty sequence gets its
        // first cell; a stored one is replayed without growing.
        _operations.Enqueue(IndexCount != 0 ? ReAnimateOp : AnimateOp);
        SetupInput(disableCursor: true);
        StartCoroutine(CoRun());
    }

    public void HitButton(int bIdx)
    {
        var task = MyNormTask;
        // Once the whole sequence is repeated, or its length is zeroed by a wrong press, the step
        // is not below the length and presses are ignored until a queued showing adds a cell.
        if (task == null || task.IsComplete || task.TaskStep >= IndexCount)
        {
            return;
        }

        if (bIdx == this[task.TaskStep])
        {
            task.NextStep();
            SetLights(_rightLights, task.TaskStep);
            if (task.IsComplete)
            {
                SetLights(_leftLights, _leftLights.Count);
                foreach (var button in _buttons)
                {
                    // Gray is set before the flash starts, as the flash returns to the colour it
                    // finds; the id -1 keeps the nine simultaneous flashes silent.
                    button.Color = Gray;
                    StartCoroutine(FlashButton(-1, button, FlashTime));
                }

                StartCoroutine(CoStartClose(0.75f));
                return;
            }

            // The press flash goes in ahead of the next showing, so the last press is answered
            // before the buttons turn gray.
            _operations.Enqueue(FlashOp | bIdx);
            if (task.TaskStep >= IndexCount)
            {
                _operations.Enqueue(AnimateOp);
            }

            return;
        }

        // Zeroing the length at once, not when the blink plays, blocks further presses straight
        // away. The old cells stay in the data and are overwritten as the sequence grows again.
        IndexCount = 0;
        _operations.Enqueue(FailOp);
        _operations.Enqueue(AnimateOp);
    }

    /// <summary>Appends a cell to the stored sequence; a full data array takes no more, so nothing is written past it.</summary>
    public void AddIndex(int cell)
    {
        var data = MyNormTask!.Data;
        if (IndexCount + 1 >= data.Length)
        {
            return;
        }

        // With a length of 2 the cell goes into byte 3 and the length becomes 3. Six data bytes
        // hold at most five cells.
        data[IndexCount + 1] = (byte)cell;
        IndexCount++;
    }

    public IEnumerator CoRun()
    {
        while (true)
        {
            if (_operations.Count > 0)
            {
                var op = _operations.Dequeue();
                Busy = true;
                if ((op & FlashOp) != 0)
                {
                    var id = op & ~FlashOp;
                    if (id is >= 0 and < CellCount)
                    {
                        yield return FlashButton(id, _buttons[id], UserButtonFlashTime);
                    }
                }
                else if ((op & AnimateOp) != 0)
                {
                    yield return CoAnimateNewLeftSide();
                }
                else if ((op & ReAnimateOp) != 0)
                {
                    yield return CoAnimateOldLeftSide();
                }
                else if ((op & FailOp) != 0)
                {
                    // The two red blinks take three and a half FlashTime, 0.875 seconds at the
                    // default. They end on white, and the showing queued behind them turns the
                    // buttons and right lights gray.
                    TaskSounds.Play(TaskSounds.Reject);
                    SetAllColor(Red);
                    yield return Effects.Wait(FlashTime);
                    SetAllColor(Color.White);
                    yield return Effects.Wait(FlashTime);
                    SetAllColor(Red);
                    yield return Effects.Wait(FlashTime);
                    SetAllColor(Color.White);
                    yield return Effects.Wait(FlashTime / 2f);
                }

                Busy = false;
                // Goes straight to the next queued operation without yielding a frame. The gamepad
                // is read only when the queue is empty, whereas clicks can queue presses while an
                // operation runs.
                continue;
            }

            GamepadStep();
            yield return null;
        }
    }

    public IEnumerator CoAnimateNewLeftSide()
    {
        SetLights(_rightLights, 0);
        foreach (var button in _buttons)
        {
            button.Color = Gray;
        }

        // When the data is full this adds nothing, and the showing below repeats the sequence as
        // it stands.
        AddIndex(IntRange.Next(CellCount));
        yield return CoAnimateOldLeftSide();
    }

    public IEnumerator CoAnimateOldLeftSide()
    {
        yield return Effects.Wait(1f);
        SetLights(_leftLights, IndexCount);
        for (var i = 0; i < IndexCount; i++)
        {
            var cell = this[i] % CellCount;
            yield return FlashButton(cell, _leftSide[cell], FlashTime);
            yield return Effects.Wait(0.1f);
        }

        // Runs after the last flash, so the buttons turn white only when the showing is over.
        // Three cells take about 1 + 3 × 0.35 = 2.05 seconds at the default flash time.
        MyNormTask!.StepCounter = 0;
        foreach (var button in _buttons)
        {
            button.Color = Color.White;
        }
    }

    public IEnumerator FlashButton(int id, ShapeRenderer sprite, float flashTime)
    {
        if (id >= 0)
        {
            TaskSounds.Play(TaskSounds.Click, pitch: 0.5f + (id / 9f));
        }

        // Two overlapping flashes of one sprite would break this: the second would find blue and
        // leave the sprite blue. Playing flashes one at a time from the queue avoids that.
        var before = sprite.Color;
        sprite.Color = Blue;
        yield return Effects.Wait(flashTime);
        sprite.Color = before;
    }

    public void SetAllColor(Color color)
    {
        foreach (var button in _buttons)
        {
            button.Color = color;
        }

        foreach (var light in _rightLights)
        {
            light.Color = color;
        }
    }

    private static void SetLights(List<ShapeRenderer> lights, int num)
    {
        for (var i = 0; i < lights.Count; i++)
        {
            lights[i].Color = i < num ? Lit : Gray;
        }
    }

    private void GamepadStep()
    {
        SelectedCell = SelectByStick(InputPlayer.GetAxis2DRaw(InputConsts.Action.TaskLHorizontal, InputConsts.Action.TaskLVertical), DiagonalRoundingWidth);
        var z = SelectorHighlight.LocalPosition.Z;
        if (InputPlayer.GetButtonDown(InputConsts.Action.MenuConfirm))
        {
            HitButton(SelectedCell);
            // Moves the highlight far away on a press; the next GamepadStep, once the queued
            // operations are done, puts it back on the selected cell.
            SelectorHighlight.LocalPosition = new Vector3(5000f, 5000f, z);
            return;
        }

        var at = _buttons[SelectedCell].Transform.LocalPosition;
        SelectorHighlight.LocalPosition = new Vector3(at.X, at.Y, z);
    }
}
