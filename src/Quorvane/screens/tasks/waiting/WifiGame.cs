/*
 * Runs the router reboot as a small state machine around one switch. Build assembles the panel,
 * lights and slide bar, and Begin sets the switch from the state of the task's timer. After that
 * Update compares the slider with two thresholds and calls TurnOff or TurnOn when one is crossed.
 * The wait is kept on the task, in TaskTimer and TimerStarted, so a screen opened again during the
 * wait picks it up where it stands. RunLights, started by TurnOn, either shows the faulty pattern
 * or plays the restart, which ends by advancing the task and closing the screen.
 */
using System.Collections;
using System.Numerics;
using Engine.Audio;
using Engine.Core;
using Engine.Drawing;
using Quorvane.Core.Audio;
using Quorvane.Core.Localisation;
using Quorvane.Screens.Tasks.Kit;
using Quorvane.Game.Ship.Tasks;
using Quorvane.Ui.Effects;
using Quorvane.Core.Util;
using Quorvane.Ui.Input;
using Quorvane.Ui.Widgets;

namespace Quorvane.Screens.Tasks.Waiting;

/// <summary>
/// Rebooting the Wi-Fi router: switch it off, stay away for a minute on the task's own timer, switch it back
/// on and wait through the restart. The mouse drags the power switch freely (the switch is a slide bar); the gamepad's right stick (I/K)
/// only pushes it the way the wait allows.
/// </summary>
public sealed class WifiGame : Minigame
{
    /// <summary>
    /// Seconds of waiting, copied into the task's timer by the first switch-off; this class sets
    /// and reads that timer but does not count it down.
    /// </summary>
    public const float WaitDuration = 60f;
    /// <summary>
    /// RunLights addresses lights up to index 7 directly, so a count below 8 would make it fail
    /// with an index out of range.
    /// </summary>
    public const int LightCount = 8;

    private static readonly Color LightOn = new(0.3f, 1f, 0.35f, 1f);
    private static readonly Color LightOff = new(0.12f, 0.2f, 0.13f, 1f);

    /// <summary>
    /// Handles of the light coroutines, kept so that throwing the switch can stop them before
    /// others write to the same lights.
    /// </summary>
    private readonly List<Coroutine> _routines = [];

    public TextRenderer? StatusText { get; set; }

    public List<ShapeRenderer> Lights { get; } = [];

    /// <summary>The power switch, whose knob slides between off at the bottom and on at the top.</summary>
    public SlideBar? Slider { get; set; }

    /// <summary>
    /// Build reads this once for the track, labels and range, so a later change does not resize the
    /// switch.
    /// </summary>
    public float SliderLength { get; set; } = 2.4f;

    public AudioClip SliderClick { get; set; } = SynthClips.Click("WifiSwitch", 0.06f);

    /// <summary>
    /// Changed by TurnOn and TurnOff alone; Update uses it to pick which threshold to test, so one
    /// crossing acts once rather than on each frame.
    /// </summary>
    public bool WifiOff { get; private set; }

    /// <summary>The power switch: 1 on, 0 off.</summary>
    public float SliderValue
    {
        // Without a slider this reads 0, the same as off, which is why Update returns early when
        // Slider is null.
        get => Slider?.Value ?? 0f;
        set => Slider?.SetValue(value);
    }

