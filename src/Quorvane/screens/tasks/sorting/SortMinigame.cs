/*
 * Runs a drag-and-drop sorting puzzle for pointer and gamepad. Build makes the boxes and samples,
 * Start shuffles and lays out the samples, and Update then hands each frame to the pointer or the
 * gamepad path. Both paths share PickUp, CheckBox and Drop and differ in how a sample is chosen
 * and moved. Drop tests all samples again and, once each touches the box of its kind, advances the
 * task and starts the close. The lift and fall animations run as coroutines on the samples
 * themselves, and the hitbox they shift is the one CheckBox tests.
 */
using System.Numerics;
using Engine.Audio;
using Engine.Core;
using Engine.Drawing;
using Quorvane.Core.Util;
using Quorvane.Screens.Tasks.Kit;
using Quorvane.Ui.Input;
using Quorvane.Ui.Input.Gamepad;

namespace Quorvane.Screens.Tasks.Sorting;

/// <summary>
/// Samples of three kinds lie in a row and go each into the box of its kind. A sample outside its box shows a
/// red outline, one held over its own box a blue one. The gamepad carries samples with the virtual cursor and
/// the confirm button.
/// </summary>
public sealed class SortMinigame : Minigame
{
    public const string OutlineProperty = "_Outline";
    public const string OutlineColorProperty = "_OutlineColor";
    public static readonly Color InBoxOutline = new(0f, 0.8f, 1f, 1f);
    public static readonly Color OutsideOutline = new(1f, 0f, 0f, 1f);

    private static readonly AudioClip[] PickUpSounds = [SynthClips.Tone("SortPickUp", 500f, 700f, 0.08f)];
    private static readonly AudioClip[] DropSounds = [SynthClips.Click("SortDrop", 0.07f, 0.5f)];

    private readonly Controller _controller = new();
    private readonly List<SortSceneObject> _objects = [];
    /// <summary>
    /// The confirm button's state in the previous frame, so that a grab happens on the press and
    /// not while the button is held.
    /// </summary>
    private bool _prevHadButton;
    /// <summary>
    /// Index into _objects of the sample the gamepad carries, -1 for none; it stays valid because
    /// the list keeps its order after Start.
    /// </summary>
    private int _currentlyGrabbedObject = -1;
    private bool _started;

    public IReadOnlyList<SortSceneObject> Objects => _objects;

    public PointerArea PlantBox { get; private set; } = null!;

    public PointerArea MineralBox { get; private set; } = null!;

    public PointerArea AnimalBox { get; private set; } = null!;

    public Transform SelectorObject { get; private set; } = null!;

    public static GameObject Build()
    {
        var root = new GameObject(nameof(SortMinigame));
        var screen = root.AddComponent<SortMinigame>();
        MinigameArt.Panel(root, new Vector2(7f, 5.6f));
        screen.PlantBox = Box(root, "PlantBox", new Vector2(-2.1f, 1.1f), new Color(0.3f, 0.6f, 0.3f), "Plant");
        screen.MineralBox = Box(root, "MineralBox", new Vector2(0f, 1.1f), new Color(0.5f, 0.5f, 0.55f), "Mineral");
        screen.AnimalBox = Box(root, "AnimalBox", new Vector2(2.1f, 1.1f), new Color(0.65f, 0.45f, 0.3f), "Animal");
        for (var i = 0; i < 6; i++)
        {
            // i % 3 deals the kinds in turn, two samples of each; the samples share one spot until
            // Start spreads them.
            screen._objects.Add(Sample(root, i, (SortSceneObject.ObjType)(i % 3)));
        }

        var selector = ScreenKit.Child(root, "Selector", Vector2.Zero, -1.5f);
        var (body, shadow) = ScreenKit.LocalPlayerColors();
        selector.AddComponent<ShapeRenderer>().Shapes.AddRange([Shape.Circle(Vector2.Zero, 0.2f, body), Shape.Circle(Vector2.Zero, 0.2f, shadow, filled: false, thickness: 0.05f)]);
        screen.SelectorObject = selector.Transform;
        return root;
    }

