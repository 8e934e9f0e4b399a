/*
 * Runs a timed test whose state lives on the task, not on the screen. StartDiagnostic sets the
 * task's TaskTimer and TimerStarted, and Update polls them each frame to choose what to show: the
 * start prompt, the gauge with its percentage, or the bars. On the first finished frame Update
 * picks one bar at random and paints it red, and PickAnomaly accepts only that bar before it
 * advances the task and closes the screen. The start button and bars are also registered as an
 * overlay menu, opened in Begin and closed in Close and OnDisable.
 */
using System.Collections;
using System.Numerics;
using Engine.Audio;
using Engine.Core;
using Engine.Drawing;
using Quorvane.Core.Audio;
using Quorvane.Core.Localisation;
using Quorvane.Core.Util;
using Quorvane.Screens.Tasks.Kit;
using Quorvane.Game.Ship.Tasks;
using Quorvane.Ui.Effects;
using Quorvane.Ui.Input;
using Quorvane.Ui.Widgets;

namespace Quorvane.Screens.Tasks.Waiting;

/// <summary>
/// Diagnostics: one press starts a long run on the task's own timer, which goes on with the screen closed;
/// when it is over the player taps the one red bar. The gamepad's stick (WASD) moves between the button and
/// the bars and confirm (Space) presses.
/// </summary>
public sealed class DiagnosticGame : Minigame
{
    public const int BarCount = 6;

    private static readonly Color Red = new(1f, 0f, 0f, 1f);

    /// <summary>
    /// The percentage at the last tick. It starts at 0, so a run that is under way ticks on its
    /// first frame.
    /// </summary>
    private int _lastPercent;
    /// <summary>
    /// Set only while the start button blinks; stays null when the screen opens on a run already
    /// begun.
    /// </summary>
    private Coroutine? _blink;

    public VerticalGauge? Gauge { get; set; }

    public PassiveButton? StartButton { get; set; }

    public TextRenderer? Text { get; set; }

    public ShapeRenderer? Marker { get; set; }

    /// <summary>
    /// Serves as the timer's starting value and as the full mark of the gauge, so the percentage is
    /// measured against it.
    /// </summary>
    public float TimePerStep { get; set; } = 90f;

    /// <summary>The red bar, drawn the first time this screen shows the result; -1 before.</summary>
    public int TargetNum { get; private set; } = -1;

    public List<PassiveButton> Targets { get; } = [];

    public Color GoodBarColor { get; set; } = Color.FromBytes(100, 193, 255, 255);

    public AudioClip StartSound { get; set; } = SynthClips.Tone("DiagStart", 400f, 800f, 0.25f);

    public AudioClip CorrectSound { get; set; } = SynthClips.Tone("DiagCorrect", 880f, 1320f, 0.2f);

    public AudioClip TickSound { get; set; } = SynthClips.Click("DiagTick", 0.02f, 0.4f);

