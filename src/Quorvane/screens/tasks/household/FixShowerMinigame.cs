/*
 * Start decodes the head's tilt from the task data, and Update then turns pointer or trigger input
 * into StartCharge, Charge and Release. Release converts the oscillating bar value into a strike
 * and starts Bash, which swings the mallet, moves ShowerPos and either completes the task or lets
 * Update take input again. Animating keeps a new charge from starting during a strike. Close
 * writes the tilt back in the byte order that Start reads.
 */
using System.Buffers.Binary;
using System.Collections;
using System.Numerics;
using Engine.Audio;
using Engine.Core;
using Engine.Drawing;
using Quorvane.Core.Util;
using Quorvane.Screens.Tasks.Kit;
using Quorvane.Game.Ship.Tasks;
using Quorvane.Ui.Effects;
using Quorvane.Ui.Input;
using Quorvane.Ui.Widgets;

namespace Quorvane.Screens.Tasks.Household;

/// <summary>
/// A crooked shower head knocked straight with a mallet. Holding on the head (or the trigger on the side the
/// head leans to) charges the mallet along an oscillating power bar; letting go strikes. The tilt is a float in
/// the task's first four data bytes, so a head left crooked is still crooked at the next visit.
/// </summary>
public sealed class FixShowerMinigame : Minigame
{
    /// <summary>
    /// A strike has power BasePower + bar * PowerRatio, so it runs from 0.04 for a bare tap to 0.36
    /// at the peak, with 0.2 at half bar.
    /// </summary>
    public const float PowerRatio = 0.32f;
    public const float BasePower = 0.04f;
    /// <summary>
    /// Straight means strictly between 0.43 and 0.57 as a tilt fraction.
    /// </summary>
    public const float CompleteTolerance = 0.07f;

    /// <summary>
    /// The far end is negative, so the wind-up, whose fraction is below 0, swings to a positive
    /// angle of up to 11.25 degrees.
    /// </summary>
    private static readonly FloatRange HammerAngles = new(0f, -45f);
    private static readonly FloatRange ShowerAngles = new(-30f, 30f);
    private static readonly AudioClip SwingSound = SynthClips.Tone("ShowerSwing", 300f, 900f, 0.12f, 0.3f);
    private static readonly AudioClip[] BashSounds =
    [
        SynthClips.Click("ShowerBash0", 0.12f, 0.8f),
        SynthClips.Click("ShowerBash01", 0.15f, 0.7f),
    ];

    private readonly Controller _controller = new();
    /// <summary>
    /// Trigger state of the last frame. Comparing it with the current one tells a press, a hold and
    /// a release apart.
    /// </summary>
    private bool _prevButtonHeld;
    /// <summary>
    /// Keeps Update idle until Start has decoded the tilt, on which the choice of trigger depends.
    /// </summary>
    private bool _started;

    public ShapeRenderer Mallet { get; private set; } = null!;

    public PointerArea ShowerHead { get; private set; } = null!;

    public PowerBar PowerBar { get; private set; } = null!;

    public TextRenderer LeftGlyph { get; private set; } = null!;

    public TextRenderer RightGlyph { get; private set; } = null!;

    /// <summary>The head's tilt as a fraction: 0.5 is straight.</summary>
    public float ShowerPos { get; private set; }

    public float PowerTime { get; private set; }

    public bool Animating { get; private set; }

    /// <summary>Starts at 0, peaks at 1 after π/4 s and repeats every π/2 s.</summary>
    public float Power => PowerAt(PowerTime);

    /// <summary>
    /// The phase of -π/2 makes a charge begin at the bottom of the wave. After π/8 seconds the sine
    /// is 0 and the power 0.5.
    /// </summary>
    public static float PowerAt(float seconds) => 0.5f + (0.5f * MathF.Sin((seconds * 4f) - (MathF.PI / 2f)));

    /// <summary>The mallet's swing over 0..1 of the strike: a quick wind-up past the start, the blow, and a small recoil.</summary>
    public static float HammerAnim(float t)
    {
        // The three pieces meet without a jump: the wind-up ends at -0.25 for t 0.2, the blow
        // reaches 1 at t 0.8, and the recoil ends at 0.85.
        t = Math.Clamp(t, 0f, 1f);
        if (t < 0.2f)
        {
            return -0.25f * (t / 0.2f);
        }

        if (t < 0.8f)
        {
            var u = (t - 0.2f) / 0.6f;
            // Squaring u makes the blow accelerate: halfway, at t 0.5, it has only come to -0.25 +
            // 1.25 * 0.25 = 0.0625.
            return -0.25f + (1.25f * u * u);
        }

        return 1f - (0.15f * ((t - 0.8f) / 0.2f));
    }

    /// <summary>Where a strike of <paramref name="power"/> leaves the head: always towards straight, possibly past it.</summary>
    public static float Strike(float showerPos, float power) => showerPos > 0.5f ? showerPos - power : showerPos + power;

