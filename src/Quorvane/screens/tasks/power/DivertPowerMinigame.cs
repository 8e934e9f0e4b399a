/*
 * Lets the player push one slider out of eight to the top and advances the task when it is let go
 * there. Build lays out the columns, and Begin picks the live slider, greys the others and chooses
 * the stick axis. Each FixedUpdate applies the stick, refreshes wires and gauges through
 * UpdateLevels, and then applies the pointer drag. Both kinds of input end in Succeed, which sets
 * SliderId to -1; that value means no live slider and shuts off further input. The lists and
 * arrays share one index, the slider's place in SliderOrder.
 */
using Quorvane.Screens.Tasks.Kit;
using System.Numerics;
using Engine.Core;
using Engine.Drawing;
using Quorvane.Core.Util;
using Quorvane.Core.Vocabulary;
using Quorvane.Game.Ship.Tasks;
using Quorvane.Game.Ship.Variants;
using Quorvane.Ui.Input;
using Quorvane.Ui.Input.Gamepad;

namespace Quorvane.Screens.Tasks.Power;

/// <summary>
/// The power distributor: eight sliders, each feeding one system's wire and gauge. Only the slider of the task's
/// target system is live; pushing it to the top of its travel diverts the power. Sliders 0..3 take the left
/// stick and 4..7 the right one.
/// </summary>
public sealed class DivertPowerMinigame : Minigame
{
    public const float Spacing = 1.05f;

    /// <summary>
    /// The position in this array is the slider's index everywhere: it gives the column its label,
    /// finds the task's slider and decides which stick drives it. Reordering it therefore changes
    /// all three.
    /// </summary>
    public static readonly SystemTypes[] SliderOrder =
    [
        SystemTypes.LowerEngine, SystemTypes.UpperEngine, SystemTypes.Weapons, SystemTypes.Shields,
        SystemTypes.Nav, SystemTypes.Comms, SystemTypes.LifeSupp, SystemTypes.Security,
    ];

    /// <summary>
    /// The knob's travel in its column's local space, from the resting position at the bottom to
    /// the goal at the top.
    /// </summary>
    public static readonly FloatRange SliderY = new(-1f, 1f);

    public static readonly Color Grey = new(0.5f, 0.5f, 0.5f, 1f);
    public static readonly Color Yellow = new(1f, 0.92156863f, 0.015686275f, 1f);

    private const float SliderBaseY = -1.3f;
    private const float GaugeBaseY = 1.25f;
    private const float GaugeHeight = 1.3f;

    private readonly Controller _controller = new();
    /// <summary>
    /// Scroll distance of each wire. It starts at 0 and only falls, which DrawWire relies on.
    /// </summary>
    private readonly float[] _wireOffsets = new float[8];
    /// <summary>
    /// Remembers that the stick was moving the knob, so that its return to rest can be taken as a
    /// release.
    /// </summary>
    private bool _prevHadInput;

    public List<PointerArea> Sliders { get; } = [];

    public List<ShapeRenderer> Wires { get; } = [];

    /// <summary>The gauges' fill renderers; <see cref="GaugeValues"/> holds the level each shows.</summary>
    public List<ShapeRenderer> Gauges { get; } = [];

    /// <summary>
    /// Raw levels with jitter; they can go above 1 or slightly below 0 and are clamped only for
    /// drawing.
    /// </summary>
    public float[] GaugeValues { get; } = new float[8];

    /// <summary>
    /// Index of the live slider, or -1 before Begin, after success, or when the task names no known
    /// target.
    /// </summary>
    public int SliderId { get; private set; } = -1;

    public int InputJoystick { get; private set; } = InputConsts.Action.TaskLVertical;

    public ActionMapGlyphDisplay? GlyphDisplay { get; private set; }

    public TextRenderer? KeyHint { get; private set; }

