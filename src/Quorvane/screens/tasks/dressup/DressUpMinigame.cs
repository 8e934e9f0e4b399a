/*
 * Runs a matching puzzle in which an item is just an index into its slot's static list of
 * drawings. Begin picks three random indices as the model, and Update follows the pointer, shows
 * the dragged item and tests the drop against the zone of its slot. A good drop calls SetHat,
 * SetAccessory or SetClothes, which draw the item, record it in Worn and go through Judge to
 * CheckOutfit. When Worn equals Model, the task advances and the screen closes. Wrong items stay
 * on until another replaces them.
 */
using System.Numerics;
using Engine.Audio;
using Engine.Core;
using Engine.Drawing;
using Quorvane.Core.Util;
using Quorvane.Screens.Tasks.Kit;
using Quorvane.Game.Ship.Tasks;
using Quorvane.Ui.Input;
using Quorvane.Ui.Input.Gamepad;

namespace Quorvane.Screens.Tasks.DressUp;

/// <summary>
/// A model wears a random hat, accessory and outfit; the player drags items from the shelf onto the mannequin
/// until it matches. An item counts only when dropped on its own slot's zone. The mouse drags; the gamepad (or
/// WASD) moves a hand and confirm (or Space) grabs.
/// </summary>
public sealed class DressUpMinigame : Minigame
{
    public const float CursorSpeed = 4f;

    /// <summary>
    /// Places in a figure's own units, shared by the model, the mannequin and the drop zones, so
    /// changing one moves the items and their zone together.
    /// </summary>
    private static readonly Vector2 HatAnchor = new(0f, 1.42f);
    private static readonly Vector2 FaceAnchor = new(0f, 0.98f);
    private static readonly Vector2 BodyAnchor = new(0f, -0.1f);

    private readonly List<DressUpCosmetic> _buttons = [];
    private readonly Controller _controller = new();
    private int _modelHat;
    private int _modelAccessory;
    private int _modelClothes;
    /// <summary>
    /// Set when the outfit matches. It stops dragging and a second completion at once, whatever
    /// AmClosing says during the delay before closing.
    /// </summary>
    private bool _done;

    /// <summary>The drawings of each slot's items; an item is its index in its list.</summary>
    public static IReadOnlyList<Shape[]> Hats { get; } =
    [
        [Shape.Rectangle(new(0f, 0.3f), new(0.6f, 0.6f), new Color(0.12f, 0.12f, 0.14f)), Shape.Rectangle(new(0f, 0.02f), new(1f, 0.1f), new Color(0.12f, 0.12f, 0.14f))],
        // A wide sun hat: its brim shows around the head, so it is worn behind it.
        [Shape.Circle(new(0f, -0.3f), 0.75f, new Color(0.92f, 0.8f, 0.45f)), Shape.Rectangle(new(0f, 0.1f), new(0.7f, 0.25f), new Color(0.9f, 0.3f, 0.3f))],
        [Shape.Polygon(TaskScreenArt.Regular(16, 0.4f).Where(p => p.Y >= 0f).ToArray(), new Color(0.2f, 0.45f, 0.85f)), Shape.Rectangle(new(0.35f, 0.02f), new(0.5f, 0.08f), new Color(0.2f, 0.45f, 0.85f))],
        [Shape.Polygon([new(-0.4f, 0f), new(0.4f, 0f), new(0.45f, 0.4f), new(0.2f, 0.2f), new(0f, 0.45f), new(-0.2f, 0.2f), new(-0.45f, 0.4f)], new Color(1f, 0.82f, 0.15f))],
    ];

    /// <summary>
    /// Drawn around FaceAnchor. The order matters only in that the same index is used on the shelf,
    /// the model and the mannequin.
    /// </summary>
    public static IReadOnlyList<Shape[]> Accessories { get; } =
    [
        [Shape.Circle(new(-0.17f, 0f), 0.13f, Color.Black, filled: false, thickness: 0.05f), Shape.Circle(new(0.17f, 0f), 0.13f, Color.Black, filled: false, thickness: 0.05f), Shape.Line(new(-0.04f, 0f), new(0.04f, 0f), Color.Black, 0.04f)],
        [Shape.Polygon([new(-0.3f, -0.12f), new(0f, -0.05f), new(0.3f, -0.12f), new(0.25f, -0.2f), new(0f, -0.13f), new(-0.25f, -0.2f)], new Color(0.35f, 0.2f, 0.1f))],
        [Shape.Circle(new(0.15f, 0.03f), 0.12f, Color.Black), Shape.Line(new(-0.4f, 0.2f), new(0.4f, -0.1f), Color.Black, 0.03f)],
    ];