    public static GameObject Build(string name)
    {
        var root = new GameObject(name);
        var screen = root.AddComponent<DiagnosticGame>();
        MinigameArt.Panel(root, new Vector2(7.6f, 5.4f));
        // The dark backdrop is pushed back to z 0.2 so that the text and bars show in front of it.
        ScreenKit.Shapes(root, "Screen", new Vector2(-0.6f, 0.1f), Shape.Rectangle(Vector2.Zero, new Vector2(5.4f, 4f), new Color(0.05f, 0.08f, 0.1f)))
            .Transform.LocalPosition = new Vector3(-0.6f, 0.1f, 0.2f);
        screen.Text = ScreenKit.Text(root, "Text", new Vector2(-0.6f, 1.85f), 0.35f);
        screen.Gauge = ScreenKit.VerticalGauge(root, "Gauge", new Vector2(3f, 0.1f), new Vector2(0.6f, 4f), new Color(0.3f, 0.85f, 0.35f));
        for (var i = 0; i < BarCount; i++)
        {
            // The bars stand 0.9 apart from x -2.85 to 1.65, which centres the row on the backdrop
            // at -0.6.
            var bar = ScreenKit.Shapes(root, "Bar" + i, new Vector2(-2.85f + (i * 0.9f), 0.1f), Shape.Rectangle(Vector2.Zero, new Vector2(0.6f, 2.6f), Color.White));
            // The click area is a little larger than the bar, yet at 0.7 wide it stays below the
            // 0.9 spacing, so neighbours don't overlap.
            ScreenKit.Area(bar.GameObject, new Vector2(0.7f, 2.7f));
            var button = bar.GameObject.AddComponent<PassiveButton>();
            // The handler needs its own copy. A for loop has one variable for all its passes, so
            // capturing i would make every bar report 6.
            var index = i;
            button.OnClick.Add(() => screen.PickAnomaly(index));
            screen.Targets.Add(button);
        }

        screen.StartButton = ScreenKit.Button(root, "StartButton", $"Start ({InputPlayer.KeyPrompt(InputConsts.Action.MenuConfirm)})", new Vector2(-0.6f, -2.2f), new Vector2(3f, 0.7f));
        screen.StartButton.OnClick.Add(screen.StartDiagnostic);
        screen.Marker = ScreenKit.Shapes(root, "Marker", Vector2.Zero, Shape.Rectangle(Vector2.Zero, new Vector2(0.8f, 2.8f), new Color(1f, 0.85f, 0.2f), filled: false, thickness: 0.06f));
        screen.Marker.Transform.LocalPosition = new Vector3(0f, 0f, -0.3f);
        screen.Marker.Visible = false;
        return root;
    }

    /// <summary>
    /// Begin uses MyNormTask without a null check and relies on this condition.
    /// </summary>
    public override string? CheckTask(PlayerTask? task) => task is NormalPlayerTask ? null : "it needs a task with a timer";

    public override void Begin(PlayerTask? task)
    {
        // Stays up until the run starts, since Update writes no text in the NotStarted state.
        Text!.Text = ScreenKit.Tr(StringNames.BeginDiagnostics);
        base.Begin(task);
        if (MyNormTask!.TimerStarted == TimerState.NotStarted)
        {
            _blink = StartCoroutine(BlinkButton());
        }

        // The bars are listed even though they are hidden until the result, so the selection may
        // hold an inactive bar; ShowMarker checks for that.
        var selectable = new List<UiElement> { StartButton! };
        selectable.AddRange(Targets);
        ControllerManager.Instance.OpenOverlayMenu(GameObject.Name, null, StartButton, selectable);
    }

    public override void Close()
    {
        ControllerManager.Instance.CloseOverlayMenu(GameObject.Name);
        base.Close();
    }

    /// <summary>
    /// Starts the run once. Presses during a run, after it or while the screen closes are ignored.
    /// </summary>
    public void StartDiagnostic()
    {
        var task = MyNormTask;
        if (task == null || task.TimerStarted != TimerState.NotStarted || AmClosing != CloseState.None)
        {
            return;
        }

        StartButton!.Enabled = false;

        // Only the blink stops: the opening slide may still be running.
        StopCoroutine(_blink);
        _blink = null;
        // The blink may have been stopped in its red half, so the colour is put back by hand.
        ButtonShape().Color = Color.White;
        Play(StartSound, 1f);
        // The timer starts full, so the display begins at 100% and falls as the task counts down.
        task.TaskTimer = TimePerStep;
        task.TimerStarted = TimerState.Started;
    }

    /// <summary>
    /// Handles a tap on bar num, from 0 to 5. A wrong bar is ignored without penalty, and until a
    /// result is shown TargetNum is -1, which no bar matches.
    /// </summary>
    public void PickAnomaly(int num)
    {
        var task = MyNormTask;
        if (AmClosing != CloseState.None || task == null || task.TimerStarted != TimerState.Finished || num != TargetNum)
        {
            return;
        }

        Play(CorrectSound, 1f);
        // The red bar turns to the colour of the others as the sign of success, visible during the
        // 0.75 second delay before closing.
        Targets[num].GetComponent<ShapeRenderer>()!.Color = GoodBarColor;
        task.NextStep();
        StartCoroutine(CoStartClose(0.75f));
    }

