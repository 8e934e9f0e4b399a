/*
 * Runs a steering task with a lever and a wheel that each have to be released on a mark. Begin
 * draws the marks and starting poses; Update then reads either the pointer or the sticks,
 * depending on the active input. Both paths move the parts within the same ranges and call the
 * same TryLock methods when the player lets go, so passing over a mark does not lock it. A locked
 * part is skipped from then on, and with both locked Update advances the task and closes.
 */
using Quorvane.Screens.Tasks.Kit;
using System.Numerics;
using Engine.Audio;
using Engine.Core;
using Engine.Drawing;
using Quorvane.Core.Audio;
using Quorvane.Core.Util;
using Quorvane.Game.Ship.Tasks;
using Quorvane.Ui.Input;
using Quorvane.Ui.Widgets;

namespace Quorvane.Screens.Tasks.Engines;

/// <summary>
/// Steering: the thrust lever and the wheel must each be brought onto a randomly placed mark and let go there
/// (within 0.075 units and 5 degrees). Each locks on its own; the screen finishes the step and closes in the
/// frame the second one locks. The left stick drives the lever, the right stick turns the wheel.
/// </summary>
public sealed class AdjustSteeringGame : Minigame
{
    public const float ArrowOffset = -3.25f;
    public const float ThrustOffset = -2.15f;
    /// <summary>
    /// Share of the stick's turn passed on to the wheel: a reading of 90 from SignedAngle moves it
    /// by 3.15 degrees, so crossing the range takes many turns of the stick.
    /// </summary>
    public const float RotationSensitivity = 0.035f;
    public const float HintVibrationIntensity = 0.5f;
    /// <summary>
    /// Largest miss that still locks, on either side of the mark; the comparison is strict, so a
    /// miss of exactly this size does not count.
    /// </summary>
    public const float ThrustWindow = 0.075f;
    public const float SteeringWindow = 5f;

    /// <summary>
    /// Marks, starting poses and clamping all draw on these ranges, so a mark can always be
    /// reached. The slot's length follows from the thrust range as well.
    /// </summary>
    public static readonly FloatRange ThrustRange = new(-1.84f, 1.84f);
    public static readonly FloatRange SteeringRange = new(-30f, 30f);

    private const float WheelX = 1.6f;

    private readonly Controller _controller = new();
    /// <summary>
    /// Wheel angle when the drag began; the whole drag is measured from it.
    /// </summary>
    private float _startAngle;
    /// <summary>
    /// Whether the stick was deflected in the last frame. Going from true to false is the gamepad's
    /// form of letting go, and triggers one attempt to lock.
    /// </summary>
    private bool _prevHadLeftInput;
    private bool _prevHadRightInput;
    /// <summary>
    /// Unit direction of the right stick in the last frame, valid only while _prevHadRightInput is
    /// true.
    /// </summary>
    private Vector2 _prevRightStickInput;
    /// <summary>
    /// Last frame's result of the window test, so the hint rumbles on entering the window and not
    /// on each frame spent inside it.
    /// </summary>
    private bool _prevThrustWasGood;
    private bool _prevSteeringWasGood;

    public PointerArea? Thrust { get; private set; }

    public PointerArea? Steering { get; private set; }

    public ShapeRenderer? ThrustTarget { get; private set; }

    public ShapeRenderer? SteeringTarget { get; private set; }

    public PassiveButton? HornButton { get; private set; }

    public float TargetThrustY { get; private set; }

    public float TargetSteeringRot { get; private set; }

    public bool ThrustLocked { get; private set; }

    public bool SteeringLocked { get; private set; }

    /// <summary>The horn plays at once whatever the effects setting: it is the player's own honk.</summary>
    public AudioClip HornSound { get; } = ScreenTones.Tone("SteeringHorn", 233f, 220f, 0.5f, 0.1f);

