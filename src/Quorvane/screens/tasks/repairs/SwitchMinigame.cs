/*
 * Drives the repair screen for the ship's switch system without keeping a pattern of its own: both
 * bit patterns are read from the SwitchSystem that Begin looks up. Build makes the root object and
 * stores lamps, levers and buttons in arrays that share one index, which is also the bit number in
 * both patterns. A click or a stick push ends in FlipSwitch, which only sends a request.
 * FixedUpdate redraws lamps, levers and gauges from the system and starts the closing once the
 * patterns agree. Begin has to run before any input has an effect.
 */
using System.Numerics;
using Engine.Audio;
using Engine.Core;
using Engine.Drawing;
using Quorvane.Core.Util;
using Quorvane.Core.Vocabulary;
using Quorvane.Screens.Tasks.Kit;
using Quorvane.Game.Ship;
using Quorvane.Game.Ship.Systems;
using Quorvane.Game.Ship.Tasks;
using Quorvane.Ui.Effects;
using Quorvane.Ui.Effects.Animators;
using Quorvane.Ui.Input;
using Quorvane.Ui.Widgets;

namespace Quorvane.Screens.Tasks.Repairs;

/// <summary>
/// The lights panel: five levers to put back into the expected pattern. Each flip is a toggle request to the host;
/// the panel redraws from the lights system every fixed step, so it always shows the pattern that reached this
/// client, and closes half a second after every switch matches. The left stick picks a lever, the right stick
/// flips it, one flip per push.
/// </summary>
public sealed class SwitchMinigame : Minigame
{
    public const float StickThreshold = 0.7f;
    /// <summary>
    /// Seconds between two selector steps while the left stick stays pushed over; SelectorCooldown
    /// counts them down.
    /// </summary>
    public const float SelectorRepeat = 0.2f;
    public const float LeverPitch = 1.25f;
    public const float LeverY = -1.3f;

    private readonly ShapeRenderer[] _switches = new ShapeRenderer[SwitchSystem.NumSwitches];
    private readonly ShapeRenderer[] _lights = new ShapeRenderer[SwitchSystem.NumSwitches];
    private readonly PassiveButton[] _buttons = new PassiveButton[SwitchSystem.NumSwitches];
    /// <summary>
    /// Stays null when there is no ship or no switch system under Electrical; FlipSwitch and
    /// FixedUpdate then return at once.
    /// </summary>
    private SwitchSystem? _system;
    /// <summary>
    /// Whether the right stick was past the threshold in the last fixed step; a flip needs a change
    /// from false to true.
    /// </summary>
    private bool _prevHadVerticalInput;

    /// <summary>The lamp of a switch in its expected position.</summary>
    public Color OnColor { get; set; } = new(0f, 1f, 0f, 1f);

    /// <summary>The lamp of a wrong switch.</summary>
    public Color OffColor { get; set; } = new(0.1f, 0.3f, 0.1f, 1f);

    public IReadOnlyList<ShapeRenderer> Switches => _switches;

    public IReadOnlyList<ShapeRenderer> Lights => _lights;

    public IReadOnlyList<PassiveButton> Buttons => _buttons;

    public RadioWaveBehaviour Top { get; private set; } = null!;

    public HorizontalGauge Middle { get; private set; } = null!;

    public FlatWaveBehaviour Bottom { get; private set; } = null!;

    public AudioClip FlipSound => TaskSounds.Lever;

    public ShapeRenderer SelectorHighlight { get; private set; } = null!;

    public int SelectedIndex { get; private set; }

    public float SelectorCooldown { get; private set; }

    /// <summary>
    /// Centres the row on x = 0. With five switches the middle index is 2, so lever 0 sits at (0 -
    /// 2) × 1.25 = -2.5 and lever 4 at 2.5.
    /// </summary>
    public static float LeverX(int i) => (i - ((SwitchSystem.NumSwitches - 1) / 2f)) * LeverPitch;

