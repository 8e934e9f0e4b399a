/*
 * Build makes the drawings and the walls of a private physics world, and Begin then puts the
 * leaves into it. Each frame Update reads either the pointer or the gamepad, and both paths act on
 * a leaf only through its velocity and its held flag. FixedUpdate steps the physics world, after
 * which a leaf copies its body's position to its transform and calls LeafDone once it is past the
 * left edge and not held. LeafDone takes the leaf off the shared list, advances the task and
 * starts the closing when the task is complete.
 */
using System.Numerics;
using Engine.Audio;
using Engine.Core;
using Engine.Drawing;
using Engine.Physics;
using Quorvane.Core.Util;
using Quorvane.Screens.Tasks.Kit;
using Quorvane.Game.Ship.Tasks;
using Quorvane.Ui.Input;

namespace Quorvane.Screens.Tasks.Leaves;

/// <summary>
/// Leaves clog a filter and are pushed out past its open left edge, one task step per leaf, so an opening
/// shows only the leaves still to remove. The mouse drags a leaf; the gamepad (or WASD) moves a ring over the
/// leaves and the right stick (or I/J/K/L) flicks the one under it.
/// </summary>
public sealed class LeafMinigame : Minigame
{
    public const float CursorSpeed = 5f;
    public const float CursorRadius = 0.5f;

    private readonly PhysicsWorld _physics = new(Vector2.Zero);
    private readonly Controller _controller = new();
    private readonly List<LeafBehaviour> _leaves = [];
    private readonly List<ShapeRenderer> _arrows = [];
    private bool _prevHadOverlaps;
    /// <summary>
    /// Remembers whether the right stick was pushed last frame, so one push gives one flick instead
    /// of a new one each frame.
    /// </summary>
    private bool _prevRightStickInput;

    /// <summary>
    /// Both the spawn area of the leaves and the limits of the gamepad ring. Its left side, -2,
    /// must stay right of LeafBehaviour.LeftEdge, -2.5, or a new leaf could count as removed at
    /// once.
    /// </summary>
    public Vector2Range ValidArea { get; set; } = new(new Vector2(-2f, -1.6f), new Vector2(2.4f, 1.6f));

    public PhysicsWorld Physics => _physics;

    /// <summary>This opening's leaves still in the filter.</summary>
    public IReadOnlyList<LeafBehaviour> Leaves => _leaves;

    public IReadOnlyList<ShapeRenderer> Arrows => _arrows;

    public ArrowState ArrowsState { get; private set; }

    public Transform InteractionCursor { get; private set; } = null!;

    public Transform InteractionCursorCenterDot { get; private set; } = null!;

    public AudioClip[] LeaveSounds { get; } = [SynthClips.Hiss("LeafRustle0", 0.15f), SynthClips.Hiss("LeafRustle1", 0.2f, 0.25f)];

    public AudioClip[] SuckSounds { get; } = [SynthClips.Tone("LeafSuck0", 500f, 150f, 0.25f), SynthClips.Tone("LeafSuck1", 450f, 120f, 0.3f)];

    public enum ArrowState
    {
        Inactive,
        Active,
        Complete,
    }