    public static GameObject Build()
    {
        var root = new GameObject("DivertPowerMinigame");
        var game = root.AddComponent<DivertPowerMinigame>();
        MinigameArt.Panel(root, new Vector2(ScreenFrame.HalfWidth * 1.75f, ScreenFrame.HalfHeight * 1.85f));
        var translation = Core.Localisation.TranslationController.Instance;
        for (var i = 0; i < 8; i++)
        {
            // Centres the eight columns on x = 0, from -3.675 to 3.675.
            var x = (i - 3.5f) * Spacing;
            var column = ScreenKit.Child(root, "Column" + i, new Vector3(x, SliderBaseY, 0f));
            ScreenKit.Shapes(column, "Slot", new Vector3(0f, 0f, 0.3f), Shape.Rectangle(Vector2.Zero, new Vector2(0.14f, 2.2f), new Color(0.08f, 0.08f, 0.1f)));
            var knob = ScreenKit.Shapes(column, "Knob", new Vector3(0f, SliderY.Min, 0f),
                Shape.Rectangle(Vector2.Zero, new Vector2(0.6f, 0.3f), Color.White),
                Shape.Rectangle(Vector2.Zero, new Vector2(0.6f, 0.3f), MinigameArt.PanelFrame, filled: false, thickness: 0.04f));
            knob.Color = new Color(0.95f, 0.8f, 0.2f);
            // The pointer area sits on the knob's own object, which is why Begin and Succeed can
            // fetch the ShapeRenderer from it.
            game.Sliders.Add(ScreenKit.Area(knob.GameObject, new Vector2(0.8f, 0.5f)));
            game.Wires.Add(ScreenKit.Shapes(root, "Wire" + i, new Vector3(x, SliderBaseY + 1.15f, 0.25f)));
            ScreenKit.Shapes(root, "GaugeBack" + i, new Vector3(x, GaugeBaseY + (GaugeHeight / 2f), 0.3f),
                Shape.Rectangle(Vector2.Zero, new Vector2(0.5f, GaugeHeight), new Color(0.08f, 0.08f, 0.1f)));
            game.Gauges.Add(ScreenKit.Shapes(root, "Gauge" + i, new Vector3(x, GaugeBaseY, 0.2f)));
            ScreenKit.Text(root, "Label" + i, new Vector3(x, GaugeBaseY + GaugeHeight + 0.35f, 0.2f), translation.GetString(SliderOrder[i]), 0.17f);
        }

        var glyph = ScreenKit.Child(root, "Glyph", new Vector3(0.55f, 0f, -0.1f));
        glyph.AddComponent<SpriteRenderer>();
        game.GlyphDisplay = glyph.AddComponent<ActionMapGlyphDisplay>();
        game.KeyHint = ScreenKit.Text(root, "KeyHint", new Vector3(0f, SliderBaseY - 1.45f, -0.1f), "", 0.22f);
        return root;
    }

    /// <summary>Gauge level of slider i: its share of the mean level, 0 while every knob rests at the bottom.</summary>
    public static float Level(float value, float mean) => mean <= 0f ? 0f : value / mean / 1.6f;

    public override void Begin(PlayerTask? task)
    {
        base.Begin(task);
        // A task of another type, or a target that is not in SliderOrder, gives -1; then all
        // sliders are greyed and none responds.
        SliderId = task is DivertPowerTask divert ? Array.IndexOf(SliderOrder, divert.TargetSystem) : -1;
        for (var i = 0; i < Sliders.Count; i++)
        {
            if (i != SliderId)
            {
                Sliders[i].GetComponent<ShapeRenderer>()!.Color = Grey;
            }
        }

        SetupInput(disableCursor: true);
        // With -1 this picks the left stick, but the axis is read only while a slider is live.
        InputJoystick = SliderId < 4 ? InputConsts.Action.TaskLVertical : InputConsts.Action.TaskRVertical;
        if (SliderId >= 0)
        {
            var active = Sliders[SliderId].Transform;
            GlyphDisplay!.ActionToDisplayMappedGlyphFor = InputJoystick;
            GlyphDisplay.UpdateGlyphDisplay();
            // Keeps the glyph's local offset of 0.55 and makes it a child of the knob, so it
            // travels along with it.
            GlyphDisplay.Transform.SetParent(active, worldPositionStays: false);
            KeyHint!.Text = InputPlayer.KeyPrompt(InputJoystick);
            KeyHint.Transform.LocalPosition = new Vector3((SliderId - 3.5f) * Spacing, KeyHint.Transform.LocalPosition.Y, -0.1f);
        }
        else
        {
            KeyHint!.Text = "";
        }
    }