    public static GameObject Build()
    {
        var root = new GameObject(nameof(SwitchMinigame));
        var screen = root.AddComponent<SwitchMinigame>();
        MinigameArt.Panel(root, new Vector2(7.4f, 5.4f));
        ScreenKit.Shapes(root, "Display", new Vector2(0f, 1.45f), Shape.Rectangle(Vector2.Zero, new Vector2(6.4f, 2f), new Color(0.05f, 0.08f, 0.07f)));

        var top = ScreenKit.Child(root, "Top", new Vector2(0f, 2.05f), -0.2f);
        var topMesh = top.AddComponent<MeshRenderer>();
        topMesh.Color = new Color(0.4f, 1f, 0.5f);
        topMesh.LineThickness = 0.03f;
        screen.Top = top.AddComponent<RadioWaveBehaviour>();
        screen.Top.Width = new FloatRange(-3f, 3f);
        screen.Top.Height = new FloatRange(-0.28f, 0.28f);
        screen.Top.NoiseLevel = 1f;

        screen.Middle = ScreenKit.HorizontalGauge(root, "Middle", new Vector2(0f, 1.45f), new Vector2(6f, 0.3f), new Color(1f, 0.85f, 0.25f));

        var bottom = ScreenKit.Child(root, "Bottom", new Vector2(0f, 0.55f), -0.2f);
        var bottomMesh = bottom.AddComponent<MeshRenderer>();
        bottomMesh.Color = new Color(0.4f, 0.8f, 1f);
        bottomMesh.LineThickness = 0.03f;
        screen.Bottom = bottom.AddComponent<FlatWaveBehaviour>();
        screen.Bottom.Width = new FloatRange(-3f, 3f);
        screen.Bottom.Delta = new FloatRange(-0.05f, 0.05f);

        for (var i = 0; i < SwitchSystem.NumSwitches; i++)
        {
            var x = LeverX(i);
            screen._lights[i] = ScreenKit.Shapes(root, "Light" + i, new Vector2(x, -0.05f), Shape.Circle(Vector2.Zero, 0.2f, Color.White));
            screen._lights[i].Color = screen.OffColor;
            ScreenKit.Shapes(root, "Slot" + i, new Vector2(x, LeverY), Shape.Rectangle(Vector2.Zero, new Vector2(0.5f, 1.7f), ScreenKit.Ink));
            // The arm and knob lie above the local origin, so a negative Y scale mirrors the lever
            // about its pivot and makes it point down.
            var lever = ScreenKit.Shapes(root, "Switch" + i, new Vector2(x, LeverY),
                Shape.Line(Vector2.Zero, new Vector2(0f, 0.6f), ScreenKit.Steel, 0.16f),
                Shape.Rectangle(new Vector2(0f, 0.65f), new Vector2(0.42f, 0.3f), new Color(0.85f, 0.25f, 0.2f)),
                Shape.Circle(Vector2.Zero, 0.14f, ScreenKit.DarkSteel));
            lever.Transform.LocalPosition = new Vector3(x, LeverY, -0.15f);
            screen._switches[i] = lever;
            // The loop variable is shared by all passes, so the click handler needs this copy;
            // otherwise each button would ask for the index left after the loop.
            var index = i;
            screen._buttons[i] = TaskScreenArt.Clickable(lever.GameObject, new Vector2(0.9f, 1.9f), () => screen.FlipSwitch(index));
        }

        screen.SelectorHighlight = ScreenKit.Shapes(root, "Selector", new Vector2(LeverX(0), LeverY),
            Shape.Rectangle(Vector2.Zero, new Vector2(0.95f, 2f), Color.Yellow, filled: false, thickness: 0.06f));
        screen.SelectorHighlight.Transform.LocalPosition = new Vector3(LeverX(0), LeverY, -0.3f);
        ScreenKit.Button(root, "CloseButton", "X", new Vector2(3.45f, 2.45f), new Vector2(0.4f, 0.4f), () => screen.Close());
        ScreenKit.Text(root, "Hint", new Vector2(0f, -2.45f), 0.18f,
            $"Click a lever, or pick with {InputPlayer.KeyPrompt(InputConsts.Action.TaskLHorizontal)} and flip with {InputPlayer.KeyPrompt(InputConsts.Action.TaskRVertical)}");
        return root;
    }

    /// <summary>Whether switch <paramref name="i"/> stands where the system expects it.</summary>
    public static bool Matches(SwitchSystem system, int i) =>
        ((system.ExpectedSwitches >> i) & 1) == ((system.ActualSwitches >> i) & 1);

    public override void Begin(PlayerTask? task)
    {
        base.Begin(task);
        _system = ShipStatus.Instance?.Systems is { } systems && systems.TryGetValue(SystemTypes.Electrical, out var found) ? found as SwitchSystem : null;
        if (_system != null)
        {
            // Draws the current pattern once here, so the panel does not show Build's uniform
            // lamps until the first fixed step.
            for (var i = 0; i < _switches.Length; i++)
            {
                _lights[i].Color = Matches(_system, i) ? OnColor : OffColor;
                SetFlipped(i, ((_system.ActualSwitches >> i) & 1) == 0);
            }
        }

        SetupInput(disableCursor: true);
    }