    /// <summary>
    /// Whether the sample lies in the box of its kind, and its outline: blue in its box, cleared while it is
    /// carried elsewhere, red when it was dropped elsewhere.
    /// </summary>
    public bool CheckBox(SortSceneObject obj, bool dropped)
    {
        var box = obj.MyType switch
        {
            SortSceneObject.ObjType.Plant => PlantBox,
            SortSceneObject.ObjType.Mineral => MineralBox,
            _ => AnimalBox,
        };
        var outline = obj.Outline;
        var properties = obj.Shadow.Properties;
        // The hitbox decides, not the image: on a lifted sample it sits up to 0.35 lower, where
        // the shadow is.
        if (ScreenGeometry.Touches(obj.Collider, box))
        {
            properties.SetFloat(OutlineProperty, 1f);
            properties.SetColor(OutlineColorProperty, InBoxOutline);
            outline.Visible = true;
            outline.Color = InBoxOutline;
            return true;
        }

        if (!dropped)
        {
            properties.SetFloat(OutlineProperty, 0f);
            outline.Visible = false;
            return false;
        }

        properties.SetFloat(OutlineProperty, 1f);
        properties.SetColor(OutlineColorProperty, OutsideOutline);
        outline.Visible = true;
        outline.Color = OutsideOutline;
        return false;
    }

    protected override void Start()
    {
        _objects.Shuffle();
        var n = _objects.Count;
        for (var i = 0; i < n; i++)
        {
            // Six samples stand 0.8 apart, from -2 to 2; dividing by n - 1 needs at least two.
            // Their height keeps them below the boxes, so the check that follows outlines them in
            // red.
            _objects[i].Transform.LocalPosition = new Vector3(-2f + (4f * i / (n - 1)), UniformRandom.Range(-2.25f, -1.7f), -1f);
        }

        foreach (var obj in _objects)
        {
            CheckBox(obj, dropped: true);
        }

        SetupInput(disableCursor: false);
        _started = true;
    }

    protected override void Update()
    {
        // _started holds Update back until Start has placed the samples; a closing screen takes no
        // more input.
        if (!_started || AmClosing != CloseState.None)
        {
            return;
        }

        _controller.Update();
        if (!ActiveInputManager.UsesGamepadPath)
        {
            UpdatePointer();
        }
        else
        {
            UpdateGamepad();
        }
    }

    private void UpdatePointer()
    {
        SelectorObject.GameObject.SetActive(false);
        // A change from gamepad to pointer in mid-carry drops the sample where it is, with the
        // usual box test, before the grab is forgotten.
        if (_currentlyGrabbedObject >= 0)
        {
            Drop(_objects[_currentlyGrabbedObject]);
        }

        _prevHadButton = false;
        _currentlyGrabbedObject = -1;
        foreach (var obj in _objects)
        {
            switch (_controller.CheckDrag(obj.Collider))
            {
                case DragState.TouchStart:
                    PickUp(obj);
                    break;
                case DragState.Dragging:
                    var p = _controller.DragPosition;
                    obj.Transform.Position = new Vector3(p.X, p.Y, obj.Transform.Position.Z);
                    CheckBox(obj, dropped: false);
                    break;
                case DragState.Released:
                    Drop(obj);
                    break;
            }

            // A drop may have finished the step, so the remaining samples are left alone once the
            // screen is closing.
            if (AmClosing != CloseState.None)
            {
                return;
            }
        }
    }

    private void UpdateGamepad()
    {
        var cursor = VirtualCursor.CurrentPosition;
        SelectorObject.Position = new Vector3(cursor, SelectorObject.Position.Z);
        var button = InputPlayer.GetButton(InputConsts.Action.MenuConfirm);
        if (button)
        {
            if (!_prevHadButton)
            {
                // Samples are compared by their local positions, so the cursor is brought into the
                // screen's space first.
                var local = new Vector2(cursor.X - Transform.Position.X, cursor.Y - Transform.Position.Y);
                var best = float.MaxValue;
                for (var i = 0; i < _objects.Count; i++)
                {
                    var at = _objects[i].Transform.LocalPosition;
                    var distance = Vector2.DistanceSquared(new Vector2(at.X, at.Y), local);
                    // The limit is on the squared distance, so the reach is about 1.41 units; the
                    // nearest sample wins, and the lower index on a tie. With none in reach
                    // nothing is grabbed until the button is released and pressed again.
                    if (distance <= 2f && distance < best)
                    {
                        best = distance;
                        _currentlyGrabbedObject = i;
                    }
                }

                if (_currentlyGrabbedObject >= 0)
                {
                    PickUp(_objects[_currentlyGrabbedObject]);
                }
            }
            else if (_currentlyGrabbedObject >= 0)
            {
                var obj = _objects[_currentlyGrabbedObject];
                obj.Transform.Position = new Vector3(cursor, obj.Transform.Position.Z);
                CheckBox(obj, dropped: false);
            }
        }
        else if (_currentlyGrabbedObject >= 0)
        {
            var obj = _objects[_currentlyGrabbedObject];
            _currentlyGrabbedObject = -1;
            Drop(obj);
        }

        SelectorObject.GameObject.SetActive(_currentlyGrabbedObject < 0);
        _prevHadButton = button;
    }

