/*
 * Runs a tape deck whose motion hangs on one signed speed, _direction, in tape seconds per second.
 * The deck keys, the gamepad and the ends of the tape all set it through Press; Update then moves
 * _currentTime by it, winds faster, and redraws the counter, wheels, reels and sound. At a speed
 * of zero Update makes the finish check instead. Begin loads both times from the task's bytes and
 * starts the loop sound, and Close stores them and stops it.
 */
using System.Buffers.Binary;
using System.Numerics;
using Engine.Audio;
using Engine.Core;
using Engine.Drawing;
using Quorvane.Core.Audio;
using Quorvane.Screens.Tasks.Kit;
using Quorvane.Game.Ship.Tasks;
using Quorvane.Ui.Input;
using Quorvane.Ui.Widgets;

namespace Quorvane.Screens.Tasks.Tape;

/// <summary>
/// A cassette deck: rewind, fast-forward, play and pause bring the tape counter to within a second of the
/// target, and pausing there finishes the step. The two times live in the task's data (target in bytes 0..3,
/// the tape in 4..7, little-endian floats), written back when the screen closes. The gamepad and keys pick the
/// buttons with the left stick (A/D) and press with confirm (Space); shoulders and triggers press them directly.
/// </summary>
public sealed class RewindTapeMinigame : Minigame
{
    /// <summary>
    /// End of the tape in seconds, shown by FormatTime as 23:12:24. Update stops the tape here, and
    /// UpdateReels takes it as a full reel.
    /// </summary>
    public const float MaxTime = 83544f;
    public const string LoopSoundName = "rewindLoop";

    private static readonly Color UpGlyphColor = new(0.9f, 0.9f, 0.9f);
    private static readonly Color PressedGlyphColor = new(0.55f, 0.55f, 0.55f);
    private static readonly Color ButtonNormal = new(0.35f, 0.36f, 0.4f);
    private static readonly Color ButtonDown = new(0.2f, 0.21f, 0.24f);

    private readonly List<DeckButton> _buttons = [];
    private float _targetTime;
    private float _currentTime;
    /// <summary>
    /// Signed speed: 1 plays in real time, 0 stands still, and a value beyond 1.05 either way makes
    /// Update speed up the winding.
    /// </summary>
    private float _direction;
    private AudioSource? _loopSound;
    private int _selected = 3;
    private float _stickCooldown;

    public float UpGlyphYPos { get; set; } = 0.08f;

    public float PressedGlyphYPos { get; set; } = -0.02f;

    public ShapeRenderer? LeftWheel { get; set; }

    public ShapeRenderer? RightWheel { get; set; }

    public ShapeRenderer? LeftTape { get; set; }

    public ShapeRenderer? RightTape { get; set; }

    public TextRenderer? TargetText { get; set; }

    public TextRenderer? CurrentText { get; set; }

    public ShapeRenderer? Selector { get; set; }

    public AudioClip ButtonSound { get; set; } = SynthClips.Click("TapeButton", 0.05f);

    public AudioClip PlayLoopSound { get; set; } = SynthClips.Hiss("TapeLoop", 1f, 0.2f, 0.05f);

    public float TargetTime => _targetTime;

    public float CurrentTime => _currentTime;

    public float Direction => _direction;