    /// <summary>
    /// Drawn around BodyAnchor, with the index used as for the other two lists.
    /// </summary>
    public static IReadOnlyList<Shape[]> Clothes { get; } =
    [
        [Shape.Rectangle(Vector2.Zero, new(0.95f, 1.2f), new Color(0.18f, 0.2f, 0.28f)), Shape.Polygon([new(-0.12f, 0.6f), new(0.12f, 0.6f), new(0f, 0.2f)], Color.White)],
        [Shape.Rectangle(new(0f, 0.35f), new(0.95f, 0.3f), new Color(0.9f, 0.9f, 0.9f)), Shape.Rectangle(new(0f, 0.05f), new(0.95f, 0.3f), new Color(0.2f, 0.55f, 0.3f)), Shape.Rectangle(new(0f, -0.25f), new(0.95f, 0.3f), new Color(0.9f, 0.9f, 0.9f)), Shape.Rectangle(new(0f, -0.5f), new(0.95f, 0.2f), new Color(0.2f, 0.55f, 0.3f))],
        [Shape.Polygon([new(-0.3f, 0.6f), new(0.3f, 0.6f), new(0.65f, -0.6f), new(-0.65f, -0.6f)], new Color(0.75f, 0.25f, 0.6f))],
    ];

    /// <summary>
    /// The three Dummy renderers belong to the model that is to be copied; Begin fills them.
    /// </summary>
    public ShapeRenderer DummyHat { get; private set; } = null!;

    public ShapeRenderer DummyAccessory { get; private set; } = null!;

    public ShapeRenderer DummyClothes { get; private set; } = null!;

    /// <summary>
    /// The three Actual renderers belong to the mannequin that the player dresses; they stay empty
    /// until a drop succeeds.
    /// </summary>
    public ShapeRenderer ActualHat { get; private set; } = null!;

    public ShapeRenderer ActualAccessory { get; private set; } = null!;

    public ShapeRenderer ActualClothes { get; private set; } = null!;

    public PointerArea HatHitbox { get; private set; } = null!;

    public PointerArea FaceHitbox { get; private set; } = null!;

    public PointerArea BodyHitbox { get; private set; } = null!;

    /// <summary>
    /// One picture shared by all shelf items: its shapes are replaced at each pick-up, and it is
    /// hidden between drags.
    /// </summary>
    public ShapeRenderer Draggable { get; private set; } = null!;

    public ShapeRenderer GrabbyHand { get; private set; } = null!;

    public Transform CursorObject { get; private set; } = null!;

    public IReadOnlyList<DressUpCosmetic> Buttons => _buttons;

    /// <summary>The model's items: hat, accessory, outfit.</summary>
    public (int Hat, int Accessory, int Clothes) Model => (_modelHat, _modelAccessory, _modelClothes);

    /// <summary>The mannequin's items, −1 for a bare slot.</summary>
    public (int Hat, int Accessory, int Clothes) Worn { get; private set; } = (-1, -1, -1);

    public AudioClip HatSound { get; set; } = SynthClips.Click("DressUpHat", 0.05f);

    public AudioClip FaceSound { get; set; } = SynthClips.Click("DressUpFace", 0.03f);

    public AudioClip ClothesSound { get; set; } = SynthClips.Hiss("DressUpClothes", 0.15f);

    public AudioClip CorrectSound { get; set; } = SynthClips.Tone("DressUpCorrect", 700f, 1000f, 0.15f);

    public AudioClip IncorrectSound { get; set; } = SynthClips.Tone("DressUpIncorrect", 300f, 200f, 0.2f);

    public AudioClip FinishedSound { get; set; } = SynthClips.Tone("DressUpFinished", 600f, 1500f, 0.4f);

