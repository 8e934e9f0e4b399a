/*
 * Runs one breaker lever and decides, once it is thrown, whether this breaker was the next one
 * due. Begin refuses unsuitable tasks, then finds the breaker's number in the task's data and
 * builds a lamp for each entry. Update turns drag or stick input into the lever's height and
 * scales handle and bars to match. Throw sets Finished, which stops further input, and starts
 * FinishUp; that either advances the task or plays the failure sequence, and closes in both cases.
 * The lever's position is kept only in the handle's transform, which Update reads and writes back
 * each frame.
 */
using Quorvane.Screens.Tasks.Kit;
using System.Collections;
using System.Numerics;
using Engine.Audio;
using Engine.Core;
using Engine.Drawing;
using Quorvane.Core.Util;
using Quorvane.Game.Ship.Tasks;
using Quorvane.Ui.Effects;
using Quorvane.Ui.Input;

namespace Quorvane.Screens.Tasks.Power;

/// <summary>
/// One breaker of the reset-breakers task: the lever is pulled down past 70 % of its travel and judged on
/// release. Only the breaker next in the task's hidden order (data byte [step]) counts; any other blinks the
/// lamps and closes. On the gamepad both sticks pull it down; one stick alone stops at 90 %.
/// </summary>
public sealed class ElecLeverGame : Minigame
{
    /// <summary>
    /// The lever counts as thrown at or below this fraction, which is a height of about -0.22.
    /// </summary>
    public const float ThrowFraction = 0.7f;
    public const float OneStickFloor = 0.9f;

    /// <summary>
    /// The handle's local heights; fraction 0 is the bottom and 1 the top, where it rests.
    /// </summary>
    public static readonly FloatRange HandleRange = new(-2.75f, 0.87f);

    public static readonly Color LightOnColor = new(0.3f, 1f, 0.35f);
    public static readonly Color LightOffColor = new(0.25f, 0.2f, 0.2f);

    private readonly Controller _controller = new();

    public PointerArea? Handle { get; private set; }

    public ShapeRenderer? Bars { get; private set; }

    public TextRenderer? NumberImage { get; private set; }

    public List<ShapeRenderer> Lights { get; } = [];

    /// <summary>
    /// Set once by Throw and never cleared; from then on Update ignores input but still keeps
    /// handle and bars in step.
    /// </summary>
    public bool Finished { get; private set; }

    /// <summary>This breaker's place in the task's order, shown as its number.</summary>
    public int OrderIndex { get; private set; } = -1;

    public AudioClip CorrectSound { get; } = ScreenTones.Tone("BreakerCorrect", 600f, 900f, 0.25f);

    public AudioClip IncorrectSound { get; } = ScreenTones.Tone("BreakerIncorrect", 150f, 110f, 0.35f, 0.4f);

    /// <summary>The lever's fraction of its travel, 1 at the top.</summary>
    public float Fraction => HandleRange.ReverseLerp(Handle!.Transform.LocalPosition.Y);

    public static GameObject Build()
    {
        var root = new GameObject("ElecLeverGame");
        var game = root.AddComponent<ElecLeverGame>();
        MinigameArt.Panel(root, new Vector2(ScreenFrame.HalfWidth * 1.1f, ScreenFrame.HalfHeight * 1.9f));
        ScreenKit.Shapes(root, "Housing", new Vector3(0f, -0.94f, 0.4f),
            Shape.Rectangle(Vector2.Zero, new Vector2(1.3f, 4.2f), new Color(0.15f, 0.15f, 0.18f)));
        // The pivot at -0.94 is the middle of the handle's travel and the bar is drawn upwards
        // from it, so Update can fold it flat at mid-travel and mirror it below by scale alone.
        game.Bars = ScreenKit.Shapes(root, "Bars", new Vector3(0f, -0.94f, 0.3f),
            Shape.Rectangle(new Vector2(0f, 0.9f), new Vector2(0.5f, 1.8f), new Color(0.75f, 0.7f, 0.3f)));
        var handle = ScreenKit.Shapes(root, "Handle", new Vector3(0f, HandleRange.Max, 0f),
            Shape.Rectangle(new Vector2(0f, 0f), new Vector2(1.6f, 0.45f), new Color(0.85f, 0.25f, 0.2f)),
            Shape.Rectangle(new Vector2(0f, 0f), new Vector2(1.6f, 0.45f), MinigameArt.PanelFrame, filled: false, thickness: 0.05f));
        game.Handle = ScreenKit.Area(handle.GameObject, new Vector2(1.8f, 0.7f));
        game.NumberImage = ScreenKit.Text(root, "NumberImage", new Vector3(2.1f, 1.9f, 0f), "", 0.8f);
        ScreenKit.Text(root, "Hint", new Vector3(2.1f, -2.2f, 0f), $"{InputPlayer.KeyPrompt(InputConsts.Action.TaskLVertical)} + {InputPlayer.KeyPrompt(InputConsts.Action.TaskRVertical)}", 0.2f);
        return root;
    }

