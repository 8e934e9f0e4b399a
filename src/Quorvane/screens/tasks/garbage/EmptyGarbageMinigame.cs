/*
 * Simulates a rubbish chute worked by a lever. Build makes the drawing and, through BuildSpace,
 * the walls, floor and push area; Begin then drops in a pile chosen by room, step and task type.
 * Update turns drag or gamepad input into the lever's height, calling StartGrinder past the
 * halfway point, and StopGrinder followed by CheckDone on release. The floor collider doubles as
 * the state of the machine: disabled means open and grinding, and both grinder methods return
 * early if it is already as they want it.
 */
using Quorvane.Screens.Tasks.Kit;
using System.Collections;
using System.Numerics;
using Engine.Core;
using Engine.Drawing;
using Engine.Physics;
using Quorvane.Core.Audio;
using Quorvane.Core.Util;
using Quorvane.Core.Vocabulary;
using Quorvane.Game.Ship.Tasks;
using Quorvane.Ui.Input;

namespace Quorvane.Screens.Tasks.Garbage;

/// <summary>
/// The garbage chute: the player pulls the lever down, the floor opens and a push and a shake send the pile
/// down, and letting go closes the floor; the step is done on the release that finds every object gone. The
/// pile lives in a physics space of the screen's own, in screen units with gravity, stepped with the fixed step.
/// </summary>
public sealed class EmptyGarbageMinigame : Minigame
{
    public const float GrinderVolume = 0.8f;
    /// <summary>
    /// Half the inner width of the chute, shared by drawing, walls, floor and push area so that
    /// they line up.
    /// </summary>
    public const float ChuteHalfWidth = 1.4f;
    public const float BlockerY = -1.3f;
    public const float ShakeSeconds = 3f;
    public const float PopSeconds = 0.05f;

    /// <summary>
    /// Lever height: the top, 0.65, is at rest and the bottom, -0.65, fully pulled; as a fraction
    /// that is 1 down to 0.
    /// </summary>
    private readonly FloatRange _handleRange = new(-0.65f, 0.65f);
    private readonly PhysicsWorld _physics = new(new Vector2(0f, -9.8f));
    private GameObject?[] _objects = [];
    private Collider2D _blocker = null!;
    private Coroutine? _pop;
    private Coroutine? _shake;
    /// <summary>
    /// Gamepad only: the lever has been pulled since the last release, so coming back to rest is
    /// handled once.
    /// </summary>
    private bool _hadInput;

    /// <summary>
    /// Read when Begin sizes the pile, so a change after that has no effect on the current one.
    /// </summary>
    public int NumObjects { get; set; } = 15;

    /// <summary>
    /// Lies inside the walls at 1.4 either side and above the floor's top at -1.2, so objects start
    /// within the closed chute.
    /// </summary>
    public Vector2Range SpawnRange { get; set; } = new(new Vector2(-1.1f, -0.9f), new Vector2(1.1f, 1.9f));

    public FloatRange HandleRange => _handleRange;

    public PhysicsWorld Physics => _physics;

    /// <summary>The chute floor; enabled is closed.</summary>
    public Collider2D Blocker => _blocker;

    public AreaEffector2D Popper { get; private set; } = null!;

    public Transform Handle { get; private set; } = null!;

    public PointerArea HandleArea { get; private set; } = null!;

    public Transform Bars { get; private set; } = null!;

    public ShapeRenderer Floor { get; private set; } = null!;

    public Controller Controller { get; } = new();

    public bool Finished { get; private set; }

    /// <summary>The objects of this opening; an entry reads as empty once its object is destroyed.</summary>
    public IReadOnlyList<GameObject?> Objects => _objects;

    /// <summary>
    /// Counted afresh on each read, since objects vanish while their array slots stay.
    /// </summary>
    public int ObjectsLeft
    {
        get
        {
            var left = 0;
            foreach (var o in _objects)
            {
                left += Exists(o) ? 1 : 0;
            }

            return left;
        }
    }

    /// <summary>
    /// Pull of the gamepad lever from 0 at rest to 1 fully down; mouse dragging does not change it.
    /// </summary>
    public float LeverInput { get; private set; }