    public static GameObject Build(string name)
    {
        var root = new GameObject(name);
        var screen = root.AddComponent<WifiGame>();
        MinigameArt.Panel(root, new Vector2(7.6f, 5.4f));
        ScreenKit.Shapes(root, "Router", new Vector2(-0.8f, 0f),
            Shape.Rectangle(Vector2.Zero, new Vector2(4.8f, 1.6f), new Color(0.9f, 0.9f, 0.92f)),
            Shape.Rectangle(new Vector2(-1.8f, 1.4f), new Vector2(0.12f, 1.4f), ScreenKit.DarkSteel),
            Shape.Rectangle(new Vector2(1.8f, 1.4f), new Vector2(0.12f, 1.4f), ScreenKit.DarkSteel));
        for (var i = 0; i < LightCount; i++)
        {
            // The centres run from x -2.6 to -2.6 + 7 * 0.52 = 1.04, which spreads the row evenly
            // about the router's middle near -0.8.
            var light = ScreenKit.Shapes(root, "Light" + i, new Vector2(-2.6f + (i * 0.52f), 0f), Shape.Circle(Vector2.Zero, 0.15f, Color.White));
            light.Color = LightOff;
            screen.Lights.Add(light);
        }

        screen.StatusText = ScreenKit.Text(root, "StatusText", new Vector2(-0.8f, -1.6f), 0.32f);
        var track = ScreenKit.Shapes(root, "Slider", new Vector2(2.7f, 0f),
            Shape.Rectangle(Vector2.Zero, new Vector2(0.5f, screen.SliderLength + 0.6f), ScreenKit.GaugeBack));
        ScreenKit.Area(track.GameObject, new Vector2(1f, screen.SliderLength + 0.8f));
        ScreenKit.Text(track.GameObject, "On", new Vector2(0f, (screen.SliderLength / 2f) + 0.6f), 0.22f, "ON");
        ScreenKit.Text(track.GameObject, "Off", new Vector2(0f, (-screen.SliderLength / 2f) - 0.45f), 0.22f, "OFF");
        var dot = ScreenKit.Shapes(track.GameObject, "Dot", Vector2.Zero, Shape.Rectangle(Vector2.Zero, new Vector2(0.8f, 0.45f), Color.White));
        var slider = track.GameObject.AddComponent<SlideBar>();
        slider.Vertical = true;
        // With a length of 2.4 the knob travels from -1.2 to 1.2, while SliderValue stays a
        // fraction from 0 to 1.
        slider.Range = new FloatRange(-screen.SliderLength / 2f, screen.SliderLength / 2f);
        slider.Dot = dot;
        slider.Bar = track;
        screen.Slider = slider;
        ScreenKit.Text(root, "Hint", new Vector2(0f, -2.4f), 0.2f, $"Drag the switch, or push it with the right stick ({InputPlayer.KeyPrompt(InputConsts.Action.TaskRVertical)})");
        // Has to follow the assignment of Slider, because the setter does nothing while that is
        // null.
        screen.SliderValue = 1f;
        return root;
    }

    /// <summary>
    /// Null means the task is accepted, and a string is the reason for refusal. The rest of the
    /// class reads the timer through MyNormTask, which only a NormalPlayerTask can supply.
    /// </summary>
    public override string? CheckTask(PlayerTask? task) => task is NormalPlayerTask ? null : "it needs a task with a timer";

    public override void Begin(PlayerTask? task)
    {
        base.Begin(task);
        // A timer that is running or finished means the router was already switched off, so the
        // screen opens with the switch down.
        if (MyNormTask!.TimerStarted == TimerState.NotStarted)
        {
            TurnOn(first: true);
        }
        else
        {
            TurnOff(first: true);
        }

        SetupInput(disableCursor: true);
    }

    /// <summary>
    /// Pass first as true only while opening: it leaves out the click and has no earlier light
    /// routine to stop. Update passes false once the knob is above 0.9.
    /// </summary>
    public void TurnOn(bool first)
    {
        if (!first)
        {
            Play(SliderClick);
        }

        // Snaps the knob the rest of the way, since the threshold is crossed before it reaches the
        // end.
        SliderValue = 1f;
        WifiOff = false;
        if (!first)
        {
            StopRoutines();
        }

        // The timer is judged at this moment. Switching on before the wait is over gives the
        // faulty pattern again, not the restart.
        _routines.Add(StartCoroutine(RunLights(MyNormTask!.TimerStarted == TimerState.Finished)));
    }

    /// <summary>
    /// Counterpart of TurnOn. It stops the light routines before darkening the lights, as a blink
    /// still running would light one again.
    /// </summary>
    public void TurnOff(bool first)
    {
        if (!first)
        {
            Play(SliderClick);
        }

        SliderValue = 0f;
        WifiOff = true;
        if (!first)
        {
            StopRoutines();
        }

        foreach (var light in Lights)
        {
            light.Color = LightOff;
        }

        var task = MyNormTask!;
        // Only the first switch-off starts the wait. Flicking the switch on and off later neither
        // restarts nor extends it, and Update then supplies the status text.
        if (task.TimerStarted == TimerState.NotStarted)
        {
            StatusText!.Text = ScreenKit.TrWith(StringNames.WifiPleaseReturnIn, (int)WaitDuration);
            task.TaskTimer = WaitDuration;
            task.TimerStarted = TimerState.Started;
        }
    }

