/*
 * Runs a drag-and-drop screen in which item i of a rack belongs to slot i. Build creates both
 * racks and the hand marker, and Begin then shows the rack chosen by ConsoleId. Each frame, Update
 * polls the controller and, unless the screen is closing, passes that rack's two lists to
 * DoUpdate. DoUpdate moves held items, snaps them near their hooks and, on a release, locks the
 * item and checks whether the whole rack is done. It leaves the held item in CurrentGrabbedObject,
 * from which Update then places the hand.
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

namespace Quorvane.Screens.Tasks.Sorting;

/// <summary>
/// The armoury racks: console 1 shows the pistol rack, every other console the rifle rack. Each weapon hangs on
/// its own hook; one let go near its empty hook snaps on and stays locked there, one let go elsewhere stays
/// where it was dropped. The gamepad drives the virtual cursor, which the pointer model treats as a pointer.
/// </summary>
public sealed class StowArms : Minigame
{
    /// <summary>
    /// Measured in the x-y plane from item to hook. Exactly 0.25 still counts as near, because the
    /// tests reject only larger distances.
    /// </summary>
    public const float SnapDistance = 0.25f;
    public const int ItemCount = 4;

    private static readonly AudioClip PickupGun = SynthClips.Click("StowPickupGun", 0.05f, 0.5f);
    private static readonly AudioClip PlaceGun = SynthClips.Tone("StowPlaceGun", 400f, 250f, 0.1f);
    private static readonly AudioClip PickupRifle = SynthClips.Click("StowPickupRifle", 0.07f, 0.5f);
    private static readonly AudioClip PlaceRifle = SynthClips.Tone("StowPlaceRifle", 300f, 180f, 0.12f);

    private readonly Controller _cont = new();
    /// <summary>
    /// Parallel to _gunsSlots: Rack appends to both in the same loop pass, and DoUpdate and
    /// CheckForWin pair them by index, so neither may be reordered alone.
    /// </summary>
    private readonly List<PointerArea> _gunColliders = [];
    private readonly List<DragSlot> _gunsSlots = [];
    private readonly List<PointerArea> _rifleColliders = [];
    private readonly List<DragSlot> _rifleSlots = [];
    /// <summary>
    /// The order is fixed: 0 empty hand, 1 with pistol, 2 with rifle. Update picks the visible one
    /// by that index.
    /// </summary>
    private readonly List<GameObject> _selectorSubobjects = [];
    /// <summary>
    /// Item position minus press point, taken at TouchStart, so the item keeps its place under the
    /// pointer. With an item at (-2.3, -1.5) pressed at (-2.1, -1.4), the offset is (-0.2, -0.1),
    /// and dragging to (0, 1) puts the item at (-0.2, 0.9).
    /// </summary>
    private Vector3 _grabOffset;

    public GameObject GunContent { get; private set; } = null!;

    public GameObject RifleContent { get; private set; } = null!;

    public Transform SelectorObject { get; private set; } = null!;

    /// <summary>
    /// Cleared at the start of each DoUpdate and set again only while an item is pressed or held,
    /// so it is already null in the frame of a release.
    /// </summary>
    public PointerArea? CurrentGrabbedObject { get; private set; }

    public bool Pistols => ConsoleId == 1;

    public IReadOnlyList<PointerArea> Items => Pistols ? _gunColliders : _rifleColliders;

    public IReadOnlyList<DragSlot> Slots => Pistols ? _gunsSlots : _rifleSlots;

    public AudioClip PickupSound => Pistols ? PickupGun : PickupRifle;

    public AudioClip PlaceSound => Pistols ? PlaceGun : PlaceRifle;

    public static GameObject Build()
    {
        var root = new GameObject(nameof(StowArms));
        var screen = root.AddComponent<StowArms>();
        MinigameArt.Panel(root, new Vector2(7f, 5.6f));
        var (body, shadow) = ScreenKit.LocalPlayerColors();
        screen.GunContent = Rack(root, "GunContent", screen._gunColliders, screen._gunsSlots, pistol: true);
        screen.RifleContent = Rack(root, "RifleContent", screen._rifleColliders, screen._rifleSlots, pistol: false);
        var selector = ScreenKit.Child(root, "Selector", Vector2.Zero, -2f);
        screen.SelectorObject = selector.Transform;
        screen._selectorSubobjects.Add(ScreenKit.Shapes(selector, "EmptyHand", Vector2.Zero, Hand(body, shadow)).GameObject);
        screen._selectorSubobjects.Add(ScreenKit.Shapes(selector, "PistolHand", Vector2.Zero, [.. Hand(body, shadow), Shape.Rectangle(new Vector2(0.2f, 0.1f), new Vector2(0.4f, 0.12f), ScreenKit.Ink)]).GameObject);
        screen._selectorSubobjects.Add(ScreenKit.Shapes(selector, "RifleHand", Vector2.Zero, [.. Hand(body, shadow), Shape.Rectangle(new Vector2(0.4f, 0.1f), new Vector2(0.9f, 0.12f), ScreenKit.Ink)]).GameObject);
        return root;
    }

    public override void Begin(PlayerTask? task)
    {
        base.Begin(task);
        GunContent.SetActive(Pistols);
        RifleContent.SetActive(!Pistols);
        SetupInput(disableCursor: false);
    }

    protected override void Update()
    {
        _cont.Update();
        // The hand is shown only on the gamepad path, but its position and picture are still
        // updated below while it is hidden.
        SelectorObject.GameObject.SetActive(ActiveInputManager.UsesGamepadPath);
        if (AmClosing == CloseState.None)
        {
            DoUpdate(Items, Slots);
        }

        var grabbed = CurrentGrabbedObject;
        // Read after DoUpdate, so a held item that has just snapped to its hook takes the hand
        // with it; with nothing held, the hand follows the virtual cursor.
        var at = grabbed != null ? grabbed.Transform.Position : new Vector3(VirtualCursor.CurrentPosition, 0f);
        SelectorObject.Position = new Vector3(at.X, at.Y, SelectorObject.Position.Z);
        var shown = grabbed == null ? 0 : Pistols ? 1 : 2;
        for (var i = 0; i < _selectorSubobjects.Count; i++)
        {
            _selectorSubobjects[i].SetActive(i == shown);
        }
    }

    private void DoUpdate(IReadOnlyList<PointerArea> colliders, IReadOnlyList<DragSlot> slots)
    {
        CurrentGrabbedObject = null;
        for (var i = 0; i < colliders.Count; i++)
        {
            var item = colliders[i];
            var slot = slots[i];
            // An item recorded as its slot's occupant is skipped before its drag state is read,
            // which is what keeps it locked.
            if (ReferenceEquals(slot.Occupant, item))
            {
                continue;
            }

            switch (_cont.CheckDrag(item))
            {
                case DragState.TouchStart:
                    TaskSounds.Play(PickupSound, 1f, UniformRandom.Range(0.8f, 1.2f));
                    CurrentGrabbedObject = item;
                    var p = item.Transform.Position;
                    var start = _cont.DragStartPosition;
                    _grabOffset = new Vector3(p.X - start.X, p.Y - start.Y, 0f);
                    break;
                case DragState.Holding:
                case DragState.Dragging:
                    CurrentGrabbedObject = item;
                    var drag = _cont.DragPosition;
                    item.Transform.Position = new Vector3(drag.X + _grabOffset.X, drag.Y + _grabOffset.Y, Transform.Position.Z);
                    // Only a preview: the result is ignored and Occupant stays unset. The next
                    // held frame recomputes the position from the pointer, so pulling away lifts
                    // the item off the hook again.
                    SnapIfNear(item, slot);
                    break;
                case DragState.Released:
                    // A release does not reapply the pointer position, so the test uses the place
                    // the last held frame left the item in.
                    if (SnapIfNear(item, slot))
                    {
                        slot.Occupant = item;
                        TaskSounds.Play(PlaceSound, 1f, UniformRandom.Range(0.8f, 1.2f));
                    }

                    CheckForWin(colliders, slots);
                    break;
            }
        }
    }

    private void CheckForWin(IReadOnlyList<PointerArea> colliders, IReadOnlyList<DragSlot> slots)
    {
        for (var i = 0; i < colliders.Count; i++)
        {
            // One item out of range ends the check, so a release away from the hooks cannot finish
            // the task.
            if (Distance(colliders[i], slots[i]) > SnapDistance)
            {
                return;
            }
        }

        MyNormTask?.NextStep();
        StartCoroutine(CoStartClose(0.75f));
    }

    /// <summary>
    /// Moves the item onto a free hook in range and returns true, otherwise leaves it alone.
    /// Recording the occupant is left to the caller, since this also runs during a drag.
    /// </summary>
    private static bool SnapIfNear(PointerArea item, DragSlot slot)
    {
        if (slot.Occupant != null || Distance(item, slot) > SnapDistance)
        {
            return false;
        }

        var target = slot.TargetPosition;
        item.Transform.Position = new Vector3(target.X, target.Y, item.Transform.Position.Z);
        return true;
    }

    private static float Distance(PointerArea item, DragSlot slot)
    {
        var a = item.Transform.Position;
        var b = slot.TargetPosition;
        return Vector2.Distance(new Vector2(a.X, a.Y), new Vector2(b.X, b.Y));
    }

    private static Shape[] Hand(Color body, Color shadow) =>
        [Shape.Circle(Vector2.Zero, 0.22f, body), Shape.Circle(Vector2.Zero, 0.22f, shadow, filled: false, thickness: 0.05f)];

    private static GameObject Rack(GameObject root, string name, List<PointerArea> colliders, List<DragSlot> slots, bool pistol)
    {
        var rack = ScreenKit.Child(root, name, Vector2.Zero);
        ScreenKit.Shapes(rack, "Board", new Vector2(0f, 1f), Shape.Rectangle(Vector2.Zero, new Vector2(6.2f, 2.6f), new Color(0.3f, 0.3f, 0.34f)));
        var length = pistol ? 0.7f : 1.5f;
        for (var i = 0; i < ItemCount; i++)
        {
            // Hook centres fall at x = -2.2, -0.75, 0.7 and 2.15. A rifle frame is 1.6 wide, so
            // the row spans -3.0 to 2.95, inside the board's -3.1 to 3.1.
            var slotAt = new Vector2(-2.2f + (1.45f * i), 1f);
            var hook = ScreenKit.Shapes(rack, "Slot" + i, slotAt,
                Shape.Rectangle(Vector2.Zero, new Vector2(length + 0.1f, 0.5f), new Color(0.2f, 0.2f, 0.22f)),
                Shape.Rectangle(Vector2.Zero, new Vector2(length + 0.1f, 0.5f), Color.White, filled: false, thickness: 0.03f));
            var slot = hook.GameObject.AddComponent<DragSlot>();
            slots.Add(slot);
            // Odd items sit 0.2 further right and 0.5 higher, giving (-2.3, -1.5), (-0.6, -1),
            // (0.7, -1.5) and (2.4, -1). All start at least 2 below the hooks, well outside
            // SnapDistance.
            var itemAt = new Vector2(-2.3f + (1.5f * i) + ((i % 2) * 0.2f), -1.5f + ((i % 2) * 0.5f));
            var item = ScreenKit.Child(rack, (pistol ? "Pistol" : "Rifle") + i, itemAt, -0.3f);
            item.AddComponent<ShapeRenderer>().Shapes.AddRange(
            [
                Shape.Rectangle(Vector2.Zero, new Vector2(length, 0.22f), ScreenKit.Ink),
                Shape.Rectangle(new Vector2((-length / 2f) + 0.12f, -0.18f), new Vector2(0.14f, 0.32f), new Color(0.35f, 0.25f, 0.18f)),
            ]);
            colliders.Add(ScreenKit.Area(item, new Vector2(length, 0.5f)));
        }

        return rack;
    }
}
