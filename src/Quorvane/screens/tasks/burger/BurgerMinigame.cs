/*
 * Runs a drag-and-stack puzzle. Build assembles the objects, Begin draws a random recipe onto the
 * paper, and Update then handles each frame: it flips the paper, steers the gamepad cursor, lets
 * DragToppings turn pointer states into grabs, carries and drops, and eases the paper into place.
 * The methods share the list _burger, whose first entry is the plate and whose last is the current
 * top. Drop compares that list with ExpectedToppings when it reaches full size, and a match
 * finishes the task step. Until Begin has filled ExpectedToppings, Update does nothing.
 */
using System.Numerics;
using Engine.Core;
using Engine.Drawing;
using Quorvane.Core.Util;
using Quorvane.Screens.Tasks.Kit;
using Quorvane.Game.Ship.Tasks;
using Quorvane.Ui.Input;
using Quorvane.Ui.Input.Gamepad;

namespace Quorvane.Screens.Tasks.Burger;

/// <summary>
/// A recipe paper shows a burger of six layers; the player puts the paper away and stacks the toppings on the
/// plate from the bottom up. Only the top of the stack comes off again, so a wrong stack is mended from the
/// top. The mouse drags; the gamepad (or WASD) leans a cursor out from the stack's top and confirm (or Space)
/// grabs; the right shoulder (or E) flips the paper, and confirm also puts an open paper away.
/// </summary>
public sealed class BurgerMinigame : Minigame
{
    public const float PaperOpenedY = 0f;
    /// <summary>
    /// At this height the sheet's lower edge is at 4.8 - 2.2 = 2.6 and its tab reaches down to 4.8
    /// - 2.7 = 2.1. That is inside the frame's half-height of 3, so the tab stays in view and can
    /// be clicked to bring the paper back.
    /// </summary>
    public const float PaperClosedY = 4.8f;
    /// <summary>
    /// Counts the plate as well, so a full stack is the plate and five toppings.
    /// </summary>
    public const int StackSize = 6;
    public const float CursorLerpSpeed = 5f;
    public const float CursorHoverLerpSpeed = 1f;

    /// <summary>
    /// The starting pieces hold one of each bun and two of each filling. MakeRecipe uses no kind
    /// more than twice, so raising its limit would need more pieces here.
    /// </summary>
    private static readonly (BurgerToppingTypes Type, Vector2 At)[] Loose =
    [
        (BurgerToppingTypes.TopBun, new(-3f, 1.5f)), (BurgerToppingTypes.BottomBun, new(3f, 1.5f)),
        (BurgerToppingTypes.Lettuce, new(-3f, 0.6f)), (BurgerToppingTypes.Lettuce, new(-3f, -0.3f)),
        (BurgerToppingTypes.Meat, new(3f, 0.6f)), (BurgerToppingTypes.Meat, new(3f, -0.3f)),
        (BurgerToppingTypes.Onion, new(-3f, -1.2f)), (BurgerToppingTypes.Onion, new(-1.5f, -1.9f)),
        (BurgerToppingTypes.Tomato, new(3f, -1.2f)), (BurgerToppingTypes.Tomato, new(1.5f, -1.9f)),
    ];

    private readonly List<BurgerTopping> _toppings = [];
    private readonly List<BurgerTopping> _burger = [];
    /// <summary>
    /// One drawing for each recipe entry above the plate, which is not shown on the paper.
    /// </summary>
    private readonly ShapeRenderer[] _paperSlots = new ShapeRenderer[StackSize - 1];
    private readonly Controller _controller = new();
    private BurgerTopping? _stickSelected;
    private Vector3 _internalCursorPos;
    private Vector3 _selectionCenterStart;
    /// <summary>
    /// Worked out once at the grab and used by Carry to place the shadow for as long as the piece
    /// is held.
    /// </summary>
    private float _stackHeight;
    /// <summary>
    /// Set on a matching stack; it stops Update at once, before the delayed close has begun to
    /// change AmClosing.
    /// </summary>
    private bool _done;

