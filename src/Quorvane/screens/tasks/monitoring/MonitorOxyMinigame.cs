/*
 * Runs a slider puzzle in which pointer and stick work on the same columns. Build makes one column
 * per marker height and fills lists that share an index, so entry i of each belongs to column i;
 * Begin then gives the sliders random start heights. Update handles the stick for the selected
 * slider first, then pointer drags on unlocked sliders, and both go through MoveSlider and
 * TryLock. A disabled pointer area is the record of a lock, and the TryLock call that finds none
 * left open advances the task and starts the close.
 */
using Quorvane.Screens.Tasks.Kit;
using System.Numerics;
using Engine.Audio;
using Engine.Core;
using Engine.Drawing;
using Quorvane.Core.Audio;
using Quorvane.Core.Util;
using Quorvane.Game.Ship.Tasks;
using Quorvane.Ui.Input;

namespace Quorvane.Screens.Tasks.Monitoring;

/// <summary>
/// The oxygen monitor: each slider starts away from its marker and locks once brought within 0.1 of it; the
/// last lock completes the step. The gamepad picks a slider with one sideways push at a time and moves it with
/// the stick; the picked slider locks as soon as it rests inside its window.
/// </summary>
public sealed class MonitorOxyMinigame : Minigame
{
    public const float LockWindow = 0.1f;

    public const float Spacing = 1.4f;

    public static readonly FloatRange YRange = new(-1.4f, 1.4f);

    /// <summary>The markers' heights, one per slider.</summary>
    public static readonly float[] MarkerHeights = [0.8f, -0.5f, 1.1f, -1f, 0.2f];

    public static readonly Color Locked = new(0f, 1f, 0f, 1f);

    private readonly Controller _controller = new();
    private bool _prevHadInput;
    /// <summary>
    /// Zero lets the next sideways push select. Nothing counts it down: bringing the stick back to
    /// 0.7 or less clears it, so a held push moves one column only.
    /// </summary>
    private float _selectCooldown;
    /// <summary>
    /// Set from touch start to release. It keeps the stick branch, which tries to lock while the
    /// stick is idle, from catching the selected slider in the middle of a drag.
    /// </summary>
    private bool _isTouchInput;

    public List<ShapeRenderer> Targets { get; } = [];

    public List<PointerArea> Sliders { get; } = [];

    /// <summary>The fills' renderers; <see cref="FillValues"/> holds each fill shown, 0..1.</summary>
    public List<ShapeRenderer> Fills { get; } = [];

    public float[] FillValues { get; } = new float[MarkerHeights.Length];

    /// <summary>
    /// Start heights by column: marker 0.8 gives -1.4 to 0.6, marker -0.5 gives -0.3 to 1.4.
    /// </summary>
    public List<FloatRange> RandomRanges { get; } = [];

    public List<AudioClip> DragSounds { get; } = [];

    public GameObject? SelectorObject { get; private set; }

    public AudioSource? ActiveSound { get; private set; }

    public int SelectedIndex { get; private set; }

