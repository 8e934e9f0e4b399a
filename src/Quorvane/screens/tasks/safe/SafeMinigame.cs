/*
 * Runs a lock in two stages. SetUp draws three signed numbers, and while one is unlatched Update
 * sends pointer, stick or key turns through UpdateDial to CheckTumblr, which latches a number or
 * clears them all. UpdateHandle runs alongside, but its travel is zeroed when the last number
 * latches, so only later turning counts towards the 720 degrees that end the task. The sign of a
 * number or of _lastTumDir stands for a turning direction. Angles are in degrees, except
 * CheckTumblr's delta, the reversal buffer and _leftStickStartAngle, which are in radians.
 */
using System.Numerics;
using Engine.Audio;
using Engine.Core;
using Engine.Drawing;
using Quorvane.Core.Audio;
using Quorvane.Core.Util;
using Quorvane.Screens.Tasks.Kit;
using Quorvane.Game.Ship.Tasks;
using Quorvane.Game.Players.Cosmetics;
using Quorvane.Ui.Input;

namespace Quorvane.Screens.Tasks.Safe;

/// <summary>
/// A combination safe: three numbers dialled by turning the dial, reversing on each (letting go on the last),
/// then more than two full turns of the handle open it. Mouse drags the dial and the handle; the gamepad's left
/// stick turns the dial and its right stick spins the handle; on the keyboard A/D turn the dial (letting go
/// latches the last number) and J/L spin the handle.
/// </summary>
public sealed class SafeMinigame : Minigame
{
    /// <summary>
    /// Degrees either side of a number within which the dial counts as resting on it.
    /// </summary>
    public const float LowTumblerThreshold = 5f;
    /// <summary>
    /// Wider band in degrees for judging a reversal or a release, when the dial may already have
    /// moved off the number a little.
    /// </summary>
    public const float HighTumblerThreshold = 7f;
    /// <summary>
    /// Radians, about 8.6 degrees, of movement against the recorded direction before it counts as a
    /// reversal, so a small wobble is not judged.
    /// </summary>
    public const float ReverseDirThreshold = 0.15f;
    public const string LoopSoundName = "spinnerLoop";

    /// <summary>Degrees a second the dial turns while a dial key is held.</summary>
    public const float KeyTurnRate = 60f;

    /// <summary>Degrees a second per second a held handle key adds to the handle's speed.</summary>
    public const float KeySpinAcceleration = 600f;

    /// <summary>
    /// Each entry is the shown digit plus one, and its sign is the direction in which it must be
    /// reached, positive for clockwise. The added one lets digit 0 carry a minus sign too.
    /// </summary>
    private readonly int[] _combo = new int[3];
    private readonly bool[] _latched = new bool[3];
    /// <summary>
    /// Marks numbers that have already given their vibration, so resting on one buzzes once; a
    /// failed reversal clears the marks.
    /// </summary>
    private readonly bool[] _vibration = new bool[3];
    private readonly Controller _controller = new();

    /// <summary>
    /// 1 after a clockwise turn, -1 after a counter-clockwise one, and 0 until a fresh grip on the
    /// dial has shown a direction.
    /// </summary>
    private float _lastTumDir;
    /// <summary>
    /// Shared by both drags: a unit direction from the centre for the dial, a plain pointer
    /// position for the handle. Each drag writes its own form on touch start before reading it.
    /// </summary>
    private Vector2 _lastMouseVec;
    private float _spinTime;
    /// <summary>
    /// Net degrees the handle has turned; turning back takes away from it.
    /// </summary>
    private float _spinDel;
    private float _spinVel;
    private float _reversalBuffer;
    private AudioSource? _loopSound;
    private bool _prevHadLeftInput;
    private bool _prevHadRightInput;
    private bool _prevHadKeyInput;
    private Vector2 _prevLeftInput;
    private Vector2 _prevRightInput;
    /// <summary>
    /// Radians between the pointer or stick angle and the dial's rotation when it was gripped;
    /// TurnTo subtracts it so that the dial does not jump.
    /// </summary>
    private float _leftStickStartAngle;
    private bool _built;