    public BurgerTopping Plate { get; private set; } = null!;

    public IReadOnlyList<BurgerTopping> Toppings => _toppings;

    /// <summary>The stack from the plate up.</summary>
    public IReadOnlyList<BurgerTopping> Burger => _burger;

    public BurgerToppingTypes[] ExpectedToppings { get; private set; } = [];

    public IReadOnlyList<ShapeRenderer> PaperSlots => _paperSlots;

    public Transform Paper { get; private set; } = null!;

    public bool PaperClosed { get; private set; }

    public ShapeRenderer Shadow { get; private set; } = null!;

    public Transform StickCursor { get; private set; } = null!;

    public ShapeRenderer HandSprite { get; private set; } = null!;

    /// <summary>The box the gamepad cursor leans out in; its centre follows the stack's top.</summary>
    public Transform SelectionCenter { get; private set; } = null!;

    public Vector2 SelectionSize { get; } = new(7.6f, 5.2f);

    /// <summary>
    /// DragToppings clears and sets this anew on each run. SteerCursor runs earlier in the frame,
    /// so it sees the value from the previous run.
    /// </summary>
    public bool GrabbedTopping { get; private set; }

    public static GameObject Build()
    {
        var root = new GameObject(nameof(BurgerMinigame));
        var screen = root.AddComponent<BurgerMinigame>();
        MinigameArt.Panel(root, new Vector2(8.4f, 5.6f));
        ScreenKit.Shapes(root, "Counter", new Vector2(0f, -1.4f), Shape.Rectangle(Vector2.Zero, new Vector2(8.2f, 2.7f), new Color(0.62f, 0.5f, 0.38f)));

        var plate = ScreenKit.Child(root, "Plate", new Vector2(0f, -1.9f), -0.2f);
        screen.Plate = MakeTopping(plate, BurgerToppingTypes.Plate);
        screen.Plate.Offset = 0.15f;
        for (var i = 0; i < Loose.Length; i++)
        {
            // Each piece gets its own depth, 0.001 apart, so that overlapping pieces do not share
            // one.
            var item = ScreenKit.Child(root, $"Topping{i} {Loose[i].Type}", Loose[i].At, -0.3f - (i * 0.001f));
            screen._toppings.Add(MakeTopping(item, Loose[i].Type));
        }

        screen.Shadow = ScreenKit.Shapes(root, "Shadow", Vector2.Zero, Shape.Rectangle(Vector2.Zero, new Vector2(1.3f, 0.18f), new Color(0f, 0f, 0f, 0.35f)));
        screen.Shadow.Visible = false;

        var center = ScreenKit.Child(root, "SelectionCenter", new Vector2(0f, -1.9f), 0f);
        screen.SelectionCenter = center.Transform;
        var cursor = ScreenKit.Child(root, "StickCursor", new Vector2(0f, -1.9f), -2f);
        screen.StickCursor = cursor.Transform;
        screen.HandSprite = cursor.AddComponent<ShapeRenderer>();
        screen.HandSprite.Shapes.Add(Shape.Circle(Vector2.Zero, 0.22f, Color.White));
        screen.HandSprite.Shapes.Add(Shape.Rectangle(new Vector2(0f, -0.32f), new Vector2(0.22f, 0.3f), Color.White));

        var paper = ScreenKit.Child(root, "Paper", new Vector2(0f, PaperOpenedY), -3f);
        screen.Paper = paper.Transform;
        var sheet = ScreenKit.Shapes(paper, "Sheet", Vector2.Zero,
            Shape.Rectangle(Vector2.Zero, new Vector2(4.2f, 4.4f), new Color(0.97f, 0.95f, 0.86f)),
            Shape.Rectangle(new Vector2(0f, -2.45f), new Vector2(1.4f, 0.5f), new Color(0.97f, 0.95f, 0.86f)));
        TaskScreenArt.Clickable(sheet.GameObject, new Vector2(4.2f, 5.4f), screen.TogglePaper);
        var title = ScreenKit.Text(paper, "Title", new Vector2(0f, 1.85f), 0.3f, "Recipe");
        title.Color = ScreenKit.Ink;
        var hint = ScreenKit.Text(paper, "Hint", new Vector2(0f, -2.4f), 0.16f, $"{InputPlayer.KeyPrompt(InputConsts.Action.TaskRB)} / click");
        hint.Color = ScreenKit.Ink;
        for (var i = 0; i < screen._paperSlots.Length; i++)
        {
            // Slots are created empty and filled by Begin. They rise from -1.5 for slot 0 to 1.3
            // for slot 4, so the paper reads from the bottom up like the stack.
            screen._paperSlots[i] = ScreenKit.Shapes(paper, "PaperSlot" + i, new Vector2(0f, -1.5f + (i * 0.7f)));
        }

        return root;
    }