    /// <summary>
    /// A tilt of 0.3 struck with 0.2 lands on 0.5 and passes. Struck with 0.36 it lands on 0.66,
    /// which is too far and now leans the other way.
    /// </summary>
    public static bool IsStraight(float showerPos) => MathF.Abs(showerPos - 0.5f) < CompleteTolerance;

    public static byte[] Encode(float showerPos)
    {
        // Byte order and length must match the read in Start, or a saved tilt would come back as a
        // different number.
        var data = new byte[4];
        BinaryPrimitives.WriteSingleLittleEndian(data, showerPos);
        return data;
    }

    public static GameObject Build()
    {
        var root = new GameObject(nameof(FixShowerMinigame));
        var screen = root.AddComponent<FixShowerMinigame>();
        MinigameArt.Panel(root, new Vector2(7f, 5.6f));
        ScreenKit.Shapes(root, "Tiles", new Vector2(0f, -0.2f),
            Shape.Rectangle(Vector2.Zero, new Vector2(6.4f, 4.6f), new Color(0.78f, 0.88f, 0.9f)),
            Shape.Line(new Vector2(-3.2f, 0f), new Vector2(3.2f, 0f), new Color(0.6f, 0.7f, 0.74f), 0.04f),
            Shape.Line(new Vector2(0f, -2.3f), new Vector2(0f, 2.3f), new Color(0.6f, 0.7f, 0.74f), 0.04f));
        ScreenKit.Shapes(root, "Pipe", new Vector2(0f, 1.9f), Shape.Rectangle(Vector2.Zero, new Vector2(0.3f, 0.9f), ScreenKit.Steel));
        // The node's origin is the top of the head and the shapes hang below it, so a rotation
        // tilts the head about the end of the pipe.
        var head = ScreenKit.Child(root, "ShowerHead", new Vector2(0f, 1.5f), -0.15f);
        head.AddComponent<ShapeRenderer>().Shapes.AddRange(
        [
            Shape.Rectangle(new Vector2(0f, -0.5f), new Vector2(0.22f, 1f), ScreenKit.DarkSteel),
            Shape.Polygon([new(-0.8f, -1.4f), new(0.8f, -1.4f), new(0.3f, -0.9f), new(-0.3f, -0.9f)], ScreenKit.Steel),
            Shape.Line(new Vector2(-0.8f, -1.4f), new Vector2(0.8f, -1.4f), ScreenKit.Ink, 0.06f),
        ]);
        screen.ShowerHead = ScreenKit.Area(head, new Vector2(1.8f, 1.6f));
        screen.ShowerHead.Offset = new Vector2(0f, -0.8f);
        // The handle starts near the node's origin and the mallet's head sits at its far end, so
        // rotating the node swings it about the grip.
        var mallet = ScreenKit.Child(root, "Mallet", new Vector2(-2.5f, -0.4f), -0.3f);
        screen.Mallet = mallet.AddComponent<ShapeRenderer>();
        screen.Mallet.Shapes.AddRange(
        [
            Shape.Rectangle(new Vector2(0.6f, 0f), new Vector2(1.4f, 0.16f), new Color(0.55f, 0.38f, 0.2f)),
            Shape.Rectangle(new Vector2(1.35f, 0f), new Vector2(0.45f, 0.8f), ScreenKit.DarkSteel),
        ]);
        screen.Mallet.Visible = false;
        var bar = ScreenKit.Child(root, "PowerBar", new Vector2(0f, -2.2f), -0.2f);
        screen.PowerBar = bar.AddComponent<PowerBar>();
        bar.SetActive(false);
        screen.LeftGlyph = ScreenKit.Text(root, "LeftGlyph", new Vector2(-2.5f, 0.7f), 0.3f, InputPlayer.KeyPrompt(InputConsts.Action.TaskLT));
        screen.RightGlyph = ScreenKit.Text(root, "RightGlyph", new Vector2(2.5f, 0.7f), 0.3f, InputPlayer.KeyPrompt(InputConsts.Action.TaskRT));
        screen.LeftGlyph.Visible = false;
        screen.RightGlyph.Visible = false;
        return root;
    }

    /// <summary>
    /// Start slices four bytes from the data and would throw on a shorter array, so such tasks are
    /// turned down here with a reason.
    /// </summary>
    public override string? CheckTask(PlayerTask? task) =>
        task is NormalPlayerTask { Data.Length: >= 4 } ? null : "it needs a task with four data bytes";

    public override void Close()
    {
        if (MyNormTask != null)
        {
            // Saved on closing rather than after each strike, and before the base class closes the
            // screen.
            MyNormTask.Data = Encode(ShowerPos);
        }

        base.Close();
    }