    public TextRenderer? ComboText { get; set; }

    public PointerArea? Tumbler { get; set; }

    public ShapeRenderer? TumblerBehind { get; set; }

    public PointerArea? Spinner { get; set; }

    public List<ShapeRenderer> Arrows { get; } = [];

    public float TopSpinRate { get; set; } = 360f;

    public AudioClip DialTurnSound { get; set; } = SynthClips.Click("SafeDialTurn");

    public AudioClip DialGoodSound { get; set; } = SynthClips.Tone("SafeDialGood", 900f, 1200f, 0.12f);

    public AudioClip SpinnerStartSound { get; set; } = SynthClips.Click("SafeSpinnerStart", 0.08f);

    public AudioClip SpinnerFreeSound { get; set; } = SynthClips.Click("SafeSpinnerTick", 0.03f, 0.8f);

    public AudioClip SpinnerStopSound { get; set; } = SynthClips.Tone("SafeSpinnerStop", 300f, 120f, 0.3f);

    public IReadOnlyList<int> Combo => _combo;

    public IReadOnlyList<bool> Latched => _latched;

    public float SpinDel => _spinDel;

    /// <summary>The dial's angle in degrees, 0..360.</summary>
    public float DialAngle => Tumbler == null ? 0f : Normalize(Tumbler.Transform.LocalRotation);

    public static GameObject Build(string name)
    {
        var root = new GameObject(name);

        // Built inactive so that enabling it at the end runs the enable set-up with every part in place.
        root.SetActive(false);
        var screen = root.AddComponent<SafeMinigame>();
        MinigameArt.Panel(root, new Vector2(8.4f, 5.4f));
        screen.ComboText = ScreenKit.Text(root, "ComboText", new Vector2(-1.6f, 2.35f), 0.45f);
        for (var i = 0; i < 3; i++)
        {
            var x = -2.45f + (i * 0.85f);
            // The middle arrow points the opposite way to the outer two, as the middle number is
            // dialled in the opposite direction.
            var tip = i == 1 ? 0.18f : -0.18f;
            var arrow = ScreenKit.Shapes(root, "Arrow" + i, new Vector2(x, 1.8f),
                Shape.Polygon([new Vector2(-tip, 0.12f), new Vector2(tip, 0f), new Vector2(-tip, -0.12f)], new Color(1f, 0.85f, 0.2f)));
            screen.Arrows.Add(arrow);
        }

        var behind = ScreenKit.Shapes(root, "TumblerBehind", new Vector2(-1.6f, -0.3f),
            Shape.Circle(Vector2.Zero, 1.75f, ScreenKit.DarkSteel),
            Shape.Polygon([new Vector2(-0.15f, 1.9f), new Vector2(0.15f, 1.9f), new Vector2(0f, 1.6f)], Color.White));
        screen.TumblerBehind = behind;
        var dial = ScreenKit.Shapes(root, "Tumbler", new Vector2(-1.6f, -0.3f),
            Shape.Circle(Vector2.Zero, 1.5f, ScreenKit.Steel),
            Shape.Circle(Vector2.Zero, 1.5f, ScreenKit.Ink, filled: false, thickness: 0.06f),
            Shape.Circle(Vector2.Zero, 0.35f, ScreenKit.DarkSteel));
        dial.Transform.LocalPosition = dial.Transform.LocalPosition with { Z = -0.2f };
        for (var k = 0; k < 8; k++)
        {
            // Number k sits where a turn of k × 45 degrees brings it under the top mark.
            var angle = (90f - (k * 45f)) * MathF.PI / 180f;
            var at = new Vector2(MathF.Cos(angle), MathF.Sin(angle));
            dial.Shapes.Add(Shape.Line(at * 1.05f, at * 1.45f, ScreenKit.Ink, 0.06f));
            // The labels are children of the dial, so turning its transform carries them round
            // with the ticks.
            var label = ScreenKit.Text(dial.GameObject, "Number" + k, (at * 0.78f) + new Vector2(0f, 0.12f), 0.3f, k.ToString(System.Globalization.CultureInfo.InvariantCulture));
            label.Color = ScreenKit.Ink;
        }

        screen.Tumbler = ScreenKit.Area(dial.GameObject, new Vector2(3f, 3f));
        var handle = ScreenKit.Shapes(root, "Spinner", new Vector2(2.3f, -0.3f),
            Shape.Circle(Vector2.Zero, 0.35f, Color.White),
            Shape.Rectangle(new Vector2(0f, 0.8f), new Vector2(0.22f, 1.3f), Color.White),
            Shape.Rectangle(new Vector2(0f, -0.8f), new Vector2(0.22f, 1.3f), Color.White),
            Shape.Rectangle(new Vector2(0.8f, 0f), new Vector2(1.3f, 0.22f), Color.White),
            Shape.Rectangle(new Vector2(-0.8f, 0f), new Vector2(1.3f, 0.22f), Color.White));
        screen.Spinner = ScreenKit.Area(handle.GameObject, new Vector2(3f, 3f));
        ScreenKit.Text(root, "Hint", new Vector2(0f, -2.45f), 0.22f,
            $"Dial: drag, left stick or {InputPlayer.KeyPrompt(InputConsts.Action.TaskLHorizontal)}   Handle: drag, right stick or {InputPlayer.KeyPrompt(InputConsts.Action.TaskRHorizontal)}");
        // Set only when the dial, its backing and the handle exist, because OnEnable then calls
        // SetUp, which uses them without null checks.
        screen._built = true;
        root.SetActive(true);
        return root;
    }