    /// <summary>
    /// A recipe from the plate up: buns (or, one time in ten, lettuce) around three middle layers, none of them
    /// more than twice, and one time in a hundred the top piece under the last layer.
    /// </summary>
    public static BurgerToppingTypes[] MakeRecipe()
    {
        var recipe = new BurgerToppingTypes[StackSize];
        recipe[0] = BurgerToppingTypes.Plate;
        if (UniformRandom.Value <= 0.1f)
        {
            // Both lettuce pieces are used up here, so the loop below redraws whenever it picks
            // lettuce.
            recipe[1] = recipe[5] = BurgerToppingTypes.Lettuce;
        }
        else
        {
            recipe[1] = BurgerToppingTypes.BottomBun;
            recipe[5] = BurgerToppingTypes.TopBun;
        }

        for (var i = 2; i <= 4; i++)
        {
            BurgerToppingTypes pick;
            do
            {
                pick = (BurgerToppingTypes)IntRange.Next(2, 6);
            }
            while (recipe.Count(t => t == pick) >= 2);
            // The count above covers the whole recipe, not just the middle. With onion already at
            // 2 and 3, a third onion is drawn again, and entry 4 becomes another kind.
            recipe[i] = pick;
        }

        // For example, a recipe ending in tomato, top bun then ends in top bun, tomato.
        if (UniformRandom.Value <= 0.01f)
        {
            (recipe[4], recipe[5]) = (recipe[5], recipe[4]);
        }

        return recipe;
    }

    public override void Begin(PlayerTask? task)
    {
        base.Begin(task);
        _burger.Clear();
        // The plate is not in _toppings, so it cannot be dragged off. From here on the stack is
        // never empty, which Drop relies on when it reads the last entry.
        _burger.Add(Plate);
        Shadow.Visible = false;
        ExpectedToppings = MakeRecipe();
        for (var i = 0; i < _paperSlots.Length; i++)
        {
            _paperSlots[i].Shapes.Clear();
            // Slot i shows entry i + 1, because entry 0 is the plate.
            _paperSlots[i].Shapes.AddRange(ToppingShapes(ExpectedToppings[i + 1], 0.8f));
        }

        // The hand's shapes are white, so the renderer's colour tints them to the player's body
        // colour.
        HandSprite.Color = ScreenKit.LocalPlayerColors().Body;
        _internalCursorPos = StickCursor.LocalPosition;
        _selectionCenterStart = SelectionCenter.LocalPosition;
        SetupInput(disableCursor: true);
    }

    public void TogglePaper() => PaperClosed = !PaperClosed;

    /// <summary>
    /// Clears the old outline before setting the new one, so at most one topping is outlined
    /// through this method; null only clears.
    /// </summary>
    public void SelectTopping(BurgerTopping? topping)
    {
        _stickSelected?.SetOutline(0f);
        _stickSelected = topping;
        _stickSelected?.SetOutline(10f);
    }

