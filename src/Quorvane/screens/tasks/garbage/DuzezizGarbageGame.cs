/*
 * Lets the player pull a simulated can off its stand. Begin picks a layout and MakeCan builds
 * stand, can and handle in a physics world owned by the screen. FixedUpdate steps that world and
 * copies the can's pose to its transform, while Update turns mouse or gamepad input into a
 * velocity on the body and never moves the can directly. After the input, Update asks CanRests,
 * and the first time it is false the task advances and the screen starts to close.
 */
using System.Numerics;
using Engine.Core;
using Engine.Drawing;
using Engine.Physics;
using Quorvane.Screens.Tasks.Kit;
using Quorvane.Game.Ship.Tasks;
using Quorvane.Ui.Input;

namespace Quorvane.Screens.Tasks.Garbage;

/// <summary>
/// The airship's garbage can: a can resting on its stand (one layout per console) is pulled off it. The step is
/// done the moment the can no longer touches its stand, whatever moved it. The mouse drags the handle; on the
/// gamepad both triggers (Z and C on the keyboard) grip it and the left stick (WASD) yanks it.
/// </summary>
public sealed class DuzezizGarbageGame : Minigame
{
    /// <summary>
    /// Speed given to the can by one yank of the stick, in screen units per second.
    /// </summary>
    public const float StickVelocityMagnitude = 6f;

    private static readonly Color Relaxed = new(0.55f, 0.58f, 0.62f);
    private static readonly Color Pulled = new(0.95f, 0.8f, 0.25f);

    /// <summary>
    /// A world of the screen's own, with gravity downwards; it moves on only when FixedUpdate steps
    /// it.
    /// </summary>
    private readonly PhysicsWorld _physics = new(new Vector2(0f, -9.8f));
    private readonly Controller _controller = new();
    /// <summary>
    /// Pointer area of the can, set by MakeCan, so it is not there before Begin.
    /// </summary>
    private PointerArea _grab = null!;
    /// <summary>
    /// Whether the stick was already pushed in the last gripping frame; it turns a held push into a
    /// single yank.
    /// </summary>
    private bool _prevHadLeftInput;
    private bool _gripping;
    /// <summary>
    /// Set once the can has left its stand, so the step is not counted again while the screen waits
    /// to close.
    /// </summary>
    private bool _done;

    /// <summary>Where each console's can stands: the stand's centre and size, and the can's size.</summary>
    public static IReadOnlyList<(Vector2 Stand, Vector2 StandSize, Vector2 Can)> GarbageBlueprints { get; } =
    [
        (new Vector2(0f, -1.6f), new Vector2(2.4f, 0.3f), new Vector2(1.4f, 1.8f)),
        (new Vector2(-0.8f, -1.2f), new Vector2(2f, 0.3f), new Vector2(1.2f, 1.5f)),
        (new Vector2(0.6f, -1.8f), new Vector2(2.8f, 0.3f), new Vector2(1.6f, 1.6f)),
    ];

    public PhysicsWorld Physics => _physics;

    /// <summary>
    /// Null until Begin has run; Update and FixedUpdate both check for that.
    /// </summary>
    public GarbageCanBehaviour? Can { get; private set; }

    public Transform HandCursorObject { get; private set; } = null!;

    public ShapeRenderer WaitingHands { get; private set; } = null!;

    public ShapeRenderer GrabbedHands { get; private set; } = null!;

    public static GameObject Build()
    {
        var root = new GameObject(nameof(DuzezizGarbageGame));
        var screen = root.AddComponent<DuzezizGarbageGame>();
        MinigameArt.Panel(root, new Vector2(6.4f, 5f));
        var hands = ScreenKit.Child(root, "HandCursor", Vector2.Zero, -3f);
        screen.HandCursorObject = hands.Transform;
        screen.WaitingHands = ScreenKit.Shapes(hands, "WaitingHands", Vector2.Zero,
            Shape.Circle(new Vector2(-0.45f, 0f), 0.18f, Color.White), Shape.Circle(new Vector2(0.45f, 0f), 0.18f, Color.White));
        screen.GrabbedHands = ScreenKit.Shapes(hands, "GrabbedHands", Vector2.Zero,
            Shape.Circle(new Vector2(-0.2f, 0f), 0.2f, Color.White), Shape.Circle(new Vector2(0.2f, 0f), 0.2f, Color.White));
        // Open hands are the resting state; Update swaps the two drawings when the grip starts and
        // ends.
        screen.GrabbedHands.Visible = false;
        ScreenKit.Text(root, "Hint", new Vector2(0f, 2.2f), 0.2f,
            $"Pull the can: drag the handle, or hold {InputPlayer.KeyPrompt(InputConsts.Action.TaskLT)}+{InputPlayer.KeyPrompt(InputConsts.Action.TaskRT)} and push {InputPlayer.KeyPrompt(InputConsts.Action.TaskLHorizontal)}/{InputPlayer.KeyPrompt(InputConsts.Action.TaskLVertical)}");
        return root;
    }

