/*
 * Fills a tank over time at a rate the player adjusts by turning a wheel, and completes the task
 * step when it is full. Begin restores the level from the task's data; each frame Update adds Rate
 * to Water, whose setter writes the level back, then adjusts the fill sound. Gamepad circling and
 * pointer dragging both end in Turn, which moves the wheel and changes Rate for later frames. The
 * pointer is handled before the full-tank test, so letting go of the wheel can complete the step
 * in the same frame.
 */
using System.Numerics;
using Engine.Audio;
using Engine.Core;
using Engine.Drawing;
using Quorvane.Core.Audio;
using Quorvane.Core.Util;
using Quorvane.Screens.Tasks.Kit;
using Quorvane.Game.Ship.Tasks;
using Quorvane.Ui.Effects;
using Quorvane.Ui.Input;

namespace Quorvane.Screens.Tasks.Household;

/// <summary>
/// One of three waterway wheels: the tank fills by itself at <see cref="Rate"/>, and turning the wheel only
/// changes that rate (turning back may drain it). The level is the task's data byte of this console, in
/// 255ths, written every frame; a full tank completes the step unless the wheel is held at that moment.
/// </summary>
public sealed class WaterWheelGame : Minigame
{
    /// <summary>
    /// Turn keeps the wheel between these two angles, just short of a full circle, so it has a stop
    /// at each end.
    /// </summary>
    public const float MinAngle = 0.0001f;
    public const float MaxAngle = 358.99f;

    private static readonly AudioClip FillStart = SynthClips.Hiss("WaterWheelFillStart", 0.4f, 0.3f);
    private static readonly AudioClip FillLoop = SynthClips.Hiss("WaterWheelFillLoop", 1.5f, 0.3f);
    private static readonly AudioClip WheelTurn = SynthClips.Click("WaterWheelTurn", 0.05f, 0.35f);

    private readonly Controller _controller = new();
    private AudioSource? _fillSound;
    private bool _fillLooping;
    /// <summary>
    /// Last pushed stick direction, of unit length; it is meaningful only while _hadPrev is true.
    /// </summary>
    private Vector2 _prevStickInput;
    private bool _hadPrev;
    private bool _grabbed;

    /// <summary>
    /// Gear ratio between input and wheel, which must not be zero because Turn divides by it. It
    /// acts twice on the rate, once through the wheel angle and once directly, so doubling it makes
    /// the rate respond four times more slowly.
    /// </summary>
    public int WheelScale { get; set; } = 4;

    /// <summary>
    /// Share of the tank filled per second. The starting 0.01 takes 100 seconds from empty, and a
    /// negative value drains. It is kept only in this screen, not in the task's data.
    /// </summary>
    public float Rate { get; set; } = 0.01f;

    public Transform Wheel { get; private set; } = null!;

    public PointerArea WheelArea { get; private set; } = null!;

    public VerticalSpriteGauge WaterLevel { get; private set; } = null!;

    public Transform Watertop { get; private set; } = null!;

    public bool Grabbed => _grabbed;

    /// <summary>
    /// The gauge holds the exact level and the data byte is a rounded-down copy, so half full
    /// stores 127. Adding to the byte instead would lose the slow fill: 0.01 a second is about
    /// 0.00017 per frame at 60 frames a second, far below one step of 1/255.
    /// </summary>
    public float Water
    {
        get => WaterLevel.Value;
        set
        {
            WaterLevel.Value = Math.Clamp(value, 0f, 1f);
            if (MyNormTask != null && ConsoleId < MyNormTask.Data.Length)
            {
                MyNormTask.Data[ConsoleId] = (byte)(WaterLevel.Value * 255f);
            }
        }
    }