    /// <summary>
    /// Swaps the colour every half second and has no end of its own; StartDiagnostic stops it
    /// through _blink.
    /// </summary>
    public IEnumerator BlinkButton()
    {
        var button = ButtonShape();
        while (true)
        {
            button.Color = Red;
            yield return Effects.Wait(0.5f);
            button.Color = Color.White;
            yield return Effects.Wait(0.5f);
        }
    }

    /// <summary>
    /// Repeats the clean-up from Close for a screen that is disabled without being closed.
    /// </summary>
    protected override void OnDisable()
    {
        ControllerManager.Instance.CloseOverlayMenu(GameObject.Name);
        base.OnDisable();
    }

    protected override void Update()
    {
        var task = MyNormTask;
        if (task == null)
        {
            return;
        }

        switch (task.TimerStarted)
        {
            case TimerState.NotStarted:
                Gauge!.GameObject.SetActive(false);
                ShowBars(false);
                break;
            case TimerState.Started:
                Gauge!.GameObject.SetActive(true);
                Gauge.MaxValue = TimePerStep;
                Gauge.Value = task.TaskTimer;
                // The cast drops the fraction: with TimePerStep at 90, a timer of 45 gives 50 and
                // one of 44.9 gives 49.
                var pct = (int)(task.TaskTimer * 100f / TimePerStep);
                // Ticks once per whole percent instead of every frame. With sound off the last
                // percentage isn't recorded, so turning it on mid-run ticks at once.
                if (pct != _lastPercent && ScreenKit.Sfx)
                {
                    _lastPercent = pct;
                    Play(TickSound, 0.8f);
                }

                Text!.Text = $"{pct}%";
                ShowBars(false);
                break;
            case TimerState.Finished:
                Gauge!.GameObject.SetActive(true);
                Gauge.MaxValue = 1f;
                Gauge.Value = 1f;
                // Lets the choice happen once. Without it a new bar would turn red every frame,
                // and the colour set by PickAnomaly would be painted over.
                if (TargetNum == -1)
                {
                    Text!.Text = ScreenKit.Tr(StringNames.PickAnomaly);
                    ShowBars(true);
                    // Build makes the bars white, so they all get the normal colour before one is
                    // singled out.
                    foreach (var target in Targets)
                    {
                        target.GetComponent<ShapeRenderer>()!.Color = GoodBarColor;
                    }

                    TargetNum = Targets.RandomIdx();
                    Targets[TargetNum].GetComponent<ShapeRenderer>()!.Color = Red;
                }

                break;
        }

        ShowMarker();
    }

    private static void Play(AudioClip clip, float volume)
    {
        if (ScreenKit.Sfx)
        {
            SoundManager.Instance.PlaySound(clip, false, volume);
        }
    }

    private ShapeRenderer ButtonShape() => StartButton!.GetComponent<ShapeRenderer>()!;

    private void ShowBars(bool shown)
    {
        foreach (var target in Targets)
        {
            target.GameObject.SetActive(shown);
        }
    }

    /// <summary>Frames the bar the gamepad has selected, so the player sees which one confirm taps.</summary>
    private void ShowMarker()
    {
        var selected = ControllerManager.Instance.CurrentSelection;
        // The bar must be active as well as selected, or the frame would be drawn around an empty
        // place before the result.
        var onBar = ActiveInputManager.UsesGamepadPath && selected is PassiveButton button && Targets.Contains(button) && button.GameObject.ActiveSelf;
        Marker!.Visible = onBar;
        if (onBar)
        {
            var at = selected!.Transform.LocalPosition;
            // Marker and bars share a parent, so the local position can be copied. Only x and y
            // are taken, because the marker's own z of -0.3 keeps it in front.
            Marker.Transform.LocalPosition = new Vector3(at.X, at.Y, Marker.Transform.LocalPosition.Z);
        }
    }
}