    public static GameObject Build()
    {
        var root = new GameObject(nameof(DressUpMinigame));
        var screen = root.AddComponent<DressUpMinigame>();
        MinigameArt.Panel(root, new Vector2(8.4f, 5.6f));

        // Both figures come from the same helper and differ in scale. Only the mannequin gets drop
        // zones, so nothing can be dropped on the model.
        var model = Figure(root, "Model", new Vector2(-3.1f, 0.5f), 0.6f, out var dummyHat, out var dummyFace, out var dummyBody);
        screen.DummyHat = dummyHat;
        screen.DummyAccessory = dummyFace;
        screen.DummyClothes = dummyBody;
        ScreenKit.Text(model, "Label", new Vector2(0f, -1.9f), 0.4f, "Model");

        var mannequin = Figure(root, "Mannequin", new Vector2(-0.6f, -0.3f), 1f, out var hat, out var face, out var body);
        screen.ActualHat = hat;
        screen.ActualAccessory = face;
        screen.ActualClothes = body;
        // The zones don't overlap: in height the hat's spans 1.27 to 2.07, the face's 0.73 to 1.23
        // and the body's -0.85 to 0.65.
        screen.HatHitbox = Zone(mannequin, "HatZone", HatAnchor + new Vector2(0f, 0.25f), new Vector2(1.5f, 0.8f));
        screen.FaceHitbox = Zone(mannequin, "FaceZone", FaceAnchor, new Vector2(1f, 0.5f));
        screen.BodyHitbox = Zone(mannequin, "BodyZone", BodyAnchor, new Vector2(1.5f, 1.5f));

        ScreenKit.Shapes(root, "Shelf", new Vector2(2.6f, 0f), Shape.Rectangle(Vector2.Zero, new Vector2(2.9f, 5f), new Color(0.45f, 0.33f, 0.22f)));
        AddShelfRow(screen, root, CosmeticType.Hat, Hats, 1.7f);
        AddShelfRow(screen, root, CosmeticType.Accessory, Accessories, 0.1f);
        AddShelfRow(screen, root, CosmeticType.Skin, Clothes, -1.5f);

        screen.Draggable = ScreenKit.Shapes(root, "Draggable", Vector2.Zero);
        screen.Draggable.Visible = false;
        // One unit nearer than the dragged item, which is held 5 in front of the screen.
        var cursor = ScreenKit.Child(root, "Cursor", Vector2.Zero, -6f);
        screen.CursorObject = cursor.Transform;
        screen.GrabbyHand = cursor.AddComponent<ShapeRenderer>();
        screen.GrabbyHand.Shapes.Add(Shape.Circle(Vector2.Zero, 0.22f, Color.White));
        screen.GrabbyHand.Shapes.Add(Shape.Rectangle(new Vector2(0f, -0.32f), new Vector2(0.22f, 0.3f), Color.White));
        return root;
    }

    public override void Begin(PlayerTask? task)
    {
        base.Begin(task);
        // With 4 hats, 3 accessories and 3 outfits there are 36 possible models.
        _modelHat = IntRange.Next(Hats.Count);
        _modelAccessory = IntRange.Next(Accessories.Count);
        _modelClothes = IntRange.Next(Clothes.Count);
        Show(DummyHat, Hats[_modelHat]);
        // The depth rule names hat 1 by its index, so reordering Hats means changing SetHatDepth
        // too.
        SetHatDepth(DummyHat, _modelHat);
        Show(DummyAccessory, Accessories[_modelAccessory]);
        Show(DummyClothes, Clothes[_modelClothes]);
        Draggable.Visible = false;
        GrabbyHand.Color = ScreenKit.LocalPlayerColors().Body;
        SetupInput(disableCursor: false);
    }

    /// <summary>
    /// Puts hat i on the mannequin, replacing the one worn. A negative index, the mark of a bare
    /// slot, is ignored; any other must be below Hats.Count.
    /// </summary>
    public void SetHat(int i)
    {
        if (i < 0 || AmClosing != CloseState.None)
        {
            return;
        }

        Show(ActualHat, Hats[i]);
        SetHatDepth(ActualHat, i);
        // Recorded before Judge, because CheckOutfit compares Worn with the model.
        Worn = Worn with { Hat = i };
        Judge(i == _modelHat);
    }

    /// <summary>
    /// Works as SetHat does, without the depth step, since accessories share one depth.
    /// </summary>
    public void SetAccessory(int i)
    {
        if (i < 0 || AmClosing != CloseState.None)
        {
            return;
        }

        Show(ActualAccessory, Accessories[i]);
        Worn = Worn with { Accessory = i };
        Judge(i == _modelAccessory);
    }

    /// <summary>
    /// Works as SetHat does for the outfit slot, also at one fixed depth.
    /// </summary>
    public void SetClothes(int i)
    {
        if (i < 0 || AmClosing != CloseState.None)
        {
            return;
        }

        Show(ActualClothes, Clothes[i]);
        Worn = Worn with { Clothes = i };
        Judge(i == _modelClothes);
    }

    /// <summary>
    /// Runs after each drop, right or wrong, and finishes only when all three slots match. A bare
    /// slot is -1 and the model's indices start at 0, so an incomplete outfit can't pass.
    /// </summary>
    public void CheckOutfit()
    {
        if (_done || Worn != Model)
        {
            return;
        }

        _done = true;
        TaskSounds.Play(FinishedSound);
        // Without a normal task there is no step to advance, but the screen still closes.
        MyNormTask?.NextStep();
        StartCoroutine(CoStartClose(0.7f));
    }