    /// <summary>
    /// Returns null when the task will do and otherwise the reason for refusing; a null task is
    /// refused too.
    /// </summary>
    public override string? CheckTask(PlayerTask? task) => task is NormalPlayerTask ? null : "it needs a task with steps";

    public override void Begin(PlayerTask? task)
    {
        // Passing this check is what makes the cast to NormalPlayerTask below valid.
        var fault = CheckTask(task);
        if (fault != null)
        {
            MinigameOpener.Refuse(this, fault);
            return;
        }

        // The console is known only now; a breaker missing from the order would show no number, so it does not open.
        var data = ((NormalPlayerTask)task!).Data;
        OrderIndex = Array.IndexOf(data, (byte)ConsoleId);
        if (OrderIndex < 0)
        {
            MinigameOpener.Refuse(this, $"breaker {ConsoleId} is not in the task's order");
            return;
        }

        // Called only after both checks, so a refused screen never starts. ResetLights needs
        // MyNormTask and must come after it.
        base.Begin(task);
        NumberImage!.Text = (OrderIndex + 1).ToString(System.Globalization.CultureInfo.InvariantCulture);
        for (var i = 0; i < data.Length; i++)
        {
            // Centres the row: three entries give -0.45, 0 and 0.45.
            var x = (i - ((data.Length - 1) / 2f)) * 0.45f;
            Lights.Add(ScreenKit.Shapes(GameObject, "Light" + i, new Vector3(x, 2.35f, 0f), Shape.Circle(Vector2.Zero, 0.15f, Color.White)));
        }

        ResetLights();
        SetupInput(disableCursor: true);
    }

    /// <summary>Lamp i is lit when breaker i of the order is done.</summary>
    public void ResetLights()
    {
        for (var i = 0; i < Lights.Count; i++)
        {
            Lights[i].Color = i < MyNormTask!.TaskStep ? LightOnColor : LightOffColor;
        }
    }

    public void SetLights(bool on)
    {
        foreach (var light in Lights)
        {
            light.Color = on ? LightOnColor : LightOffColor;
        }
    }

    public IEnumerator FinishUp()
    {
        var task = MyNormTask!;
        // Read before NextStep, so the comparison and the lamp use the step this throw was made
        // for.
        var step = task.TaskStep;
        // With data 4, 2, 7 and step 1, only breaker 2 succeeds; breaker 7 fails although it is in
        // the order. The length check covers a task with no steps left.
        if (step < task.Data.Length && task.Data[step] == ConsoleId)
        {
            PlaySound(CorrectSound);
            Lights[step].Color = LightOnColor;
            task.NextStep();
            yield return Effects.Wait(0.25f);
            Close();
            yield break;
        }

        // A wrong breaker leaves the task's step alone: the lamps go dark, all light up, then show
        // the real progress again before closing.
        PlaySound(IncorrectSound);
        SetLights(false);
        yield return Effects.Wait(0.1f);
        var node = Handle!.Transform;
        node.LocalScale = node.LocalScale with { Y = 1f };
        // Input is off by now, so Update just carries this height forward and the lever stays at
        // the top.
        node.LocalPosition = node.LocalPosition with { Y = HandleRange.Max };
        Bars!.Transform.LocalScale = Bars.Transform.LocalScale with { Y = 1f };
        SetLights(true);
        yield return Effects.Wait(0.5f);
        ResetLights();
        yield return Effects.Wait(0.25f);
        Close();
    }