    /// <summary>
    /// Plays one of two shows: the faulty pattern, which lasts until it is stopped, or the restart,
    /// which completes the step. Switching off during the three-second sweep stops it before
    /// NextStep, and as the timer stays finished, switching on again replays it.
    /// </summary>
    public IEnumerator RunLights(bool finishing)
    {
        if (!finishing)
        {
            StatusText!.Text = ScreenKit.Tr(StringNames.WifiRebootRequired);
            foreach (var light in Lights)
            {
                light.Color = LightOn;
            }

            // Leaves lights 0, 2, 5 and 7 lit, of which 2 then blinks.
            foreach (var i in new[] { 1, 3, 4, 6 })
            {
                Lights[i].Color = LightOff;
            }

            // The blink has no end of its own, so the routine stays here until StopRoutines ends
            // it.
            yield return CoBlinkLight(Lights[2], 0.3f);
            yield break;
        }

        StatusText!.Text = ScreenKit.Tr(StringNames.WifiPleaseWait);
        var n = Lights.Count;
        for (var t = 0f; t < 3f; t += Time.DeltaTime)
        {
            for (var i = 0; i < n; i++)
            {
                // Each light owns an equal slice of the first three quarters of the sweep. With 8
                // lights a slice is 0.75 / 8 * 3 s, about 0.28 s, so light 7 goes dark at 2.25 s
                // and the row stays dark until 3 s.
                var lit = i * 0.75f / n < t / 3f && t / 3f < (i + 1) * 0.75f / n;
                Lights[i].Color = lit ? LightOn : LightOff;
            }

            yield return null;
        }

        StatusText.Text = ScreenKit.Tr(StringNames.WifiRebootComplete);
        foreach (var light in Lights)
        {
            light.Color = LightOn;
        }

        // Started as a separate coroutine because the blinks never finish; yielding on them here
        // would keep NextStep from being reached. Lights 0 to 2 stay steadily lit.
        _routines.Add(StartCoroutine(Effects.All(
            CoBlinkLight(Lights[3], 0.1f),
            CoBlinkLight(Lights[4], 0.09f),
            CoBlinkLight(Lights[5], 0.1f),
            CoBlinkLight(Lights[6], 0.05f),
            CoBlinkLight(Lights[7], 0.5f))));
        MyNormTask!.NextStep();
        yield return CoStartClose(0.75f);
    }

    /// <summary>
    /// Loops until its coroutine is stopped. The delay is the length of one phase, so 0.3 gives a
    /// full cycle of 0.6 seconds.
    /// </summary>
    public static IEnumerator CoBlinkLight(ShapeRenderer light, float delay)
    {
        while (true)
        {
            light.Color = LightOn;
            yield return Effects.Wait(delay);
            light.Color = LightOff;
            yield return Effects.Wait(delay);
        }
    }

    protected override void Update()
    {
        var task = MyNormTask;
        // Once the task is complete the switch is ignored, so it cannot disturb the closing
        // screen.
        if (task == null || task.IsComplete || Slider == null)
        {
            return;
        }

        if (ActiveInputManager.UsesGamepadPath)
        {
            var v = InputPlayer.GetAxis(InputConsts.Action.TaskRVertical);
            var dt = Time.DeltaTime;
            if (!WifiOff && task.TimerStarted == TimerState.NotStarted)
            {
                // Only a downward push counts: v = -1 lowers the value by 3 per second, a full
                // throw in a third of a second, while an upward push clamps to 0.
                SliderValue += Math.Clamp(-v, 0f, 1f) * dt * -3f;
            }
            else if (WifiOff && task.TimerStarted == TimerState.Finished)
            {
                // Both directions work here, but the stick gets this far only after the wait is
                // over; during it neither branch applies.
                SliderValue += v * dt * 3f;
            }
        }

        // The gap between the thresholds, 0.9 for on and 0.1 for off, keeps a knob resting mid-way
        // from flipping the state back and forth.
        if (WifiOff)
        {
            if (task.TimerStarted == TimerState.Finished)
            {
                StatusText!.Text = ScreenKit.Tr(StringNames.WifiPleasePowerOn);
            }
            else if (task.TimerStarted == TimerState.Started)
            {
                // Rounded up, so 59.2 seconds left shows 60 and 0 does not appear while any time
                // remains.
                StatusText!.Text = ScreenKit.TrWith(StringNames.WifiPleaseReturnIn, (int)MathF.Ceiling(task.TaskTimer));
            }

            if (SliderValue > 0.9f)
            {
                TurnOn(first: false);
            }
        }
        else if (SliderValue < 0.1f)
        {
            TurnOff(first: false);
        }
    }

    private static void Play(AudioClip clip)
    {
        if (ScreenKit.Sfx)
        {
            SoundManager.Instance.PlaySound(clip, false, 1f);
        }
    }

    /// <summary>Stops the light routines; the opening slide and a pending close keep running.</summary>
    private void StopRoutines()
    {
        foreach (var routine in _routines)
        {
            StopCoroutine(routine);
        }

        // Emptied so that the next switch does not stop the same handles again.
        _routines.Clear();
    }
}