    protected override void FixedUpdate()
    {
        var dt = Time.FixedDeltaTime;
        _controller.Update();
        if (SliderId >= 0)
        {
            var knob = Sliders[SliderId].Transform;
            var a = InputPlayer.GetAxisRaw(InputJoystick);
            var y = knob.LocalPosition.Y;
            if (MathF.Abs(a) > 0.01f)
            {
                _prevHadInput = true;
                // At full deflection the knob moves 2 units per second, so the whole travel takes
                // one second.
                knob.LocalPosition = new Vector3(knob.LocalPosition.X, SliderY.Clamp(y + (a * dt * 2f)), 0f);
            }
            else
            {
                // Success needs a release, not just arrival: the stick must have been in use and
                // now be at rest, with the knob above 0.95. Holding it at the top does nothing
                // yet.
                if (_prevHadInput && SliderY.Max - y < 0.05f)
                {
                    Succeed();
                }

                _prevHadInput = false;
            }
        }

        // Runs without a live slider too, so the display stays animated during the close. It comes
        // before the drag, so a dragged knob shows in the gauges one tick later.
        UpdateLevels(dt);
        // Checked again because Succeed may have set SliderId to -1 above; without this the list
        // would be indexed with -1 in the same tick.
        if (SliderId >= 0)
        {
            var knob = Sliders[SliderId];
            switch (_controller.CheckDrag(knob))
            {
                case DragState.Dragging:
                    var parent = knob.Transform.Parent!.Position;
                    // Takes the column's height off the pointer's world position, since the knob's
                    // limits are relative to the column.
                    var y = SliderY.Clamp(_controller.DragPosition.Y - parent.Y);
                    knob.Transform.LocalPosition = new Vector3(knob.Transform.LocalPosition.X, y, 0f);
                    break;
                case DragState.Released:
                    // A release does not move the knob; it is judged where the last drag left it.
                    if (SliderY.Max - knob.Transform.LocalPosition.Y < 0.05f)
                    {
                        Succeed();
                    }

                    break;
            }
        }
    }

    private void UpdateLevels(float dt)
    {
        Span<float> v = stackalloc float[8];
        var sum = 0f;
        for (var i = 0; i < 8; i++)
        {
            // Levels depend on the mean of all sliders, so every value has to be collected before
            // the second loop can work any out.
            v[i] = SliderY.ReverseLerp(Sliders[i].Transform.LocalPosition.Y);
            sum += v[i];
        }

        var mean = sum / 8f;
        var time = Time.CurrentTime;
        for (var i = 0; i < 8; i++)
        {
            var c = Level(v[i], mean);
            // Jitter is left out while all knobs are down, so the gauges stay exactly empty. The
            // index feeds the noise, giving each gauge its own flicker.
            GaugeValues[i] = mean <= 0f ? 0f : c + ((PerlinNoise.Noise(i, time * 51f) - 0.5f) * 0.04f);
            var k = Color.Lerp(Grey, Yellow, v[i] * v[i]);
            // The speed goes from 0.3 at level 0 to 6 at level 1 and stays there above it.
            _wireOffsets[i] -= dt * 3f * (0.1f + ((2f - 0.1f) * Math.Clamp(c, 0f, 1f)));
            var wire = Wires[i];
            wire.Properties.SetVector("_MainTex", new Vector4(_wireOffsets[i], 0f, 0f, 0f));
            // The colour follows the slider's own height, squared so that yellow comes in late,
            // while visibility follows the level: below 0.1 the wire is transparent.
            wire.Color = k with { A = c < 0.1f ? 0f : 1f };
            wire.Properties.SetColor("_Color", wire.Color);
            DrawWire(wire, _wireOffsets[i]);
            var fill = Math.Clamp(GaugeValues[i], 0f, 1f) * GaugeHeight;
            var gauge = Gauges[i];
            gauge.Shapes.Clear();
            if (fill > 0f)
            {
                gauge.Shapes.Add(Shape.Rectangle(new Vector2(0f, fill / 2f), new Vector2(0.4f, fill), Color.Lerp(Grey, Yellow, Math.Clamp(GaugeValues[i], 0f, 1f))));
            }
        }
    }

    // Pulses run up the wire by its texture offset, as the scrolling wire texture would show them.
    private static void DrawWire(ShapeRenderer wire, float offset)
    {
        wire.Shapes.Clear();
        const float WireLength = 1.3f;
        wire.Shapes.Add(Shape.Line(Vector2.Zero, new Vector2(0f, WireLength), Color.White * new Color(1f, 1f, 1f, 0.5f), 0.06f));
        // The offset is never positive, so one remainder is enough: -0.6 gives 0.1, with pulses at
        // 0.1, 0.35, 0.6 and so on. As the offset falls the start rises and the pulses climb.
        var phase = -offset % 0.25f;
        for (var s = phase; s < WireLength; s += 0.25f)
        {
            wire.Shapes.Add(Shape.Line(new Vector2(0f, s), new Vector2(0f, Math.Min(WireLength, s + 0.1f)), Color.White, 0.1f));
        }
    }

    private void Succeed()
    {
        if (SliderId < 0)
        {
            return;
        }

        MyNormTask?.NextStep();
        StartCoroutine(CoStartClose(0.75f));
        // Has to come before SliderId is cleared, as it still needs the index.
        Sliders[SliderId].GetComponent<ShapeRenderer>()!.Color = Grey;
        SliderId = -1;
    }
}
