/*
 * Shows a switch between live wires on the left and hidden ones on the right, and advances the
 * task once the switch is thrown. Build assembles the objects and hands DoSwitch to the button;
 * Begin then colours the left wires. Update watches the confirm key and the stick and, like the
 * button, calls DoSwitch, whose Done flag lets only the first call through. That call starts
 * CoDoSwitch, which turns the lever, sets _joined, reveals the right wires, advances the task and
 * closes. Update also redraws the wires from two running offsets in each frame, before and after
 * the throw.
 */
using Quorvane.Screens.Tasks.Kit;
using System.Collections;
using System.Numerics;
using Engine.Audio;
using Engine.Core;
using Engine.Drawing;
using Quorvane.Game.Ship.Tasks;
using Quorvane.Ui.Effects;
using Quorvane.Ui.Input;
using Quorvane.Ui.Widgets;

namespace Quorvane.Screens.Tasks.Power;

/// <summary>
/// Accepting diverted power in the target room: one throw of the switch, by a click, the confirm key or 45
/// degrees of unbroken stick turning either way, joins the live left wires to the dark right ones.
/// </summary>
public sealed class AcceptDivertPowerGame : Minigame
{
    public const float TurnToThrow = 45f;

    public static readonly Color Yellow = new(1f, 0.92156863f, 0.015686275f, 1f);

    /// <summary>
    /// True when the stick was pushed far enough in the previous frame. While it is false,
    /// _prevStickDir may be stale and must not be measured against.
    /// </summary>
    private bool _prevHadInput;
    private Vector2 _prevStickDir;
    /// <summary>
    /// Scroll distances that run on without limit, the left one falling and the right one rising;
    /// Wire folds them into one pulse spacing.
    /// </summary>
    private float _leftOffset;
    private float _rightOffset;
    /// <summary>
    /// Set only after the lever has finished turning, so later than Done; it decides how far the
    /// first left wire is drawn.
    /// </summary>
    private bool _joined;

    public List<ShapeRenderer> LeftWires { get; } = [];

    public List<ShapeRenderer> RightWires { get; } = [];

    public ShapeRenderer? Switch { get; private set; }

    public PassiveButton? SwitchButton { get; private set; }

    /// <summary>
    /// Turns true at the start of the throw, before the lever moves and before the task advances.
    /// </summary>
    public bool Done { get; private set; }

    /// <summary>Degrees of stick turning since the stick was last let go.</summary>
    public float RotateAngle { get; private set; }

    public AudioClip SwitchSound { get; } = ScreenTones.Tone("PowerSwitch", 180f, 90f, 0.2f, 0.6f);

    public static GameObject Build()
    {
        var root = new GameObject("AcceptDivertPowerGame");
        var game = root.AddComponent<AcceptDivertPowerGame>();
        MinigameArt.Panel(root, new Vector2(ScreenFrame.HalfWidth * 1.5f, ScreenFrame.HalfHeight * 1.5f));
        for (var i = 0; i < 3; i++)
        {
            var y = (i - 1) * 0.5f;
            game.LeftWires.Add(ScreenKit.Shapes(root, "LeftWire" + i, new Vector3(-3.4f, y, 0.2f)));
            var right = ScreenKit.Shapes(root, "RightWire" + i, new Vector3(1.3f, y, 0.2f));
            // Stays hidden until CoDoSwitch shows it, although DrawWires already fills in its
            // shapes.
            right.Visible = false;
            game.RightWires.Add(right);
        }

        ScreenKit.Shapes(root, "SwitchBase", new Vector3(0f, 0f, 0.1f),
            Shape.Circle(Vector2.Zero, 0.7f, new Color(0.15f, 0.15f, 0.18f)),
            Shape.Circle(Vector2.Zero, 0.7f, MinigameArt.PanelFrame, filled: false, thickness: 0.06f));
        var lever = ScreenKit.Shapes(root, "Switch", new Vector3(0f, 0f, 0f),
            Shape.Rectangle(new Vector2(0f, 0.45f), new Vector2(0.22f, 0.9f), new Color(0.85f, 0.2f, 0.2f)),
            Shape.Circle(Vector2.Zero, 0.22f, new Color(0.6f, 0.6f, 0.65f)));
        game.Switch = lever;
        var button = ScreenKit.Child(root, "SwitchButton", new Vector3(0f, 0f, -0.2f));
        ScreenKit.Area(button, new Vector2(1.6f, 1.6f));
        var passive = button.AddComponent<PassiveButton>();
        passive.OnClick.Add(game.DoSwitch);
        game.SwitchButton = passive;
        ScreenKit.Text(root, "Hint", new Vector3(0f, -1.7f, -0.1f), $"{InputPlayer.KeyPrompt(InputConsts.Action.MenuConfirm)} / turn the stick", 0.2f);
        return root;
    }