    public static GameObject Build()
    {
        var root = new GameObject("AdjustSteeringGame");
        var game = root.AddComponent<AdjustSteeringGame>();
        MinigameArt.Panel(root, new Vector2(ScreenFrame.HalfWidth * 1.8f, ScreenFrame.HalfHeight * 1.85f));
        ScreenKit.Shapes(root, "ThrustSlot", new Vector3(ThrustOffset, 0f, 0.3f),
            Shape.Rectangle(Vector2.Zero, new Vector2(0.25f, ThrustRange.Width + 0.5f), new Color(0.08f, 0.08f, 0.1f)));
        game.ThrustTarget = ScreenKit.Shapes(root, "ThrustTarget", new Vector3(ArrowOffset, 0f, 0f),
            Shape.Polygon([new(-0.3f, 0.2f), new(0.25f, 0f), new(-0.3f, -0.2f)], new Color(0.3f, 0.9f, 0.4f)));
        var lever = ScreenKit.Shapes(root, "Thrust", new Vector3(ThrustOffset, 0f, -1f),
            Shape.Rectangle(Vector2.Zero, new Vector2(1f, 0.35f), new Color(0.85f, 0.3f, 0.25f)),
            Shape.Rectangle(Vector2.Zero, new Vector2(1f, 0.35f), MinigameArt.PanelFrame, filled: false, thickness: 0.04f));
        game.Thrust = ScreenKit.Area(lever.GameObject, new Vector2(1.1f, 0.5f));
        // The node sits at the wheel's centre with its triangle drawn about 2 units above, so
        // rotating the node swings the mark around the rim.
        game.SteeringTarget = ScreenKit.Shapes(root, "SteeringTarget", new Vector3(WheelX, 0f, 0.2f),
            Shape.Polygon([new(-0.18f, 2.2f), new(0.18f, 2.2f), new(0f, 1.9f)], new Color(0.3f, 0.9f, 0.4f)));
        // The last shape, a block at the top of the rim, shows the wheel's angle and is what the
        // player lines up with the mark.
        var wheelShapes = new List<Shape>
        {
            Shape.Circle(Vector2.Zero, 1.6f, new Color(0.25f, 0.22f, 0.2f), filled: false, thickness: 0.25f),
            Shape.Circle(Vector2.Zero, 0.35f, new Color(0.35f, 0.32f, 0.3f)),
            Shape.Line(new(0f, 0.3f), new(0f, 1.5f), new Color(0.35f, 0.32f, 0.3f), 0.15f),
            Shape.Line(new(-0.3f, -0.15f), new(-1.3f, -0.8f), new Color(0.35f, 0.32f, 0.3f), 0.15f),
            Shape.Line(new(0.3f, -0.15f), new(1.3f, -0.8f), new Color(0.35f, 0.32f, 0.3f), 0.15f),
            Shape.Rectangle(new(0f, 1.6f), new(0.2f, 0.35f), new Color(0.9f, 0.8f, 0.2f)),
        };
        var wheel = ScreenKit.Shapes(root, "Steering", new Vector3(WheelX, 0f, 0f), [.. wheelShapes]);
        game.Steering = ScreenKit.Area(wheel.GameObject, new Vector2(3.4f, 3.4f));
        game.HornButton = ScreenKit.Button(root, "HornButton", "Horn", new Vector2(WheelX, 0f), new Vector2(0.6f, 0.5f));
        // The horn lies in the middle of the wheel's drag area, so it is given its own depth after
        // creation, as Button takes only a flat position.
        game.HornButton.Transform.LocalPosition = new Vector3(WheelX, 0f, -1.2f);
        game.HornButton.OnClick.Add(game.HonkHorn);
        ScreenKit.Text(root, "Hint", new Vector3(-0.4f, -2.35f, -0.1f),
            $"{InputPlayer.KeyPrompt(InputConsts.Action.TaskLVertical)} thrust, turn {InputPlayer.KeyPrompt(InputConsts.Action.TaskRHorizontal)}/{InputPlayer.KeyPrompt(InputConsts.Action.TaskRVertical)} to steer", 0.2f);
        return root;
    }

    /// <summary>An angle in degrees taken into -180..180.</summary>
    public static float Signed(float a)
    {
        // The remainder keeps the sign of a, so one correction is enough: 350 becomes -10, -725
        // becomes -5, while 180 and -180 stay as they are.
        a %= 360f;
        return a > 180f ? a - 360f : a < -180f ? a + 360f : a;
    }

    public override void Begin(PlayerTask? task)
    {
        base.Begin(task);
        // The mark must be drawn before the lever, whose start is chosen relative to it. The
        // distances asked for, 0.5 here and 15 degrees for the wheel, exceed the lock windows, so
        // neither part starts out solved.
        TargetThrustY = ThrustRange.Next();
        ThrustTarget!.Transform.LocalPosition = new Vector3(ArrowOffset, TargetThrustY, 0f);
        Thrust!.Transform.LocalPosition = new Vector3(ThrustOffset, ThrustRange.NextMinDistance(TargetThrustY, 0.5f), -1f);
        TargetSteeringRot = SteeringRange.Next();
        SteeringTarget!.Transform.LocalRotation = TargetSteeringRot;
        Steering!.Transform.LocalRotation = SteeringRange.NextMinDistance(TargetSteeringRot, 15f);
        SetupInput(disableCursor: true);
    }

    public void HonkHorn() => SoundManager.Instance.PlaySoundImmediate(HornSound, false, 1f, 1f);

    protected override void Update()
    {
        // Both locks stay true after the finish, so this keeps NextStep from being called again
        // while the screen is closing.
        if (AmClosing != CloseState.None)
        {
            return;
        }

        // Must run before the CheckDrag calls in PointerPath, which read this frame's drag state.
        _controller.Update();
        if (!ActiveInputManager.UsesGamepadPath)
        {
            PointerPath();
        }
        else
        {
            StickPath();
        }

        if (ThrustLocked && SteeringLocked)
        {
            MyNormTask?.NextStep();
            Close();
        }
    }