    private void PickUp(SortSceneObject obj)
    {
        TaskSounds.Play(PickUpSounds[UniformRandom.Range(0, PickUpSounds.Length)]);
        // A fall still running would set the same lift as the new rise, so it is stopped. The
        // routines belong to the sample, so the screen's own closing routine is not touched.
        obj.StopAllCoroutines();
        obj.StartCoroutine(obj.CoShadowRise());
    }

    private void Drop(SortSceneObject obj)
    {
        var all = true;
        foreach (var sample in _objects)
        {
            // &= evaluates CheckBox for every sample even after one has failed, which refreshes
            // all the outlines; && would skip the rest.
            all &= CheckBox(sample, dropped: true);
        }

        obj.StopAllCoroutines();
        // The box test is evaluated before the fall begins, while the hitbox is still lowered with
        // the shadow. Its result makes the fall send a sample in its box to depth 2.5.
        obj.StartCoroutine(obj.CoShadowFall(CheckBox(obj, dropped: true), DropSounds[UniformRandom.Range(0, DropSounds.Length)]));
        // AmClosing keeps a later drop from advancing the task twice; with MyNormTask null the
        // screen still closes.
        if (all && AmClosing == CloseState.None)
        {
            MyNormTask?.NextStep();
            StartCoroutine(CoStartClose(0.75f));
        }
    }

    private static PointerArea Box(GameObject root, string name, Vector2 at, Color color, string label)
    {
        var box = ScreenKit.Shapes(root, name, at,
            Shape.Rectangle(Vector2.Zero, new Vector2(1.9f, 1.9f), color),
            Shape.Rectangle(Vector2.Zero, new Vector2(1.9f, 1.9f), ScreenKit.Ink, filled: false, thickness: 0.06f));
        ScreenKit.Text(box.GameObject, "Label", new Vector2(0f, 1.15f), 0.25f, label);
        // The hit area is 1.7 wide against the drawn 1.9, so a sample has to reach a little inside
        // the edge to count.
        return ScreenKit.Area(box.GameObject, new Vector2(1.7f, 1.7f));
    }

    private static SortSceneObject Sample(GameObject root, int index, SortSceneObject.ObjType type)
    {
        var sample = ScreenKit.Child(root, "Sample" + index, Vector2.Zero, -1f);
        var obj = sample.AddComponent<SortSceneObject>();
        obj.MyType = type;
        obj.Shadow = ScreenKit.Shapes(sample, "Shadow", Vector2.Zero, Shape.Circle(Vector2.Zero, 0.3f, new Color(0f, 0f, 0f, 0.35f)));
        // Made a child of the shadow, so it moves down with it when the sample is lifted.
        obj.Outline = ScreenKit.Shapes(obj.Shadow.GameObject, "Outline", Vector2.Zero, Shape.Circle(Vector2.Zero, 0.36f, Color.White, filled: false, thickness: 0.06f));
        var shape = type switch
        {
            SortSceneObject.ObjType.Plant => Shape.Polygon(TaskScreenArt.Regular(5, 0.3f, 90f), new Color(0.3f, 0.85f, 0.3f)),
            SortSceneObject.ObjType.Mineral => Shape.Polygon(TaskScreenArt.Lumpy(7, 0.3f, 0.2f, index), new Color(0.6f, 0.65f, 0.75f)),
            _ => Shape.Circle(Vector2.Zero, 0.28f, new Color(0.85f, 0.55f, 0.35f)),
        };
        obj.Image = ScreenKit.Shapes(sample, "Image", Vector2.Zero, shape);
        obj.Collider = ScreenKit.Area(sample, new Vector2(0.6f, 0.6f));
        return obj;
    }
}