    public static GameObject Build(string name)
    {
        var root = new GameObject(name);
        var screen = root.AddComponent<RewindTapeMinigame>();
        MinigameArt.Panel(root, new Vector2(8f, 5.4f));
        ScreenKit.Shapes(root, "Cassette", new Vector2(0f, 0.55f),
            Shape.Rectangle(Vector2.Zero, new Vector2(6f, 2.9f), new Color(0.16f, 0.16f, 0.18f)),
            Shape.Rectangle(new Vector2(0f, 0.1f), new Vector2(3.6f, 1.3f), new Color(0.85f, 0.8f, 0.68f)),
            Shape.Rectangle(new Vector2(0f, 0.1f), new Vector2(2.2f, 0.7f), new Color(0.12f, 0.1f, 0.1f)));
        screen.LeftTape = ScreenKit.Shapes(root, "LeftTape", new Vector2(-1.1f, 0.65f), Shape.Circle(Vector2.Zero, 0.62f, new Color(0.28f, 0.18f, 0.12f)));
        screen.RightTape = ScreenKit.Shapes(root, "RightTape", new Vector2(1.1f, 0.65f), Shape.Circle(Vector2.Zero, 0.62f, new Color(0.28f, 0.18f, 0.12f)));
        screen.LeftWheel = Wheel(root, "LeftWheel", new Vector2(-1.1f, 0.65f));
        screen.RightWheel = Wheel(root, "RightWheel", new Vector2(1.1f, 0.65f));
        ScreenKit.Text(root, "TargetLabel", new Vector2(-1.6f, 2.35f), 0.25f, "Target");
        ScreenKit.Text(root, "CurrentLabel", new Vector2(1.6f, 2.35f), 0.25f, "Tape");
        screen.TargetText = ScreenKit.Text(root, "TargetText", new Vector2(-1.6f, 2.05f), 0.4f);
        screen.CurrentText = ScreenKit.Text(root, "CurrentText", new Vector2(1.6f, 2.05f), 0.4f);
        screen.Selector = ScreenKit.Shapes(root, "Selector", new Vector2(0f, -1.75f),
            Shape.Rectangle(Vector2.Zero, new Vector2(1.35f, 1.05f), new Color(1f, 0.85f, 0.2f), filled: false, thickness: 0.07f));
        screen.Selector.Visible = false;
        // The position in these two arrays is the key's index. It has to agree with the index each
        // action hands to Press and with the cases in Glyph, or the wrong key would look pressed.
        Action[] actions = [screen.Rewind, screen.FastForward, screen.Play, screen.Pause];
        string[] names = ["Rewind", "FastFwd", "Play", "Pause"];
        for (var i = 0; i < 4; i++)
        {
            screen._buttons.Add(DeckButton.Make(root, names[i], i, new Vector2(-2.25f + (i * 1.5f), -1.75f), actions[i]));
        }

        ScreenKit.Text(root, "Hint", new Vector2(0f, -2.5f), 0.2f,
            $"{InputPlayer.KeyPrompt(InputConsts.Action.TaskLT)} rewind  {InputPlayer.KeyPrompt(InputConsts.Action.TaskRT)} fast-forward  " +
            $"{InputPlayer.KeyPrompt(InputConsts.Action.TaskRB)} play  {InputPlayer.KeyPrompt(InputConsts.Action.TaskLB)} pause");
        return root;
    }

    /// <summary>Hours unpadded, then two-digit minutes and seconds.</summary>
    public static string FormatTime(float t)
    {
        // Each part is cut down, not rounded: 3725.9 gives 1 hour, then 125.9 / 60 = 2 minutes,
        // then 5 seconds, shown as 1:02:05.
        var hours = (int)(t / 3600f);
        var minutes = (int)((t - (hours * 3600f)) / 60f);
        var seconds = (int)(t % 60f);
        return string.Format(System.Globalization.CultureInfo.InvariantCulture, "{0}:{1:00}:{2:00}", hours, minutes, seconds);
    }

    public static void UpdateText(TextRenderer? text, float seconds)
    {
        if (text != null)
        {
            text.Text = FormatTime(seconds);
        }
    }

    /// <summary>
    /// Null means the task fits. Begin relies on this: it reads the data with no check of its own,
    /// and AsSpan throws if there are fewer than eight bytes.
    /// </summary>
    public override string? CheckTask(PlayerTask? task) =>
        task is NormalPlayerTask { Data.Length: >= 8 } ? null : "it needs a task with eight data bytes";

    public override void Begin(PlayerTask? task)
    {
        base.Begin(task);
        var data = MyNormTask!.Data;
        _targetTime = BinaryPrimitives.ReadSingleLittleEndian(data.AsSpan(0, 4));
        _currentTime = BinaryPrimitives.ReadSingleLittleEndian(data.AsSpan(4, 4));
        UpdateText(TargetText, _targetTime);
        UpdateText(CurrentText, _currentTime);
        UpdateReels();
        _loopSound = SoundManager.Instance.GetNamedAudioSource(LoopSoundName);
        // The loop starts at zero volume whether or not sound effects are on; Update raises it
        // only when they are on and the tape is moving.
        _loopSound.Volume = 0f;
        _loopSound.Pitch = 0.5f;
        _loopSound.Loop = true;
        _loopSound.Clip = PlayLoopSound;
        _loopSound.Play();
        SetupInput(disableCursor: true);
    }

    public override void Close()
    {
        SoundManager.Instance.StopNamedSound(LoopSoundName);
        // Stores the tape's place so that the next Begin on this data goes on from there. The
        // target goes back unchanged, since only Begin sets it.
        if (MyNormTask is { Data.Length: >= 8 } task)
        {
            BinaryPrimitives.WriteSingleLittleEndian(task.Data.AsSpan(0, 4), _targetTime);
            BinaryPrimitives.WriteSingleLittleEndian(task.Data.AsSpan(4, 4), _currentTime);
        }

        base.Close();
    }

    /// <summary>
    /// Starts at 1.1 rather than 1, because only speeds beyond 1.05 gain in Update. A new press
    /// drops the speed back to this start.
    /// </summary>
    public void Rewind() => Press(0, -1.1f);