    public override void Begin(PlayerTask? task)
    {
        base.Begin(task);
        // Ids outside the table take the nearest layout: -1 gives the first and 5 the last.
        var blueprint = GarbageBlueprints[Math.Clamp(ConsoleId, 0, GarbageBlueprints.Count - 1)];
        Can = MakeCan(blueprint);
        var colors = ScreenKit.LocalPlayerColors();
        WaitingHands.Color = colors.Body;
        GrabbedHands.Color = colors.Body;
        SetupInput(disableCursor: true);
    }

    /// <summary>True while the can still touches its stand.</summary>
    public bool CanRests => Can is { Body: { } body, SuccessArea: { } stand } && body.Colliders[0].IsTouching(stand);

    protected override void FixedUpdate()
    {
        // The step comes first, so the transform shows the pose just computed and not the one
        // before it.
        _physics.Step(Time.FixedDeltaTime);
        if (Can is { Body: { IsDestroyed: false } body })
        {
            Can.Transform.LocalPosition = new Vector3(body.Position, Can.Transform.LocalPosition.Z);
            // The body's rotation is in radians and the transform takes degrees: a quarter turn of
            // about 1.571 becomes 90.
            Can.Transform.LocalRotation = body.Rotation * 180f / MathF.PI;
        }
    }

    protected override void Update()
    {
        // Nothing is judged while the screen opens or closes, so the can cannot count as pulled
        // before the player has control.
        if (AmOpening || AmClosing != CloseState.None || _done || Can?.Body is not { } body || Can.Handle is not { } handle)
        {
            return;
        }

        _controller.Update();
        // The handle's place in the screen's own space, the space the physics bodies use, so it
        // can be compared with the pointer below.
        var handleAt = Transform.InverseTransformPoint(new Vector2(handle.Transform.Position.X, handle.Transform.Position.Y));
        if (!ActiveInputManager.UsesGamepadPath)
        {
            HandCursorObject.GameObject.SetActive(false);
            switch (_controller.CheckDrag(_grab))
            {
                case DragState.Dragging:
                    handle.Color = Pulled;
                    // Pulls the can after the pointer at ten times the gap: 0.5 units away gives a
                    // speed of 5, slowing as the handle catches up. Setting a velocity rather than
                    // a position leaves collisions with the stand to the physics.
                    body.Velocity = (Transform.InverseTransformPoint(_controller.DragPosition) - handleAt) * 10f;
                    break;
                case DragState.TouchStart:
                    TaskSounds.Play(TaskSounds.Lever);
                    break;
                // Covers release and no touch. The velocity is left alone, so a can let go in
                // motion flies on under gravity.
                default:
                    handle.Color = Relaxed;
                    break;
            }
        }
        else
        {
            HandCursorObject.GameObject.SetActive(true);
            HandCursorObject.LocalPosition = new Vector3(handleAt, HandCursorObject.LocalPosition.Z);
            // Both triggers are needed; with one alone the hands stay open and the stick has no
            // effect.
            if (InputPlayer.GetButton(InputConsts.Action.TaskLT) && InputPlayer.GetButton(InputConsts.Action.TaskRT))
            {
                // True only in the first frame of a grip, so the sound plays once and not in each
                // frame held.
                if (!_gripping)
                {
                    _gripping = true;
                    GrabbedHands.Visible = true;
                    WaitingHands.Visible = false;
                    TaskSounds.Play(TaskSounds.Lever);
                }

                handle.Color = Pulled;
                var stick = InputPlayer.GetAxis2DRaw(InputConsts.Action.TaskLHorizontal, InputConsts.Action.TaskLVertical);
                var pushed = stick.Length() > 0.9f;
                // Acts on the frame the stick passes 0.9; it has to come back to 0.9 or less
                // before it can yank again.
                if (pushed && !_prevHadLeftInput)
                {
                    // Normalised, so a push of 0.92 yanks as hard as a full one; the 0.9 threshold
                    // also rules out a zero vector here.
                    body.Velocity = Vector2.Normalize(stick) * StickVelocityMagnitude;
                }

                _prevHadLeftInput = pushed;
            }
            else
            {
                _gripping = false;
                // Forgotten along with the grip, so gripping again with the stick still pushed
                // yanks at once.
                _prevHadLeftInput = false;
                WaitingHands.Visible = true;
                GrabbedHands.Visible = false;
                handle.Color = Relaxed;
            }
        }

        if (!CanRests)
        {
            _done = true;
            MyNormTask?.NextStep();
            StartCoroutine(CoStartClose(0.7f));
        }
    }