    public static GameObject Build()
    {
        var root = new GameObject("MonitorOxyMinigame");
        var game = root.AddComponent<MonitorOxyMinigame>();
        MinigameArt.Panel(root, new Vector2(ScreenFrame.HalfWidth * 1.5f, ScreenFrame.HalfHeight * 1.8f));
        for (var i = 0; i < MarkerHeights.Length; i++)
        {
            // Centres the row on the panel: five columns give x = -2.8, -1.4, 0, 1.4 and 2.8.
            var x = (i - ((MarkerHeights.Length - 1) / 2f)) * Spacing;
            var column = ScreenKit.Child(root, "Column" + i, new Vector3(x, -0.2f, 0f));
            ScreenKit.Shapes(column, "Tube", new Vector3(0f, 0f, 0.3f),
                Shape.Rectangle(Vector2.Zero, new Vector2(0.5f, YRange.Width + 0.2f), new Color(0.06f, 0.08f, 0.1f)));
            game.Fills.Add(ScreenKit.Shapes(column, "Fill", new Vector3(0f, YRange.Min, 0.25f)));
            var marker = MarkerHeights[i];
            var target = ScreenKit.Shapes(column, "Target", new Vector3(-0.45f, marker, 0.1f),
                Shape.Polygon([new(-0.15f, 0.12f), new(0.12f, 0f), new(-0.15f, -0.12f)], Color.White));
            target.Color = new Color(1f, 0.6f, 0.2f);
            game.Targets.Add(target);
            var knob = ScreenKit.Shapes(column, "Knob", new Vector3(0f, 0f, 0f),
                Shape.Rectangle(Vector2.Zero, new Vector2(0.7f, 0.16f), new Color(0.85f, 0.9f, 0.95f)),
                Shape.Rectangle(Vector2.Zero, new Vector2(0.7f, 0.16f), MinigameArt.PanelFrame, filled: false, thickness: 0.03f));
            game.Sliders.Add(ScreenKit.Area(knob.GameObject, new Vector2(0.8f, 0.4f)));

            // The start range lies wholly on the far side of the lock window, so no slider starts locked.
            game.RandomRanges.Add(marker > 0f ? new FloatRange(YRange.Min, marker - (LockWindow * 2f)) : new FloatRange(marker + (LockWindow * 2f), YRange.Max));
            game.DragSounds.Add(ScreenTones.Tone("OxyDrag" + i, 120f + (i * 20f), 120f + (i * 20f), 0.5f, 0.5f));
        }

        game.SelectorObject = ScreenKit.Shapes(game.Sliders[0].GameObject, "Selector", new Vector3(0f, 0f, 0.05f),
            Shape.Rectangle(Vector2.Zero, new Vector2(0.85f, 0.3f), new Color(1f, 1f, 0.3f), filled: false, thickness: 0.05f)).GameObject;
        ScreenKit.Text(root, "Hint", new Vector3(0f, -2.25f, -0.1f),
            $"{InputPlayer.KeyPrompt(InputConsts.Action.TaskLHorizontal)} choose, {InputPlayer.KeyPrompt(InputConsts.Action.TaskLVertical)} move", 0.2f);
        return root;
    }

    /// <summary>
    /// Both heights are local to the same column. With a marker at 0.8, a knob at 0.75 locks and
    /// one at 0.65 does not.
    /// </summary>
    public static bool WithinLock(float knobY, float markerY) => MathF.Abs(knobY - markerY) < LockWindow;

    public override void Begin(PlayerTask? task)
    {
        base.Begin(task);
        for (var i = 0; i < Sliders.Count; i++)
        {
            var node = Sliders[i].Transform;
            var y = RandomRanges[i].Next();
            node.LocalPosition = node.LocalPosition with { Y = y };
            SetFill(i, YRange.ReverseLerp(y));
        }

        SetupInput(disableCursor: true);
    }

    public override void Close()
    {
        // Closing in the middle of a drag brings no release, so the sound has to be stopped here.
        StopDragSound();
        base.Close();
    }

    /// <summary>
    /// The area's enabled flag is the only lock state, so disabling it for another reason would
    /// count as a lock and could complete the step early.
    /// </summary>
    public bool IsLocked(int i) => !Sliders[i].Enabled;