    /// <summary>The mannequin's drop zone of a slot.</summary>
    public PointerArea ZoneOf(CosmeticType slot) => slot switch
    {
        CosmeticType.Hat => HatHitbox,
        CosmeticType.Accessory => FaceHitbox,
        _ => BodyHitbox,
    };

    protected override void Update()
    {
        if (AmClosing != CloseState.None || _done)
        {
            return;
        }

        var gamepad = ActiveInputManager.UsesGamepadPath;
        if (gamepad)
        {
            Kit.StickCursor.Steer(Transform, CursorSpeed, new Vector2(4f, 2.7f));
        }

        var cursor = VirtualCursor.CurrentPosition;
        // Only the position across the screen follows the pointer; the depth is kept so that the
        // hand stays in front.
        CursorObject.Position = new Vector3(cursor, CursorObject.Position.Z);
        // The dragged item takes the hand's place. This is set before the drags are handled, so
        // the hand changes one frame after a pick-up or drop.
        GrabbyHand.Visible = gamepad && !Draggable.Visible;
        _controller.Update();
        foreach (var item in _buttons)
        {
            // Taken before CheckDrag runs; the release case tests this position against the zone.
            var p = _controller.DragPosition;
            switch (_controller.CheckDrag(item.Hitbox))
            {
                case DragState.TouchStart:
                    // Only the drawing is copied, so the item stays on the shelf and can be picked
                    // up again.
                    Draggable.Shapes.Clear();
                    Draggable.Shapes.AddRange(item.Rend.Shapes);
                    Draggable.Visible = true;
                    PlaceDraggable(_controller.DragPosition);
                    TaskSounds.Play(item.Slot switch { CosmeticType.Skin => ClothesSound, CosmeticType.Accessory => FaceSound, _ => HatSound });
                    if (item.Slot == CosmeticType.Hat)
                    {
                        // The worn hat's renderer takes the picked hat's depth as soon as the drag
                        // begins; a drop outside the zone has to undo this.
                        SetHatDepth(ActualHat, item.Index);
                    }

                    break;
                case DragState.Dragging:
                    var at = _controller.DragPosition;
                    var target = ActualOf(item.Slot);
                    // Over its own zone the item snaps to where it would be worn, as a preview.
                    // Nothing is recorded until release, and the depth is replaced to keep it in
                    // front of the figure.
                    if (ZoneOf(item.Slot).Contains(at))
                    {
                        Draggable.Transform.Position = target.Transform.Position with { Z = Transform.Position.Z - 5f };
                    }
                    else
                    {
                        PlaceDraggable(at);
                    }

                    break;
                case DragState.Released:
                    Draggable.Visible = false;
                    if (ZoneOf(item.Slot).Contains(p))
                    {
                        switch (item.Slot)
                        {
                            case CosmeticType.Hat:
                                SetHat(item.Index);
                                break;
                            case CosmeticType.Accessory:
                                SetAccessory(item.Index);
                                break;
                            default:
                                SetClothes(item.Index);
                                break;
                        }
                    }
                    else if (item.Slot == CosmeticType.Hat)
                    {
                        // Restores the depth of the hat still worn. For a bare head the index is
                        // -1, which gives the front depth, like any hat but 1.
                        SetHatDepth(ActualHat, Worn.Hat);
                    }

                    break;
            }
        }
    }

    /// <summary>
    /// Plays the verdict for this single item, then checks the whole outfit, so the last right item
    /// starts both its own sound and the finishing one.
    /// </summary>
    private void Judge(bool correct)
    {
        TaskSounds.Play(correct ? CorrectSound : IncorrectSound);
        CheckOutfit();
    }

    /// <summary>
    /// Pairs with ZoneOf. A new CosmeticType would fall through to the outfit here, there and in
    /// the release switch, so all three need a case for it.
    /// </summary>
    private ShapeRenderer ActualOf(CosmeticType slot) => slot switch
    {
        CosmeticType.Hat => ActualHat,
        CosmeticType.Accessory => ActualAccessory,
        _ => ActualClothes,
    };

    /// <summary>
    /// Uses world coordinates, with a depth 5 in front of the screen, so the item covers the shelf
    /// and both figures.
    /// </summary>
    private void PlaceDraggable(Vector2 pointer) =>
        Draggable.Transform.Position = new Vector3(pointer, Transform.Position.Z - 5f);