    private void PointerPath()
    {
        if (!ThrustLocked)
        {
            var node = Thrust!.Transform;
            switch (_controller.CheckDrag(Thrust))
            {
                case DragState.Dragging:
                    // The lever goes to the pointer's height in screen-local units, held within
                    // its slot: a pointer at 2.5 leaves it at 1.84.
                    var y = ThrustRange.Clamp(ScreenKit.Local(this, _controller.DragPosition).Y);
                    node.LocalPosition = node.LocalPosition with { Y = y };
                    break;
                case DragState.Released:
                    TryLockThrust();
                    break;
            }
        }

        if (!SteeringLocked)
        {
            var node = Steering!.Transform;
            var a = Signed(node.LocalRotation);
            switch (_controller.CheckDrag(Steering))
            {
                case DragState.TouchStart:
                    _startAngle = a;
                    break;
                case DragState.Dragging:
                    // Computed from the total drag, not added up per frame, so overshoot leaves no
                    // drift. From 0, dragging 3 units right gives -45, clamped to -30; coming back
                    // to 1 unit gives -15.
                    node.LocalRotation = SteeringRange.Clamp(_startAngle + ((_controller.DragPosition.X - _controller.DragStartPosition.X) * -15f));
                    break;
                case DragState.Released:
                    TryLockSteering();
                    break;
            }
        }
    }

    private void StickPath()
    {
        var dt = Time.DeltaTime;
        if (!ThrustLocked)
        {
            var node = Thrust!.Transform;
            var v = InputPlayer.GetAxisRaw(InputConsts.Action.TaskLVertical);
            if (MathF.Abs(v) > 0.1f)
            {
                // Full deflection moves 4 units a second whatever the frame rate, crossing the
                // 3.68 unit range in about 0.92 seconds.
                node.LocalPosition = node.LocalPosition with { Y = ThrustRange.Clamp(node.LocalPosition.Y + (v * dt * 4f)) };
                _prevHadLeftInput = true;
            }
            else
            {
                if (_prevHadLeftInput)
                {
                    TryLockThrust();
                }

                _prevHadLeftInput = false;
            }

            // Checked again because TryLockThrust may just have locked the lever, which then needs
            // no hint.
            if (!ThrustLocked)
            {
                var good = MathF.Abs(node.LocalPosition.Y - TargetThrustY) < ThrustWindow;
                if (good && !_prevThrustWasGood)
                {
                    VibrationManager.Vibrate(HintVibrationIntensity, 0f, 0.1f);
                }

                _prevThrustWasGood = good;
            }
        }

        if (!SteeringLocked)
        {
            var node = Steering!.Transform;
            var s = InputPlayer.GetAxis2DRaw(InputConsts.Action.TaskRHorizontal, InputConsts.Action.TaskRVertical);
            // Only a stick pushed near its edge steers, since its direction is unreliable close to
            // the centre; dropping below this counts as letting go.
            if (s.Length() > 0.9f)
            {
                var d = Vector2.Normalize(s);
                // The first deflected frame only records a direction. Without this check the wheel
                // would jump by the angle from a direction left over from an earlier push.
                if (_prevHadRightInput)
                {
                    node.LocalRotation = SteeringRange.Clamp(Signed(node.LocalRotation) + (RotationSensitivity * ScreenKit.SignedAngle(_prevRightStickInput, d)));
                }

                _prevRightStickInput = d;
                _prevHadRightInput = true;
            }
            else
            {
                if (_prevHadRightInput)
                {
                    TryLockSteering();
                }

                _prevHadRightInput = false;
            }

            if (!SteeringLocked)
            {
                var good = MathF.Abs(Signed(node.LocalRotation) - TargetSteeringRot) < SteeringWindow;
                if (good && !_prevSteeringWasGood)
                {
                    VibrationManager.Vibrate(0f, HintVibrationIntensity, 0.1f);
                }

                _prevSteeringWasGood = good;
            }
        }
    }

    private void TryLockThrust()
    {
        var node = Thrust!.Transform;
        if (MathF.Abs(node.LocalPosition.Y - TargetThrustY) < ThrustWindow)
        {
            ThrustLocked = true;
            // Snaps to the exact mark: with the mark at 0.50, a lever released at 0.56 misses by
            // 0.06, locks and moves to 0.50.
            node.LocalPosition = node.LocalPosition with { Y = TargetThrustY };
        }
    }

    private void TryLockSteering()
    {
        var node = Steering!.Transform;
        // Signed makes a rotation read as 335 count as -25. Both angles then lie within -30..30,
        // so plain subtraction gives the true miss: -25 against a mark at -28 is 3 degrees, and
        // locks.
        if (MathF.Abs(Signed(node.LocalRotation) - TargetSteeringRot) < SteeringWindow)
        {
            SteeringLocked = true;
            node.LocalRotation = TargetSteeringRot;
        }
    }
}