    public override void Begin(PlayerTask? task)
    {
        base.Begin(task);
        SetUp();
    }

    public override void Close()
    {
        SoundManager.Instance.StopNamedSound(LoopSoundName);
        base.Close();
    }

    /// <summary>True when <paramref name="actual"/> lies within <paramref name="threshold"/> of |<paramref name="expected"/>|, turning the expected way.</summary>
    public static bool AngleNear(float actual, float dir, float expected, float threshold)
    {
        if (Sign(dir) != Sign(expected))
        {
            return false;
        }

        if (actual < 0f)
        {
            actual += 360f;
        }

        expected = MathF.Abs(expected);
        // The next two steps bring both angles to the same side of the 0/360 seam. A dial at 358
        // is passed as 403; for a target of 45 the target becomes 405, and with a threshold of 7
        // the range 398 to 412 contains 403.
        if (actual < 90f && expected > 270f)
        {
            actual += 360f;
        }

        if (expected < 90f && actual > 270f)
        {
            expected += 360f;
        }

        return expected - threshold <= actual && actual <= expected + threshold;
    }

    /// <summary>Draws three numbers 1..8 with no two equal side by side.</summary>
    public static void DrawCombination(int[] combo)
    {
        // Draws all three again until neighbours differ; the first and last may be equal. It needs
        // at least three entries and compares plain values, so signs have to be added afterwards.
        do
        {
            for (var i = 0; i < combo.Length; i++)
            {
                combo[i] = IntRange.Next(8) + 1;
            }
        }
        while (combo[0] == combo[1] || combo[1] == combo[2]);
    }

