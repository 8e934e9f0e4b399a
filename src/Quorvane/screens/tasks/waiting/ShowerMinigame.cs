/*
 * Runs a wash that needs no input and can be resumed. Begin turns the percentage saved in the
 * task's Data[0] back into elapsed time and starts the spray, sound and vibration. Update advances
 * the time, saves the new percentage, redraws the gauge and water, and at 100 advances the task
 * and closes the screen. Close stops the effects that Begin started.
 */
using System.Numerics;
using Engine.Audio;
using Engine.Core;
using Engine.Drawing;
using Quorvane.Core.Audio;
using Quorvane.Game.Ship;
using Quorvane.Screens.Tasks.Kit;
using Quorvane.Game.Ship.Tasks;
using Quorvane.Ui.Effects;
using Quorvane.Ui.Input;

namespace Quorvane.Screens.Tasks.Waiting;

/// <summary>
/// The airship's decontamination wash: the player only keeps the screen open while the gauge empties over
/// <see cref="MaxTime"/> seconds. The washed percentage lives in the task's first data byte, so leaving and
/// coming back resumes the wash. Nothing to press, so every input works alike.
/// </summary>
public sealed class ShowerMinigame : Minigame
{
    private const int Drops = 24;

    /// <summary>
    /// Elapsed wash time in seconds, rising from 0 to MaxTime while the gauge and text count down.
    /// </summary>
    private float _timer;

    public VerticalGauge? Gauge { get; set; }

    public TextRenderer? PercentText { get; set; }

    /// <summary>The falling water drawn over the cubicle.</summary>
    public ShapeRenderer? Water { get; set; }

    public float MaxTime { get; set; } = 12f;

    /// <summary>
    /// Also the key under which the sound and vibration are stopped, so it must not be replaced
    /// between Begin and Close.
    /// </summary>
    public AudioClip WashSound { get; set; } = SynthClips.Hiss("ShowerWash", 2f, 0.35f);

    public float Timer => _timer;

    public static GameObject Build(string name)
    {
        var root = new GameObject(name);
        var screen = root.AddComponent<ShowerMinigame>();
        MinigameArt.Panel(root, new Vector2(6.5f, 5.4f));
        ScreenKit.Shapes(root, "Cubicle", new Vector2(-0.8f, -0.1f),
            Shape.Rectangle(Vector2.Zero, new Vector2(3.6f, 4.4f), new Color(0.72f, 0.84f, 0.88f)),
            Shape.Rectangle(new Vector2(0f, 2f), new Vector2(1.2f, 0.25f), ScreenKit.Steel),
            Shape.Circle(new Vector2(0f, 1.8f), 0.3f, ScreenKit.DarkSteel));
        screen.Water = ScreenKit.Shapes(root, "Water", new Vector2(-0.8f, -0.1f));
        screen.Gauge = ScreenKit.VerticalGauge(root, "Gauge", new Vector2(2.2f, -0.2f), new Vector2(0.7f, 3.8f), new Color(0.35f, 0.75f, 1f));
        screen.PercentText = ScreenKit.Text(root, "PercentText", new Vector2(2.2f, 2.05f), 0.35f, "100%");
        return root;
    }

    /// <summary>
    /// The pattern also rejects a null task and an empty Data array, which Begin and Update rely on
    /// when they use Data[0].
    /// </summary>
    public override string? CheckTask(PlayerTask? task) =>
        task is NormalPlayerTask { Data.Length: >= 1 } ? null : "it needs a task with a data byte";

    public override void Begin(PlayerTask? task)
    {
        base.Begin(task);
        var washed = MyNormTask!.Data[0];
        // A saved 50 resumes at 6 of 12 seconds. Only whole percents are saved, so reopening can
        // lose up to one percent of progress.
        _timer = MaxTime * washed / 100f;
        ShowProgress(washed);

        // Only this ship type with its particles set has a spray; elsewhere the wash runs without
        // one.
        if (ShipStatus.Instance is DuzezizStatus { ShowerParticles: { } spray })
        {
            spray.Play();
        }

        if (ScreenKit.Sfx)
        {
            SoundManager.Instance.PlaySound(WashSound, true, 1f);
        }

        SetupInput(disableCursor: true);
        // The vibration loops with the clip, so it goes on until Close cancels it by that same
        // clip.
        VibrationManager.Vibrate(2f, 2f, 0f, VibrationManager.VibrationFalloff.None, WashSound, loopClip: true);
    }

    public override void Close()
    {
        SoundManager.Instance.StopSound(WashSound);
        if (ShipStatus.Instance is DuzezizStatus { ShowerParticles: { } spray })
        {
            spray.Stop();
        }

        VibrationManager.CancelVibration(WashSound);
        base.Close();
    }

    protected override void Update()
    {
        // While the screen closes, time stands still and the saved percentage is left as it is.
        if (AmClosing != CloseState.None || MyNormTask == null)
        {
            return;
        }

        _timer += Time.DeltaTime;
        // The fraction is dropped, so 100 is reached only at the full MaxTime. The cap at 255
        // keeps the cast to a byte from wrapping round to a small number.
        var washed = (byte)Math.Min(255, (int)(_timer / MaxTime * 100f));
        MyNormTask.Data[0] = washed;
        ShowProgress(washed);
        DrawWater();
        if (washed >= 100)
        {
            MyNormTask.NextStep();
            StartCoroutine(CoStartClose(0.5f));
        }
    }

    private void ShowProgress(byte washed)
    {
        // The gauge follows the exact time and moves smoothly, while the text steps by whole
        // percents: at 3 of 12 seconds they show 0.75 and 75%.
        Gauge!.Value = 1f - (_timer / MaxTime);
        PercentText!.Text = $"{100 - washed}%";
    }

    private void DrawWater()
    {
        var water = Water!;
        // The streaks are rebuilt from the clock every frame, so no drop needs stored state.
        water.Shapes.Clear();
        var t = Time.CurrentTime;
        // Multiplying by 0.618 and keeping the fraction scatters the streaks over x -1.3 to 1.3,
        // each at a fixed place: streak 0 at -1.3, streak 1 at about 0.31.
        for (var i = 0; i < Drops; i++)
        {
            // Each streak falls at its own speed from the shower head and starts again at the top.
            var x = -1.3f + (2.6f * ((i * 0.618f) % 1f));
            // Gives five speeds, from 3 to 7 units per second.
            var speed = 3f + (i % 5);
            // The remainder wraps each fall at 3.8 units, so a streak's top runs from 1.6 down to
            // -2.2 and jumps back up. The i * 0.37 term staggers the starts.
            var y = 1.6f - ((t * speed) + (i * 0.37f)) % 3.8f;
            water.Shapes.Add(Shape.Line(new Vector2(x, y), new Vector2(x, y - 0.3f), new Color(0.4f, 0.6f, 1f, 0.7f), 0.05f));
        }
    }
}
