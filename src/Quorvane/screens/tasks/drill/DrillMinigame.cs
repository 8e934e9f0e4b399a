/*
 * Runs a task screen where four buttons are pressed until each has used up its count. Build makes
 * the objects, and Begin resets counts, sizes and visibility. Clicks go straight to FixButton;
 * gamepad presses reach it through Update, which first applies a short lock to the last pressed
 * button. FixButton does the counting for both routes and, when the last button is done, advances
 * the task and starts the closing coroutine. One index ties together a button's position, gamepad
 * action, count and shape, so those arrays must keep the same order.
 */
using Quorvane.Screens.Tasks.Kit;
using System.Numerics;
using Engine.Core;
using Engine.Drawing;
using Quorvane.Core.Localisation;
using Quorvane.Game.Players;
using Quorvane.Game.Players.Figure;
using Quorvane.Game.Ship.Tasks;
using Quorvane.Ui.Input;

namespace Quorvane.Screens.Tasks.Drill;

/// <summary>
/// A drill case with four faulty buttons, each pressed <see cref="MaxState"/> times until it disappears. The
/// gamepad presses them with the shoulders and triggers; after a gamepad press only that button answers for a
/// quarter second, so one squeeze of two buttons does not count for both.
/// </summary>
public sealed class DrillMinigame : Minigame
{
    public const int ButtonCount = 4;
    public const float ChangeButtonDelay = 0.25f;

    /// <summary>The gamepad action of each button, in order: left shoulder, right shoulder, right trigger, left trigger.</summary>
    public static readonly int[] DrillButtonMaps =
        [InputConsts.Action.TaskLB, InputConsts.Action.TaskRB, InputConsts.Action.TaskRT, InputConsts.Action.TaskLT];

    /// <summary>
    /// Clockwise from the upper left, matching the order of DrillButtonMaps: the left shoulder
    /// works the upper left button and the left trigger the lower left.
    /// </summary>
    private static readonly Vector2[] Positions = [new(-1.3f, 0.7f), new(1.3f, 0.7f), new(1.3f, -0.9f), new(-1.3f, -0.9f)];

    private readonly int[] _states = new int[ButtonCount];
    private readonly ShapeRenderer[] _buttons = new ShapeRenderer[ButtonCount];
    private int _prevFixedButton = -1;
    /// <summary>
    /// Seconds left on the gamepad lock; it has meaning only while _prevFixedButton is not −1.
    /// </summary>
    private float _changeButtonDelay;

    /// <summary>Presses each button needs; at least 1.</summary>
    public int MaxState { get; set; } = 4;

    public ShapeRenderer CaseImage { get; private set; } = null!;

    public TextRenderer StatusText { get; private set; } = null!;

    public IReadOnlyList<ShapeRenderer> Buttons => _buttons;

    public IReadOnlyList<int> States => _states;

    /// <summary>The button the gamepad lock holds, or −1.</summary>
    public int PrevFixedButton => _prevFixedButton;

