/*
 * Drives the whole game from one coroutine, Run, which Start launches on the objects that Build
 * made. Run slides the canister in, polls PulledIn once a frame, fills the gauge, polls PushedOut,
 * then advances the task and loops or closes. PulledIn and PushedOut share one pointer controller.
 * The canister's place on its drag path is not stored: T derives it from the local y, and Place
 * writes it back.
 */
using System.Collections;
using System.Numerics;
using Engine.Audio;
using Engine.Core;
using Engine.Drawing;
using Quorvane.Core.Audio;
using Quorvane.Screens.Tasks.Kit;
using Quorvane.Ui.Effects;
using Quorvane.Ui.Input;

namespace Quorvane.Screens.Tasks.Garden;

/// <summary>
/// Canisters come in one after another: each is pulled down into the filler, fills for <see cref="FillTime"/>
/// seconds and is pushed out, one task step per canister, until the task is complete. One canister node serves
/// them all; a canister left above the filler stays where it was let go.
/// </summary>
public sealed class FillCanistersGame : Minigame
{
    /// <summary>
    /// Limit on T for a release to count as plugged in. With the default positions the path is 2.5
    /// high, so the canister must be let go less than 0.125 above the drag position.
    /// </summary>
    public const float PlugInBelow = 0.05f;

    private static readonly AudioClip FillLoop = SynthClips.Hiss("CanisterFill", 1.5f, 0.25f, 0.05f);
    private static readonly AudioClip DropSound = SynthClips.Click("CanisterDrop", 0.06f, 0.5f);
    private static readonly AudioClip GrabSound = SynthClips.Click("CanisterGrab", 0.04f, 0.4f);
    private static readonly AudioClip PlugInSound = SynthClips.Tone("CanisterPlugIn", 300f, 180f, 0.15f);
    private static readonly AudioClip PlugOutSound = SynthClips.Tone("CanisterPlugOut", 180f, 320f, 0.15f);

    private readonly Controller _controller = new();
    /// <summary>
    /// True while the stick was outside its dead zone on the last frame, which lets PulledIn notice
    /// the moment it is let go.
    /// </summary>
    private bool _prevHadInput;

    public Vector2 CanisterAppearPosition { get; set; } = new(0f, 4.5f);

    public Vector2 CanisterStartPosition { get; set; } = new(-0.75f, 1.5f);

    /// <summary>
    /// Lower end of the drag path. Its y must differ from that of CanisterStartPosition, because T
    /// and the pointer drag divide by the difference. It lies 0.4 to the right of the snap
    /// position, so plugging in shows as a short sideways slide.
    /// </summary>
    public Vector2 CanisterDragPosition { get; set; } = new(0.4f, -1f);

    public Vector2 CanisterSnapPosition { get; set; } = new(0f, -1f);

    public Vector2 CanisterAwayPosition { get; set; } = new(8f, -1f);

    public float FillTime { get; set; } = 2.5f;

    public PointerArea Canister { get; private set; } = null!;

    public HorizontalGauge Gauge { get; private set; } = null!;

    /// <summary>True from plugging in until the fill ends.</summary>
    public bool Filling { get; private set; }

    /// <summary>The canister's drag parameter: 1 at the start position, 0 at the filler.</summary>
    public float T
    {
        get
        {
            // With the defaults a local y of 0.25 gives (0.25 + 1) / 2.5 = 0.5. The result is not
            // clamped: at the appear position, y 4.5, it is 2.2.
            var y = Canister.Transform.LocalPosition.Y;
            return (y - CanisterDragPosition.Y) / (CanisterStartPosition.Y - CanisterDragPosition.Y);
        }
    }

    public static GameObject Build()
    {
        var root = new GameObject(nameof(FillCanistersGame));
        var screen = root.AddComponent<FillCanistersGame>();
        MinigameArt.Panel(root, new Vector2(7f, 5.6f));
        ScreenKit.Shapes(root, "Filler", new Vector2(0f, -2.1f),
            Shape.Rectangle(Vector2.Zero, new Vector2(2.4f, 0.6f), ScreenKit.DarkSteel),
            Shape.Rectangle(new Vector2(0f, 0.4f), new Vector2(0.3f, 0.3f), ScreenKit.Steel));
        var canister = ScreenKit.Child(root, "Canister", screen.CanisterStartPosition, -0.3f);
        canister.AddComponent<ShapeRenderer>().Shapes.AddRange(
        [
            Shape.Rectangle(Vector2.Zero, new Vector2(1.1f, 1.6f), new Color(0.85f, 0.35f, 0.25f)),
            Shape.Rectangle(new Vector2(0f, 0.95f), new Vector2(0.4f, 0.3f), ScreenKit.Steel),
            Shape.Rectangle(Vector2.Zero, new Vector2(1.1f, 1.6f), ScreenKit.Ink, filled: false, thickness: 0.05f),
        ]);
        screen.Canister = ScreenKit.Area(canister, new Vector2(1.1f, 1.9f));
        // The gauge is a child of the canister, so it travels with it and needs no moving of its
        // own.
        screen.Gauge = ScreenKit.HorizontalGauge(canister, "Gauge", new Vector2(0f, -0.2f), new Vector2(0.8f, 0.25f), new Color(0.4f, 0.9f, 1f));
        ScreenKit.Text(root, "Hint", new Vector2(0f, 2.45f), 0.22f,
            $"Pull the canister down ({InputPlayer.KeyPrompt(InputConsts.Action.TaskLVertical)}), then push it out ({InputPlayer.KeyPrompt(InputConsts.Action.TaskLHorizontal)})");
        return root;
    }