    public static GameObject Build()
    {
        var root = new GameObject(nameof(EmptyGarbageMinigame));
        var screen = root.AddComponent<EmptyGarbageMinigame>();
        MinigameArt.Panel(root, new Vector2(6.6f, 5.8f));
        ScreenKit.Shapes(root, "Chute", new Vector3(0f, -0.4f, 0.3f),
            Shape.Rectangle(Vector2.Zero, new Vector2(ChuteHalfWidth * 2f, 5f), new Color(0.12f, 0.12f, 0.14f)),
            Shape.Rectangle(new Vector2(-ChuteHalfWidth - 0.08f, 0f), new Vector2(0.16f, 5f), new Color(0.45f, 0.47f, 0.5f)),
            Shape.Rectangle(new Vector2(ChuteHalfWidth + 0.08f, 0f), new Vector2(0.16f, 5f), new Color(0.45f, 0.47f, 0.5f)));
        screen.Floor = ScreenKit.Shapes(root, "Floor", new Vector3(0f, BlockerY, -1f),
            Shape.Rectangle(Vector2.Zero, new Vector2(ChuteHalfWidth * 2f, 0.2f), new Color(0.55f, 0.5f, 0.3f)));

        var lever = ScreenKit.Child(root, "Lever", new Vector3(2.5f, 0f, -0.1f));
        ScreenKit.Shapes(lever, "Slot", new Vector3(0f, 0f, 0.05f),
            Shape.Rectangle(Vector2.Zero, new Vector2(0.18f, 1.6f), new Color(0.08f, 0.08f, 0.1f)));
        screen.Bars = ScreenKit.Shapes(lever, "Bars", Vector3.Zero,
            Shape.Rectangle(new Vector2(0f, 0.35f), new Vector2(0.1f, 0.7f), new Color(0.6f, 0.6f, 0.65f))).Transform;
        // Placed at the top of the handle's range, the resting height of the lever.
        var handle = ScreenKit.Shapes(lever, "Handle", new Vector3(0f, 0.65f, -0.05f),
            Shape.Rectangle(Vector2.Zero, new Vector2(0.7f, 0.32f), new Color(0.85f, 0.2f, 0.2f)),
            Shape.Rectangle(Vector2.Zero, new Vector2(0.7f, 0.32f), MinigameArt.PanelFrame, filled: false, thickness: 0.04f));
        screen.Handle = handle.Transform;
        screen.HandleArea = handle.GameObject.AddComponent<PointerArea>();
        screen.HandleArea.Size = new Vector2(0.8f, 0.45f);
        ScreenKit.Text(root, "Hint", new Vector3(2.5f, -1.2f, -0.1f), $"Pull the lever ({InputPlayer.KeyPrompt(InputConsts.Action.TaskRVertical)})", 0.18f);
        screen.BuildSpace();
        return root;
    }

    public override void Begin(PlayerTask? task)
    {
        base.Begin(task);
        _objects = new GameObject?[NumObjects];
        var deck = new RandomFill<GarbageKind>();
        var start = 0;
        // Three piles are possible: a mix of garbage and leaves in this room, the specials plus
        // that mix for a task past its first step, or else a single sort picked by task type.
        if (RoomOf(task) == SystemTypes.LifeSupp)
        {
            deck.Set([.. GarbageKind.Garbage, .. GarbageKind.Leaves]);
        }
        else if (task != null && task.TaskStep != 0)
        {
            deck.Set([.. GarbageKind.Garbage, .. GarbageKind.Leaves]);
            // One of each special goes in first, at depth 0; with fewer slots than specials the
            // loop stops at the end of the array.
            for (; start < GarbageKind.Specials.Length && start < _objects.Length; start++)
            {
                _objects[start] = Spawn(GarbageKind.Specials[start], SpawnRange.Next(), 0f);
            }
        }
        else
        {
            deck.Set(task?.TaskType == TaskTypes.EmptyChute ? GarbageKind.Garbage : GarbageKind.Leaves);
        }

        for (var i = start; i < _objects.Length; i++)
        {
            // Fills the slots the specials left. The random depth also sets the shade, see Spawn.
            _objects[i] = Spawn(deck.Get(), SpawnRange.Next(), FloatRange.Next(-0.5f, 0.5f));
        }

        SetupInput(disableCursor: true);
    }

    public override void Close()
    {
        TaskSounds.Stop(TaskSounds.GrinderStart);
        TaskSounds.Stop(TaskSounds.GrinderLoop);
        TaskSounds.Stop(TaskSounds.GrinderEnd);
        // Tested before base.Close, and skipped if the screen is already closing, so a second call
        // does not play the hatch animation again.
        if (MyTask is { IsComplete: true } task && AmClosing != CloseState.Closing)
        {
            // The call opens the hatch here as well as on every other client.
            ShipAnimation.Play(World, task.TaskType == TaskTypes.EmptyChute ? ShipAnimation.EmptyChute : ShipAnimation.EmptyGarbage);
        }

        base.Close();
    }

    /// <summary>
    /// Steps without a guard, so the pile goes on falling and settling even while Update returns
    /// early.
    /// </summary>
    protected override void FixedUpdate() => _physics.Step(Time.FixedDeltaTime);

