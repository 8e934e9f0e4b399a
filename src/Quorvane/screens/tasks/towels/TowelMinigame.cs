/*
 * Simulates towels as physics bodies and counts those that reach a trigger circle. For each spot
 * Build makes a body and a pointer area under the same index in _bodies and _areas; nothing is
 * removed from these lists, and Land only switches a pair off. FixedUpdate steps the world and
 * copies positions to the drawn towels, while Update, with GamepadInput, steers by setting
 * velocities and tests for contact. When TowelsDone reaches the number of bodies, Update finishes
 * the step.
 */
using System.Numerics;
using Engine.Core;
using Engine.Drawing;
using Engine.Physics;
using Quorvane.Core.Util;
using Quorvane.Screens.Tasks.Kit;
using Quorvane.Game.Ship.Tasks;
using Quorvane.Ui.Input;

namespace Quorvane.Screens.Tasks.Towels;

/// <summary>
/// The towel basket: every towel lying about is thrown into the basket, one notch on its gauge per towel. A
/// towel counts whenever it touches the basket, however it got there. The mouse drags towels; the gamepad (or
/// WASD) moves a grabbing hand, confirm (or Space) holds a towel and letting go throws it.
/// </summary>
public sealed class TowelMinigame : Minigame
{
    public const float StickMoveSpeed = 4f;
    public const float StickHeldSpeed = 3f;
    /// <summary>
    /// Pull per unit of distance: a towel 0.5 away from the hand is sent towards it at 2 units per
    /// second.
    /// </summary>
    public const float TowelDragSpeed = 4f;

    /// <summary>Fraction of its speed a towel keeps each fixed step as it slides on the floor.</summary>
    public const float Friction = 0.95f;

    private static readonly Vector2[] TowelSpots = [new(-2.4f, 1.2f), new(-1.2f, -1.3f), new(-0.3f, 1.4f), new(-2.2f, -0.6f), new(0.6f, -0.2f)];

    /// <summary>
    /// Without gravity a towel lies still until it is pulled, thrown or pushed.
    /// </summary>
    private readonly PhysicsWorld _physics = new(Vector2.Zero);
    private readonly Controller _controller = new();
    private readonly List<PhysicsBody> _bodies = [];
    private readonly List<PointerArea> _areas = [];
    private readonly FloatRange _towelRange = new(-2.5f, -0.15f);
    private Collider2D _basket = null!;
    /// <summary>
    /// Index of the towel in the hand, or -1. It can still name a landed towel until confirm is let
    /// go, so check the body's Enabled before using it.
    /// </summary>
    private int _heldTowel = -1;
    private bool _done;

    public IReadOnlyList<PhysicsBody> Towels => _bodies;

    public Collider2D BasketHitbox => _basket;

    public Transform BasketGauge { get; private set; } = null!;

    public Transform InteractionCursor { get; private set; } = null!;

    public ShapeRenderer OpenHand { get; private set; } = null!;

    public ShapeRenderer HoldingHand { get; private set; } = null!;

    public Vector2Range ValidArea { get; set; } = new(new Vector2(-3f, -2.1f), new Vector2(3f, 2.1f));

    public int TowelsDone { get; private set; }

    public bool IsHolding { get; private set; }