    /// <summary>One turn of the dial by <paramref name="delta"/> radians to <paramref name="tumRotZ"/> degrees, with number <paramref name="unlatched"/> wanted.</summary>
    public void CheckTumblr(float delta, float tumRotZ, int unlatched, int expected)
    {
        var d0 = _lastTumDir;
        var s = Sign(delta);
        // True while the dial moves against the recorded direction or none is recorded yet. Only
        // such steps fill the buffer, and passing the threshold records the new direction.
        if (d0 != -s)
        {
            _reversalBuffer += delta;
            if (MathF.Abs(_reversalBuffer) > ReverseDirThreshold)
            {
                Play(DialTurnSound);
                _lastTumDir = -s;
                _reversalBuffer = 0f;
            }
        }

        // The targets are (digit + 1) × 45 while the dial shows a digit at digit × 45, hence the
        // 45 added here. Digit 3 is stored as 4, its target is 180, and the dial at 135 gives 180.
        var a = tumRotZ + 45f;
        // A reversal is judged by the direction held before it. Finding the first direction after
        // a new grip is no reversal, so d0 must not be 0.
        if (d0 != 0f && _lastTumDir != d0)
        {
            if (AngleNear(a, d0, expected, HighTumblerThreshold))
            {
                Play(DialGoodSound);
                _latched[unlatched] = true;
            }
            else
            {
                // A reversal away from the wanted number loses the numbers already found as well,
                // and dialling starts again from the first.
                Array.Clear(_latched);
                Array.Clear(_vibration);
            }

            UpdateComboInstructions();
            return;
        }

        if (AngleNear(a, d0, expected, LowTumblerThreshold))
        {
            // The next number shows while the dial rests on this one, as a hint that it is right.
            _latched[unlatched] = true;
            UpdateComboInstructions();
            _latched[unlatched] = false;
            // Fills the buffer to its limit so that turning back registers after a slight
            // movement. Without this the dial would move 8.6 degrees first and leave the 7 degree
            // band before being judged.
            _reversalBuffer = s * ReverseDirThreshold;
            if (!_vibration[unlatched])
            {
                _vibration[unlatched] = true;
                VibrationManager.Vibrate(0.5f, 0.5f, 0.2f, VibrationManager.VibrationFalloff.Linear);
            }
        }
    }

    public void UpdateComboInstructions()
    {
        // LastIndexOf gives -1 when nothing is latched, so one number shows at the start, two
        // after the first latch and at most three. Stored values 4, -7 and 2 read as 3 - 6 - 1.
        var k = Array.LastIndexOf(_latched, true);
        var shown = Math.Min(k + 2, 3);
        if (ComboText != null)
        {
            ComboText.Text = string.Join(" - ", _combo.Take(shown).Select(c => (Math.Abs(c) - 1).ToString(System.Globalization.CultureInfo.InvariantCulture)));
        }

        for (var i = 0; i < Arrows.Count; i++)
        {
            Arrows[i].Visible = i < k + 2;
        }

        PlaceArrows();
    }

    protected override void OnEnable()
    {
        base.OnEnable();

        // The safe draws its combination as soon as it is shown, before the console hands it the task; the
        // console's Begin draws again, and that second draw is the one the player dials.
        if (_built && AmClosing == CloseState.None)
        {
            SetUp();
        }
    }

    protected override void Update()
    {
        if (AmClosing != CloseState.None || Tumbler == null || Spinner == null)
        {
            return;
        }

        _controller.Update();
        // Taken before the dial is updated, so the frame that latches the last number cannot also
        // finish the task on handle travel from before.
        var allLatched = _latched.All(l => l);
        if (!allLatched)
        {
            UpdateDial();
            if (_latched.All(l => l))
            {
                // Travel made while the dial was still locked does not count. The touch is dropped
                // too, so the drag that turned the dial ends here.
                _spinDel = 0f;
                _controller.ClearTouch();
                Tumbler.GetComponent<ShapeRenderer>()!.Color = Palette.DisabledGrey;
                TumblerBehind!.Color = Palette.DisabledGrey;
                Spinner.GetComponent<ShapeRenderer>()!.Color = Color.White;
            }
        }

        UpdateHandle();
        // Two full turns net in either direction, since the travel is signed and only its size is
        // compared.
        if (allLatched && MathF.Abs(_spinDel) > 720f)
        {
            Play(SpinnerStopSound);
            MyNormTask?.NextStep();
            Close();
        }
    }