    protected override void Start()
    {
        ShowerPos = BinaryPrimitives.ReadSingleLittleEndian(MyNormTask!.Data.AsSpan(0, 4));
        // Four arbitrary bytes can decode to NaN or infinity, and no strike could bring such a
        // tilt straight. It is replaced by the centre, which is still not judged until a strike
        // lands.
        if (!float.IsFinite(ShowerPos))
        {
            ShowerPos = 0.5f;
        }

        TiltHead();
        PowerBar.GameObject.SetActive(false);
        Mallet.Visible = false;
        _started = true;
        SetupInput(disableCursor: true);
    }

    protected override void Update()
    {
        // While the mallet swings or the screen closes, input is not read, so strikes cannot
        // overlap.
        if (!_started || AmClosing != CloseState.None || Animating)
        {
            return;
        }

        _controller.Update();
        var gamepad = ActiveInputManager.UsesGamepadPath;
        // The glyphs use the same test as the trigger choice below, so the prompt shown names the
        // trigger that works. A strike past the middle swaps both.
        LeftGlyph.Visible = gamepad && ShowerPos < 0.5f;
        RightGlyph.Visible = gamepad && ShowerPos >= 0.5f;
        if (!gamepad)
        {
            switch (_controller.CheckDrag(ShowerHead))
            {
                case DragState.TouchStart:
                    StartCharge();
                    break;
                case DragState.Holding:
                case DragState.Dragging:
                    Charge();
                    break;
                case DragState.Released:
                    Release();
                    break;
            }

            return;
        }

        // Only Bash moves the tilt, and Update is held off meanwhile, so the trigger being watched
        // cannot change during a charge.
        var held = InputPlayer.GetButton(ShowerPos < 0.5f ? InputConsts.Action.TaskLT : InputConsts.Action.TaskRT);
        if (held && !_prevButtonHeld)
        {
            StartCharge();
        }
        else if (held)
        {
            Charge();
        }
        else if (_prevButtonHeld)
        {
            Release();
        }

        _prevButtonHeld = held;
    }

    /// <summary>One strike: the swing, the hit that moves the head by <paramref name="power"/>, and the judgement.</summary>
    public IEnumerator Bash(float power)
    {
        Animating = true;
        // Kept for the whole strike, because the hit may carry ShowerPos past 0.5 while the mallet
        // is still on its original side.
        var left = ShowerPos < 0.5f;
        Mallet.Transform.LocalRotation = 0f;
        // One drawing serves both sides: a scale of -1 mirrors it for the right, and the swing
        // angle is negated to match.
        Mallet.Transform.LocalScale = new Vector3(left ? 1f : -1f, 1f, 1f);
        Mallet.Transform.LocalPosition = new Vector3(left ? -2.5f : 2.5f, -0.4f, Mallet.Transform.LocalPosition.Z);
        Mallet.Visible = true;
        yield return Effects.Wait(0.05f);
        TaskSounds.Play(SwingSound);
        yield return Effects.Lerp(0.15f, t =>
        {
            // The unclamped lerp is needed because HammerAnim goes down to -0.25; clamping would
            // lose the wind-up.
            var angle = HammerAngles.LerpUnclamped(HammerAnim(t));
            Mallet.Transform.LocalRotation = left ? angle : -angle;
        });
        VibrationManager.Vibrate(left ? power : 0f, left ? 0f : power, 0.3f, VibrationManager.VibrationFalloff.Linear);
        // The tilt changes only after the swing has finished, so the head moves at the moment of
        // impact.
        ShowerPos = Strike(ShowerPos, power);
        TiltHead();
        TaskSounds.Play(BashSounds[UniformRandom.Range(0, BashSounds.Length)]);
        yield return Effects.Wait(0.05f);
        Mallet.Visible = false;
        // Judged once per strike. If the head is still crooked, Animating is cleared and the
        // player can charge again from the new tilt.
        if (IsStraight(ShowerPos))
        {
            MyNormTask?.NextStep();
            Animating = false;
            yield return CoStartClose(0.75f);
        }

        Animating = false;
    }

    private void StartCharge()
    {
        PowerBar.GameObject.SetActive(true);
        // Resetting the time starts each charge from an empty bar, whatever the last one reached.
        PowerTime = 0f;
        PowerBar.SetValue(0f);
    }

    private void Charge()
    {
        PowerTime += Time.DeltaTime;
        PowerBar.SetValue(Power);
    }

    private void Release()
    {
        PowerBar.GameObject.SetActive(false);
        // The power is computed here, before the coroutine starts, and passed as a value, so the
        // strike matches the bar at the moment of letting go.
        StartCoroutine(Bash(BasePower + (Power * PowerRatio)));
    }

    /// <summary>
    /// The range is symmetric about 0, so a tilt of 0.5 hangs straight and 0.25 gives -15 degrees.
    /// </summary>
    private void TiltHead() => ShowerHead.Transform.LocalRotation = ShowerAngles.Lerp(ShowerPos);
}