    public override void Begin(PlayerTask? task)
    {
        base.Begin(task);
        SetupInput(disableCursor: true);
        foreach (var wire in LeftWires)
        {
            wire.Color = Yellow;
        }

        // The wires are built without shapes, so this first drawing gives them content before the
        // first Update.
        DrawWires();
    }

    /// <summary>Throws the switch once; later calls do nothing.</summary>
    public void DoSwitch()
    {
        if (Done)
        {
            return;
        }

        // Set before the coroutine starts, so the key and the stick passing the limit in the same
        // frame still advance the task once.
        Done = true;
        PlaySound(SwitchSound);
        StartCoroutine(CoDoSwitch());
    }

    protected override void Update()
    {
        var dt = Time.DeltaTime;
        if (!Done)
        {
            if (InputPlayer.GetButtonDown(InputConsts.Action.MenuConfirm))
            {
                DoSwitch();
            }

            var stick = InputPlayer.GetAxis2DRaw(InputConsts.Action.TaskLHorizontal, InputConsts.Action.TaskLVertical);
            // The length is squared, so the stick has to be pushed past about 0.95 to count.
            if (stick.LengthSquared() > 0.9f)
            {
                var d = Vector2.Normalize(stick);
                // The first frame of a push only records its direction; there is nothing yet to
                // measure a turn from.
                if (_prevHadInput)
                {
                    // Turns are signed, so turning back subtracts: 30 degrees one way and 10 back
                    // leaves 20. The absolute value below accepts both directions, and exactly 45
                    // is not enough.
                    RotateAngle += ScreenKit.SignedAngle(_prevStickDir, d);
                    if (MathF.Abs(RotateAngle) > TurnToThrow)
                    {
                        DoSwitch();
                    }
                }

                _prevStickDir = d;
                _prevHadInput = true;
            }
            else
            {
                // Easing off drops the whole sum, so 40 degrees, a pause and 40 more do not throw
                // the switch.
                _prevHadInput = false;
                RotateAngle = 0f;
            }
        }

        // Outside the Done check, so the pulses keep running while the lever turns and the screen
        // closes.
        _leftOffset -= 3f * dt;
        _rightOffset += 3f * dt;
        DrawWires();
    }

    private IEnumerator CoDoSwitch()
    {
        // The rest waits for the lever to reach 90 degrees, so the right wires light up and the
        // step counts only then, not at the moment of the click.
        yield return new WaitForLerp(0.25f, t => Switch!.Transform.LocalRotation = 90f * t);
        _joined = true;
        foreach (var wire in RightWires)
        {
            wire.Visible = true;
            wire.Color = Yellow;
        }

        foreach (var wire in LeftWires)
        {
            wire.Color = Yellow;
        }

        MyNormTask?.NextStep();
        yield return CoStartClose(0.75f);
    }

    // Left wires run into the switch (the first reaching it once thrown), right wires run from it to the room.
    private void DrawWires()
    {
        for (var i = 0; i < LeftWires.Count; i++)
        {
            // Left wires start at x = -3.4: a length of 2.6 ends at -0.8, just outside the switch
            // base of radius 0.7, and 3.4 reaches x = 0.
            var end = i == 0 && _joined ? 3.4f : 2.6f;
            Wire(LeftWires[i], end, _leftOffset);
        }

        foreach (var wire in RightWires)
        {
            Wire(wire, 2.1f, _rightOffset);
        }
    }

    private static void Wire(ShapeRenderer wire, float length, float offset)
    {
        wire.Properties.SetVector("_MainTex", new Vector4(offset, 0f, 0f, 0f));
        wire.Shapes.Clear();
        wire.Shapes.Add(Shape.Line(Vector2.Zero, new Vector2(length, 0f), new Color(0.6f, 0.6f, 0.6f), 0.08f));
        // The remainder keeps the sign of its left side, so adding 0.3 and folding again gives a
        // start in 0..0.3 for both signs: offset -0.5 gives 0.2, offset 0.5 gives 0.1.
        var phase = ((-offset % 0.3f) + 0.3f) % 0.3f;
        for (var s = phase; s < length; s += 0.3f)
        {
            // The end is clipped so that the last pulse does not stick out past the wire.
            wire.Shapes.Add(Shape.Line(new Vector2(s, 0f), new Vector2(Math.Min(length, s + 0.12f), 0f), Color.White, 0.12f));
        }
    }
}