    public static GameObject Build()
    {
        var root = new GameObject(nameof(DrillMinigame));
        var screen = root.AddComponent<DrillMinigame>();
        MinigameArt.Panel(root, new Vector2(6.4f, 5f));
        screen.CaseImage = ScreenKit.Shapes(root, "Case", new Vector3(0f, -0.1f, 0f),
            Shape.Rectangle(Vector2.Zero, new Vector2(4.8f, 3.6f), Color.White),
            Shape.Rectangle(Vector2.Zero, new Vector2(4.8f, 3.6f), MinigameArt.PanelFrame, filled: false, thickness: 0.1f),
            Shape.Circle(new Vector2(0f, -0.1f), 0.6f, new Color(0.3f, 0.3f, 0.32f)));
        screen.CaseImage.Color = new Color(0.78f, 0.3f, 0.25f);
        screen.StatusText = ScreenKit.Text(root, "Status", new Vector3(0f, 2.15f, -0.1f), "", 0.3f);
        for (var i = 0; i < ButtonCount; i++)
        {
            // The click handler needs its own copy: a for loop shares one variable, so handlers
            // capturing i would all see 4 after the loop and index past the arrays.
            var index = i;
            var button = ScreenKit.Shapes(root, $"Button{i}", new Vector3(Positions[i], -0.1f),
                Shape.Circle(Vector2.Zero, 0.45f, new Color(0.95f, 0.8f, 0.2f)),
                Shape.Circle(Vector2.Zero, 0.45f, MinigameArt.PanelFrame, filled: false, thickness: 0.06f));
            ScreenKit.Text(button.GameObject, "Prompt", new Vector3(0f, 0.12f, -0.05f), InputPlayer.KeyPrompt(DrillButtonMaps[i]), 0.28f).Color = Color.Black;
            TaskScreenArt.Clickable(button.GameObject, new Vector2(0.9f, 0.9f), () => screen.FixButton(index));
            screen._buttons[i] = button;
        }

        return root;
    }

    public override void Begin(PlayerTask? task)
    {
        base.Begin(task);
        SetupInput(disableCursor: true);
        StatusText.Text = "";
        for (var i = 0; i < ButtonCount; i++)
        {
            _states[i] = 0;
            _buttons[i].Transform.LocalScale = Vector3.One;
            _buttons[i].GameObject.SetActive(true);
        }
    }

    protected override void Start()
    {
        // The case wears the local player's colour; the shapes take it as their tint.
        PlayerControl.LocalPlayer?.SetPlayerMaterialColors(CaseImage);
        CaseImage.Color = CaseImage.Properties.GetColor(PlayerSprites.BodyColorProperty, CaseImage.Color);
        base.Start();
    }

    /// <summary>
    /// Counts one press. Without a normal task, or on a finished button, it does nothing, not even
    /// the click sound. Once all four are finished that same guard stops NextStep from running
    /// again.
    /// </summary>
    public void FixButton(int i)
    {
        var max = Math.Max(1, MaxState);
        if (_states[i] >= max || MyNormTask is not { } task)
        {
            return;
        }

        TaskSounds.Play(TaskSounds.Click);
        _states[i]++;
        // Shrinks evenly from full size to half: with a max of 4 the scales are 0.875, 0.75, 0.625
        // and 0.5. The float product comes before the division, so no integer division occurs.
        var scale = 1f + ((0.5f - 1f) * _states[i] / max);
        _buttons[i].Transform.LocalScale = new Vector3(scale, scale, 1f);
        if (_states[i] == max)
        {
            _buttons[i].GameObject.SetActive(false);
            // A finished button needs no further lock; with the delay at zero, the next Update
            // releases it and another button can answer.
            _changeButtonDelay = 0f;
        }

        foreach (var state in _states)
        {
            if (state != max)
            {
                return;
            }
        }

        StatusText.Text = TranslationController.Instance.GetString(StringNames.Fine);
        StatusText.Color = Color.Green;
        task.NextStep();
        StartCoroutine(CoStartClose(0.75f));
    }

    protected override void Update()
    {
        // The lock is counted down before the buttons are polled, so a press in the frame it runs
        // out is already accepted for another button.
        if (_prevFixedButton >= 0 && _changeButtonDelay >= 0f)
        {
            _changeButtonDelay -= Time.DeltaTime;
            if (_changeButtonDelay <= 0f)
            {
                _prevFixedButton = -1;
            }
        }

        for (var i = 0; i < ButtonCount; i++)
        {
            if (InputPlayer.GetButtonDown(DrillButtonMaps[i]) && (_prevFixedButton < 0 || _prevFixedButton == i))
            {
                // Taking the lock inside the loop means that of two buttons pressed in one frame
                // only the lower index counts. The delay is set before FixButton, because
                // FixButton may zero it.
                _prevFixedButton = i;
                _changeButtonDelay = ChangeButtonDelay;
                FixButton(i);
            }
        }
    }
}
