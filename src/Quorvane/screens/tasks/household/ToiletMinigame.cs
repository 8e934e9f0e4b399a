/*
 * Turns plunger movement into pressure and ends the task step when the gauge is full. Build
 * assembles the screen and hands its moving parts to the component, and Begin fetches the named
 * audio source and turns on input. Each frame Update leaks pressure, reads one stick height from
 * either the pointer or the gamepad, and lets CountStroke compare it with _lastY, which may be
 * overwritten only after that comparison. The frame that reaches full pressure sets _finishing and
 * starts Finish, which advances the task, plays the ending and calls Close.
 */
using System.Collections;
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
/// A clogged toilet cleared by pumping the plunger: every downward stroke builds pressure on the gauge, which
/// leaks a quarter a second, so only pumping faster than the leak flushes. At full pressure the pipes shake,
/// the toilet flushes and the screen closes.
/// </summary>
public sealed class ToiletMinigame : Minigame
{
    /// <summary>
    /// Below this local height the squashed head replaces the round one. It lies inside StickRange,
    /// so the squashed shape shows over the last 0.1 of a full stroke.
    /// </summary>
    public const float StickDown = -0.75f;
    public const float ControllerPlungeSpeed = 30f;
    public const string PlungerSourceName = "plungerSource";

    /// <summary>
    /// Local heights of the stick, with Max as the raised position. The span is 0.45, so a full
    /// stroke adds 0.45 * 0.5 = 0.225 pressure at the default scale, and an empty gauge needs at
    /// least five strokes even before the leak.
    /// </summary>
    public static readonly FloatRange StickRange = new(-0.85f, -0.4f);

    private static readonly AudioClip FlushSound = SynthClips.Hiss("ToiletFlush", 1f, 0.45f, 0.1f);
    private static readonly AudioClip[] PlungeSounds = [SynthClips.Tone("ToiletPlunge0", 140f, 90f, 0.2f), SynthClips.Tone("ToiletPlunge01", 160f, 100f, 0.2f)];

    private readonly Controller _controller = new();
    /// <summary>
    /// Height that the next stroke is measured from. It starts at the top, where Build places the
    /// stick.
    /// </summary>
    private float _lastY = StickRange.Max;
    private bool _finishing;
    private AudioSource? _plungerSource;

    /// <summary>
    /// Scales both the gain and the leak, so changing it alters how fast the gauge moves but not
    /// the break-even pace, which stays at 0.5 units of downward travel a second, a little over one
    /// full stroke.
    /// </summary>
    public float PlungeScale { get; set; } = 0.5f;

    /// <summary>The gamepad's plunger height: 1 at the top.</summary>
    public float ControllerStickPos { get; private set; } = 1f;

    /// <summary>
    /// Full at 1. The last stroke may push it past 1, so the needle clamps it before use.
    /// </summary>
    public float Pressure { get; set; }

    public Transform Needle { get; private set; } = null!;

    public Transform Pipes { get; private set; } = null!;

    public PointerArea Stick { get; private set; } = null!;

    public ShapeRenderer PlungerUp { get; private set; } = null!;

    public ShapeRenderer PlungerDown { get; private set; } = null!;