    /// <summary>Puts each shown arrow under its number in the centred combination text.</summary>
    private void PlaceArrows()
    {
        if (ComboText == null || !Exists(ComboText))
        {
            return;
        }

        var metrics = ComboText.Measure();
        var digit = 0;
        foreach (var c in metrics.Characters)
        {
            // Dashes and spaces are passed over. This relies on each number being a single digit,
            // which holds because the shown values run from 0 to 7.
            if (!char.IsDigit(c.Character) || digit >= Arrows.Count)
            {
                continue;
            }

            var arrow = Arrows[digit++].Transform;
            // The text is centred on its position, so its left edge lies half a width to the left.
            // Text at -1.6 and 2 wide, with a first character 0.3 wide at 0, puts the arrow at
            // -2.45.
            var x = ComboText.Transform.LocalPosition.X - (metrics.Width / 2f) + c.X + (c.Width / 2f);
            arrow.LocalPosition = arrow.LocalPosition with { X = x };
        }
    }

    /// <summary>
    /// Unlike MathF.Sign this never returns 0: zero counts as positive, so an unset direction
    /// compares equal to that of a positive target.
    /// </summary>
    private static float Sign(float value) => value < 0f ? -1f : 1f;

    /// <summary>
    /// The remainder keeps the sign of its input, so -30 needs the extra turn to become 330; 360
    /// becomes 0.
    /// </summary>
    private static float Normalize(float degrees)
    {
        var d = degrees % 360f;
        return d < 0f ? d + 360f : d;
    }

    private static float Atan2Degrees(Vector2 v) => MathF.Atan2(v.Y, v.X) * 180f / MathF.PI;

    /// <summary>
    /// Cross and dot product give the shortest turn between -180 and 180, counter-clockwise
    /// positive, with no jump at the seam. From (1, 0) to (0, 1) is 90.
    /// </summary>
    private static float SignedAngle(Vector2 from, Vector2 to) =>
        MathF.Atan2((from.X * to.Y) - (from.Y * to.X), Vector2.Dot(from, to)) * 180f / MathF.PI;

    /// <summary>
    /// Runs from OnEnable and again from Begin, so it resets latches, direction, travel and speed
    /// each time instead of relying on fresh fields.
    /// </summary>
    private void SetUp()
    {
        Spinner!.GetComponent<ShapeRenderer>()!.Color = Palette.DisabledGrey;
        Tumbler!.GetComponent<ShapeRenderer>()!.Color = Color.White;
        TumblerBehind!.Color = Color.White;
        Array.Clear(_latched);
        Array.Clear(_vibration);
        _lastTumDir = 0f;
        _reversalBuffer = 0f;
        _spinDel = 0f;
        _spinVel = 0f;
        DrawCombination(_combo);
        Tumbler.Transform.LocalRotation = new FloatRange(0f, 360f).NextMinDistance(_combo[0] * 45f, 45f);
        // Negated only after the draw, since DrawCombination compares neighbours as plain numbers;
        // from here on the middle number must be reached counter-clockwise.
        _combo[1] = -_combo[1];
        UpdateComboInstructions();
        _loopSound = SoundManager.Instance.GetNamedAudioSource(LoopSoundName);
        _loopSound.Volume = 0f;
        _loopSound.Pitch = 0.5f;
        // The clip is a single tick that UpdateHandle starts itself, so it must not repeat on its
        // own.
        _loopSound.Loop = false;
        _loopSound.Clip = SpinnerFreeSound;
        SetupInput(disableCursor: true);
    }