    protected override void Update()
    {
        if (AmClosing != CloseState.None || MyTask == null)
        {
            return;
        }

        Controller.Update();
        var y = Handle.LocalPosition.Y;
        // The lever's height as a fraction, 1 at the top and 0 at the bottom; the mouse branch
        // uses it to choose between resisting and dropping.
        var f = _handleRange.ReverseLerp(y);
        if (ActiveInputManager.UsesGamepadPath)
        {
            if (!Finished)
            {
                // Down on the stick is negative, so the sign is turned; pushing up clamps to 0 and
                // counts as no pull.
                LeverInput = Math.Clamp(-InputPlayer.GetAxisRaw(InputConsts.Action.TaskRVertical), 0f, 1f);
                y = _handleRange.Lerp(1f - LeverInput);
                if (LeverInput >= 0.01f)
                {
                    _hadInput = true;
                    // The floor opens from halfway: an input of 0.6 puts the lever at fraction 0.4
                    // and starts the grinder, 0.4 puts it at 0.6 and does not. The call repeats
                    // each frame held and returns early once the floor is open.
                    if (_handleRange.ReverseLerp(y) <= 0.5f)
                    {
                        StartGrinder();
                    }
                }
                else if (_hadInput)
                {
                    StopGrinder();
                    CheckDone();
                    _hadInput = false;
                }
            }
        }
        else
        {
            switch (Controller.CheckDrag(HandleArea))
            {
                case DragState.NoTouch:
                    // Springs back to the top, faster as it rises. With 60 frames a second the
                    // lever goes from fraction 0 to 0.25, then to 0.625, because the share of the
                    // way covered grows with the height.
                    y = Lerp(y, _handleRange.Max, f + (15f * Time.DeltaTime));
                    break;
                case DragState.Dragging when !Finished:
                    if (f > 0.5f)
                    {
                        var p = _handleRange.Clamp(Controller.DragPosition.Y - Transform.Position.Y);
                        // In the upper half the lever resists, covering half the pointer's travel:
                        // a pointer at fraction 0.5 gives 0.75, and only one at the very bottom
                        // brings the lever to 0.5.
                        y = _handleRange.Lerp(0.5f + (0.5f * _handleRange.ReverseLerp(p)));
                    }
                    else
                    {
                        // From halfway on the lever drops by itself towards the bottom and no
                        // longer follows the pointer, until the player lets go.
                        y = Lerp(y, _handleRange.Min, f + (15f * Time.DeltaTime));
                        StartGrinder();
                    }

                    break;
                case DragState.Released:
                    // The floor closes before the count, so the step is decided with the chute
                    // shut.
                    StopGrinder();
                    CheckDone();
                    break;
            }
        }

        // While the floor is open the loop waits for the starting sound to end, so the two do not
        // overlap.
        if (!_blocker.Enabled && Constants.ShouldPlaySfx() && !SoundManager.Instance.SoundIsPlaying(TaskSounds.GrinderStart))
        {
            SoundManager.Instance.PlaySound(TaskSounds.GrinderLoop, loop: true, GrinderVolume);
        }

        Handle.LocalPosition = new Vector3(Handle.LocalPosition.X, y, Handle.LocalPosition.Z);
        var bars = Bars.LocalScale;
        // Scale runs from 1 with the lever up through 0 at the middle to -1 at the bottom, so the
        // bar shrinks, flips and stays joined to the handle.
        Bars.LocalScale = new Vector3(bars.X, _handleRange.ChangeRange(y, -1f, 1f), bars.Z);
    }

    public IEnumerator PopObjects()
    {
        // Switches the downward push on for 0.05 s only; gravity does the rest of the work.
        Popper.Enabled = true;
        yield return Ui.Effects.Effects.Wait(PopSeconds);
        Popper.Enabled = false;
    }

    /// <summary>
    /// Shakes the screen's own transform and the gamepad, not the physics bodies; both fade out
    /// evenly over three seconds.
    /// </summary>
    public IEnumerator AnimateObjects()
    {
        var p0 = Transform.LocalPosition;
        for (var t = ShakeSeconds; t > 0f; t -= Time.DeltaTime)
        {
            var k = t / ShakeSeconds;
            VibrationManager.Vibrate(0.3f * k, 0.3f * k, 0.01f);
            var jolt = Vector2Range.NextEdge() * (k * 0.1f);
            // Offset from the starting place rather than the last one, so the jolts do not add up;
            // at half time they are 0.05 units long.
            Transform.LocalPosition = p0 + new Vector3(jolt, 0f);
            yield return null;
        }

        Transform.LocalPosition = p0;
    }

