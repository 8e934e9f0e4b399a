/*
 * Runs a cleaning task in which stroke counts decide when a smudge is gone. Build lays out a
 * smudge, a pointer area and a sparkle for each spot, in lists that share one index; Begin
 * switches on a random few and sizes the counters. Each frame Update takes either the pointer or
 * the gamepad cursor, finds the active smudges under it and hands a horizontal position to Rub,
 * which counts direction changes and fades the smudge. Once no active smudge is short of
 * SwipesToClean, Update advances the task and closes.
 */
using System.Numerics;
using Engine.Audio;
using Engine.Core;
using Engine.Drawing;
using Quorvane.Core.Util;
using Quorvane.Screens.Tasks.Kit;
using Quorvane.Game.Players.Cosmetics;
using Quorvane.Game.Ship.Tasks;
using Quorvane.Ui.Input;

namespace Quorvane.Screens.Tasks.Ruby;

/// <summary>
/// Three or four smudges on a ruby, each rubbed away with back-and-forth strokes. Only a reversal of the
/// horizontal rubbing direction counts, so dragging one way across a smudge never cleans it. The mouse rubs
/// where it is held down; the gamepad (or WASD) moves a cursor onto a smudge and the right stick (or J/L) wipes.
/// </summary>
public sealed class PolishRubyGame : Minigame
{
    public const int SwipesToClean = 6;
    public const float CursorSpeed = 3f;
    public const float WipeReach = 0.35f;

    private static readonly Vector2[] SmudgeSpots =
        [new(-1.2f, 0.7f), new(0.9f, 1f), new(-0.2f, -0.2f), new(1.3f, -0.8f), new(-1.1f, -1.1f)];

    private readonly Controller _controller = new();
    private readonly List<ShapeRenderer> _smudges = [];
    private readonly List<PointerArea> _areas = [];
    private readonly List<ShapeRenderer> _sparkles = [];
    /// <summary>
    /// Strokes counted for each smudge. It is empty until Begin, and Update takes the empty array
    /// to mean that the game has not begun.
    /// </summary>
    private int[] _swipes = [];
    /// <summary>
    /// Not a vector in space: X is the last rub position and Y the last movement that was not zero,
    /// whose sign is the current direction.
    /// </summary>
    private Vector2[] _directions = [];
    private bool _oldCursorOverlapsSmudge;
    private bool _done;

    public IReadOnlyList<ShapeRenderer> Smudges => _smudges;

    public IReadOnlyList<ShapeRenderer> Sparkles => _sparkles;

    public IReadOnlyList<int> Swipes => _swipes;

    public Transform CursorObject { get; private set; } = null!;

    public Transform HandWipe { get; private set; } = null!;

    public ShapeRenderer Hand { get; private set; } = null!;

    public AudioClip[] RubSounds { get; } =
        [SynthClips.Hiss("RubyRub0", 0.12f), SynthClips.Hiss("RubyRub1", 0.1f, 0.25f), SynthClips.Hiss("RubyRub2", 0.14f, 0.35f)];

    public AudioClip SparkleSound { get; set; } = SynthClips.Tone("RubySparkle", 1400f, 2400f, 0.25f);

    /// <summary>True for the smudges this opening activated.</summary>
    public bool IsActive(int i) => _smudges[i].GameObject.ActiveSelf;