    public static GameObject Build()
    {
        var root = new GameObject(nameof(ToiletMinigame));
        var screen = root.AddComponent<ToiletMinigame>();
        MinigameArt.Panel(root, new Vector2(7f, 5.6f));
        var porcelain = new Color(0.93f, 0.94f, 0.95f);
        var pipes = ScreenKit.Shapes(root, "Pipes", new Vector2(2.3f, 0f),
            Shape.Rectangle(new Vector2(0f, 0.4f), new Vector2(0.3f, 3.6f), ScreenKit.Steel),
            Shape.Rectangle(new Vector2(-0.8f, -1.3f), new Vector2(1.9f, 0.3f), ScreenKit.Steel));
        screen.Pipes = pipes.Transform;
        ScreenKit.Shapes(root, "Bowl", new Vector2(-0.6f, -1.3f),
            Shape.Rectangle(new Vector2(0f, -0.5f), new Vector2(1.2f, 0.8f), porcelain),
            Shape.Circle(new Vector2(0f, 0.1f), 1.1f, porcelain),
            Shape.Circle(new Vector2(0f, 0.2f), 0.8f, new Color(0.55f, 0.7f, 0.6f)));
        var plunger = ScreenKit.Child(root, "Plunger", new Vector2(-0.6f, 0.4f), -0.3f);
        var stick = ScreenKit.Child(plunger, "Stick", new Vector2(0f, StickRange.Max));
        stick.AddComponent<ShapeRenderer>().Shapes.Add(Shape.Rectangle(new Vector2(0f, 0.9f), new Vector2(0.14f, 1.8f), new Color(0.6f, 0.42f, 0.25f)));
        screen.Stick = ScreenKit.Area(stick, new Vector2(0.8f, 2f));
        // Centres the touch area on the handle, whose rectangle is also drawn 0.9 above the
        // stick's origin.
        screen.Stick.Offset = new Vector2(0f, 0.9f);
        // Both heads are children of the stick, so they follow its height and Update only has to
        // switch which one is visible.
        screen.PlungerUp = ScreenKit.Shapes(stick, "PlungerUp", Vector2.Zero, Shape.Circle(new Vector2(0f, -0.2f), 0.45f, new Color(0.8f, 0.15f, 0.15f)));
        screen.PlungerDown = ScreenKit.Shapes(stick, "PlungerDown", Vector2.Zero, Shape.Rectangle(new Vector2(0f, -0.15f), new Vector2(1.1f, 0.35f), new Color(0.8f, 0.15f, 0.15f)));
        screen.PlungerDown.Visible = false;
        ScreenKit.Shapes(root, "Gauge", new Vector2(2f, 1.6f),
            Shape.Circle(Vector2.Zero, 0.75f, Color.White),
            Shape.Circle(Vector2.Zero, 0.75f, ScreenKit.Ink, filled: false, thickness: 0.06f));
        var needle = ScreenKit.Shapes(root, "Needle", new Vector2(2f, 1.6f), Shape.Line(Vector2.Zero, new Vector2(-0.45f, -0.35f), Color.Red, 0.06f));
        // Shapes was given a 2D position, so the depth is set here to bring the needle in front of
        // the gauge face.
        needle.Transform.LocalPosition = new Vector3(2f, 1.6f, -0.2f);
        screen.Needle = needle.Transform;
        ScreenKit.Text(root, "Hint", new Vector2(0f, 2.45f), 0.22f, $"Pump the plunger ({InputPlayer.KeyPrompt(InputConsts.Action.TaskLVertical)})");
        return root;
    }

    public override void Begin(PlayerTask? task)
    {
        _plungerSource = SoundManager.Instance.GetNamedAudioSource(PlungerSourceName);
        base.Begin(task);
        SetupInput(disableCursor: true);
    }

    public override void Close()
    {
        // Closing must also work when no sound manager exists, so the instance is tested before it
        // is used.
        if (SoundManager.InstanceExists)
        {
            SoundManager.Instance.StopNamedSound(PlungerSourceName);
        }

        base.Close();
    }