    public static GameObject Build()
    {
        var root = new GameObject(nameof(LeafMinigame));
        var screen = root.AddComponent<LeafMinigame>();
        MinigameArt.Panel(root, new Vector2(6.8f, 4.8f));
        ScreenKit.Shapes(root, "Filter", new Vector2(0.2f, 0f),
            Shape.Rectangle(Vector2.Zero, new Vector2(5.6f, 3.8f), new Color(0.2f, 0.22f, 0.2f)));
        // Draws twelve lines, from -2 to 2.4. The limit of 2.6 lies halfway to the next step, so
        // float rounding can neither drop the last line nor add another.
        for (var x = -2f; x <= 2.6f; x += 0.4f)
        {
            ScreenKit.Shapes(root, "Mesh", new Vector2(x, 0f), Shape.Line(new Vector2(0f, -1.85f), new Vector2(0f, 1.85f), new Color(0.3f, 0.33f, 0.3f), 0.02f));
        }

        ScreenKit.Shapes(root, "Outlet", new Vector2(LeafBehaviour.LeftEdge - 0.4f, 0f),
            Shape.Rectangle(Vector2.Zero, new Vector2(0.8f, 3.8f), new Color(0.08f, 0.08f, 0.1f)));
        for (var i = 0; i < 3; i++)
        {
            var arrow = ScreenKit.Shapes(root, "Arrow" + i, new Vector2(LeafBehaviour.LeftEdge - 0.4f, -1.1f + (i * 1.1f)),
                Shape.Polygon([new(0.2f, 0.3f), new(-0.2f, 0f), new(0.2f, -0.3f), new(0.2f, -0.15f), new(0f, 0f), new(0.2f, 0.15f)], Color.White));
            arrow.Transform.LocalPosition = arrow.Transform.LocalPosition with { Z = -0.3f };
            screen._arrows.Add(arrow);
        }

        var cursor = ScreenKit.Child(root, "InteractionCursor", Vector2.Zero, -2f);
        // The ring is drawn with radius 1 and sized by this scale. GamepadInput reads the scale
        // back as its reach, so the drawing and the hit test stay in agreement.
        cursor.Transform.LocalScale = new Vector3(CursorRadius, CursorRadius, 1f);
        var ring = cursor.AddComponent<ShapeRenderer>();
        ring.Shapes.Add(Shape.Circle(Vector2.Zero, 1f, Color.White, filled: false, thickness: 0.08f));
        screen.InteractionCursor = cursor.Transform;
        var dot = ScreenKit.Shapes(cursor, "CenterDot", Vector2.Zero, Shape.Circle(Vector2.Zero, 0.15f, Color.White));
        screen.InteractionCursorCenterDot = dot.Transform;

        // Walls on three sides; the left is open, and a leaf past it is sucked away.
        var walls = screen._physics.CreateBody(PhysicsBodyType.Static);
        walls.AddBox(new Vector2(6.2f, 0.2f), new Vector2(0f, 2f));
        walls.AddBox(new Vector2(6.2f, 0.2f), new Vector2(0f, -2f));
        walls.AddBox(new Vector2(0.2f, 4.2f), new Vector2(3.1f, 0f));
        return root;
    }

    public override void Begin(PlayerTask? task)
    {
        base.Begin(task);
        // One leaf per step left: with MaxStep 6 and TaskStep 2, four leaves appear. A finished
        // task, or one that is no normal task, gives none.
        var count = MyNormTask is { } normal ? Math.Max(0, normal.MaxStep - normal.TaskStep) : 0;
        for (var i = 0; i < count; i++)
        {
            _leaves.Add(LeafBehaviour.Create(this, _physics, ValidArea.Next()));
        }

        SetArrows(ArrowState.Inactive);
        SetupInput(disableCursor: true);
    }

    /// <summary>A leaf left the filter: it is sucked away and counts one step; the last closes the screen.</summary>
    public void LeafDone(LeafBehaviour leaf)
    {
        // Remove doubles as the guard against counting twice: a leaf that reports again is no
        // longer in the list and changes nothing.
        if (!_leaves.Remove(leaf))
        {
            return;
        }

        TaskSounds.Play(SuckSounds[IntRange.Next(SuckSounds.Length)]);
        VibrationManager.Vibrate(0.15f, 0f, 0.25f);
        Destroy(leaf.GameObject);
        if (MyNormTask is not { } task)
        {
            return;
        }

        task.NextStep();
        // The task's own step count decides the end, not an empty leaf list.
        if (task.IsComplete)
        {
            SetArrows(ArrowState.Complete);
            StartCoroutine(CoStartClose(0.75f));
        }
    }

    /// <summary>
    /// Runs on the fixed clock and does not look at the closing state, so leaves keep drifting
    /// while the screen closes.
    /// </summary>
    protected override void FixedUpdate() => _physics.Step(Time.FixedDeltaTime);

    protected override void Update()
    {
        if (AmClosing != CloseState.None)
        {
            return;
        }

        _controller.Update();
        // Checked each frame, so the player can change input device while the screen is open and
        // the ring hides or returns accordingly.
        if (!ActiveInputManager.UsesGamepadPath)
        {
            InteractionCursor.GameObject.SetActive(false);
            PointerInput();
        }
        else
        {
            InteractionCursor.GameObject.SetActive(true);
            GamepadInput();
        }
    }

