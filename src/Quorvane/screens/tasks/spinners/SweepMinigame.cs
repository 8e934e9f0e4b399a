/*
 * Runs a timing game on one shared angle, Timer times SpinRate. Build lays out the dials and wires
 * each button to HitButton, and Begin calls ResetGauges to pick a random start angle. FixedUpdate
 * then advances Timer and redraws the current spinner, its light and the gauges, while HitButton
 * judges a press from the same Timer. SpinnerIdx is the index into the parallel arrays: lower ones
 * are done, higher ones wait, and SpinnerCount means the row is finished.
 */
using Quorvane.Screens.Tasks.Kit;
using System.Numerics;
using Engine.Core;
using Engine.Drawing;
using Quorvane.Core.Util;
using Quorvane.Game.Ship.Tasks;
using Quorvane.Ui.Input;
using Quorvane.Ui.Widgets;

namespace Quorvane.Screens.Tasks.Spinners;

/// <summary>
/// A row of spinners: only the current one turns, and the player presses its button while it is within 12
/// degrees of rest. A good press stops it and moves on; a bad one starts over from the first.
/// </summary>
public sealed class SweepMinigame : Minigame
{
    public const int SpinnerCount = 3;
    public const int AcceptDegrees = 12;

    private static readonly Color LightOn = new(0.3f, 1f, 0.4f);
    private static readonly Color LightOff = new(0.2f, 0.25f, 0.2f);

    private readonly Transform[] _spinners = new Transform[SpinnerCount];
    private readonly Transform[] _shadows = new Transform[SpinnerCount];
    private readonly ShapeRenderer[] _lights = new ShapeRenderer[SpinnerCount];
    private readonly SweepGauge[] _gauges = new SweepGauge[SpinnerCount];
    private readonly List<UiElement> _buttons = [];
    /// <summary>
    /// Start value of Timer for this attempt, put back after a good press so that the next spinner
    /// sets off from the angle at which it has been waiting.
    /// </summary>
    private float _initialTimer;

    public float SpinRate { get; set; } = 45f;

    public int SpinnerIdx { get; private set; }

    /// <summary>Drives the current spinner's angle, <see cref="SpinRate"/> degrees per unit.</summary>
    public float Timer { get; set; }

    public IReadOnlyList<Transform> Spinners => _spinners;

    public IReadOnlyList<ShapeRenderer> Lights => _lights;

    public IReadOnlyList<SweepGauge> Gauges => _gauges;

    public IReadOnlyList<UiElement> Buttons => _buttons;

    public PassiveButton BackButton { get; private set; } = null!;

    /// <summary>The current spinner's distance from rest in whole degrees.</summary>
    public int Distance
    {
        get
        {
            // The cast drops the fraction first, so the accepted band runs from 348 to just under
            // 373 degrees. With a rate of 45, Timer 7.9 gives 355 and a distance of 5; Timer 8.5
            // gives 382, then 22, which is too far.
            var a = (int)(Timer * SpinRate) % 360;
            if (a < 0)
            {
                // A C# remainder keeps the sign of the dividend, so a negative Timer needs this:
                // -10 becomes 350, which is 10 degrees from rest.
                a += 360;
            }

            return Math.Min(360 - a, a);
        }
    }

    public static GameObject Build()
    {
        var root = new GameObject(nameof(SweepMinigame));
        var screen = root.AddComponent<SweepMinigame>();
        MinigameArt.Panel(root, new Vector2(7.4f, 5f));
        ScreenKit.Text(root, "Title", new Vector3(0f, 2.2f, -0.1f), "Stop each spinner at the top", 0.26f);
        for (var i = 0; i < SpinnerCount; i++)
        {
            // A for loop has one variable for all its passes; without this copy every button would
            // call HitButton with 3, the value left when the loop ends.
            var index = i;
            var x = (i - ((SpinnerCount - 1) / 2f)) * 2.3f;
            ScreenKit.Shapes(root, $"Dial{i}", new Vector3(x, 0.6f, 0f),
                Shape.Circle(Vector2.Zero, 0.95f, new Color(0.1f, 0.1f, 0.14f)),
                Shape.Rectangle(new Vector2(0f, 0.95f), new Vector2(0.08f, 0.2f), Color.Yellow));
            var shadow = ScreenKit.Shapes(root, $"Shadow{i}", new Vector3(x + 0.06f, 0.54f, -0.05f), Blade(new Color(0f, 0f, 0f, 0.4f)));
            var spinner = ScreenKit.Shapes(root, $"Spinner{i}", new Vector3(x, 0.6f, -0.1f), Blade(new Color(0.75f, 0.8f, 0.85f)));
            var light = ScreenKit.Shapes(root, $"Light{i}", new Vector3(x + 0.8f, 1.45f, -0.1f), Shape.Circle(Vector2.Zero, 0.12f, Color.White));
            screen._gauges[i] = SweepGauge.Build(root, new Vector3(x, -0.7f, -0.1f));
            screen._buttons.Add(ScreenKit.Button(root, $"Button{i}", "Stop", new Vector2(x, -1.5f), new Vector2(1.3f, 0.6f), () => screen.HitButton(index)));
            screen._spinners[i] = spinner.Transform;
            screen._shadows[i] = shadow.Transform;
            screen._lights[i] = light;
        }

        screen.BackButton = ScreenKit.Button(root, "CloseButton", "X", new Vector2(3.35f, 2.15f), new Vector2(0.45f, 0.45f), () => screen.Close());
        return root;
    }