    private void UpdateDial()
    {
        // Never -1, because Update calls this only while at least one number is unlatched.
        var u = Array.IndexOf(_latched, false);
        var expected = _combo[u] * 45;
        var b = DialAngle;
        var center = new Vector2(Tumbler!.Transform.Position.X, Tumbler.Transform.Position.Y);
        var isLast = u == _latched.Length - 1;
        switch (_controller.CheckDrag(Tumbler))
        {
            case DragState.TouchStart:
            {
                // A new grip forgets the old direction, so starting the other way is not judged as
                // a reversal and does not clear the latched numbers.
                _lastTumDir = 0f;
                var v = Vector2.Normalize(_controller.DragPosition - center);
                _leftStickStartAngle = (Atan2Degrees(v) - b) * MathF.PI / 180f;
                _lastMouseVec = v;
                break;
            }

            case DragState.Holding:
            case DragState.Dragging:
            {
                var offset = _controller.DragPosition - center;
                // Near the exact centre the pointer has no usable direction, and normalising a
                // zero vector would give NaN.
                if (offset.LengthSquared() > 1e-6f)
                {
                    var v = Vector2.Normalize(offset);
                    TurnTo(v, SignedAngle(_lastMouseVec, v), u, expected);
                    _lastMouseVec = v;
                }

                break;
            }

            case DragState.Released:
                LatchLastOnRelease(isLast, b, expected);
                break;
        }

        if (ActiveInputManager.CurrentControlType == ActiveInputManager.InputType.Joystick)
        {
            UpdateDialStick(u, expected, isLast, b);
        }
        else
        {
            UpdateDialKeys(u, expected, isLast, b);
        }
    }

    private void UpdateDialStick(int u, int expected, bool isLast, float b)
    {
        var stick = InputPlayer.GetAxis2DRaw(InputConsts.Action.TaskLHorizontal, InputConsts.Action.TaskLVertical);
        if (stick.Length() > 0.9f)
        {
            var v = Vector2.Normalize(stick);
            if (_prevHadLeftInput)
            {
                TurnTo(v, SignedAngle(_prevLeftInput, v), u, expected);
            }
            else
            {
                // The first frame past the dead zone is treated like a touch start: it only
                // records the grip, and the dial turns from the next frame on.
                _lastTumDir = 0f;
                _leftStickStartAngle = (Atan2Degrees(v) - b) * MathF.PI / 180f;
            }

            _prevLeftInput = v;
            _prevHadLeftInput = true;
        }
        else
        {
            // Falling back from full deflection is the stick's form of letting go, and it is
            // handled once, in the frame where it happens.
            if (_prevHadLeftInput)
            {
                LatchLastOnRelease(isLast, b, expected);
            }

            _prevHadLeftInput = false;
        }
    }

    private void UpdateDialKeys(int u, int expected, bool isLast, float b)
    {
        // Keys turn the dial at a steady rate, as the pointer would; D turns it clockwise.
        var axis = InputPlayer.GetAxisRaw(InputConsts.Action.TaskLHorizontal);
        if (MathF.Abs(axis) > 0.5f)
        {
            if (!_prevHadKeyInput)
            {
                _lastTumDir = 0f;
            }

            var deltaDegrees = -MathF.Sign(axis) * KeyTurnRate * Time.DeltaTime;
            var tumRotZ = Normalize(b + deltaDegrees);
            Tumbler!.Transform.LocalRotation = tumRotZ;
            CheckTumblr(deltaDegrees * MathF.PI / 180f, tumRotZ, u, expected);
            _prevHadKeyInput = true;
        }
        else
        {
            if (_prevHadKeyInput)
            {
                LatchLastOnRelease(isLast, b, expected);
            }

            _prevHadKeyInput = false;
        }
    }

    private void TurnTo(Vector2 v, float deltaDegrees, int u, int expected)
    {
        // Gripped at 90 degrees with the dial at 30, the offset is 60; moving the pointer to 100
        // turns the dial to 40.
        var tumRotZ = Normalize(Atan2Degrees(v) - (_leftStickStartAngle * 180f / MathF.PI));
        Tumbler!.Transform.LocalRotation = tumRotZ;
        CheckTumblr(deltaDegrees * MathF.PI / 180f, tumRotZ, u, expected);
    }

    private void LatchLastOnRelease(bool isLast, float b, int expected)
    {
        // Only the last number can latch on release, as no reversal has to follow it. Letting go
        // elsewhere, or on an earlier number, clears nothing.
        if (isLast && AngleNear(b + 45f, _lastTumDir, expected, HighTumblerThreshold))
        {
            _latched[^1] = true;
        }

        UpdateComboInstructions();
    }