    private void PointerInput()
    {
        // LeafDone changes this list, so nothing in the loop may call it. Leaves report from their
        // own FixedUpdate instead.
        foreach (var leaf in _leaves)
        {
            switch (_controller.CheckDrag(leaf.Area))
            {
                case DragState.Released:
                    leaf.Held = false;
                    SetArrows(ArrowState.Inactive);
                    break;
                case DragState.Dragging:
                    var at = Transform.InverseTransformPoint(_controller.DragPosition);
                    var offset = at - leaf.Body.Position;
                    var distance = offset.Length();
                    // The leaf chases the pointer at three times the distance, capped at 3: 0.5
                    // away gives speed 1.5, 2 away gives 3. It therefore slows down as it arrives.
                    // The zero case avoids dividing by a zero length, which would put NaN into the
                    // body.
                    leaf.Body.Velocity = distance > 0f ? offset / distance * Math.Min(3f, 3f * distance) : Vector2.Zero;
                    break;
                case DragState.TouchStart:
                    TaskSounds.Play(LeaveSounds[IntRange.Next(LeaveSounds.Length)]);
                    SetArrows(ArrowState.Active);
                    // While held, a leaf is spared the drag and is not sucked away, even past the
                    // edge.
                    leaf.Held = true;
                    break;
            }
        }
    }

    private void GamepadInput()
    {
        var stick = InputPlayer.GetAxis2DRaw(InputConsts.Action.TaskLHorizontal, InputConsts.Action.TaskLVertical);
        var c = InteractionCursor.LocalPosition;
        var moved = Vector2.Clamp(new Vector2(c.X, c.Y) + (stick * Time.DeltaTime * CursorSpeed), ValidArea.Min, ValidArea.Max);
        InteractionCursor.LocalPosition = new Vector3(moved, c.Z);
        var r = InputPlayer.GetAxis2DRaw(InputConsts.Action.TaskRHorizontal, InputConsts.Action.TaskRVertical);
        // Only shortens. A half-pushed stick keeps its smaller length, which the dot shows and the
        // flick uses.
        if (r.LengthSquared() > 1f)
        {
            r = Vector2.Normalize(r);
        }

        // The dot is a child of the scaled ring, so a full push of length 1 puts its centre on the
        // ring's line.
        InteractionCursorCenterDot.LocalPosition = new Vector3(r, InteractionCursorCenterDot.LocalPosition.Z);
        var radius = InteractionCursor.LocalScale.X;
        LeafBehaviour? first = null;
        foreach (var leaf in _leaves)
        {
            // 0.22 is the radius of the leaf's physics circle, so touching the ring is enough: 0.5
            // + 0.22 gives a reach of 0.72. The two numbers must change together. The first match
            // in list order wins, not the nearest leaf.
            if (Vector2.Distance(leaf.Body.Position, moved) <= radius + 0.22f)
            {
                first = leaf;
                break;
            }
        }

        // Compares the squared length, so the stick must pass about 0.71 of its full push.
        var pushed = r.LengthSquared() > 0.5f;
        if (pushed && !_prevRightStickInput && first != null)
        {
            first.Body.Velocity = r * 3f;
            VibrationManager.Vibrate(0.15f, 0.15f, 0.15f);
            TaskSounds.Play(LeaveSounds[IntRange.Next(LeaveSounds.Length)]);
        }

        // Stored even when no leaf was under the ring. Holding the stick while sweeping over
        // leaves thus flicks nothing until it is let back and pushed again.
        _prevRightStickInput = pushed;
        var overlaps = first != null;
        // Recolours the arrows only when the ring moves onto or off the leaves, not each frame.
        if (overlaps != _prevHadOverlaps)
        {
            _prevHadOverlaps = overlaps;
            SetArrows(overlaps ? ArrowState.Active : ArrowState.Inactive);
        }
    }

    private void SetArrows(ArrowState state)
    {
        // Complete is final: input handled before the screen closes can no longer turn the arrows
        // back.
        if (ArrowsState == ArrowState.Complete)
        {
            return;
        }

        ArrowsState = state;
        var color = state switch
        {
            ArrowState.Active => new Color(1f, 0.85f, 0.2f),
            ArrowState.Complete => new Color(0.3f, 0.9f, 0.35f),
            _ => new Color(0.35f, 0.37f, 0.4f),
        };
        foreach (var arrow in _arrows)
        {
            arrow.Color = color;
        }
    }
}