    public static GameObject Build()
    {
        var root = new GameObject(nameof(PolishRubyGame));
        var screen = root.AddComponent<PolishRubyGame>();
        MinigameArt.Panel(root, new Vector2(6f, 5f));
        ScreenKit.Shapes(root, "Ruby", Vector2.Zero,
            Shape.Polygon(TaskScreenArt.Regular(8, 2.2f, 22.5f), new Color(0.78f, 0.08f, 0.2f)),
            Shape.Polygon(TaskScreenArt.Regular(8, 1.3f, 22.5f), new Color(0.92f, 0.2f, 0.32f)),
            Shape.Polygon(TaskScreenArt.Regular(8, 2.2f, 22.5f), new Color(0.4f, 0.02f, 0.1f), filled: false, thickness: 0.08f));
        // The three lists must grow together, because Rub and Update use one index for a smudge,
        // its area and its sparkle.
        for (var i = 0; i < SmudgeSpots.Length; i++)
        {
            var smudge = ScreenKit.Shapes(root, "Smudge" + i, SmudgeSpots[i],
                Shape.Polygon(TaskScreenArt.Lumpy(10, 0.5f, 0.25f, i + 3), new Color(0.45f, 0.38f, 0.3f, 0.85f)));
            smudge.Transform.LocalPosition = smudge.Transform.LocalPosition with { Z = -0.2f };
            screen._areas.Add(ScreenKit.Area(smudge.GameObject, new Vector2(1.1f, 1.1f)));
            screen._smudges.Add(smudge);
            var sparkle = ScreenKit.Shapes(root, "Sparkle" + i, SmudgeSpots[i],
                Shape.Polygon([new(0f, 0.35f), new(0.08f, 0.08f), new(0.35f, 0f), new(0.08f, -0.08f), new(0f, -0.35f), new(-0.08f, -0.08f), new(-0.35f, 0f), new(-0.08f, 0.08f)], Color.White));
            sparkle.Transform.LocalPosition = sparkle.Transform.LocalPosition with { Z = -0.3f };
            sparkle.Visible = false;
            screen._sparkles.Add(sparkle);
        }

        var cursor = ScreenKit.Child(root, "Cursor", Vector2.Zero, -0.5f);
        screen.CursorObject = cursor.Transform;
        var wipe = ScreenKit.Child(cursor, "HandWipe", Vector2.Zero, 0f);
        screen.HandWipe = wipe.Transform;
        screen.Hand = wipe.AddComponent<ShapeRenderer>();
        screen.Hand.Shapes.Add(Shape.Circle(Vector2.Zero, 0.32f, Color.White));
        screen.Hand.Shapes.Add(Shape.Rectangle(new Vector2(0f, -0.45f), new Vector2(0.3f, 0.4f), Color.White));
        ScreenKit.Text(root, "Hint", new Vector2(0f, -2.3f), 0.2f,
            $"Rub back and forth: drag, or move with {InputPlayer.KeyPrompt(InputConsts.Action.TaskLHorizontal)} and wipe with {InputPlayer.KeyPrompt(InputConsts.Action.TaskRHorizontal)}");
        return root;
    }

    public override void Begin(PlayerTask? task)
    {
        base.Begin(task);
        _swipes = new int[_smudges.Count];
        _directions = new Vector2[_smudges.Count];
        _done = false;
        var inactive = new List<int>();
        for (var i = 0; i < _smudges.Count; i++)
        {
            // All smudges are switched off, made opaque and stripped of their sparkle before the
            // draw, so nothing is left from an earlier Begin.
            _smudges[i].GameObject.SetActive(false);
            _smudges[i].Color = Color.White;
            _sparkles[i].Visible = false;
            inactive.Add(i);
        }

        // The upper bound is exclusive, which gives 3 or 4. Removing each drawn index keeps a
        // smudge from being picked twice, and the five spots are enough for either count.
        for (var n = IntRange.Next(3, 5); n > 0; n--)
        {
            var k = IntRange.Next(inactive.Count);
            _smudges[inactive[k]].GameObject.SetActive(true);
            inactive.RemoveAt(k);
        }

        SetupInput(disableCursor: true);
        // The body colour must be set before UpdateSpriteColor, which changes only the alpha of
        // the colour it finds.
        Hand.Color = ScreenKit.LocalPlayerColors().Body;
        CursorObject.LocalPosition = new Vector3(0f, 0f, CursorObject.LocalPosition.Z);
        UpdateSpriteColor(false);
    }

    /// <summary>The hand shows solid over a smudge still to clean and faded elsewhere.</summary>
    public void UpdateSpriteColor(bool cursorOverlapsSmudge) =>
        Hand.Color = Hand.Color with { A = cursorOverlapsSmudge ? 1f : 0.5f };

    public void PlaySparkleSound() => TaskSounds.Play(SparkleSound);

