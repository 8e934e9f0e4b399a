using System.Numerics;
using Engine.Audio;
using Engine.Core;
using Engine.Drawing;
using Quorvane.Core.Audio;
using Quorvane.Core.Util;
using Quorvane.Core.Vocabulary;
using Quorvane.Screens.Tasks.Kit;
using Quorvane.Game.Players;
using Quorvane.Game.Ship;
using Quorvane.Game.Ship.Tasks;
using Quorvane.Ui.Input;

namespace Quorvane.Screens.Tasks.Repairs;

/// <summary>
/// The radio of the one-console communications repair: the player turns the dial until the noisy wave is a clean
/// sine. Letting go on the signal finds it at once; holding it there while still dragging takes a steady second.
/// The right stick points the dial; the left stick's keys turn it slowly, so the keyboard can tune it too.
/// </summary>
public sealed class TuneRadioMinigame : Minigame
{
    public const string RadioSoundName = "CommsRadio";
    public const string StaticSoundName = "RadioStatic";

    /// <summary>Degrees a second the left stick's keys turn the dial: slow enough to stop inside the tolerance.</summary>
    public const float KeyTurnSpeed = 30f;

    /// <summary>Seconds the signal must be held while dragging.</summary>
    public const float SteadyTime = 1f;

    private static readonly Vector2 DialAt = new(2.3f, -0.6f);

    public RadioWaveBehaviour ActualSignal { get; private set; } = null!;

    public DialBehaviour Dial { get; private set; } = null!;

    public ShapeRenderer RedLight { get; private set; } = null!;

    public ShapeRenderer GreenLight { get; private set; } = null!;

    /// <summary>Largest noise level that counts as tuned.</summary>
    public float Tolerance { get; set; } = 0.1f;

    public float TargetAngle { get; private set; }

    public bool Finished { get; private set; }

    public float SteadyTimer { get; private set; }

    public AudioClip StaticSound { get; } = SynthClips.Hiss("RadioStaticLoop", 1f, 0.35f);

    public AudioClip RadioSound { get; } = SynthClips.Hiss("RadioVoiceLoop", 1f, 0.05f, hum: 0.3f);

    public static GameObject Build()
    {
        var root = new GameObject(nameof(TuneRadioMinigame));
        var screen = root.AddComponent<TuneRadioMinigame>();
        MinigameArt.Panel(root, new Vector2(8f, 5f));
        ScreenKit.Shapes(root, "Scope", new Vector2(-1.2f, 0.9f),
            Shape.Rectangle(Vector2.Zero, new Vector2(4.8f, 2.2f), new Color(0.05f, 0.12f, 0.07f)),
            Shape.Rectangle(Vector2.Zero, new Vector2(4.8f, 2.2f), MinigameArt.PanelFrame, filled: false, thickness: 0.08f));
        var wave = ScreenKit.Child(root, "Signal", new Vector2(-1.2f, 0.9f), -0.2f);
        var mesh = wave.AddComponent<MeshRenderer>();
        mesh.Color = new Color(0.4f, 1f, 0.5f);
        mesh.LineThickness = 0.04f;
        screen.ActualSignal = wave.AddComponent<RadioWaveBehaviour>();
        screen.ActualSignal.Width = new FloatRange(-2.25f, 2.25f);
        screen.ActualSignal.Height = new FloatRange(-0.9f, 0.9f);
        screen.ActualSignal.NoiseLevel = 1f;

        screen.RedLight = ScreenKit.Shapes(root, "RedLight", new Vector2(2.1f, 1.6f), Shape.Circle(Vector2.Zero, 0.25f, Color.White));
        screen.RedLight.Color = Color.Red;
        screen.GreenLight = ScreenKit.Shapes(root, "GreenLight", new Vector2(2.9f, 1.6f), Shape.Circle(Vector2.Zero, 0.25f, Color.White));
        screen.GreenLight.Color = new Color(0.1f, 0.3f, 0.1f);

        var dialRoot = ScreenKit.Child(root, "Dial", DialAt);
        var shadow = ScreenKit.Shapes(dialRoot, "DialShadow", new Vector2(0.06f, -0.06f), Shape.Circle(Vector2.Zero, 1.05f, new Color(0f, 0f, 0f, 0.4f)));
        shadow.Transform.LocalPosition = new Vector3(0.06f, -0.06f, 0.05f);
        var knob = ScreenKit.Shapes(dialRoot, "DialKnob", Vector2.Zero,
            Shape.Circle(Vector2.Zero, 1f, ScreenKit.Steel),
            Shape.Circle(Vector2.Zero, 1f, ScreenKit.DarkSteel, filled: false, thickness: 0.08f),
            Shape.Rectangle(new Vector2(0f, 0.6f), new Vector2(0.14f, 0.6f), Color.Red));
        screen.Dial = dialRoot.AddComponent<DialBehaviour>();
        screen.Dial.Collider = ScreenKit.Area(knob.GameObject, new Vector2(2.2f, 2.2f));
        screen.Dial.DialTrans = knob.Transform;
        screen.Dial.DialShadTrans = shadow.Transform;
        ScreenKit.Button(root, "CloseButton", "X", new Vector2(3.7f, 2.2f), new Vector2(0.45f, 0.45f), () => screen.Close());
        ScreenKit.Text(root, "Hint", new Vector2(-1.2f, -1.6f), 0.2f,
            $"Drag the dial, point {InputPlayer.KeyPrompt(InputConsts.Action.TaskRHorizontal)}/{InputPlayer.KeyPrompt(InputConsts.Action.TaskRVertical)} or turn with {InputPlayer.KeyPrompt(InputConsts.Action.TaskLHorizontal)}");
        return root;
    }

