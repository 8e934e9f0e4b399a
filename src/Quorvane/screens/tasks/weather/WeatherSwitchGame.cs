/*
 * Shows six switches and completes a task step when the one belonging to the task is flipped.
 * Build creates the controls in their lit state, and Begin then switches off the task's node and
 * names them all. Clicks and the shoulder button both end in FlipSwitch, which holds the checks,
 * so callers pass an index without testing it. NodeId, read from WeatherTask, decides which
 * control reacts, and -1 leaves the whole panel without effect.
 */
using Quorvane.Screens.Tasks.Kit;
using System.Numerics;
using Engine.Audio;
using Engine.Core;
using Engine.Drawing;
using Quorvane.Core.Localisation;
using Quorvane.Game.Ship.Tasks;
using Quorvane.Game.Ship.Variants;
using Quorvane.Ui.Input;
using Quorvane.Ui.Widgets;

namespace Quorvane.Screens.Tasks.Weather;

/// <summary>
/// The weather node switch panel: six node controls, of which only the task's node is off and blinking;
/// flipping its switch (a click, or the left shoulder) finishes the step. A flip while the screen waits to close
/// is ignored, so a double flip cannot also finish the node's second step.
/// </summary>
public sealed class WeatherSwitchGame : Minigame
{
    /// <summary>
    /// Glyph position below and to the right of the node's centre, used once the switch has been
    /// flipped.
    /// </summary>
    public static readonly Vector2 ButtonGlyphOffsetOff = new(0.55f, -0.35f);
    /// <summary>
    /// Glyph position above and to the right of the node's centre, used while the node waits for
    /// its flip.
    /// </summary>
    public static readonly Vector2 ButtonGlyphOffsetOn = new(0.55f, 0.35f);

    /// <summary>
    /// Read by the index of the control, so it needs at least as many names as Build makes
    /// controls, in the same order as the node ids.
    /// </summary>
    public static IReadOnlyList<StringNames> ControlNames => WeatherNodeTask.NodeNames;

    public List<WeatherControl> Controls { get; } = [];

    public WeatherNodeTask? WeatherTask { get; private set; }

    public GameObject? ButtonGlyph { get; private set; }

    public AudioClip SwitchSound { get; } = ScreenTones.Tone("WeatherSwitch", 260f, 140f, 0.12f, 0.6f);

    /// <summary>The node whose switch counts, or -1 for a task that is no weather node task.</summary>
    public int NodeId => WeatherTask?.NodeId ?? -1;

    public static GameObject Build()
    {
        var root = new GameObject("WeatherSwitchGame");
        var game = root.AddComponent<WeatherSwitchGame>();
        MinigameArt.Panel(root, new Vector2(ScreenFrame.HalfWidth * 1.6f, ScreenFrame.HalfHeight * 1.7f));
        for (var i = 0; i < 6; i++)
        {
            // Three columns and two rows: i = 4 gives column (4 % 3) - 1 = 0, so x = 0, and the
            // lower row at y = -1.2.
            var at = new Vector3(((i % 3) - 1) * 2.6f, i < 3 ? 1.1f : -1.2f, 0f);
            var holder = ScreenKit.Child(root, "Node" + i, at);
            var control = holder.AddComponent<WeatherControl>();
            control.Background = ScreenKit.Shapes(holder, "Background", new Vector3(0f, 0f, 0.3f), Shape.Rectangle(Vector2.Zero, new Vector2(2.3f, 1.9f), Color.White));
            control.Background.Color = WeatherControl.BackgroundLight;
            control.Light = ScreenKit.Shapes(holder, "Light", new Vector3(-0.6f, 0.3f, 0.2f), Shape.Circle(Vector2.Zero, 0.2f, Color.White));
            control.Light.Color = WeatherControl.LightOn;
            control.Switch = ScreenKit.Shapes(holder, "Switch", new Vector3(0.45f, 0.3f, 0.2f),
                Shape.Rectangle(Vector2.Zero, new Vector2(0.8f, 0.35f), new Color(0.2f, 0.2f, 0.25f)),
                Shape.Rectangle(new Vector2(0.2f, 0f), new Vector2(0.35f, 0.3f), new Color(0.9f, 0.9f, 0.9f)));
            control.Label = ScreenKit.Text(holder, "Label", new Vector3(0f, -0.45f, 0.2f), "", 0.22f);
            control.Label.Color = WeatherControl.LabelOn;
            // The copy is needed because the lambda captures the variable itself. With i, every
            // switch would call FlipSwitch(6) after the loop had ended.
            var index = i;
            ScreenKit.Area(control.Switch.GameObject, new Vector2(0.9f, 0.5f));
            control.Switch.GameObject.AddComponent<PassiveButton>().OnClick.Add(() => game.FlipSwitch(index));
            game.Controls.Add(control);
        }

        game.ButtonGlyph = ScreenKit.Text(root, "ButtonGlyph", new Vector3(0f, 0f, -0.2f), InputPlayer.KeyPrompt(InputConsts.Action.TaskLB), 0.25f).GameObject;
        game.ButtonGlyph.SetActive(false);
        return root;
    }

    public override void Begin(PlayerTask? task)
    {
        base.Begin(task);
        // Another kind of task, or none, gives null here, and NodeId then reads -1.
        WeatherTask = task as WeatherNodeTask;
        var translation = TranslationController.Instance;
        for (var i = 0; i < Controls.Count; i++)
        {
            var name = translation.GetString(ControlNames[i]);
            Controls[i].GameObject.Name = name;
            Controls[i].Label!.Text = name;
        }

        // The cast turns -1 into 4294967295, so one comparison rejects both negative and too large
        // ids.
        if ((uint)NodeId < Controls.Count)
        {
            Controls[NodeId].SetInactive();
            PlaceGlyph(ButtonGlyphOffsetOn);
        }

        SetupInput(disableCursor: true);
    }

    /// <summary>The action of switch <paramref name="i"/>: only the task's node counts, and only once.</summary>
    public void FlipSwitch(int i)
    {
        // The range test matters even when i equals NodeId: without a weather node task the
        // shoulder button passes -1, which matches NodeId, and WeatherTask would be null below.
        if (i != NodeId || AmClosing != CloseState.None || (uint)i >= Controls.Count)
        {
            return;
        }

        PlaySound(SwitchSound);
        WeatherTask!.NextStep();
        // Also ends the blinking, which would otherwise keep overwriting the background colour.
        Controls[NodeId].SetActive();
        StartCoroutine(CoStartClose(0.75f));
        PlaceGlyph(ButtonGlyphOffsetOff);
    }

    protected override void Update()
    {
        if (InputPlayer.GetButtonDown(InputConsts.Action.TaskLB))
        {
            FlipSwitch(NodeId);
        }
    }

    /// <summary>
    /// Moves the glyph beside the task's node and shows it. NodeId must be a valid index here,
    /// which both callers check first. The glyph and the nodes are created under the same root, so
    /// local positions can be added directly; the glyph keeps its own depth.
    /// </summary>
    private void PlaceGlyph(Vector2 offset)
    {
        var glyph = ButtonGlyph!.Transform;
        var control = Controls[NodeId].Transform.LocalPosition;
        glyph.LocalPosition = new Vector3(control.X + offset.X, control.Y + offset.Y, glyph.LocalPosition.Z);
        ButtonGlyph.SetActive(true);
    }
}