    public static GameObject Build()
    {
        var root = new GameObject(nameof(WaterWheelGame));
        var screen = root.AddComponent<WaterWheelGame>();
        MinigameArt.Panel(root, new Vector2(7f, 5.6f));
        var tank = ScreenKit.Child(root, "Tank", new Vector2(1.8f, -0.2f));
        tank.AddComponent<ShapeRenderer>().Shapes.AddRange(
        [
            Shape.Rectangle(Vector2.Zero, new Vector2(2.2f, 4.2f), ScreenKit.GaugeBack),
            Shape.Rectangle(Vector2.Zero, new Vector2(2.2f, 4.2f), ScreenKit.Ink, filled: false, thickness: 0.08f),
        ]);
        var fill = ScreenKit.Child(tank, "Fill", Vector2.Zero, -0.05f).AddComponent<SpriteRenderer>();
        fill.Sprite = new ProceduralSprite("WaterWheelWater", new Vector2(2f, 1f), [Shape.Rectangle(new Vector2(1f, 0.5f), new Vector2(2f, 1f), new Color(0.25f, 0.55f, 0.95f))]);
        screen.WaterLevel = tank.AddComponent<VerticalSpriteGauge>();
        // The water spans these heights inside the tank, which is 4.2 tall, and Update places the
        // surface line from the same range.
        screen.WaterLevel.YRange = new FloatRange(-2f, 2f);
        screen.WaterLevel.Mask = fill;
        screen.WaterLevel.Value = 0f;
        screen.Watertop = ScreenKit.Shapes(tank, "Watertop", new Vector2(0f, -2f),
            Shape.Rectangle(Vector2.Zero, new Vector2(2f, 0.08f), new Color(0.7f, 0.88f, 1f))).Transform;
        // Sets a depth in front of the fill, which sits at -0.05, so the surface line stays
        // visible.
        screen.Watertop.LocalPosition = new Vector3(0f, -2f, -0.1f);
        var wheel = ScreenKit.Child(root, "Wheel", new Vector2(-1.6f, -0.2f), -0.2f);
        var spokes = new List<Shape> { Shape.Circle(Vector2.Zero, 1.6f, new Color(0.7f, 0.2f, 0.2f), filled: false, thickness: 0.22f) };
        for (var i = 0; i < 6; i++)
        {
            var a = i * MathF.PI / 3f;
            // Spokes are 60 degrees apart and end at 1.75, past the rim's radius of 1.6, so their
            // knobs stick out as handles.
            var end = new Vector2(MathF.Cos(a), MathF.Sin(a)) * 1.75f;
            spokes.Add(Shape.Line(Vector2.Zero, end, new Color(0.7f, 0.2f, 0.2f), 0.14f));
            spokes.Add(Shape.Circle(end, 0.14f, new Color(0.55f, 0.15f, 0.15f)));
        }

        spokes.Add(Shape.Circle(Vector2.Zero, 0.3f, ScreenKit.DarkSteel));
        wheel.AddComponent<ShapeRenderer>().Shapes.AddRange(spokes);
        // The wheel starts at its lower stop, so turning it back from here leaves it still and
        // only lowers the rate.
        wheel.Transform.LocalRotation = MinAngle;
        screen.Wheel = wheel.Transform;
        screen.WheelArea = ScreenKit.Area(wheel, new Vector2(3.6f, 3.6f));
        ScreenKit.Text(root, "Hint", new Vector2(0f, 2.45f), 0.22f,
            $"Turn the wheel, or circle {InputPlayer.KeyPrompt(InputConsts.Action.TaskLHorizontal)}/{InputPlayer.KeyPrompt(InputConsts.Action.TaskLVertical)}");
        return root;
    }

    public override string? CheckTask(PlayerTask? task) =>
        task is NormalPlayerTask { Data.Length: >= 3 } ? null : "it needs a task with a data byte per wheel";

    public override void Begin(PlayerTask? task)
    {
        base.Begin(task);
        var data = MyNormTask!.Data;
        // Reads the saved level straight into the gauge, without going through Water and writing
        // it back. A console index past the end of the data starts empty.
        WaterLevel.Value = ConsoleId < data.Length ? data[ConsoleId] / 255f : 0f;
        if (ScreenKit.Sfx)
        {
            _fillSound = SoundManager.Instance.PlaySound(FillStart, false, 1f);
        }

        SetupInput(disableCursor: true);
    }

    /// <summary>Takes or lets go of the wheel.</summary>
    public void Grab() => _grabbed = !_grabbed;