    protected override void Update()
    {
        if (AmClosing != CloseState.None || _done || ExpectedToppings.Length == 0)
        {
            return;
        }

        // Confirm flips the paper only while it is open, because with the paper away the same
        // button grabs. The shoulder button works both ways. The cursor is not steered in a frame
        // that flips the paper.
        if (InputPlayer.GetButtonDown(InputConsts.Action.TaskRB) || (!PaperClosed && ActiveInputManager.UsesGamepadPath && InputPlayer.GetButtonDown(InputConsts.Action.MenuConfirm)))
        {
            TogglePaper();
        }
        else if (PaperClosed && ActiveInputManager.UsesGamepadPath)
        {
            SteerCursor();
        }

        // Runs once per frame, before DragToppings asks it for the drag state of each topping.
        _controller.Update();
        if (PaperClosed)
        {
            if (!ActiveInputManager.UsesGamepadPath)
            {
                StickCursor.GameObject.SetActive(false);
            }

            DragToppings();
        }
        else
        {
            StickCursor.GameObject.SetActive(false);
        }

        var y = Paper.LocalPosition.Y;
        var target = PaperClosed ? PaperClosedY : PaperOpenedY;
        // Each frame covers a share of the remaining way, so the paper slows as it arrives. At 60
        // frames a second the share is 1/6, and the first step from 0 towards 4.8 is 0.8. The
        // clamp stops a frame longer than 0.1 seconds from overshooting.
        Paper.LocalPosition = Paper.LocalPosition with { Y = y + ((target - y) * Math.Clamp(Time.DeltaTime * 10f, 0f, 1f)) };
    }

    private void SteerCursor()
    {
        StickCursor.GameObject.SetActive(!GrabbedTopping);
        // Following the top layer keeps the cursor's reach centred on the stack as it grows or
        // shrinks.
        SelectionCenter.LocalPosition = _burger.Count > 0 ? _burger[^1].Transform.LocalPosition : _selectionCenterStart;
        var hovered = false;
        // While a piece is carried the hover test is skipped, so the current selection and its
        // outline stay as they are and the cursor moves at its full speed.
        if (!GrabbedTopping)
        {
            BurgerTopping? over = null;
            foreach (var topping in _toppings)
            {
                if (_controller.CheckHover(topping.Hitbox))
                {
                    over = topping;
                    break;
                }
            }

            if (!ReferenceEquals(over, _stickSelected))
            {
                SelectTopping(over);
            }

            hovered = over != null;
        }

        var stick = InputPlayer.GetAxis2DRaw(InputConsts.Action.TaskLHorizontal, InputConsts.Action.TaskLVertical);
        var c = SelectionCenter.LocalPosition;
        // The stick gives a position, not a velocity: fully right aims 7.6 / 2 = 3.8 units right
        // of the stack's top, and a released stick aims back at the top itself.
        var aim = new Vector3(c.X + (stick.X * SelectionSize.X / 2f), c.Y + (stick.Y * SelectionSize.Y / 2f), _internalCursorPos.Z);
        // Slower over a topping, so the cursor lingers there and is easier to grab with: at 60
        // frames a second it covers 1/60 of the remaining way per frame instead of 1/12.
        var speed = hovered ? CursorHoverLerpSpeed : CursorLerpSpeed;
        _internalCursorPos = Vector3.Lerp(_internalCursorPos, aim, Math.Clamp(Time.DeltaTime * speed, 0f, 1f));
        StickCursor.LocalPosition = _internalCursorPos;
        var world = StickCursor.Position;
        // The hand is only a picture; this hands its world position to the virtual pointer.
        VirtualCursor.SetWorldPosition(world.X, world.Y);
    }