    public void FastForward() => Press(1, 1.1f);

    public void Play() => Press(2, 1f);

    public void Pause()
    {
        Press(3, 0f);
        // Set at once, because Update returns before its easing while the speed is zero and would
        // leave the sound at its last volume.
        if (_loopSound != null)
        {
            _loopSound.Volume = 0f;
            _loopSound.Pitch = 0.5f;
        }
    }

    protected override void Update()
    {
        // This also guards the finish check below: no flag here records a finished step, so it is
        // AmClosing leaving None that stops NextStep from being called again.
        if (AmClosing != CloseState.None || MyNormTask == null)
        {
            return;
        }

        HandleGamepad();
        if (_direction == 0f)
        {
            // Judged only at a standstill, so passing the target doesn't count. With a target of
            // 100, pausing at 99.2 finishes the step and pausing at 98 leaves the deck waiting. A
            // tape loaded within a second of the target finishes without a key press, as
            // _direction starts at zero.
            if (MathF.Abs(_targetTime - _currentTime) <= 1f)
            {
                MyNormTask.NextStep();
                StartCoroutine(CoStartClose(0.5f));
            }

            return;
        }

        var dt = Time.DeltaTime;
        _currentTime += _direction * dt;
        // Running off either end holds the tape there and presses Pause for the player, key
        // movement included; the rest of the method then draws the end position.
        if (_currentTime < 0f)
        {
            _currentTime = 0f;
            Pause();
        }
        else if (_currentTime > MaxTime)
        {
            _currentTime = MaxTime;
            Pause();
        }

        // The gain is per frame, so a faster frame rate winds faster: that is how the deck has always felt.
        if (MathF.Abs(_direction) < 120f)
        {
            // Play keeps its speed because 1 lies under the 1.05 limit. Winding gains 0.1 a frame
            // from 1.1, so it takes about 1190 frames to reach 120, where the gain stops.
            if (_direction < -1.05f)
            {
                _direction -= 0.1f;
            }
            else if (_direction > 1.05f)
            {
                _direction += 0.1f;
            }
        }

        UpdateText(CurrentText, _currentTime);
        // The turn is per frame and not scaled by dt: 5 degrees a frame at play speed, and the
        // opposite way when rewinding.
        LeftWheel!.Transform.LocalRotation += _direction * 5f;
        RightWheel!.Transform.LocalRotation += _direction * 5f;
        UpdateReels();
        if (_loopSound != null && ScreenKit.Sfx)
        {
            // Each frame closes a share of the gap equal to the frame time, so the sound swells
            // over seconds. A share of at most 1 keeps a long frame from overshooting.
            var k = Math.Clamp(dt, 0f, 1f);
            _loopSound.Volume += (1f - _loopSound.Volume) * k;
            // Play aims for a pitch of 0.875; from a speed of 2 up, either way, the aim stays at
            // 1.25.
            var pitch = 0.5f + (0.75f * MathF.Min(1f, MathF.Abs(_direction) * 0.5f));
            _loopSound.Pitch += (pitch - _loopSound.Pitch) * k;
        }
    }

    private static ShapeRenderer Wheel(GameObject root, string name, Vector2 at)
    {
        var wheel = ScreenKit.Shapes(root, name, at, Shape.Circle(Vector2.Zero, 0.3f, new Color(0.92f, 0.92f, 0.92f)));
        wheel.Transform.LocalPosition = wheel.Transform.LocalPosition with { Z = -0.15f };
        for (var i = 0; i < 6; i++)
        {
            var angle = i * MathF.PI / 3f;
            wheel.Shapes.Add(Shape.Line(Vector2.Zero, new Vector2(MathF.Cos(angle), MathF.Sin(angle)) * 0.28f, new Color(0.2f, 0.2f, 0.2f), 0.07f));
        }

        return wheel;
    }

    private void UpdateReels()
    {
        // One reel fills as the other empties: at time 0 the scales are 0.52 left and 1 right,
        // halfway both are 0.76, and at MaxTime they have swapped. The clamp keeps a loaded time
        // outside the tape from stretching the reels.
        var f = Math.Clamp(_currentTime / MaxTime, 0f, 1f);
        var left = 0.52f + (0.48f * f);
        var right = 0.52f + (0.48f * (1f - f));
        LeftTape!.Transform.LocalScale = new Vector3(left, left, 1f);
        RightTape!.Transform.LocalScale = new Vector3(right, right, 1f);
    }

    private void Press(int index, float direction)
    {
        if (ScreenKit.Sfx)
        {
            SoundManager.Instance.PlaySound(ButtonSound, false, 1f);
        }

        _direction = direction;
        foreach (var button in _buttons)
        {
            button.Show(button.Index == index, PressedGlyphYPos, UpGlyphYPos);
        }
    }