    /// <summary>Rubs smudge <paramref name="i"/> at horizontal position <paramref name="x"/>; a change of direction counts one stroke.</summary>
    public void Rub(int i, float x)
    {
        var previous = _directions[i].Y;
        var d = x - _directions[i].X;

        // A frame without movement keeps the last direction: a held key or a resting stick between two strokes
        // must not make the next stroke to the right look like no reversal.
        _directions[i] = new Vector2(x, d == 0f ? previous : d);
        // With no earlier movement the direction counts as rightward. Positions 0, 0.35, -0.35 and
        // 0.35 give moves of 0, +0.35, -0.7 and +0.7: the first two count nothing, the last two
        // one stroke each.
        if (d == 0f || MathF.Sign(d) == (previous == 0f ? 1 : MathF.Sign(previous)))
        {
            return;
        }

        TaskSounds.Play(RubSounds[IntRange.Next(RubSounds.Length)]);
        _swipes[i]++;
        // The count and the rubbing sound go on past the limit, but the fade stops there. Three
        // strokes give 3 / 6, a half-transparent smudge.
        if (_swipes[i] <= SwipesToClean)
        {
            _smudges[i].Color = Color.Lerp(Color.White, Palette.ClearWhite, _swipes[i] / (float)SwipesToClean);
            // Testing for equality makes the sparkle and its sound come once, on the sixth stroke.
            if (_swipes[i] == SwipesToClean)
            {
                _sparkles[i].Visible = true;
                PlaySparkleSound();
            }
        }
    }

    protected override void Update()
    {
        // Before Begin the counters are empty while the smudges already exist, so going on would
        // index past the end of the arrays.
        if (AmClosing != CloseState.None || _done || _swipes.Length == 0)
        {
            return;
        }

        _controller.Update();
        if (!ActiveInputManager.UsesGamepadPath)
        {
            CursorObject.GameObject.SetActive(false);
            var touch = _controller.GetTouch(0);
            if (touch.IsDown)
            {
                for (var i = 0; i < _smudges.Count; i++)
                {
                    // A cleaned smudge is transparent but still active, so it can still be rubbed;
                    // only smudges left out of the draw are skipped.
                    if (IsActive(i) && _areas[i].Contains(touch.Position))
                    {
                        Rub(i, touch.Position.X);
                    }
                }
            }
        }
        else
        {
            CursorObject.GameObject.SetActive(true);
            var stick = InputPlayer.GetAxis2DRaw(InputConsts.Action.TaskLHorizontal, InputConsts.Action.TaskLVertical);
            var at = CursorObject.LocalPosition;
            // Scaling by the frame time makes the speed independent of the frame rate, and the
            // clamp keeps the cursor within 2.7 by 2.2 units of the centre.
            var moved = Vector2.Clamp(new Vector2(at.X, at.Y) + (stick * CursorSpeed * Time.DeltaTime), new Vector2(-2.7f, -2.2f), new Vector2(2.7f, 2.2f));
            CursorObject.LocalPosition = new Vector3(moved, at.Z);
            var right = InputPlayer.GetAxis2DRaw(InputConsts.Action.TaskRHorizontal, InputConsts.Action.TaskRVertical) * WipeReach;
            HandWipe.LocalPosition = new Vector3(right, HandWipe.LocalPosition.Z);
            // The cursor's own position picks the smudge, not the displaced hand, so a wide wipe
            // does not slip off it.
            var point = CursorObject.Position;
            var overDirty = false;
            for (var i = 0; i < _smudges.Count; i++)
            {
                if (!IsActive(i) || !_areas[i].Contains(new Vector2(point.X, point.Y)))
                {
                    continue;
                }

                var before = _swipes[i];
                // Rub gets the wipe offset and not the cursor position, so moving the cursor
                // across a smudge counts no strokes.
                Rub(i, right.X);
                // Vibrates only when Rub counted a stroke, not on each frame of contact.
                if (_swipes[i] != before)
                {
                    VibrationManager.Vibrate(0.1f, 0.1f, 0.05f, VibrationManager.VibrationFalloff.Linear);
                }

                // Read after Rub, so the hand fades in the same frame as the stroke that finishes
                // the smudge.
                overDirty |= _swipes[i] < SwipesToClean;
            }

            if (overDirty != _oldCursorOverlapsSmudge)
            {
                _oldCursorOverlapsSmudge = overDirty;
                UpdateSpriteColor(overDirty);
            }
        }

        for (var i = 0; i < _smudges.Count; i++)
        {
            // One active smudge short of six strokes is enough to keep the game open.
            if (IsActive(i) && _swipes[i] < SwipesToClean)
            {
                return;
            }
        }

        // Set before the task advances, so a later Update cannot advance it a second time.
        _done = true;
        MyNormTask?.NextStep();
        Close();
    }
}