    /// <summary>The noise of the dial at <paramref name="value"/> for a signal at <paramref name="target"/> on a range <paramref name="width"/> wide.</summary>
    public static float Noise(float target, float value, float width) =>
        Math.Clamp(MathF.Sqrt(2f * MathF.Abs(target - value) / width), 0f, 1f);

    /// <summary>
    /// A target anywhere in the range but near the dial's start: one within the tolerance of it would end the
    /// repair in the first frame with nothing done, so the band around the start where the noise is within twice
    /// the tolerance is left out.
    /// </summary>
    public static float DrawTarget(FloatRange range, float start, float tolerance)
    {
        var gap = 2f * tolerance * tolerance * range.Width;
        var low = MathF.Max(0f, start - gap - range.Min);
        var high = MathF.Max(0f, range.Max - (start + gap));
        if (low + high <= 0f)
        {
            return range.Next();
        }

        var r = UniformRandom.Range(0f, low + high);
        return r < low ? range.Min + r : start + gap + (r - low);
    }

    public override void Begin(PlayerTask? task)
    {
        base.Begin(task);
        TargetAngle = DrawTarget(Dial.DialRange, Dial.Value, Tolerance);
        if (Constants.ShouldPlaySfx())
        {
            SoundManager.Instance.PlayDynamicSound(RadioSoundName, RadioSound, true, GetRadioVolume, playAsSfx: true);
            SoundManager.Instance.PlayDynamicSound(StaticSoundName, StaticSound, true, GetStaticVolume, playAsSfx: true);
        }

        SetupInput(disableCursor: true);
    }

    public override void Close()
    {
        SoundManager.Instance.StopSound(StaticSound);
        SoundManager.Instance.StopSound(RadioSound);
        base.Close();
    }

    public void GetRadioVolume(AudioSource source, float dt) => source.Volume = 1f - ActualSignal.NoiseLevel;

    public void GetStaticVolume(AudioSource source, float dt) => source.Volume = ActualSignal.NoiseLevel;

    public void FinishGame()
    {
        GreenLight.Color = Color.Green;
        Finished = true;
        Dial.Enabled = false;
        Dial.SetValue(TargetAngle);
        ActualSignal.NoiseLevel = 0f;
        if (PlayerControl.LocalPlayer != null)
        {
            ShipStatus.Instance?.RpcRepairSystem(SystemTypes.Comms, 0);
        }

        StartCoroutine(CoStartClose(0.75f));
        (MyTask as SabotageTask)?.MarkContributed();
    }

    // After the dial's own update, so a release is seen in the frame it happens.
    protected override void LateUpdate()
    {
        if (Finished)
        {
            return;
        }

        var range = Dial.DialRange;
        var stick = InputPlayer.GetAxis2DRaw(InputConsts.Action.TaskRHorizontal, InputConsts.Action.TaskRVertical);
        if (stick.LengthSquared() > 0.9f)
        {
            Dial.SetValue(range.Clamp(DialBehaviour.AngleFromUp(stick)));
        }
        else if (ActiveInputManager.UsesGamepadPath && InputPlayer.GetAxisRaw(InputConsts.Action.TaskLHorizontal) is var turn && MathF.Abs(turn) > 0.5f)
        {
            // Right turns clockwise, which is the negative way from up.
            Dial.SetValue(range.Clamp(Dial.Value - (MathF.Sign(turn) * KeyTurnSpeed * Time.DeltaTime)));
        }

        var noise = Noise(TargetAngle, Dial.Value, range.Width);
        ActualSignal.NoiseLevel = noise;
        if (noise <= Tolerance)
        {
            if (Dial.Engaged)
            {
                RedLight.Color = new Color(Lerp(1f, 0.35f, SteadyTimer), 0f, 0f, 1f);
                SteadyTimer += Time.DeltaTime;
                if (SteadyTimer > SteadyTime)
                {
                    FinishGame();
                }
            }
            else
            {
                FinishGame();
            }
        }
        else
        {
            RedLight.Color = Color.Red;
            SteadyTimer = 0f;
        }
    }

    private static float Lerp(float a, float b, float t) => a + ((b - a) * Math.Clamp(t, 0f, 1f));
}