    private GarbageCanBehaviour MakeCan((Vector2 Stand, Vector2 StandSize, Vector2 Can) blueprint)
    {
        // The stand is static, so the can rests on it and cannot push it away.
        var standBody = _physics.CreateBody(PhysicsBodyType.Static, blueprint.Stand);
        var stand = standBody.AddBox(blueprint.StandSize);
        ScreenKit.Shapes(GameObject, "Stand", blueprint.Stand, Shape.Rectangle(Vector2.Zero, blueprint.StandSize, ScreenKit.DarkSteel));

        // The can is placed resting on its stand, so it touches it from the first step on.
        var at = blueprint.Stand + new Vector2(0f, (blueprint.StandSize.Y + blueprint.Can.Y) / 2f);
        // The position adds half of both heights to the stand's centre. In the first layout that
        // is -1.6 + (0.3 + 1.8) / 2 = -0.55, which puts the can's bottom at -1.45, level with the
        // stand's top.
        var item = ScreenKit.Child(GameObject, "Can", at, -0.5f);
        var can = item.AddComponent<GarbageCanBehaviour>();
        var shapes = item.AddComponent<ShapeRenderer>();
        shapes.Shapes.Add(Shape.Rectangle(Vector2.Zero, blueprint.Can, new Color(0.35f, 0.45f, 0.38f)));
        // Ribs start 0.25 in from the left edge and stand 0.3 apart; a can 1.4 wide gets four, at
        // -0.45, -0.15, 0.15 and 0.45.
        for (var x = -blueprint.Can.X / 2f + 0.25f; x < blueprint.Can.X / 2f; x += 0.3f)
        {
            shapes.Shapes.Add(Shape.Line(new Vector2(x, -blueprint.Can.Y / 2f + 0.1f), new Vector2(x, blueprint.Can.Y / 2f - 0.1f), new Color(0.25f, 0.33f, 0.28f), 0.04f));
        }

        var handle = ScreenKit.Shapes(item, "Handle", new Vector2(0f, blueprint.Can.Y / 2f + 0.15f),
            Shape.Rectangle(Vector2.Zero, new Vector2(0.7f, 0.2f), Color.White));
        handle.Color = Relaxed;
        can.Handle = handle;
        // Created at the same point as the drawn can, because FixedUpdate later copies the body's
        // position straight to it.
        can.Body = _physics.CreateBody(PhysicsBodyType.Dynamic, at, owner: can);
        // Has to be the body's first collider, since CanRests reads index 0.
        can.Body.AddBox(blueprint.Can);
        // Reaches 0.3 above and below the can, so it would still overlap the stand after a small
        // lift; as a trigger added second it takes no part in CanRests.
        can.HitArea = can.Body.AddBox(blueprint.Can + new Vector2(0.2f, 0.6f), isTrigger: true);
        can.SuccessArea = stand;
        // Same size as the trigger box, which takes in the handle on top, so a drag may begin on
        // the can's body as well as on the handle.
        _grab = ScreenKit.Area(item, blueprint.Can + new Vector2(0.2f, 0.6f));
        return can;
    }
}
