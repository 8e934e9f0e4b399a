/*
 * Runs one screen as a state machine whose current state is a byte in the task, read and written
 * through State. Build assembles the scene and wires the clicks, and Begin then sets texts,
 * colours and panel height to match the stored state. Player input moves the machine on through
 * NextStep and SelectTube, while FixedUpdate moves it from Processing to Selection once the task
 * timer has run out. Coroutines play the dropper and panel moves, and BringPanelUp also ends
 * PrepareSample by offering the start once the panel has arrived.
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

namespace Quorvane.Screens.Tasks.Sample;

/// <summary>
/// Sample analysis over several visits: the player starts an analysis, a dropper fills five tubes, the analysis
/// runs on the task's own timer whether or not the screen is open, and then the player picks the one red tube.
/// Every bit of progress lives in the task (state and anomaly in its two data bytes, and its timer), so the
/// screen can close and reopen at any moment. Mouse clicks the buttons; on the gamepad (A/D and Space on the
/// keyboard) the stick moves a marker over the tube buttons and confirm presses.
/// </summary>
public sealed class SampleMinigame : Minigame
{
    /// <summary>
    /// Paces both panel moves. PanelMoveSound and the close call in CoSelectTube carry their own
    /// 0.75 literals, so they do not follow a change made here.
    /// </summary>
    public const float PanelMoveDuration = 0.75f;

    /// <summary>The panel is drawn inside the machine's window, whose centre sits this far below the screen's.</summary>
    private const float PlatformOffset = -0.6f;

    public static readonly StringNames[] ProcessingStrings = [StringNames.TakeBreak, StringNames.GrabCoffee, StringNames.DontNeedWait, StringNames.DoSomethingElse];

    public static readonly Color TubeBlue = new(0f, 0f, 1f, 1f);
    public static readonly Color TubeRed = new(1f, 0f, 0f, 1f);

    private readonly RandomFill<AudioClip> _dropSounds = new();
    private float _selectMoveCooldown;

    /// <summary>The screen's states as the task's first data byte stores them.</summary>
    public enum States : byte
    {
        /// <summary>
        /// Zero, so a data byte that was never written reads as a sample still to be prepared.
        /// </summary>
        PrepareSample = 0,
        Complete = 16,
        AwaitingStart = 32,
        Selection = 64,
        Processing = 128,
    }

    public TextRenderer? UpperText { get; set; }

    public TextRenderer? LowerText { get; set; }

    /// <summary>
    /// Loaded into the task timer when an analysis starts. The dropper and the panel's descent take
    /// about 2.75 seconds of it (2.0 + 0.75), so a much smaller value would let FixedUpdate offer
    /// the selection while they still play.
    /// </summary>
    public float TimePerStep { get; set; } = 15f;

    /// <summary>
    /// Panel heights measured from the screen's centre, Min hidden and Max shown; SetPlatformY
    /// converts them to the window's own space.
    /// </summary>
    public FloatRange PlatformY { get; set; } = new(-3.5f, -0.75f);

    /// <summary>
    /// Only the dropper's return sweep and resting place use this range. The outward steps in
    /// DropLiquid use a fixed 0.625 spacing, so the two must be changed together.
    /// </summary>
    public FloatRange DropperX { get; set; } = new(-1.25f, 1.25f);

    public Transform? CenterPanel { get; set; }

    public Transform? Dropper { get; set; }

    public List<ShapeRenderer> Tubes { get; } = [];

    public List<PassiveButton> Buttons { get; } = [];

    public List<ShapeRenderer> LowerButtons { get; } = [];

    public PassiveButton? StartButton { get; set; }

    public ShapeRenderer? WhichButtonSelector { get; set; }

    /// <summary>
    /// Index into Buttons for the gamepad marker; it starts on the middle of the five.
    /// </summary>
    public int WhichButtonSelected { get; private set; } = 2;

    public AudioClip ButtonSound { get; set; } = SynthClips.Click("SampleButton", 0.05f);

    public AudioClip PanelMoveSound { get; set; } = SynthClips.Hiss("SamplePanelMove", 0.75f, 0.25f, 0.15f);

    public AudioClip FailSound { get; set; } = SynthClips.Tone("SampleFail", 220f, 110f, 0.4f);

    public List<AudioClip> DropSounds { get; } =
    [
        SynthClips.Tone("SampleDrop0", 900f, 500f, 0.12f),
        SynthClips.Tone("SampleDrop1", 1000f, 550f, 0.12f),
        SynthClips.Tone("SampleDrop2", 820f, 450f, 0.12f),
    ];

    /// <summary>
    /// Reads straight from the task, so MyNormTask must be set and hold data first; the methods
    /// that can run without a task check that before touching this.
    /// </summary>
    public States State
    {
        get => (States)MyNormTask!.Data[0];
        private set => MyNormTask!.Data[0] = (byte)value;
    }

    public int AnomalyId
    {
        get => MyNormTask!.Data[1];
        private set => MyNormTask!.Data[1] = (byte)value;
    }

    /// <summary>
    /// Creates the object tree and fills the screen's references, which the other methods use
    /// without null checks. Begin still has to be called with a task before the screen does
    /// anything.
    /// </summary>
    public static GameObject Build(string name)
    {
        var root = new GameObject(name);
        var screen = root.AddComponent<SampleMinigame>();
        MinigameArt.Panel(root, new Vector2(7.6f, 5.6f));
        ScreenKit.Shapes(root, "Machine", new Vector2(0f, PlatformOffset), Shape.Rectangle(Vector2.Zero, new Vector2(4.4f, 2.6f), new Color(0.1f, 0.11f, 0.13f)))
            .Transform.LocalPosition = new Vector3(0f, PlatformOffset, 0f);
        var window = ScreenKit.Child(root, "Window", new Vector2(0f, PlatformOffset));
        // Clips the panel to the machine's opening. At PlatformY.Min the panel's local Y is -2.9
        // and its top edge is at -2.3, below the window's lower edge of -1.3, so it is out of
        // sight.
        window.AddComponent<MaskRenderer>().Area = new Rect(-2.2f, -1.3f, 4.4f, 2.6f);
        var panel = ScreenKit.Shapes(window, "CenterPanel", Vector2.Zero, Shape.Rectangle(new Vector2(0f, -0.35f), new Vector2(3.8f, 1.9f), ScreenKit.DarkSteel));
        screen.CenterPanel = panel.Transform;
        for (var i = 0; i < 5; i++)
        {
            // Gives -1.25, -0.625, 0, 0.625 and 1.25, the same stops the dropper makes in
            // DropLiquid.
            var x = -1.25f + (i * 0.625f);
            var liquid = ScreenKit.Shapes(panel.GameObject, "Tube" + i, new Vector2(x, 0f),
                Shape.Rectangle(new Vector2(0f, -0.1f), new Vector2(0.32f, 0.9f), Color.White),
                Shape.Circle(new Vector2(0f, -0.55f), 0.16f, Color.White));
            screen.Tubes.Add(liquid);
            // The glass is a separate renderer, so painting the entries of Tubes recolours the
            // liquid alone.
            ScreenKit.Shapes(liquid.GameObject, "Glass", Vector2.Zero,
                Shape.Rectangle(new Vector2(0f, -0.1f), new Vector2(0.4f, 1.1f), new Color(0.9f, 0.95f, 1f), filled: false, thickness: 0.05f),
                Shape.Rectangle(new Vector2(0f, 0.5f), new Vector2(0.5f, 0.1f), new Color(0.9f, 0.95f, 1f)));
            // Parented to the root and not to the panel, so the buttons stay in place under the
            // tubes while the panel moves.
            var button = ScreenKit.Shapes(root, "Button" + i, new Vector2(x, -2.2f), Shape.Rectangle(Vector2.Zero, new Vector2(0.45f, 0.3f), Color.White));
            ScreenKit.Area(button.GameObject, new Vector2(0.5f, 0.4f));
            var pick = button.GameObject.AddComponent<PassiveButton>();
            // The click handler needs its own copy: a for loop shares one i between its closures,
            // and by the time of a click it would be 5 for all the buttons.
            var index = i;
            pick.OnClick.Add(() => screen.SelectTube(index));
            screen.Buttons.Add(pick);
        }

        var dropper = ScreenKit.Shapes(root, "Dropper", new Vector2(-1.25f, 1.15f),
            Shape.Rectangle(new Vector2(0f, 0.2f), new Vector2(0.5f, 0.5f), ScreenKit.Steel),
            Shape.Polygon([new Vector2(-0.12f, -0.05f), new Vector2(0.12f, -0.05f), new Vector2(0f, -0.35f)], ScreenKit.Steel));
        screen.Dropper = dropper.Transform;
        screen.UpperText = ScreenKit.Text(root, "UpperText", new Vector2(0f, 2.35f), 0.34f);
        screen.LowerText = ScreenKit.Text(root, "LowerText", new Vector2(-0.6f, -2.45f), 0.26f, ScreenKit.Tr(StringNames.MedHello));
        var start = ScreenKit.Shapes(root, "StartButton", new Vector2(2.85f, -2.2f),
            Shape.Circle(Vector2.Zero, 0.38f, Color.White),
            Shape.Polygon([new Vector2(-0.12f, 0.18f), new Vector2(0.2f, 0f), new Vector2(-0.12f, -0.18f)], ScreenKit.Ink));
        ScreenKit.Area(start.GameObject, new Vector2(0.8f, 0.8f));
        screen.StartButton = start.GameObject.AddComponent<PassiveButton>();
        screen.StartButton.OnClick.Add(screen.NextStep);
        screen.LowerButtons.Add(start);
        screen.WhichButtonSelector = ScreenKit.Shapes(root, "Selector", new Vector2(0f, -2.2f),
            Shape.Rectangle(Vector2.Zero, new Vector2(0.6f, 0.45f), new Color(1f, 0.85f, 0.2f), filled: false, thickness: 0.06f));
        screen.WhichButtonSelector.Visible = false;
        screen._dropSounds.Set(screen.DropSounds);
        return root;
    }

    /// <summary>The pulse of the offered buttons at engine time <paramref name="t"/>.</summary>
    public static Color PulseColor(float t)
    {
        // Swings between 0.8 and -1.2 with no clamp here. At t = 0 the colour is (0.8, 1, 0.8), a
        // pale green, and it turns to full green as c falls to zero.
        var c = MathF.Cos(1.5f * t) - 0.2f;
        return new Color(c, 1f, c, 1f);
    }

    /// <summary>
    /// Returns null for a usable task, otherwise the reason it is refused. A null task fails the
    /// pattern too.
    /// </summary>
    public override string? CheckTask(PlayerTask? task) =>
        task is NormalPlayerTask { Data.Length: >= 2 } ? null : "it needs a task with two data bytes";

    /// <summary>
    /// Restores the picture from the task's bytes. Complete has no case and leaves the scene as
    /// built.
    /// </summary>
    public override void Begin(PlayerTask? task)
    {
        base.Begin(task);
        switch (State)
        {
            case States.PrepareSample:
                // The state stays PrepareSample until the panel is up, so a screen closed during
                // the rise simply plays it again next time.
                StartCoroutine(BringPanelUp(isBeginning: true));
                break;
            case States.AwaitingStart:
                LowerText!.Text = ScreenKit.Tr(StringNames.SamplesPress).PadRight(20) + "-->";
                SetPlatformTop();
                break;
            case States.Selection:
                PaintTubes(TubeBlue);
                // The colours are not stored, only the index, so the red tube is painted again
                // from AnomalyId.
                Tubes[AnomalyId].Color = TubeRed;
                LowerText!.Text = ScreenKit.Tr(StringNames.SamplesSelect);
                SetPlatformTop();
                break;
            case States.Processing:
                PaintTubes(TubeBlue);
                LowerText!.Text = ScreenKit.Tr(ProcessingStrings.Random());
                SetPlatformBottom();
                break;
        }

        SetupInput(disableCursor: true);
    }

    /// <summary>The start control: starts an analysis, only while the start is offered.</summary>
    public void NextStep()
    {
        if (MyNormTask == null || State != States.AwaitingStart || AmClosing != CloseState.None)
        {
            return;
        }

        // Set before the coroutine starts, so a second press is turned away by the check above.
        State = States.Processing;
        // The pulse stops with the state change and would leave the button in whatever tint it
        // last had.
        PaintLowerButtons(Color.White);
        if (ScreenKit.Sfx && SoundManager.Instance.PlaySound(ButtonSound) is { } source)
        {
            source.Volume = 0.6f;
        }

        StartCoroutine(CoStartProcessing());
    }

    public void SelectTube(int tubeId)
    {
        if (MyNormTask == null || State != States.Selection || AmClosing != CloseState.None)
        {
            return;
        }

        // Blocks further picks at once, and means a screen reopened from here prepares a fresh
        // sample, whether the pick was right or wrong.
        State = States.PrepareSample;
        PaintButtons(Color.White);
        StartCoroutine(CoSelectTube(AnomalyId, tubeId));
    }

    public void SetPlatformTop() => SetPlatformY(PlatformY.Max);

    public void SetPlatformBottom() => SetPlatformY(PlatformY.Min);

    public IEnumerator CoStartProcessing()
    {
        // The timer starts ahead of the dropper animation, so the time spent pouring counts
        // towards the analysis.
        MyNormTask!.TaskTimer = TimePerStep;
        MyNormTask.TimerStarted = TimerState.Started;
        yield return DropLiquid();
        LowerText!.Text = ScreenKit.Tr(ProcessingStrings.Random());
        yield return BringPanelDown();
    }

    /// <summary>
    /// Fills tube 0 where the dropper stands, then steps right to the other four, and finally
    /// sweeps back to the left end.
    /// </summary>
    public IEnumerator DropLiquid()
    {
        LowerText!.Text = ScreenKit.Tr(StringNames.SamplesAdding);
        var at = Dropper!.LocalPosition;
        yield return Effects.Wait(0.25f);
        DropTube(0);
        var vibe = new Vector2(1f, 0f);
        Rumble(vibe);
        // Step -2 moves from -1.25 to -0.625 and fills tube 1; step 1 moves from 0.625 to 1.25 and
        // fills tube 4.
        for (var step = -2; step <= 1; step++)
        {
            var from = step * 0.625f;
            var to = (step + 1) * 0.625f;
            for (var t = 0f; t < 0.15f; t += Time.FixedDeltaTime)
            {
                Dropper.LocalPosition = at with { X = from + ((to - from) * (t / 0.15f)) };
                yield return new WaitForFixedUpdate();
            }

            // The loop ends with its last frame short of the target, so the exact position is set
            // here.
            Dropper.LocalPosition = at with { X = to };
            yield return Effects.Wait(0.25f);
            // Shifts the rumble across as the dropper travels: (1, 0) at the first tube, (0.5,
            // 0.5) at the third, (0, 1) at the last.
            vibe += new Vector2(-0.25f, 0.25f);
            Rumble(vibe);
            DropTube(step + 3);
        }

        for (var t = 0f; t < 0.15f; t += Time.FixedDeltaTime)
        {
            Dropper.LocalPosition = at with { X = DropperX.Lerp(1f - (t / 0.15f)) };
            yield return new WaitForFixedUpdate();
        }

        Dropper.LocalPosition = at with { X = DropperX.Min };
    }

    public void DropTube(int id)
    {
        if (ScreenKit.Sfx)
        {
            SoundManager.Instance.PlaySound(_dropSounds.Get(), false, 1f);
        }

        Tubes[id].Color = TubeBlue;
    }

    /// <summary>
    /// Plays the result of a pick. Only a right pick advances the task; a wrong one leaves the step
    /// count alone, and the player has to run another analysis.
    /// </summary>
    public IEnumerator CoSelectTube(int correctTube, int selectedTube)
    {
        var task = MyNormTask!;
        if (correctTube == selectedTube)
        {
            if (ScreenKit.Sfx)
            {
                SoundManager.Instance.PlaySound(ButtonSound, false, 0.6f);
            }

            UpperText!.Text = ScreenKit.Tr(StringNames.SamplesThanks);
            task.NextStep();
            if (task.IsComplete)
            {
                // Replaces the PrepareSample written by SelectTube, which would otherwise start a
                // new sample if the finished task were opened again.
                State = States.Complete;
                StartCoroutine(CoStartClose(0.75f));
            }
        }
        else
        {
            if (ScreenKit.Sfx)
            {
                SoundManager.Instance.PlaySound(FailSound, false, 1f);
            }

            UpperText!.Text = ScreenKit.Tr(StringNames.BadResult);
            LowerText!.Text = ScreenKit.Tr(StringNames.BadResult);
            PaintButtons(TubeRed);
            yield return Effects.Wait(0.25f);
            PaintButtons(Color.White);
            yield return Effects.Wait(0.25f);
            PaintButtons(TubeRed);
            yield return Effects.Wait(0.25f);
            PaintButtons(Color.White);
            UpperText.Text = "";
        }

        // Read after the possible NextStep, so the count already includes a right pick.
        var remaining = task.MaxStep - task.TaskStep;
        LowerText!.Text = remaining == 0 ? ScreenKit.Tr(StringNames.SamplesComplete) : ScreenKit.TrWith(StringNames.More, remaining);
        yield return BringPanelDown();
        // Emptied only once the panel is down, so the player does not see the liquid vanish.
        PaintTubes(Color.White);
        if (!task.IsComplete)
        {
            yield return BringPanelUp(isBeginning: true);
        }
    }

    /// <summary>
    /// With isBeginning the rise ends by offering the start. Without it the caller has already set
    /// the state, as FixedUpdate does for Selection, and only the panel moves.
    /// </summary>
    public IEnumerator BringPanelUp(bool isBeginning)
    {
        if (ScreenKit.Sfx)
        {
            SoundManager.Instance.PlaySound(PanelMoveSound, false, 1f);
        }

        for (var i = 0f; i < PanelMoveDuration; i += Time.FixedDeltaTime)
        {
            SetPlatformY(PlatformY.Lerp(i / PanelMoveDuration));
            yield return new WaitForFixedUpdate();
        }

        if (isBeginning)
        {
            // Written after the move, so the start cannot be pressed while the panel is still
            // rising.
            State = States.AwaitingStart;
            // For texts of up to 19 characters this matches the line Begin writes, with the arrow
            // after 20 characters; a longer text keeps one space before it.
            LowerText!.Text = ScreenKit.Tr(StringNames.SamplesPress).PadRight(19) + " -->";
        }

        SetPlatformTop();
    }

    public IEnumerator BringPanelDown()
    {
        for (var i = 0f; i < PanelMoveDuration; i += Time.FixedDeltaTime)
        {
            SetPlatformY(PlatformY.Lerp(1f - (i / PanelMoveDuration)));
            yield return new WaitForFixedUpdate();
        }

        SetPlatformBottom();
    }

    protected override void FixedUpdate()
    {
        var task = MyNormTask;
        // State and AnomalyId index bytes 0 and 1, so shorter data must be turned away before
        // either is read.
        if (task == null || task.Data.Length < 2)
        {
            return;
        }

        switch (State)
        {
            case States.Processing:
                if (task.TaskTimer > 0f)
                {
                    UpperText!.Text = ScreenKit.TrWith(StringNames.MedETA, task.TaskTimer.ToString("0.0", System.Globalization.CultureInfo.InvariantCulture));
                }
                else
                {
                    // Leaving Processing first makes this branch run once per analysis. If the
                    // timer ran out while the screen was closed, the state is still Processing and
                    // the change happens on the first tick after reopening.
                    State = States.Selection;
                    LowerText!.Text = ScreenKit.Tr(StringNames.SamplesSelect);
                    UpperText!.Text = "";
                    // Drawn once and kept in the task, so closing and reopening does not move the
                    // red tube.
                    AnomalyId = Tubes.RandomIdx();
                    Tubes[AnomalyId].Color = TubeRed;
                    PaintLowerButtons(Color.White);
                    StartCoroutine(BringPanelUp(isBeginning: false));
                }

                break;
            case States.Selection:
                PaintButtons(PulseColor(Time.CurrentTime));
                break;
            case States.AwaitingStart:
                PaintLowerButtons(PulseColor(Time.CurrentTime));
                break;
        }
    }

    protected override void Update()
    {
        if (MyNormTask == null || MyNormTask.Data.Length < 2 || AmClosing != CloseState.None)
        {
            return;
        }

        var marker = WhichButtonSelector!;
        switch (State)
        {
            case States.Selection:
                marker.Visible = true;
                var h = InputPlayer.GetAxisRaw(InputConsts.Action.TaskLHorizontal);
                if (MathF.Abs(h) > 0.5f)
                {
                    // The first push moves at once, and holding the stick repeats about every 0.25
                    // seconds. Letting go clears the wait, so quick taps are not slowed.
                    if (_selectMoveCooldown > 0f)
                    {
                        _selectMoveCooldown -= Time.DeltaTime;
                    }
                    else
                    {
                        // Stops at the end buttons instead of wrapping round; 4 is the last index
                        // of the five that Build adds.
                        WhichButtonSelected = Math.Clamp(WhichButtonSelected + MathF.Sign(h), 0, 4);
                        _selectMoveCooldown = 0.25f;
                    }
                }
                else
                {
                    _selectMoveCooldown = 0f;
                }

                var at = Buttons[WhichButtonSelected].Transform.LocalPosition;
                marker.Transform.LocalPosition = new Vector3(at.X, at.Y, marker.Transform.LocalPosition.Z);
                if (InputPlayer.GetButtonDown(InputConsts.Action.MenuConfirm))
                {
                    // Goes through the button itself, so the pick follows the handler wired in
                    // Build.
                    Buttons[WhichButtonSelected].ReceiveClickUp();
                }

                break;
            case States.AwaitingStart:
                marker.Visible = false;
                if (InputPlayer.GetButtonDown(InputConsts.Action.MenuConfirm))
                {
                    NextStep();
                }

                break;
            default:
                marker.Visible = false;
                break;
        }
    }

    /// <summary>
    /// Takes its own clip from the same filler that DropTube uses, and runs even when sound effects
    /// are off.
    /// </summary>
    private void Rumble(Vector2 vibe) =>
        VibrationManager.Vibrate(vibe.X * 2.5f, vibe.Y * 2.5f, 0.2f, VibrationManager.VibrationFalloff.None, _dropSounds.Get());

    /// <summary>
    /// The panel is a child of the window, which already sits at PlatformOffset, so that shift is
    /// taken out: -0.75 becomes a local -0.15, and -3.5 becomes -2.9.
    /// </summary>
    private void SetPlatformY(float y)
    {
        var p = CenterPanel!.LocalPosition;
        CenterPanel.LocalPosition = new Vector3(p.X, y - PlatformOffset, p.Z);
    }

    private void PaintTubes(Color color)
    {
        foreach (var tube in Tubes)
        {
            tube.Color = color;
        }
    }

    private void PaintButtons(Color color)
    {
        foreach (var button in Buttons)
        {
            // Relies on the renderer sitting on the same object as the button, as Build arranges.
            button.GetComponent<ShapeRenderer>()!.Color = color;
        }
    }

    private void PaintLowerButtons(Color color)
    {
        foreach (var button in LowerButtons)
        {
            button.Color = color;
        }
    }
}