    /// <summary>Asks the host to toggle one switch; nothing once the panel is solved or closing.</summary>
    public void FlipSwitch(int switchIdx)
    {
        // Closing starts from FixedUpdate at the earliest, so without the AllMatch test a click
        // between the last match and that step would upset a solved pattern.
        if (AmClosing != CloseState.None || _system == null || AllMatch(_system))
        {
            return;
        }

        TaskSounds.Play(FlipSound);
        // Nothing changes locally: the lever moves only when ActualSwitches changes and
        // FixedUpdate redraws it.
        ShipStatus.Instance?.RpcRepairSystem(SystemTypes.Electrical, switchIdx);
        (MyTask as SabotageTask)?.MarkContributed();
    }

    /// <summary>Whether lever <paramref name="i"/> is drawn down (its actual bit is 0).</summary>
    public bool IsFlipped(int i) => _switches[i].Transform.LocalScale.Y < 0f;

    protected override void FixedUpdate()
    {
        if (AmClosing != CloseState.None || _system == null)
        {
            return;
        }

        SelectorHighlight.Visible = ActiveInputManager.UsesGamepadPath;
        var horizontal = InputPlayer.GetAxisRaw(InputConsts.Action.TaskLHorizontal);
        if (MathF.Abs(horizontal) > StickThreshold)
        {
            // The first push moves at once because the cooldown is 0; a held stick then waits for
            // 0.2 seconds to run down. Letting go sets it back to 0, so quick separate pushes are
            // not held up.
            if (SelectorCooldown <= 0f)
            {
                // Stops at the first and last lever instead of wrapping round.
                SelectedIndex = Math.Clamp(SelectedIndex + MathF.Sign(horizontal), 0, _switches.Length - 1);
                var at = _switches[SelectedIndex].Transform.LocalPosition;
                SelectorHighlight.Transform.LocalPosition = new Vector3(at.X, at.Y, SelectorHighlight.Transform.LocalPosition.Z);
                SelectorCooldown = SelectorRepeat;
            }
            else
            {
                SelectorCooldown -= Time.FixedDeltaTime;
            }
        }
        else
        {
            SelectorCooldown = 0f;
        }

        var vertical = InputPlayer.GetAxisRaw(InputConsts.Action.TaskRVertical);
        var pushed = MathF.Abs(vertical) > StickThreshold;
        if (pushed && !_prevHadVerticalInput)
        {
            var flipped = IsFlipped(SelectedIndex);
            // A push towards the side where the lever already stands sends nothing: up acts only
            // on a lever drawn down, and down only on one drawn up.
            if ((vertical > StickThreshold && flipped) || (vertical < -StickThreshold && !flipped))
            {
                FlipSwitch(SelectedIndex);
            }
        }

        // Recorded whether or not a flip was sent, so a held stick cannot flip again until it has
        // come back under the threshold.
        _prevHadVerticalInput = pushed;

        var matches = 0;
        for (var i = 0; i < _switches.Length; i++)
        {
            var match = Matches(_system, i);
            matches += match ? 1 : 0;
            _lights[i].Color = match ? OnColor : OffColor;
            // A clear actual bit draws the lever down and a set bit draws it up, whatever the
            // expected pattern is; only the lamp tells right from wrong.
            SetFlipped(i, ((_system.ActualSwitches >> i) & 1) == 0);
        }

        // The cast avoids integer division, which would give 0 until all match. With 3 of 5 right
        // the share is 0.6, so the noise is 0.4 and the flat wave's centre 0.282.
        var share = matches / (float)_switches.Length;
        Bottom.Center = share * 0.47f;
        Top.NoiseLevel = 1f - share;
        // The system's value is divided by 255 and given a flicker that depends on time alone;
        // noise between 0 and 1 shifts the gauge by at most 0.02 either way.
        Middle.Value = (_system.Value / 255f) + ((PerlinNoise.Noise(0f, Time.CurrentTime * 51f) - 0.5f) * 0.04f);
        if (matches == _switches.Length)
        {
            StartCoroutine(CoStartClose(0.5f));
        }
    }

    /// <summary>
    /// XOR leaves a 1 wherever the patterns differ: 10110 against 10010 gives 00100, so they do not
    /// match. Bits outside the mask are ignored.
    /// </summary>
    private static bool AllMatch(SwitchSystem system) =>
        ((system.ExpectedSwitches ^ system.ActualSwitches) & SwitchSystem.SwitchesMask) == 0;

    private void SetFlipped(int i, bool flipped)
    {
        var scale = _switches[i].Transform.LocalScale;
        // The sign of the Y scale is the only record of the drawn position, and IsFlipped reads it
        // back. Taking the absolute value first keeps the lever's size and makes repeated calls
        // harmless.
        var y = MathF.Abs(scale.Y) * (flipped ? -1f : 1f);
        if (y != scale.Y)
        {
            _switches[i].Transform.LocalScale = scale with { Y = y };
        }
    }
}