    /// <summary>
    /// Asks the controller about each topping in turn and acts on its state: a touch takes the
    /// piece up, holding or dragging keeps it in hand, and a release passes it to Drop.
    /// </summary>
    private void DragToppings()
    {
        GrabbedTopping = false;
        foreach (var topping in _toppings)
        {
            switch (_controller.CheckDrag(topping.Hitbox))
            {
                case DragState.TouchStart:
                    // Taking the top layer removes it from the stack at once, so the layer beneath
                    // becomes the target for the next drop. A loose piece skips both branches and
                    // is simply picked up.
                    if (_burger.Count > 0 && ReferenceEquals(_burger[^1], topping))
                    {
                        _burger.RemoveAt(_burger.Count - 1);
                    }
                    else if (_burger.Contains(topping))
                    {
                        // A layer with others on it must stay put, so the touch is cancelled
                        // before any sound, shadow or movement.
                        _controller.ClearTouch();
                        break;
                    }

                    TaskSounds.Play(topping.GrabSound ?? TaskSounds.Click);
                    VibrationManager.Vibrate(0.15f, 0.15f, 0.1f, VibrationManager.VibrationFalloff.Linear);
                    // A topping grabbed from the stack has already been removed above, so its
                    // offset is counted once. Over a bare plate the height is the plate's 0.15
                    // plus the topping's own offset.
                    _stackHeight = _burger.Sum(t => t.Offset) + topping.Offset;
                    Shadow.Visible = true;
                    Carry(topping);
                    break;
                case DragState.Holding:
                    GrabbedTopping = true;
                    break;
                case DragState.Dragging:
                    GrabbedTopping = true;
                    Carry(topping);
                    break;
                case DragState.Released:
                    Drop(topping);
                    break;
            }
        }
    }

    private void Carry(BurgerTopping topping)
    {
        // Turns the world drag point into the screen's local space by subtracting the screen's
        // position, which assumes that the screen is neither scaled nor rotated.
        var local = _controller.DragPosition - new Vector2(Transform.Position.X, Transform.Position.Y);
        topping.Transform.LocalPosition = new Vector3(local, -1f);
        // The shadow hangs below the piece by the height of the stack with this piece on it, so it
        // nears the plate's level when the piece is at its landing height.
        Shadow.Transform.LocalPosition = new Vector3(local.X, local.Y - _stackHeight, -0.19999999f);
    }

    private void Drop(BurgerTopping topping)
    {
        TaskSounds.Play(topping.DropSound ?? TaskSounds.Land);
        VibrationManager.Vibrate(0.35f, 0.35f, 0.1f, VibrationManager.VibrationFalloff.Linear);
        Shadow.Visible = false;
        var top = _burger[^1];
        // A piece let go away from the top layer stays where it was released and is not part of
        // the stack; it can be grabbed again.
        if (!topping.Touches(top))
        {
            return;
        }

        var at = top.Transform.Position;
        // Snaps the piece to the top layer's centre, raised by its own offset, with a depth 0.001
        // lower than the layer beneath so the layers keep a fixed order.
        topping.Transform.Position = new Vector3(at.X, at.Y + topping.Offset, at.Z - 0.001f);
        _burger.Add(topping);
        // The recipe is checked only when a drop brings the count to six, so the player gets no
        // verdict on a shorter stack.
        if (_burger.Count != StackSize)
        {
            return;
        }

        for (var i = 0; i < StackSize; i++)
        {
            if (_burger[i].ToppingType != ExpectedToppings[i])
            {
                // One wrong layer leaves the stack as it is, without a message, and the player can
                // go on taking pieces off the top.
                return;
            }
        }

        // Set before the step is counted and the close begins, so no later frame can drag a piece
        // and finish the task a second time.
        _done = true;
        MyNormTask?.NextStep();
        StartCoroutine(CoStartClose(0.5f));
    }