    protected override void Update()
    {
        _controller.Update();
        var s = InputPlayer.GetAxis2DRaw(InputConsts.Action.TaskLHorizontal, InputConsts.Action.TaskLVertical);
        if (MathF.Abs(s.X) <= 0.7f)
        {
            _selectCooldown = 0f;
        }
        else if (_selectCooldown <= 0f)
        {
            // The clamp stops the selection at the end columns, without wrapping. A locked slider
            // can be selected, but the branch below will not move it.
            SelectedIndex = Math.Clamp(SelectedIndex + Math.Sign(s.X), 0, Sliders.Count - 1);
            SelectorObject!.Transform.SetParent(Sliders[SelectedIndex].Transform, worldPositionStays: false);
            if (_prevHadInput)
            {
                StopDragSound();
            }

            _prevHadInput = false;
            _selectCooldown = 0.2f;
        }

        if (AmClosing == CloseState.None && !IsLocked(SelectedIndex) && MathF.Abs(s.X) < 0.7f && !_isTouchInput)
        {
            if (MathF.Abs(s.Y) > 0.05f)
            {
                if (!_prevHadInput)
                {
                    StartDragSound(SelectedIndex);
                }

                // Full stick travels 2 units a second, so the whole range of 2.8 takes 1.4 s.
                MoveSlider(SelectedIndex, Sliders[SelectedIndex].Transform.LocalPosition.Y + (s.Y * 2f * Time.DeltaTime));
                _prevHadInput = true;
            }
            else
            {
                if (_prevHadInput)
                {
                    StopDragSound();
                }

                // Locking waits for an idle stick, so a knob can pass through its window without
                // being caught.
                TryLock(SelectedIndex);
                _prevHadInput = false;
            }
        }

        for (var i = 0; i < Sliders.Count; i++)
        {
            if (IsLocked(i))
            {
                continue;
            }

            switch (_controller.CheckDrag(Sliders[i]))
            {
                case DragState.TouchStart:
                    StartDragSound(i);
                    _isTouchInput = true;
                    break;
                case DragState.Dragging:
                    // The pointer is in world space; subtracting the column's world height gives
                    // the knob's local height, which MoveSlider clamps to the range.
                    MoveSlider(i, _controller.DragPosition.Y - Sliders[i].Transform.Parent!.Position.Y);
                    break;
                case DragState.Released:
                    StopDragSound();
                    TryLock(i);
                    _isTouchInput = false;
                    break;
            }
        }
    }

    /// <summary>
    /// Sets height, fill and pitch from one clamped value, so the three agree. At y = 0.7 the
    /// fraction is (0.7 + 1.4) / 2.8 = 0.75 and the pitch is 0.8 + 0.4 * 0.75 = 1.1.
    /// </summary>
    private void MoveSlider(int i, float y)
    {
        var node = Sliders[i].Transform;
        y = YRange.Clamp(y);
        node.LocalPosition = node.LocalPosition with { Y = y };
        var fraction = YRange.ReverseLerp(y);
        SetFill(i, fraction);
        if (ActiveSound != null)
        {
            ActiveSound.Pitch = 0.8f + (0.4f * fraction);
        }
    }

    /// <summary>
    /// The IsLocked test makes a repeated call on a locked slider do nothing; without it, NextStep
    /// could run again after the last lock.
    /// </summary>
    private void TryLock(int i)
    {
        if (IsLocked(i) || !WithinLock(Sliders[i].Transform.LocalPosition.Y, Targets[i].Transform.LocalPosition.Y))
        {
            return;
        }

        Sliders[i].Enabled = false;
        Targets[i].Color = Locked;
        VibrationManager.Vibrate(0.2f, 0.2f, 0.2f);
        for (var j = 0; j < Sliders.Count; j++)
        {
            if (!IsLocked(j))
            {
                return;
            }
        }

        MyNormTask?.NextStep();
        StartCoroutine(CoStartClose(0.75f));
    }

    /// <summary>
    /// Rebuilds the bar upwards from its node at the bottom of the range. The rectangle is placed
    /// by its centre, hence half the height: 0.75 gives height 2.1 and centre 1.05. At zero nothing
    /// is drawn.
    /// </summary>
    private void SetFill(int i, float value)
    {
        FillValues[i] = value;
        var fill = Fills[i];
        fill.Shapes.Clear();
        var height = value * YRange.Width;
        if (height > 0f)
        {
            fill.Shapes.Add(Shape.Rectangle(new Vector2(0f, height / 2f), new Vector2(0.4f, height), new Color(0.3f, 0.65f, 1f)));
        }
    }

    private void StartDragSound(int i)
    {
        // One drag sound is held at a time, so the former is stopped first. ActiveSound stays null
        // when effects are off, and MoveSlider then skips the pitch.
        StopDragSound();
        if (Constants.ShouldPlaySfx())
        {
            ActiveSound = SoundManager.Instance.PlaySound(DragSounds[i], true, 0.7f);
        }
    }

    private void StopDragSound()
    {
        if (ActiveSound != null && Exists(ActiveSound))
        {
            ActiveSound.Stop();
        }

        ActiveSound = null;
    }
}