    /// <summary>Hat 1 is worn behind the head, every other hat in front of it.</summary>
    private static void SetHatDepth(ShapeRenderer hat, int index) =>
        hat.Transform.LocalPosition = hat.Transform.LocalPosition with { Z = index == 1 ? 1f : -1f };

    /// <summary>
    /// Empties the renderer first, or the new item would be drawn on top of the old one. The slot's
    /// shared array is only read.
    /// </summary>
    private static void Show(ShapeRenderer renderer, Shape[] shapes)
    {
        renderer.Shapes.Clear();
        renderer.Shapes.AddRange(shapes);
    }

    /// <summary>
    /// Builds a bare figure and returns its three empty item renderers. Smaller depths are nearer:
    /// stand, torso and head lie at 0, clothes at -0.5, the accessory at -0.6 and the hat at -1. A
    /// hat moved to depth 1 therefore falls behind the head.
    /// </summary>
    private static GameObject Figure(GameObject parent, string name, Vector2 at, float scale, out ShapeRenderer hat, out ShapeRenderer face, out ShapeRenderer body)
    {
        var figure = ScreenKit.Child(parent, name, at, -0.2f);
        // The depth scale stays 1, so the layers keep their spacing on the smaller model as well.
        figure.Transform.LocalScale = new Vector3(scale, scale, 1f);
        var stand = ScreenKit.Shapes(figure, "Stand", new Vector2(0f, -1.3f),
            Shape.Rectangle(new Vector2(0f, 0.25f), new Vector2(0.12f, 0.5f), ScreenKit.DarkSteel),
            Shape.Rectangle(Vector2.Zero, new Vector2(1f, 0.12f), ScreenKit.DarkSteel));
        stand.Transform.LocalPosition = new Vector3(0f, -1.3f, 0f);
        var torso = ScreenKit.Shapes(figure, "Torso", BodyAnchor, Shape.Rectangle(Vector2.Zero, new Vector2(0.9f, 1.2f), new Color(0.85f, 0.78f, 0.68f)));
        torso.Transform.LocalPosition = new Vector3(BodyAnchor, 0f);
        var head = ScreenKit.Shapes(figure, "Head", FaceAnchor, Shape.Circle(Vector2.Zero, 0.42f, new Color(0.85f, 0.78f, 0.68f)));
        head.Transform.LocalPosition = new Vector3(FaceAnchor, 0f);
        body = ScreenKit.Shapes(figure, "Clothes", BodyAnchor);
        body.Transform.LocalPosition = new Vector3(BodyAnchor, -0.5f);
        face = ScreenKit.Shapes(figure, "Accessory", FaceAnchor);
        face.Transform.LocalPosition = new Vector3(FaceAnchor, -0.6f);
        hat = ScreenKit.Shapes(figure, "Hat", HatAnchor);
        hat.Transform.LocalPosition = new Vector3(HatAnchor, -1f);
        return figure;
    }

    /// <summary>
    /// The zone is a child of the figure, so it follows the figure's place and scale.
    /// </summary>
    private static PointerArea Zone(GameObject figure, string name, Vector2 at, Vector2 size) =>
        ScreenKit.Area(ScreenKit.Child(figure, name, at, 0f), size);

    /// <summary>
    /// Lays out one slot's items in a centred row and registers them for dragging.
    /// </summary>
    private static void AddShelfRow(DressUpMinigame screen, GameObject root, CosmeticType slot, IReadOnlyList<Shape[]> items, float y)
    {
        for (var i = 0; i < items.Count; i++)
        {
            // Shares a width of 2.7 around the shelf's centre at 2.6. Three items stand 0.9 apart,
            // at 1.7, 2.6 and 3.5; four stand 0.675 apart, just over the hitbox width of 0.65. A
            // fifth would bring that down to 0.54 and make neighbouring hitboxes overlap.
            var x = 2.6f + ((i - ((items.Count - 1) / 2f)) * (2.7f / Math.Max(1, items.Count)));
            var rend = ScreenKit.Shapes(root, $"{slot}{i}", new Vector2(x, y), items[i]);
            rend.Transform.LocalPosition = new Vector3(x, y, -0.3f);
            var item = rend.GameObject.AddComponent<DressUpCosmetic>();
            item.Rend = rend;
            item.Slot = slot;
            // Must be the position in the slot's list, as it is used to look up the drawing and is
            // compared with the model.
            item.Index = i;
            item.Hitbox = ScreenKit.Area(rend.GameObject, new Vector2(0.65f, 0.9f));
            screen._buttons.Add(item);
        }
    }
}