    /// <summary>
    /// Builds the plate and the loose pieces alike, but the plate gets a wider touch box, 2.2
    /// against 1.4 units, to match its wider drawing. The outline starts hidden.
    /// </summary>
    private static BurgerTopping MakeTopping(GameObject item, BurgerToppingTypes type)
    {
        var renderer = item.AddComponent<ShapeRenderer>();
        renderer.Shapes.AddRange(ToppingShapes(type, 1f));
        var outline = ScreenKit.Shapes(item, "Outline", Vector2.Zero,
            Shape.Rectangle(Vector2.Zero, new Vector2(1.55f, 0.5f), new Color(1f, 1f, 0.4f), filled: false, thickness: 0.05f));
        outline.Visible = false;
        var topping = item.AddComponent<BurgerTopping>();
        topping.ToppingType = type;
        topping.Renderer = renderer;
        topping.Outline = outline;
        topping.Hitbox = ScreenKit.Area(item, type == BurgerToppingTypes.Plate ? new Vector2(2.2f, 0.4f) : new Vector2(1.4f, 0.36f));
        topping.GrabSound = TaskSounds.Click;
        topping.DropSound = TaskSounds.Land;
        return topping;
    }

    /// <summary>The drawing of a layer, as seen from the side, <paramref name="scale"/> times its plate size.</summary>
    public static Shape[] ToppingShapes(BurgerToppingTypes type, float scale)
    {
        // Scales positions and sizes together, so proportions hold: at the paper's 0.8 a bottom
        // bun 1.4 wide becomes 1.12. Circle radii are plain numbers and must be multiplied by the
        // scale separately.
        Vector2 S(float x, float y) => new(x * scale, y * scale);
        return type switch
        {
            BurgerToppingTypes.Plate =>
            [
                Shape.Rectangle(S(0f, -0.05f), S(2.3f, 0.14f), new Color(0.93f, 0.95f, 0.97f)),
                Shape.Rectangle(S(0f, -0.14f), S(1.6f, 0.08f), new Color(0.7f, 0.74f, 0.78f)),
            ],
            BurgerToppingTypes.TopBun =>
            [
                Shape.Polygon([S(-0.7f, -0.15f), S(0.7f, -0.15f), S(0.6f, 0.08f), S(0.3f, 0.2f), S(-0.3f, 0.2f), S(-0.6f, 0.08f)], new Color(0.85f, 0.55f, 0.22f)),
                Shape.Circle(S(-0.25f, 0.08f), 0.03f * scale, new Color(1f, 0.95f, 0.8f)),
                Shape.Circle(S(0.2f, 0.1f), 0.03f * scale, new Color(1f, 0.95f, 0.8f)),
            ],
            BurgerToppingTypes.BottomBun => [Shape.Rectangle(Vector2.Zero, S(1.4f, 0.26f), new Color(0.8f, 0.5f, 0.2f))],
            BurgerToppingTypes.Lettuce =>
            [
                Shape.Polygon([S(-0.75f, 0f), S(-0.5f, 0.12f), S(-0.25f, -0.04f), S(0f, 0.12f), S(0.25f, -0.04f), S(0.5f, 0.12f), S(0.75f, 0f), S(0.6f, -0.12f), S(-0.6f, -0.12f)], new Color(0.35f, 0.75f, 0.25f)),
            ],
            BurgerToppingTypes.Meat => [Shape.Rectangle(Vector2.Zero, S(1.35f, 0.26f), new Color(0.42f, 0.24f, 0.14f))],
            BurgerToppingTypes.Onion =>
            [
                Shape.Rectangle(Vector2.Zero, S(1.3f, 0.16f), new Color(0.7f, 0.5f, 0.75f)),
                Shape.Rectangle(Vector2.Zero, S(1.1f, 0.06f), new Color(0.92f, 0.88f, 0.95f)),
            ],
            BurgerToppingTypes.Tomato => [Shape.Rectangle(Vector2.Zero, S(1.3f, 0.18f), new Color(0.88f, 0.18f, 0.15f))],
            _ => [],
        };
    }
}