    public static GameObject Build()
    {
        var root = new GameObject(nameof(TowelMinigame));
        var screen = root.AddComponent<TowelMinigame>();
        MinigameArt.Panel(root, new Vector2(7f, 5f));
        ScreenKit.Shapes(root, "Floor", Vector2.Zero, Shape.Rectangle(Vector2.Zero, new Vector2(6.8f, 4.8f), new Color(0.55f, 0.62f, 0.68f)));

        var basket = ScreenKit.Child(root, "Basket", new Vector2(2.3f, 0f), -0.2f);
        ScreenKit.Shapes(basket, "Weave", Vector2.Zero,
            Shape.Circle(Vector2.Zero, 0.95f, new Color(0.62f, 0.45f, 0.25f)),
            Shape.Circle(Vector2.Zero, 0.75f, new Color(0.42f, 0.3f, 0.16f)));
        var gauge = ScreenKit.Child(root, "BasketGauge", new Vector2(3.25f, 0f), -0.2f);
        ScreenKit.Shapes(gauge, "Bar", Vector2.Zero, Shape.Rectangle(new Vector2(0f, -1.2f), new Vector2(0.2f, 2.4f), new Color(0.3f, 0.85f, 0.4f)));
        screen.BasketGauge = gauge.Transform;
        var basketBody = screen._physics.CreateBody(PhysicsBodyType.Static, new Vector2(2.3f, 0f));
        // A trigger reports contact without blocking, so a towel can slide in. Its radius of 0.7
        // is smaller than the drawn 0.95, so a towel has to overlap the rim before it counts.
        screen._basket = basketBody.AddCircle(0.7f, isTrigger: true);

        var walls = screen._physics.CreateBody(PhysicsBodyType.Static);
        // The walls are centred on the panel's edges and 0.2 thick, so their inner faces, at 2.4
        // and 3.4 from the middle, meet the edge of the drawn floor.
        walls.AddBox(new Vector2(7f, 0.2f), new Vector2(0f, 2.5f));
        walls.AddBox(new Vector2(7f, 0.2f), new Vector2(0f, -2.5f));
        walls.AddBox(new Vector2(0.2f, 5f), new Vector2(-3.5f, 0f));
        walls.AddBox(new Vector2(0.2f, 5f), new Vector2(3.5f, 0f));

        for (var i = 0; i < TowelSpots.Length; i++)
        {
            var towel = ScreenKit.Shapes(root, "Towel" + i, TowelSpots[i],
                Shape.Rectangle(Vector2.Zero, new Vector2(0.7f, 0.5f), Palette(i)),
                Shape.Rectangle(new Vector2(0f, 0.15f), new Vector2(0.7f, 0.06f), Color.White));
            towel.Transform.LocalPosition = towel.Transform.LocalPosition with { Z = -0.5f };
            var body = screen._physics.CreateBody(PhysicsBodyType.Dynamic, TowelSpots[i], owner: towel);
            body.AddBox(new Vector2(0.7f, 0.5f));
            screen._bodies.Add(body);
            // A little larger than the body's box, so a pointer just beside the towel still
            // catches it.
            screen._areas.Add(ScreenKit.Area(towel.GameObject, new Vector2(0.8f, 0.6f)));
        }

        var cursor = ScreenKit.Child(root, "InteractionCursor", Vector2.Zero, -2f);
        cursor.Transform.LocalScale = new Vector3(0.4f, 0.4f, 1f);
        screen.InteractionCursor = cursor.Transform;
        screen.OpenHand = ScreenKit.Shapes(cursor, "OpenHand", Vector2.Zero, Shape.Circle(Vector2.Zero, 0.8f, Color.White), Shape.Rectangle(new Vector2(0f, 1f), new Vector2(1.2f, 0.6f), Color.White));
        screen.HoldingHand = ScreenKit.Shapes(cursor, "HoldingHand", Vector2.Zero, Shape.Circle(Vector2.Zero, 0.7f, Color.White));
        return root;
    }

    public override void Begin(PlayerTask? task)
    {
        base.Begin(task);
        SetupInput(disableCursor: true);
        var colors = ScreenKit.LocalPlayerColors();
        OpenHand.Color = colors.Body;
        HoldingHand.Color = colors.Body;
        OpenHand.Visible = true;
        HoldingHand.Visible = false;
        UpdateGauge();
    }

    protected override void FixedUpdate()
    {
        _physics.Step(Time.FixedDeltaTime);
        for (var i = 0; i < _bodies.Count; i++)
        {
            var body = _bodies[i];
            if (!body.Enabled)
            {
                continue;
            }

            // Comes after the step, so a newly set velocity acts once in full. About 14 steps
            // halve the speed of a free towel.
            body.Velocity *= Friction;
            var towel = _areas[i].Transform;
            towel.LocalPosition = new Vector3(body.Position, towel.LocalPosition.Z);
        }
    }

    protected override void Update()
    {
        if (AmClosing != CloseState.None || _done)
        {
            return;
        }

        _controller.Update();
        if (ActiveInputManager.UsesGamepadPath)
        {
            GamepadInput();
        }
        else
        {
            InteractionCursor.GameObject.SetActive(false);
        }

        for (var i = 0; i < _bodies.Count; i++)
        {
            var body = _bodies[i];
            if (!body.Enabled)
            {
                continue;
            }

            // Contact is tested before dragging, and Land disables the body, so a towel counts
            // once even if GamepadInput landed it earlier in this frame.
            if (body.Colliders[0].IsTouching(_basket))
            {
                Land(i);
                continue;
            }

            switch (_controller.CheckDrag(_areas[i]))
            {
                case DragState.Dragging:
                    // The pointer is brought into the screen's local space, which the body
                    // positions use. Setting a velocity instead of a position lets the walls hold
                    // a towel back and lets it slide on after release.
                    body.Velocity = (Transform.InverseTransformPoint(_controller.DragPosition) - body.Position) * 4f;
                    break;
                case DragState.TouchStart:
                    TaskSounds.Play(TaskSounds.Click);
                    break;
            }
        }

        UpdateGauge();
        if (TowelsDone >= _bodies.Count)
        {
            // Set along with NextStep so that later updates return at the top and the step is
            // counted once, however long the closing takes.
            _done = true;
            MyNormTask?.NextStep();
            StartCoroutine(CoStartClose(0.75f));
        }
    }