    protected override void Update()
    {
        // Once the gauge is full the frame logic stops, which keeps the needle free for Finish to
        // rotate and prevents a second Finish.
        if (AmClosing != CloseState.None || Pressure >= 1f || _finishing)
        {
            return;
        }

        // The leak comes before this frame's stroke and stops at zero, so idling never builds a
        // debt that later strokes must repay.
        Pressure = MathF.Max(0f, Pressure - (Time.DeltaTime * PlungeScale * 0.5f));
        _controller.Update();
        var stick = Stick.Transform;
        var y = stick.LocalPosition.Y;
        if (!ActiveInputManager.UsesGamepadPath)
        {
            switch (_controller.CheckDrag(Stick))
            {
                case DragState.TouchStart:
                    // Measures the first stroke from where the stick is now, as it may still be on
                    // its way up from an earlier release.
                    _lastY = y;
                    break;
                case DragState.Dragging:
                    // The height follows the distance dragged from the grab point, counted from
                    // the top of the range: dragging 0.3 down gives -0.4 - 0.3 = -0.7, and
                    // anything beyond 0.45 stays at -0.85.
                    y = Math.Clamp(StickRange.Max + (_controller.DragPosition.Y - _controller.DragStartPosition.Y), StickRange.Min, StickRange.Max);
                    SetStick(y);
                    CountStroke(y, gamepad: false);
                    _lastY = y;
                    break;
                case DragState.Released:
                    // Closes a share of the remaining gap equal to the frame time, so the stick
                    // rises quickly at first and slows near the top.
                    y += (StickRange.Max - y) * Math.Clamp(Time.DeltaTime, 0f, 1f);
                    SetStick(y);
                    break;
            }
        }
        else
        {
            var v = InputPlayer.GetAxisRaw(InputConsts.Action.TaskLVertical);
            if (v < 0f)
            {
                // Maps a downward push to a height from 1 to 0: -0.3 gives 0.7 and -1 gives 0. The
                // test below only lets the plunger go down, so easing off a full push does not
                // lift it.
                var target = v + 1f;
                if (ControllerStickPos > target)
                {
                    ControllerStickPos = Approach(ControllerStickPos, target, Time.DeltaTime * ControllerPlungeSpeed);
                }
            }
            else if (v > 0f)
            {
                // An upward push only raises the plunger, and only as far as the push itself: 0.6
                // stops at 0.6, and a plunger already higher stays put.
                if (ControllerStickPos < v)
                {
                    ControllerStickPos = Approach(ControllerStickPos, v, Time.DeltaTime * ControllerPlungeSpeed);
                }
            }
            else
            {
                // With the stick centred the plunger drifts up at a thirtieth of the pushed speed,
                // so pulling up readies the next stroke much sooner.
                ControllerStickPos = Approach(ControllerStickPos, 1f, Time.DeltaTime);
            }

            y = StickRange.Lerp(ControllerStickPos);
            SetStick(y);
            CountStroke(y, gamepad: true);
            _lastY = y;
        }

        PlungerDown.Visible = y < StickDown;
        PlungerUp.Visible = !PlungerDown.Visible;
        Needle.LocalRotation = -230f * Math.Clamp(Pressure, 0f, 1f);
        if (Pressure >= 1f)
        {
            // Set before the coroutine starts, so Update cannot start it twice.
            _finishing = true;
            StartCoroutine(Finish());
        }
    }

    /// <summary>
    /// The task step counts before the animation plays, so progress does not depend on the shake
    /// and the needle's return, which run together before the screen closes.
    /// </summary>
    public IEnumerator Finish()
    {
        TaskSounds.Play(FlushSound);
        VibrationManager.Vibrate(2.5f, 2.5f, 0f, VibrationManager.VibrationFalloff.None, FlushSound);
        MyNormTask?.NextStep();
        yield return Effects.All(
            Effects.Shake(Pipes, 0.65f, 0.05f, taper: true),
            Effects.Rotate2D(Needle, -230f, 0f, 0.6f));
        Close();
    }

    /// <summary>
    /// Covers the share t of the gap rather than a fixed distance. At 60 frames a second a gamepad
    /// push gives t = 30 / 60 = 0.5, half the gap per frame; clamping t stops a long frame from
    /// overshooting.
    /// </summary>
    private static float Approach(float from, float to, float t) => from + ((to - from) * Math.Clamp(t, 0f, 1f));

    private void SetStick(float y)
    {
        var p = Stick.Transform.LocalPosition;
        Stick.Transform.LocalPosition = new Vector3(p.X, y, p.Z);
    }

    private void CountStroke(float y, bool gamepad)
    {
        // Lifting or holding still earns nothing; only downward travel adds pressure.
        if (y >= _lastY)
        {
            return;
        }

        Pressure += (_lastY - y) * PlungeScale;
        // A new sound waits for the previous one to end, while pressure is already counted above.
        // The gamepad rumble sits inside this test, so it comes only with a newly started sound
        // and not at all when effects are off.
        if (ScreenKit.Sfx && _plungerSource != null && !_plungerSource.IsPlaying)
        {
            _plungerSource.Clip = PlungeSounds[UniformRandom.Range(0, PlungeSounds.Length)];
            _plungerSource.Play();
            if (gamepad)
            {
                VibrationManager.Vibrate(0.3f, 0.3f, 0.2f, VibrationManager.VibrationFalloff.Linear);
            }
        }
    }
}