    public override void Close()
    {
        // The fill sound loops, and closing in the middle of a fill can come before Run reaches
        // its own stop, so it is stopped here as well.
        TaskSounds.Stop(FillLoop);
        base.Close();
    }

    protected override void Start()
    {
        StartCoroutine(Run());
        SetupInput(disableCursor: true);
    }

    private IEnumerator Run()
    {
        while (true)
        {
            // The same node comes back as the next canister, so the gauge has to be emptied before
            // it slides in.
            Gauge.Value = 0f;
            yield return Effects.Slide2D(Canister.Transform, CanisterAppearPosition, CanisterStartPosition, 0.1f);
            // Drops the touch and stick state left by the previous canister, so that it cannot
            // count as a release of this one.
            _controller.ClearTouch();
            _prevHadInput = false;
            while (!PulledIn())
            {
                yield return null;
            }

            TaskSounds.Play(PlugInSound);
            if (ScreenKit.Sfx)
            {
                SoundManager.Instance.PlaySound(FillLoop, true, 1f);
            }

            Filling = true;
            // The slide starts from the exact drag position, although the canister may have been
            // let go up to 0.125 above it.
            yield return Effects.Slide2D(Canister.Transform, CanisterDragPosition, CanisterSnapPosition, 0.1f);
            // The lerp feeds its progress straight to the gauge. Push input is not read until it
            // ends, so a canister cannot leave half full.
            yield return Effects.Lerp(FillTime, t => Gauge.Value = t);
            TaskSounds.Stop(FillLoop);
            Filling = false;
            while (!PushedOut())
            {
                yield return null;
            }

            TaskSounds.Play(PlugOutSound);
            yield return Effects.Slide2D(Canister.Transform, CanisterSnapPosition, CanisterAwayPosition, 0.3f);
            var task = MyNormTask;
            // The step is counted before completion is tested, so the last canister closes the
            // screen instead of bringing in another. Without a task the game ends after one
            // canister.
            task?.NextStep();
            if (task == null || task.IsComplete)
            {
                yield return CoStartClose(0.75f);
                yield break;
            }
        }
    }

    /// <summary>One frame of pulling: true once the canister is let go at the filler.</summary>
    private bool PulledIn()
    {
        _controller.Update();
        if (!ActiveInputManager.UsesGamepadPath)
        {
            switch (_controller.CheckDrag(Canister))
            {
                case DragState.TouchStart:
                    TaskSounds.Play(GrabSound);
                    break;
                case DragState.Dragging:
                    // Turns the pointer's world y into the screen's local y, then into a path
                    // parameter with the formula T uses. The pointer's x is ignored, since Place
                    // derives x from the path.
                    var y = _controller.DragPosition.Y - Transform.Position.Y;
                    Place((y - CanisterDragPosition.Y) / (CanisterStartPosition.Y - CanisterDragPosition.Y));
                    break;
                case DragState.Released:
                    TaskSounds.Play(DropSound);
                    // Only letting go is judged. Released too high, the canister stays put and Run
                    // keeps polling.
                    return T < PlugInBelow;
            }

            return false;
        }

        var v = InputPlayer.GetAxisRaw(InputConsts.Action.TaskLVertical);
        if (MathF.Abs(v) > 0.2f)
        {
            if (!_prevHadInput)
            {
                TaskSounds.Play(GrabSound);
            }

            // At full deflection T changes by 3 a second, so the whole path takes a third of a
            // second. Pulling down gives a negative axis value, which lowers T towards the filler.
            Place(T + (v * 3f * Time.DeltaTime));
            _prevHadInput = true;
            return false;
        }

        // First frame with the stick back inside the dead zone: the counterpart of a pointer
        // release, judged by the same limit.
        if (_prevHadInput)
        {
            _prevHadInput = false;
            TaskSounds.Play(DropSound);
            return T < PlugInBelow;
        }

        return false;
    }

    private bool PushedOut()
    {
        // A press on the canister is enough, with no drag needed, as is the horizontal axis at 0.9
        // or more. Both are accepted whichever input path is active.
        _controller.Update();
        return _controller.CheckDrag(Canister) == DragState.TouchStart
            || InputPlayer.GetAxisRaw(InputConsts.Action.TaskLHorizontal) >= 0.9f;
    }

    private void Place(float t)
    {
        // Clamping keeps the canister on the segment between the two positions however far the
        // pointer or stick goes. A t of 0.5 puts it at (-0.175, 0.25) with the defaults.
        t = Math.Clamp(t, 0f, 1f);
        var at = Vector2.Lerp(CanisterDragPosition, CanisterStartPosition, t);
        Canister.Transform.LocalPosition = new Vector3(at, Canister.Transform.LocalPosition.Z);
    }
}