    public override void Begin(PlayerTask? task)
    {
        base.Begin(task);
        ResetGauges();
        if (Constants.ShouldPlaySfx())
        {
            Core.Audio.SoundManager.Instance.PlaySound(TaskSounds.Spinning, loop: true);
        }

        ControllerManager.Instance.OpenOverlayMenu(GameObject.Name, BackButton, _buttons[0], _buttons, gridNav: true);
    }

    public override void Close()
    {
        TaskSounds.Stop(TaskSounds.Spinning);
        base.Close();
    }

    public void ResetGauges()
    {
        SpinnerIdx = 0;
        // Gives 45 to 135 degrees at the default rate, so an attempt starts outside the accepted
        // band. Spinners already stopped at rest are turned back to this angle too.
        Timer = _initialTimer = FloatRange.Next(1f, 3f);
        for (var i = 0; i < SpinnerCount; i++)
        {
            _lights[i].Color = LightOff;
            _spinners[i].LocalRotation = Timer * SpinRate;
            _shadows[i].LocalRotation = Timer * SpinRate;
        }
    }

    public void HitButton(int i)
    {
        // A press on a spinner other than the current one is ignored, not punished. After the last
        // good press SpinnerIdx is 3, which matches no button, so the step can't be counted twice.
        if (i != SpinnerIdx || MyNormTask is not { } task || task.IsComplete)
        {
            return;
        }

        if (Distance > AcceptDegrees)
        {
            TaskSounds.Play(TaskSounds.Reject);
            ResetGauges();
            return;
        }

        TaskSounds.Play(TaskSounds.Accept);
        // Snaps the blade to exact rest, and must come before SpinnerIdx moves on. The light keeps
        // the colour it got in the last fixed step.
        _spinners[SpinnerIdx].LocalRotation = 0f;
        _shadows[SpinnerIdx].LocalRotation = 0f;
        SpinnerIdx++;
        Timer = _initialTimer;
        if (SpinnerIdx >= _gauges.Length)
        {
            task.NextStep();
            StartCoroutine(CoStartClose(0.75f));
        }
    }

    protected override void FixedUpdate()
    {
        // Spinning starts at nearly twice SpinRate and slows to the plain rate at Timer 30: Timer
        // 3 gives a factor of 1.9, Timer 15 gives 1.5. A good press or a reset brings the speed
        // back.
        var factor = Math.Clamp(2f - (Timer / 30f), 1f, 2f);
        Timer += factor * Time.FixedDeltaTime;
        if (SpinnerIdx < SpinnerCount)
        {
            var near = Distance <= AcceptDegrees;
            _gauges[SpinnerIdx].Value = near ? 0.9f : 0.1f;
            _spinners[SpinnerIdx].LocalRotation = Timer * SpinRate;
            _shadows[SpinnerIdx].LocalRotation = Timer * SpinRate;
            _lights[SpinnerIdx].Color = near ? LightOn : LightOff;
        }

        for (var i = 0; i < _gauges.Length; i++)
        {
            // The current gauge was set to 0.9 or 0.1 just above, so jitter is added to a fresh
            // value each step and doesn't pile up.
            var value = i < SpinnerIdx ? 0.95f : i > SpinnerIdx ? 0.05f : _gauges[i].Value;
            var jitter = (PerlinNoise.Noise(i, 51f * Time.CurrentTime) - 0.5f) * 0.025f;
            _gauges[i].Value = Math.Clamp(value, 0f, 1f) + jitter;
        }
    }

    protected override void OnDisable()
    {
        ControllerManager.Instance.CloseOverlayMenu(GameObject.Name);
        base.OnDisable();
    }

    /// <summary>
    /// Points up at zero rotation, its tip at 0.85 touching the lower edge of the dial's yellow
    /// mark; that makes angle 0 the target.
    /// </summary>
    private static Shape[] Blade(Color color) =>
    [
        Shape.Polygon([new Vector2(-0.12f, 0f), new Vector2(0f, 0.85f), new Vector2(0.12f, 0f), new Vector2(0f, -0.3f)], color),
        Shape.Circle(Vector2.Zero, 0.14f, color),
    ];
}