    private void HandleGamepad()
    {
        // Read before the gamepad check, so these direct keys also work without a gamepad. If two
        // go down in one frame, the first in this order wins.
        if (InputPlayer.GetButtonDown(InputConsts.Action.TaskLT))
        {
            Rewind();
        }
        else if (InputPlayer.GetButtonDown(InputConsts.Action.TaskRT))
        {
            FastForward();
        }
        else if (InputPlayer.GetButtonDown(InputConsts.Action.TaskRB))
        {
            Play();
        }
        else if (InputPlayer.GetButtonDown(InputConsts.Action.TaskLB))
        {
            Pause();
        }

        if (!ActiveInputManager.UsesGamepadPath)
        {
            Selector!.Visible = false;
            return;
        }

        Selector!.Visible = true;
        var h = InputPlayer.GetAxisRaw(InputConsts.Action.TaskLHorizontal);
        // A first push moves the selector at once, since letting go clears the cooldown; holding
        // repeats after about a quarter of a second. The clamp stops at the end keys without
        // wrapping round.
        if (MathF.Abs(h) > 0.5f)
        {
            if (_stickCooldown > 0f)
            {
                _stickCooldown -= Time.DeltaTime;
            }
            else
            {
                _selected = Math.Clamp(_selected + MathF.Sign(h), 0, _buttons.Count - 1);
                _stickCooldown = 0.25f;
            }
        }
        else
        {
            _stickCooldown = 0f;
        }

        var at = _buttons[_selected].Transform.LocalPosition;
        Selector.Transform.LocalPosition = at with { Z = Selector.Transform.LocalPosition.Z };
        if (InputPlayer.GetButtonDown(InputConsts.Action.MenuConfirm))
        {
            _buttons[_selected].Click();
        }
    }

    /// <summary>One deck key: its body, its glyph and its click.</summary>
    private sealed class DeckButton
    {
        private ShapeRenderer _body = null!;
        private ShapeRenderer _glyph = null!;
        private PassiveButton _button = null!;

        public int Index { get; private init; }

        public Transform Transform => _body.Transform;

        public static DeckButton Make(GameObject root, string name, int index, Vector2 at, Action click)
        {
            var body = ScreenKit.Shapes(root, name + "Button", at, Shape.Rectangle(Vector2.Zero, new Vector2(1.2f, 0.9f), ButtonNormal));
            ScreenKit.Area(body.GameObject, new Vector2(1.2f, 0.9f));
            var button = body.GameObject.AddComponent<PassiveButton>();
            button.OnClick.Add(click);
            var glyph = ScreenKit.Shapes(body.GameObject, name + "Glyph", new Vector2(0f, 0.08f), Glyph(index));
            glyph.Color = UpGlyphColor;
            return new DeckButton { _body = body, _glyph = glyph, _button = button, Index = index };
        }

        public void Click() => _button.ReceiveClickUp();

        /// <summary>
        /// The glyph is a child of the body, so only its local height changes: by default it sinks
        /// from 0.08 to -0.02 when pressed.
        /// </summary>
        public void Show(bool pressed, float pressedY, float upY)
        {
            _body.Color = pressed ? ButtonDown : ButtonNormal;
            _glyph.Color = pressed ? PressedGlyphColor : UpGlyphColor;
            var p = _glyph.Transform.LocalPosition;
            _glyph.Transform.LocalPosition = new Vector3(p.X, pressed ? pressedY : upY, p.Z);
        }

        private static Shape[] Glyph(int index)
        {
            // A dir of 1 puts the tip on the right, -1 on the left: Tri(-0.12, -1) has its base at
            // 0.03 and its tip at -0.27.
            Vector2[] Tri(float x, float dir) => [new(x - (0.15f * dir), 0.18f), new(x + (0.15f * dir), 0f), new(x - (0.15f * dir), -0.18f)];
            return index switch
            {
                0 => [Shape.Polygon(Tri(-0.12f, -1f), Color.White), Shape.Polygon(Tri(0.16f, -1f), Color.White)],
                1 => [Shape.Polygon(Tri(-0.16f, 1f), Color.White), Shape.Polygon(Tri(0.12f, 1f), Color.White)],
                2 => [Shape.Polygon(Tri(0f, 1f), Color.White)],
                _ => [Shape.Rectangle(new Vector2(-0.09f, 0f), new Vector2(0.1f, 0.36f), Color.White), Shape.Rectangle(new Vector2(0.09f, 0f), new Vector2(0.1f, 0.36f), Color.White)],
            };
        }
    }
}