    /// <summary>Turns the wheel by <paramref name="degrees"/> of input: the wheel stops at its ends, the rate takes the whole turn.</summary>
    public float Turn(float degrees)
    {
        // One full circle of input turns the wheel 360 / 4 = 90 degrees and adds 90 / (4 * 360) =
        // 0.0625 to the rate, taking the default 0.01 to 0.0725, which fills an empty tank in
        // about 14 seconds.
        var a = degrees / WheelScale;
        var z = Wheel.LocalRotation;
        var next = Math.Clamp(z + a, MinAngle, MaxAngle);
        var moved = MathF.Abs(z - next);
        // Counts the wheel's real movement after clamping, so a wheel pressed against its stop is
        // silent. At the default scale one call needs more than 4 degrees of input to click.
        if (moved > 1f && ScreenKit.Sfx)
        {
            var source = SoundManager.Instance.PlaySound(WheelTurn, false, 1f);
            // The pitch is varied only at the very start of the clip, so a click already under way
            // keeps its pitch.
            if (source != null && source.Time == 0)
            {
                source.Pitch = UniformRandom.Range(0.9f, 1.1f);
            }
        }

        Wheel.LocalRotation = next;
        // Uses the unclamped turn and has no limits of its own, so circling on at a stop keeps
        // changing the rate.
        Rate += a / (WheelScale * 360f);
        return moved;
    }

    public override void Close()
    {
        _fillSound?.Stop();
        if (SoundManager.InstanceExists)
        {
            SoundManager.Instance.StopSound(FillLoop);
            SoundManager.Instance.StopSound(FillStart);
        }

        base.Close();
    }

    protected override void Update()
    {
        if (AmClosing != CloseState.None || MyNormTask == null)
        {
            return;
        }

        Water += Time.DeltaTime * Rate;
        // When the opening sound ends, the loop takes over; the flag makes this happen once. With
        // effects off in Begin, _fillSound stays null and neither plays.
        if (_fillSound != null && !_fillSound.IsPlaying && !_fillLooping)
        {
            _fillSound = SoundManager.Instance.PlaySound(FillLoop, true, 1f);
            _fillLooping = true;
        }

        if (_fillSound != null)
        {
            // Loudness follows the rate, from 0.05 at the starting rate to full at 0.2, and is
            // silent while draining. The pitch climbs from 0.75 to 1.25 as the tank fills.
            _fillSound.Volume = Math.Clamp(Rate * 5f, 0f, 1f);
            _fillSound.Pitch = 0.75f + (0.5f * Math.Clamp(Water, 0f, 1f));
        }

        var stick = InputPlayer.GetAxis2DRaw(InputConsts.Action.TaskLHorizontal, InputConsts.Action.TaskLVertical);
        // Near the centre the direction is unsteady, so only a nearly full push counts as
        // circling.
        var pushed = stick.Length() > 0.9f;
        if (pushed)
        {
            var d = Vector2.Normalize(stick);
            // The first pushed frame only records a direction. Without this, pushing again
            // elsewhere after a release would count the jump between the two directions as a turn.
            if (_hadPrev)
            {
                var moved = Turn(ScreenGeometry.SignedAngle(_prevStickInput, d));
                // Rumble follows the wheel's real movement, so it fades to nothing at a stop.
                VibrationManager.Vibrate(moved * 0.01f, moved * 0.01f, 0.02f);
            }

            _prevStickInput = d;
        }

        _hadPrev = pushed;
        UpdatePointer();
        // While the wheel is held the full tank waits, and a negative rate can drain it again
        // before the release.
        if (!_grabbed && Water >= 1f)
        {
            MyNormTask.NextStep();
            StartCoroutine(CoStartClose(0.75f));
        }

        var p = Watertop.LocalPosition;
        // Maps the level onto the gauge's range: half full gives -2 + 0.5 * 4 = 0, the middle of
        // the tank.
        Watertop.LocalPosition = new Vector3(p.X, WaterLevel.YRange.Min + (Math.Clamp(Water, 0f, 1f) * WaterLevel.YRange.Width), p.Z);
    }

    private void UpdatePointer()
    {
        _controller.Update();
        var state = _controller.CheckDrag(WheelArea);
        // Grab toggles, so a release is passed on only while the wheel is held; otherwise it would
        // take hold of the wheel.
        if (state == DragState.TouchStart || (state == DragState.Released && _grabbed))
        {
            Grab();
        }

        if (!_grabbed || state is not (DragState.Holding or DragState.Dragging))
        {
            return;
        }

        var w = new Vector2(Wheel.Position.X, Wheel.Position.Y);
        // The turn is the angle between the two drag points as seen from the wheel's centre, so
        // moving straight towards or away from the centre turns nothing.
        Turn(ScreenGeometry.SignedAngle(_controller.DragStartPosition - w, _controller.DragPosition - w));
        // Makes the next angle start from here; otherwise the same movement would be counted again
        // on later frames.
        _controller.ResetDragPosition();
    }
}