    private void UpdateHandle()
    {
        var dt = Time.DeltaTime;
        var center = new Vector2(Spinner!.Transform.Position.X, Spinner.Transform.Position.Y);
        switch (_controller.CheckDrag(Spinner))
        {
            case DragState.TouchStart:
                _lastMouseVec = _controller.DragPosition;
                _spinTime = 0f;
                break;
            case DragState.Holding:
            case DragState.Dragging:
                _spinTime += dt;
                var pointer = _controller.DragPosition;
                var angle = SignedAngle(_lastMouseVec - center, pointer - center);
                _lastMouseVec = pointer;
                // Dividing by the drag's age makes short flicks strong and long drags weak: 10
                // degrees in one frame add 40 degrees a second at 0.1 s but only 10 at 0.4 s. The
                // time is advanced first so that the first step does not divide by zero.
                AddSpin(angle / (_spinTime * 2.5f));
                break;
        }

        if (ActiveInputManager.CurrentControlType == ActiveInputManager.InputType.Joystick)
        {
            var stick = InputPlayer.GetAxis2DRaw(InputConsts.Action.TaskRHorizontal, InputConsts.Action.TaskRVertical);
            if (stick.Length() > 0.9f)
            {
                var v = Vector2.Normalize(stick);
                if (_prevHadRightInput)
                {
                    _spinTime += dt;
                    AddSpin(SignedAngle(_prevRightInput, v) / (_spinTime * 3f));
                }
                else
                {
                    // Restarts the age for each new push of the stick, so a fresh push is strong
                    // again.
                    _spinTime = 0f;
                }

                _prevRightInput = v;
                _prevHadRightInput = true;
            }
            else
            {
                _prevHadRightInput = false;
            }
        }
        else
        {
            var axis = InputPlayer.GetAxisRaw(InputConsts.Action.TaskRHorizontal);
            if (MathF.Abs(axis) > 0.5f)
            {
                AddSpin(-MathF.Sign(axis) * KeySpinAcceleration * dt);
            }
        }

        // Reaches 1 at 60 degrees a second. Cubing it keeps slow turning quiet: at 30 the volume
        // is 0.125.
        var m = MathF.Min(1f, MathF.Abs(_spinVel) / 60f);
        if (_loopSound != null && ScreenKit.Sfx)
        {
            _loopSound.Volume = m * m * m;
            var target = 0.5f + (0.75f * m);
            _loopSound.Pitch += (target - _loopSound.Pitch) * Math.Clamp(dt, 0f, 1f);
        }

        var before = Normalize(Spinner.Transform.LocalRotation);
        // Left outside 0 to 360 on purpose until the tick test is done. 178 to 183 changes sides
        // of 180 and ticks, while 358 to 363 does not; wrapped to 3, it would tick wrongly.
        var after = before + (_spinVel * dt);
        // A ratchet tick each time the handle passes half a turn.
        if ((before - 180f) * (after - 180f) < 0f && _loopSound != null && ScreenKit.Sfx)
        {
            _loopSound.Play();
        }

        Spinner.Transform.LocalRotation = Normalize(after);
        _spinDel += _spinVel * dt;
        // Friction takes off a share equal to the frame time, so about 37 percent of the speed is
        // left after a second. Released at 360 degrees a second, the handle coasts roughly one
        // turn, so two turns need further pushes.
        _spinVel += (0f - _spinVel) * Math.Clamp(dt, 0f, 1f);
    }

    /// <summary>
    /// All handle input ends here, so pointer, stick and keys share one speed limit, and the start
    /// sound marks a change in the sign of the speed.
    /// </summary>
    private void AddSpin(float amount)
    {
        var before = _spinVel;
        _spinVel = Math.Clamp(_spinVel + amount, -TopSpinRate, TopSpinRate);
        if (Sign(before) != Sign(_spinVel))
        {
            Play(SpinnerStartSound);
        }
    }

    private static void Play(AudioClip clip)
    {
        if (ScreenKit.Sfx)
        {
            SoundManager.Instance.PlaySound(clip, false, 1f);
        }
    }
}