    private void GamepadInput()
    {
        InteractionCursor.GameObject.SetActive(true);
        HoldingHand.Visible = IsHolding;
        OpenHand.Visible = !IsHolding;
        var c = InteractionCursor.LocalPosition;
        var under = -1;
        // Takes the first enabled towel within reach in list order, not the nearest. Reach is the
        // cursor's scale plus 0.3, so 0.7 as built, measured from where the hand stood before this
        // frame's move.
        for (var i = 0; i < _bodies.Count && under < 0; i++)
        {
            if (_bodies[i].Enabled && Vector2.Distance(_bodies[i].Position, new Vector2(c.X, c.Y)) <= InteractionCursor.LocalScale.X + 0.3f)
            {
                under = i;
            }
        }

        var stick = InputPlayer.GetAxis2DRaw(InputConsts.Action.TaskLHorizontal, InputConsts.Action.TaskLVertical);
        var speed = IsHolding ? StickHeldSpeed : StickMoveSpeed;
        // A stick value of 1 held for 0.02 seconds moves an empty hand 0.08 units and a holding
        // one 0.06.
        var moved = Vector2.Clamp(new Vector2(c.X, c.Y) + (stick * Time.DeltaTime * speed), ValidArea.Min, ValidArea.Max);
        InteractionCursor.LocalPosition = new Vector3(moved, c.Z);
        // Reads the held state, not the press, so a hand moved with confirm down grabs the first
        // towel it meets. After the held towel lands, IsHolding stays true and no other can be
        // grabbed until confirm is let go.
        if (InputPlayer.GetButton(InputConsts.Action.MenuConfirm))
        {
            if (IsHolding)
            {
                if (_heldTowel >= 0 && _bodies[_heldTowel].Enabled)
                {
                    var body = _bodies[_heldTowel];
                    body.Velocity = (moved - body.Position) * TowelDragSpeed;
                    if (body.Colliders[0].IsTouching(_basket))
                    {
                        Land(_heldTowel);
                    }
                }
            }
            else if (under >= 0)
            {
                _heldTowel = under;
                IsHolding = true;
                TaskSounds.Play(TaskSounds.Click);
            }
        }
        else if (InputPlayer.GetButtonUp(InputConsts.Action.MenuConfirm))
        {
            IsHolding = false;
            if (_heldTowel >= 0 && _bodies[_heldTowel].Enabled)
            {
                // The throw: the towel flies on with the speed it was dragged at.
                var body = _bodies[_heldTowel];
                body.Velocity = (moved - body.Position) * TowelDragSpeed;
            }

            _heldTowel = -1;
        }
    }

    private void Land(int i)
    {
        TaskSounds.Play(TaskSounds.Land);
        TowelsDone++;
        // Both callers check Enabled first; switching it off here takes the towel out of the loops
        // in Update, FixedUpdate and GamepadInput.
        _bodies[i].Enabled = false;
        _areas[i].GameObject.SetActive(false);
    }

    /// <summary>
    /// The bar hangs from its origin, so this height is its top edge: no towels give -2.5, two of
    /// five give -1.56 and all five give -0.15. Math.Max avoids dividing by zero when there are no
    /// bodies.
    /// </summary>
    private void UpdateGauge() =>
        BasketGauge.LocalPosition = new Vector3(BasketGauge.LocalPosition.X, _towelRange.Lerp(TowelsDone / (float)Math.Max(1, _bodies.Count)), 0.5f);

    /// <summary>
    /// Index 4 and up share the last colour, so a sixth spot would look like the fifth.
    /// </summary>
    private static Color Palette(int i) => i switch
    {
        0 => new Color(0.9f, 0.35f, 0.35f),
        1 => new Color(0.35f, 0.6f, 0.9f),
        2 => new Color(0.95f, 0.85f, 0.35f),
        3 => new Color(0.5f, 0.8f, 0.5f),
        _ => new Color(0.8f, 0.5f, 0.85f),
    };
}