    protected override void Update()
    {
        // Also covers a refused Begin, which leaves no task to work with.
        if (AmClosing != CloseState.None || MyNormTask == null)
        {
            return;
        }

        _controller.Update();
        var node = Handle!.Transform;
        var y = node.LocalPosition.Y;
        var scaleY = node.LocalScale.Y;
        var f = HandleRange.ReverseLerp(y);
        var dt = Time.DeltaTime;
        if (!Finished)
        {
            if (!ActiveInputManager.UsesGamepadPath)
            {
                // Other drag states, such as the frame of the release, leave the lever where it
                // is; the spring or throw is decided in the first frame without a touch.
                switch (_controller.CheckDrag(Handle))
                {
                    case DragState.NoTouch:
                        SpringOrThrow(f, dt, ref y, ref scaleY);
                        break;
                    case DragState.Dragging:
                        if (f > ThrowFraction)
                        {
                            // The lever follows at half the pointer's travel, from fraction 0.5
                            // up. To bring it to 0.7 the pointer must go down to 0.4 of the range,
                            // since 0.5 + 0.4 * 0.5 = 0.7.
                            var r = HandleRange.ReverseLerp(HandleRange.Clamp(ScreenKit.Local(this, _controller.DragPosition).Y));
                            y = HandleRange.Lerp(0.5f + (r * 0.5f));
                            scaleY = Lerp(0.25f, 1f, HandleRange.ReverseLerp(y));
                        }
                        else
                        {
                            // Past the line the lever snaps to the bottom, mirrored. Its fraction
                            // is then 0, so dragging back up cannot undo it, and letting go throws
                            // it.
                            scaleY = -1f;
                            y = HandleRange.Min;
                        }

                        break;
                }
            }
            else
            {
                var l = Math.Clamp(-InputPlayer.GetAxisRaw(InputConsts.Action.TaskLVertical), 0f, 1f);
                var r = Math.Clamp(-InputPlayer.GetAxisRaw(InputConsts.Action.TaskRVertical), 0f, 1f);
                var leftCounts = l > 0.7f;
                var rightCounts = r > 0.7f;
                var leftShare = leftCounts ? l * 0.15f : 0f;
                var rightShare = rightCounts ? r * 0.15f : 0f;
                if (leftCounts && rightCounts)
                {
                    if (f > ThrowFraction)
                    {
                        // Moves down by the average pull: two full sticks take about 0.3 seconds
                        // from the top to the line.
                        y = HandleRange.Lerp(f - ((l + r) * 0.5f * dt));
                        scaleY = Lerp(0.25f, 1f, HandleRange.ReverseLerp(y));
                        VibrationManager.Vibrate(leftShare, rightShare, 0.00001f);
                    }
                    else
                    {
                        scaleY = -1f;
                        y = HandleRange.Min;
                        VibrationManager.Vibrate(0.5f, 0.5f, 0.2f, VibrationManager.VibrationFalloff.Linear);
                        // Unlike a drag, two sticks throw the lever as soon as it is past the
                        // line, without waiting for a release.
                        Throw();
                    }
                }
                else if (leftCounts || rightCounts)
                {
                    // One stick lowers the lever to 0.9 at most. If both sticks had already
                    // brought it lower, one stick merely holds it there.
                    if (f > OneStickFloor)
                    {
                        f = Math.Max(OneStickFloor, f - (Math.Max(l, r) * dt));
                        if (f > OneStickFloor)
                        {
                            VibrationManager.Vibrate(leftShare, rightShare, 0.00001f);
                        }

                        y = HandleRange.Lerp(f);
                    }
                }
                else
                {
                    SpringOrThrow(f, dt, ref y, ref scaleY);
                }
            }
        }

        // Runs after Finished as well; y and scaleY then still hold what was read from the handle,
        // so nothing moves.
        node.LocalPosition = node.LocalPosition with { Y = y };
        var bars = Bars!.Transform;
        // Scale 1 at the top, 0 at mid-travel and -1 at the bottom, so the bars shrink and then
        // flip over with the lever.
        bars.LocalScale = bars.LocalScale with { Y = Lerp(-1f, 1f, HandleRange.ReverseLerp(y)) };
        node.LocalScale = new Vector3(bars.LocalScale.X, scaleY, bars.LocalScale.Z);
    }

    // At rest the lever springs back up unless it was thrown down past the line, which ends the visit.
    private void SpringOrThrow(float f, float dt, ref float y, ref float scaleY)
    {
        // A lever resting at the top has fraction 1 and lands here every idle frame, which is why
        // it must start above the line.
        if (f > ThrowFraction)
        {
            scaleY = 1f;
            // Closes at least 70 % of the gap per frame. At fraction 0.8 and 60 frames per second
            // the share is 0.8 + 0.25, clamped to 1, so it is back at once.
            y = Lerp(y, HandleRange.Max, f + (dt * 15f));
        }
        else
        {
            Throw();
        }
    }

    private void Throw()
    {
        // Keeps FinishUp from running twice, which could advance the task by two steps.
        if (Finished)
        {
            return;
        }

        Finished = true;
        StartCoroutine(FinishUp());
    }

    /// <summary>
    /// Clamps t, so a share above 1 cannot carry the lever past its end.
    /// </summary>
    private static float Lerp(float a, float b, float t) => a + ((b - a) * Math.Clamp(t, 0f, 1f));
}
