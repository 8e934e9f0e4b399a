/*
 * Runs a matching puzzle in which jar i belongs to slot i, a pairing given only by the shared
 * order of the lists that Build fills. Update first moves the selection outline, then leaves the
 * frame to the pointer or the gamepad path unless the screen is opening or closing. Both paths
 * snap a jar while it is carried and end in Place when it is let go, and Place asks CheckForWin
 * whether the step is done. SelectedSpecimen and its previous value connect the frames: the
 * gamepad path changes the selection, and the next Update draws it.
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
/// Specimen jars dragged each onto its own slot of the shelf. A jar near its slot snaps onto it, and placed jars
/// stay movable; the step is done once every jar lies on its slot. On the gamepad the stick picks a jar by
/// direction and the confirm button carries it.
/// </summary>
public sealed class SpecimenGame : Minigame
{
    public const float SnapDistance = 0.25f;
    public const int SpecimenCount = 6;
    public const string OutlineProperty = "_Outline";

    private static readonly AudioClip[] PlaceSounds = [SynthClips.Click("SpecimenPlace0", 0.06f, 0.5f), SynthClips.Click("SpecimenPlace01", 0.08f, 0.45f)];

    private readonly Controller _cont = new();
    private readonly List<PointerArea> _specimens = [];
    private readonly List<Transform> _slots = [];
    private readonly List<ShapeRenderer> _sprites = [];
    private readonly List<ShapeRenderer> _outlines = [];
    private bool _prevHadStick;
    private bool _prevHadButton;
    /// <summary>
    /// The jar that has the outline now, -1 for none. Starting at -1 while SelectedSpecimen starts
    /// at 0 makes the first Update outline jar 0.
    /// </summary>
    private int _prevSelectedSpecimen = -1;

    public IReadOnlyList<PointerArea> Specimens => _specimens;

    public IReadOnlyList<Transform> Slots => _slots;

    public IReadOnlyList<ShapeRenderer> SpecimenSprites => _sprites;

    public int SelectedSpecimen { get; set; }

    public static GameObject Build()
    {
        var root = new GameObject(nameof(SpecimenGame));
        var screen = root.AddComponent<SpecimenGame>();
        MinigameArt.Panel(root, new Vector2(7f, 5.6f));
        ScreenKit.Shapes(root, "Shelf", new Vector2(0f, 1.1f), Shape.Rectangle(Vector2.Zero, new Vector2(6.4f, 2.4f), new Color(0.36f, 0.27f, 0.2f)));
        var colors = new[]
        {
            new Color(0.9f, 0.3f, 0.3f), new Color(0.3f, 0.8f, 0.35f), new Color(0.35f, 0.5f, 1f),
            new Color(0.95f, 0.8f, 0.25f), new Color(0.75f, 0.4f, 0.9f), new Color(0.3f, 0.85f, 0.85f),
        };
        for (var i = 0; i < SpecimenCount; i++)
        {
            var slotAt = new Vector2(-2.5f + (1.66f * (i % 3)) + (i >= 3 ? 0.8f : 0f), i < 3 ? 1.7f : 0.5f);
            var slot = ScreenKit.Shapes(root, "Slot" + i, slotAt,
                Shape.Circle(Vector2.Zero, 0.34f, new Color(0.2f, 0.15f, 0.1f)),
                Shape.Circle(Vector2.Zero, 0.34f, colors[i], filled: false, thickness: 0.05f));
            screen._slots.Add(slot.Transform);
            var jarAt = new Vector2(-2.75f + (1.1f * i), -1.6f);
            var jar = ScreenKit.Child(root, "Specimen" + i, jarAt, -0.3f);
            var sprite = jar.AddComponent<ShapeRenderer>();
            sprite.Shapes.AddRange(
            [
                Shape.Rectangle(Vector2.Zero, new Vector2(0.5f, 0.62f), new Color(0.8f, 0.9f, 0.95f, 0.55f)),
                Shape.Circle(new Vector2(0f, -0.05f), 0.17f, colors[i]),
                Shape.Rectangle(new Vector2(0f, 0.36f), new Vector2(0.56f, 0.12f), ScreenKit.DarkSteel),
            ]);
            screen._sprites.Add(sprite);
            var outline = ScreenKit.Shapes(jar, "Outline", Vector2.Zero, Shape.Rectangle(Vector2.Zero, new Vector2(0.66f, 0.82f), Color.Yellow, filled: false, thickness: 0.07f));
            outline.Visible = false;
            screen._outlines.Add(outline);
            screen._specimens.Add(ScreenKit.Area(jar, new Vector2(0.6f, 0.8f)));
        }

        ScreenKit.Text(root, "Hint", new Vector2(0f, -2.45f), 0.22f,
            $"Drag each jar to its shelf, or {InputPlayer.KeyPrompt(InputConsts.Action.TaskLHorizontal)}/{InputPlayer.KeyPrompt(InputConsts.Action.TaskLVertical)} to pick and {InputPlayer.KeyPrompt(InputConsts.Action.MenuConfirm)} to carry");
        return root;
    }

    /// <summary>
    /// The specimen a stick push in <paramref name="direction"/> selects from <paramref name="selected"/>: the
    /// best scoring other one, where the first other one wins unless a later one scores higher and above zero,
    /// so a push towards empty space still moves the selection.
    /// </summary>
    public static int PickByStick(IReadOnlyList<Vector2> positions, int selected, Vector2 direction)
    {
        // The direction must not be zero, since normalizing it would give no usable number;
        // UpdateGamepad calls this only past its dead zone. selected must be a valid index.
        var u = Vector2.Normalize(direction);
        var candidate = -1;
        var best = float.NegativeInfinity;
        for (var i = 0; i < positions.Count; i++)
        {
            if (i == selected)
            {
                continue;
            }

            var d = positions[i] - positions[selected];
            var length = d.Length();
            // The cosine of the angle to the push, divided by a mild distance penalty. Straight
            // ahead at 3 units scores 1 / 1.1 = 0.91 and beats a jar 1 unit away at 45 degrees
            // with 0.71, so direction weighs more than nearness. A jar in the same place scores 0.
            var score = length > 0f ? Vector2.Dot(u, d / length) / (0.95f + (0.05f * length)) : 0f;
            // In the starting row with jar 2 selected, a push right takes jar 0 at -0.94 as
            // fallback, skips jar 1 and settles on jar 3 at 0.995; jar 4 scores only 0.94. A push
            // left from jar 0 finds no score above zero and keeps jar 1.
            if (candidate < 0 || (score > best && score > 0f))
            {
                candidate = i;
                best = score;
            }
        }

        return candidate < 0 ? selected : candidate;
    }

    public override void Begin(PlayerTask? task)
    {
        base.Begin(task);
        // The virtual cursor starts disabled, as the stick selects jars; UpdateGamepad enables it
        // for a carry.
        SetupInput(disableCursor: true);
    }

    /// <summary>True when every specimen lies within the snap distance of its slot.</summary>
    public bool AllPlaced()
    {
        for (var i = 0; i < _specimens.Count; i++)
        {
            if (!Near(i))
            {
                return false;
            }
        }

        return true;
    }

    protected override void Update()
    {
        _cont.Update();
        if (SelectedSpecimen != _prevSelectedSpecimen)
        {
            SetOutline(_prevSelectedSpecimen, false);
            SetOutline(SelectedSpecimen, true);
            _prevSelectedSpecimen = SelectedSpecimen;
        }

        if (AmOpening || AmClosing != CloseState.None)
        {
            return;
        }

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
        _prevHadStick = false;
        _prevHadButton = false;
        // Entering the pointer path takes the outline away and clears both selection values, so
        // Update sees no difference and does not draw it again.
        if (_prevSelectedSpecimen >= 0)
        {
            SetOutline(_prevSelectedSpecimen, false);
            _prevSelectedSpecimen = -1;
            SelectedSpecimen = -1;
        }

        for (var i = 0; i < _specimens.Count; i++)
        {
            switch (_cont.CheckDrag(_specimens[i]))
            {
                case DragState.Dragging:
                    var screenAt = Transform.Position;
                    var p = _cont.DragPosition;
                    // Each frame starts again from the pointer's position, so a snapped jar comes
                    // free once the pointer is 0.25 or more from the slot.
                    _specimens[i].Transform.LocalPosition = new Vector3(p.X - screenAt.X, p.Y - screenAt.Y, 0f);
                    SnapIfNear(i);
                    break;
                case DragState.Released:
                    Place(i);
                    break;
            }
        }
    }

    private void UpdateGamepad()
    {
        // The pointer path leaves -1, which cannot index the list, so the gamepad starts from jar
        // 0.
        if (SelectedSpecimen < 0)
        {
            SelectedSpecimen = 0;
        }

        var stick = InputPlayer.GetAxis2DRaw(InputConsts.Action.TaskLHorizontal, InputConsts.Action.TaskLVertical);
        var button = InputPlayer.GetButton(InputConsts.Action.MenuConfirm);
        var specimen = _specimens[SelectedSpecimen].Transform;
        if (button)
        {
            if (!_prevHadButton)
            {
                // On the press the cursor is enabled and put on the jar, so that the jar does not
                // jump when it starts to follow the cursor in the next frame.
                InputHandler!.DisableVirtualCursor = false;
                var at = specimen.Position;
                VirtualCursor.SetWorldPosition(at.X, at.Y);
            }
            else
            {
                var cursor = VirtualCursor.CurrentPosition;
                var slot = _slots[SelectedSpecimen].Position;
                var z = specimen.Position.Z;
                // The cursor's distance decides, not the jar's: a snapped jar lies on its slot,
                // and testing its own position would never let it go.
                specimen.Position = Vector2.Distance(cursor, new Vector2(slot.X, slot.Y)) < SnapDistance
                    ? new Vector3(slot.X, slot.Y, z)
                    : new Vector3(cursor, z);
            }

            _prevHadButton = true;
            return;
        }

        if (_prevHadButton)
        {
            // The release frame places the jar and returns, so the stick cannot change the
            // selection in the frame that ends a carry.
            InputHandler!.DisableVirtualCursor = true;
            Place(SelectedSpecimen);
            _prevHadButton = false;
            return;
        }

        var pushed = stick.LengthSquared() > 0.7f;
        // One push moves the selection once; the stick must fall back to a length of about 0.84 or
        // less before the next.
        if (pushed && !_prevHadStick)
        {
            var positions = _specimens.Select(s => new Vector2(s.Transform.Position.X, s.Transform.Position.Y)).ToList();
            SelectedSpecimen = PickByStick(positions, SelectedSpecimen, stick);
        }

        _prevHadStick = pushed;
    }

    private void Place(int i)
    {
        if (SnapIfNear(i))
        {
            if (Constants.ShouldPlaySfx())
            {
                TaskSounds.Play(PlaceSounds[UniformRandom.Range(0, PlaceSounds.Length)], 1f, UniformRandom.Range(0.8f, 1.2f));
            }
        }

        // Runs for a jar let go anywhere, on its slot or not. Only releases get here, so dragging
        // the last jar across its slot does not end the step.
        CheckForWin();
    }

    private void CheckForWin()
    {
        if (!AllPlaced() || AmClosing != CloseState.None)
        {
            return;
        }

        // SelectedSpecimen still equals the previous value, so Update does not light the outline
        // again during the close.
        SetOutline(_prevSelectedSpecimen, false);
        MyNormTask?.NextStep();
        StartCoroutine(CoStartClose(0.75f));
    }

    private bool Near(int i)
    {
        var a = _specimens[i].Transform.Position;
        var b = _slots[i].Position;
        return Vector2.Distance(new Vector2(a.X, a.Y), new Vector2(b.X, b.Y)) < SnapDistance;
    }

    private bool SnapIfNear(int i)
    {
        if (!Near(i))
        {
            return false;
        }

        var t = _specimens[i].Transform;
        var slot = _slots[i].Position;
        t.Position = new Vector3(slot.X, slot.Y, t.Position.Z);
        return true;
    }

    private void SetOutline(int i, bool on)
    {
        // An index of -1 means no jar and arrives here on the first Update, so indices out of
        // range are ignored.
        if (i < 0 || i >= _sprites.Count)
        {
            return;
        }

        _sprites[i].Properties.SetFloat(OutlineProperty, on ? 10f : 0f);
        _outlines[i].Visible = on;
    }
}