    /// <summary>
    /// Silences the looping sound when the screen is destroyed without Close, as it would not end
    /// by itself.
    /// </summary>
    protected override void OnDestroy()
    {
        TaskSounds.Stop(TaskSounds.GrinderLoop);
        base.OnDestroy();
    }

    private static SystemTypes? RoomOf(PlayerTask? task) => task?.StartAt;

    private static float Lerp(float a, float b, float t) => a + ((b - a) * Math.Clamp(t, 0f, 1f));

    private void BuildSpace()
    {
        var walls = _physics.CreateBody(PhysicsBodyType.Static);
        // Each wall is 0.2 thick and centred 0.1 outside the half width, so its inner face stands
        // exactly at 1.4.
        walls.AddBox(new Vector2(0.2f, 8f), new Vector2(-ChuteHalfWidth - 0.1f, -0.5f));
        walls.AddBox(new Vector2(0.2f, 8f), new Vector2(ChuteHalfWidth + 0.1f, -0.5f));
        var floor = _physics.CreateBody(PhysicsBodyType.Static, new Vector2(0f, BlockerY));
        _blocker = floor.AddBox(new Vector2(ChuteHalfWidth * 2f, 0.2f));
        // Spans heights -1.4 to 2.6, from the floor to above the highest spawn point, so the push
        // reaches the whole pile.
        Popper = _physics.CreateAreaEffector(new Vector2(0f, 0.6f), new Vector2(ChuteHalfWidth * 2f, 4f), new Vector2(0f, -40f));
    }

    private GameObject Spawn(GarbageKind kind, Vector2 at, float z)
    {
        var shapes = ScreenKit.Shapes(GameObject, kind.Name, new Vector3(at, z), [.. kind.Shapes]);
        // Deeper objects are darker: depth -0.5 leaves the colour untouched, 0 goes 35 percent of
        // the way to black and 0.5 goes 70.
        shapes.Color = Color.Lerp(Color.White, Color.Black, (z + 0.5f) * 0.7f);
        var garbage = shapes.GameObject.AddComponent<GarbageBehaviour>();
        // The body starts at the same point as the drawing, with a circle as its collider whatever
        // the shapes look like.
        garbage.Body = _physics.CreateBody(PhysicsBodyType.Dynamic, at, owner: garbage);
        garbage.Body.AddCircle(kind.Radius);
        return shapes.GameObject;
    }

    /// <summary>Opens the floor: the pile falls, pushed for a moment and shaken for three seconds.</summary>
    private void StartGrinder()
    {
        // Update calls this each frame the lever is down; without the return, sounds, push and
        // shake would restart every time.
        if (!_blocker.Enabled)
        {
            return;
        }

        if (Constants.ShouldPlaySfx())
        {
            TaskSounds.Play(TaskSounds.Lever);
            TaskSounds.Play(TaskSounds.GrinderStart, GrinderVolume);
            TaskSounds.Stop(TaskSounds.GrinderEnd);
            TaskSounds.Stop(TaskSounds.GrinderLoop);
        }

        _blocker.Enabled = false;
        Floor.Visible = false;
        foreach (var o in _objects)
        {
            if (Exists(o) && o!.GetComponent<GarbageBehaviour>()?.Body is { IsDestroyed: false } body)
            {
                // Objects that came to rest on the floor may be asleep, and switching the floor
                // off need not wake them; they could be left hanging in the air.
                body.Awake = true;
            }
        }

        // Only the chute's own routines restart; the open and close transitions keep running.
        StopCoroutine(_pop);
        StopCoroutine(_shake);
        _pop = StartCoroutine(PopObjects());
        _shake = StartCoroutine(AnimateObjects());
    }

    private void StopGrinder()
    {
        // Letting go before the halfway point never opened the floor, so there is nothing to close
        // and no sound to play.
        if (_blocker.Enabled)
        {
            return;
        }

        // Whatever has not yet fallen past is held again for the next pull. The shake is not
        // stopped here and runs out by itself.
        _blocker.Enabled = true;
        Floor.Visible = true;
        if (Constants.ShouldPlaySfx())
        {
            TaskSounds.Play(TaskSounds.Lever);
            TaskSounds.Stop(TaskSounds.GrinderStart);
            TaskSounds.Stop(TaskSounds.GrinderLoop);
            TaskSounds.Play(TaskSounds.GrinderEnd, GrinderVolume);
        }
    }

    private void CheckDone()
    {
        // Anything left means another pull; a finished screen returns too, so the step is not
        // counted twice. An empty pile, NumObjects being 0, passes on the first release.
        if (Finished || ObjectsLeft > 0)
        {
            return;
        }

        Finished = true;
        MyNormTask?.NextStep();
        StartCoroutine(CoStartClose(0.75f));
    }
}
