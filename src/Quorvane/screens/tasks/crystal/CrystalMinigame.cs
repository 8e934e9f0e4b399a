/*
 * Runs a puzzle in which piece i belongs to slot i. Build cuts slots and pieces from the same
 * outlines, Start shuffles the pieces onto the tray, and Update hands each frame to PointerInput
 * or GamepadInput. Both end a carry alike: CheckSolution attaches a piece that lies over its slot,
 * and SlideBackIfLoose sends any other back to its tray place. A set TargetPosition is what marks
 * a piece as attached. The list _pieces keeps build order and _shuffled keeps tray order, so an
 * index into one does not fit the other.
 */
using System.Numerics;
using Engine.Audio;
using Engine.Core;
using Engine.Drawing;
using Quorvane.Core.Util;
using Quorvane.Screens.Tasks.Kit;
using Quorvane.Ui.Effects;
using Quorvane.Ui.Input;
using Quorvane.Ui.Input.Gamepad;

namespace Quorvane.Screens.Tasks.Crystal;

/// <summary>
/// A broken crystal whose pieces lie shuffled on a tray; each is dragged onto its own slot, where it stays and
/// floats. The mouse drags; the gamepad (or WASD) flicks the selection between pieces and holds confirm (or
/// Space) to carry the selected piece with the stick.
/// </summary>
public sealed class CrystalMinigame : Minigame
{
    public const float TrayY = -2.28f;
    public const float CursorSpeed = 4f;

    private readonly List<CrystalBehaviour> _pieces = [];
    private readonly List<Transform> _slots = [];
    private readonly Controller _controller = new();
    private readonly FloatRange _xRange = new(-2.6f, 2.6f);
    private readonly List<CrystalBehaviour> _shuffled = [];
    /// <summary>
    /// Whether the stick was already pushed in the last frame, so that one flick moves the
    /// selection once and not on every frame it is held.
    /// </summary>
    private bool _prevHadStick;
    /// <summary>
    /// True while the gamepad carries a piece. It tells the first frame of a hold from later ones
    /// and lets Update steer the cursor.
    /// </summary>
    private bool _prevHadButton;
    /// <summary>
    /// The selection as the last frame left it; Update moves the highlight when SelectedCrystal
    /// differs. With -1 there is no earlier piece to take the highlight from.
    /// </summary>
    private int _prevSelectedCrystal = -1;
    /// <summary>
    /// Keeps the task step and the close from being triggered twice.
    /// </summary>
    private bool _done;

    public IReadOnlyList<CrystalBehaviour> CrystalPieces => _pieces;

    public IReadOnlyList<Transform> CrystalSlots => _slots;

    /// <summary>The pieces in tray order.</summary>
    public IReadOnlyList<CrystalBehaviour> Shuffled => _shuffled;

    public int SelectedCrystal { get; private set; }

    public AudioClip[] PickUpSounds { get; } =
        [SynthClips.Tone("CrystalPickUp0", 1100f, 1300f, 0.08f), SynthClips.Tone("CrystalPickUp1", 1250f, 1500f, 0.08f)];

    public AudioClip AttachSound { get; set; } = SynthClips.Tone("CrystalAttach", 700f, 1800f, 0.2f);

    public static GameObject Build()
    {
        var root = new GameObject(nameof(CrystalMinigame));
        var screen = root.AddComponent<CrystalMinigame>();
        MinigameArt.Panel(root, new Vector2(7f, 6f));
        ScreenKit.Shapes(root, "Tray", new Vector2(0f, TrayY), Shape.Rectangle(Vector2.Zero, new Vector2(6.4f, 1.1f), ScreenKit.DarkSteel));
        ScreenKit.Shapes(root, "Stand", new Vector2(0f, -0.95f), Shape.Rectangle(Vector2.Zero, new Vector2(2.6f, 0.3f), ScreenKit.Steel));

        // Five shards of one tall crystal, each outline a slot and each filled shape its piece.
        Vector2[][] shards =
        [
            [new(-0.5f, 0.5f), new(0f, 1.2f), new(0.5f, 0.5f)],
            [new(-0.5f, 0.5f), new(0.5f, 0.5f), new(0.5f, -0.1f), new(-0.5f, -0.1f)],
            [new(-0.5f, -0.1f), new(0.5f, -0.1f), new(0.35f, -0.8f), new(-0.35f, -0.8f)],
            [new(-0.5f, 0.5f), new(-0.5f, -0.1f), new(-1f, 0.2f)],
            [new(0.5f, 0.5f), new(1f, 0.2f), new(0.5f, -0.1f)],
        ];
        var centerY = 1.05f;
        for (var i = 0; i < shards.Length; i++)
        {
            var center = Centroid(shards[i]);
            // The corners are taken relative to their centre, so the transform sits in the middle
            // of the shard and a piece placed at its slot's position covers the outline exactly.
            // The first shard has its centre at (0, 0.733), which puts its slot at (0, 1.783).
            var local = shards[i].Select(p => p - center).ToArray();
            var slot = ScreenKit.Shapes(root, "Slot" + i, center + new Vector2(0f, centerY),
                Shape.Polygon(local, new Color(0.2f, 0.24f, 0.3f)),
                Shape.Polygon(local, new Color(0.6f, 0.85f, 1f, 0.5f), filled: false, thickness: 0.04f));
            screen._slots.Add(slot.Transform);
            var piece = ScreenKit.Child(root, "Piece" + i, Vector2.Zero, -0.5f);
            var renderer = piece.AddComponent<ShapeRenderer>();
            renderer.Shapes.Add(Shape.Polygon(local, Color.White));
            renderer.Shapes.Add(Shape.Polygon(local, new Color(0.3f, 0.5f, 0.75f), filled: false, thickness: 0.04f));
            var behaviour = piece.AddComponent<CrystalBehaviour>();
            behaviour.Renderer = renderer;
            // The same area serves for grabbing and for the slot test in CheckSolution, so its
            // size also sets how exact a drop must be.
            behaviour.Collider = ScreenKit.Area(piece, new Vector2(0.9f, 0.9f));
            // CrystalBehaviour multiplies this by 100, which sets the pieces 37 units apart in the
            // noise: 0, 37, 74 and so on.
            behaviour.PieceIndex = i * 0.37f;
            // Blue falls by 0.06 a piece, from 1 for the first to 0.76 for the fifth, so
            // neighbours differ slightly.
            behaviour.BaseColor = new Color(0.55f, 0.85f, 1f - (i * 0.06f));
            screen._pieces.Add(behaviour);
        }

        ScreenKit.Text(root, "Hint", new Vector2(0f, 2.65f), 0.2f,
            $"Drag each piece to its place, or pick with {InputPlayer.KeyPrompt(InputConsts.Action.TaskLHorizontal)} and carry with {InputPlayer.KeyPrompt(InputConsts.Action.MenuConfirm)} held");
        return root;
    }

    /// <summary>Where piece <paramref name="k"/> of the tray order rests.</summary>
    public Vector2 TrayPosition(int k) => new(_xRange.Lerp((k + 0.5f) / _shuffled.Count), TrayY);

    protected override void Start()
    {
        // The list must be full before the loop below, because TrayPosition divides by its count.
        // Update also does nothing while it is empty.
        _shuffled.Clear();
        _shuffled.AddRange(_pieces);
        _shuffled.Shuffle();
        var n = _shuffled.Count;
        for (var k = 0; k < n; k++)
        {
            // TrayPosition centres each piece in an equal share of the tray: five pieces lie at x
            // -2.08, -1.04, 0, 1.04 and 2.08. Their depths run from -0.025 to 0.015, so no two
            // share one.
            _shuffled[k].Transform.LocalPosition = new Vector3(TrayPosition(k), (k - (n / 2f)) / 100f);
        }

        SetupInput(disableCursor: true);
        base.Start();
    }

    /// <summary>Attaches piece <paramref name="i"/> when it lies over its slot, and finishes once none is loose.</summary>
    public void CheckSolution(int i)
    {
        var piece = _pieces[i];
        // A piece that is already attached is left alone, so releasing it again neither flashes
        // the crystal nor counts as a new step.
        if (piece.TargetPosition != null)
        {
            return;
        }

        var slot = _slots[i].Position;
        // The test asks whether the slot's centre lies in the piece's area, and only for the
        // piece's own slot.
        if (piece.Collider.Contains(new Vector2(slot.X, slot.Y)))
        {
            TaskSounds.Play(AttachSound);
            piece.TargetPosition = _slots[i];
            piece.CanMove = false;
            // The flash spreads outwards in build order, 0.1 seconds a step. If piece 2 lands, it
            // flashes at once, pieces 1 and 3 after 0.1 and pieces 0 and 4 after 0.2.
            for (var j = i; j < _pieces.Count; j++)
            {
                _pieces[j].Flash((j - i) * 0.1f);
            }

            for (var j = i - 1; j >= 0; j--)
            {
                _pieces[j].Flash((i - j) * 0.1f);
            }

            // Finds the loose piece furthest left, so the gamepad selection moves on to one that
            // still needs placing. With none loose it stays -1 and the selection is kept.
            var next = -1;
            for (var j = 0; j < _pieces.Count; j++)
            {
                if (_pieces[j].TargetPosition == null && (next < 0 || _pieces[j].Transform.LocalPosition.X < _pieces[next].Transform.LocalPosition.X))
                {
                    next = j;
                }
            }

            if (next >= 0)
            {
                _pieces[SelectedCrystal].ReceiveMouseOut();
                SelectedCrystal = next;
            }
        }

        if (_done || _pieces.Any(p => p.TargetPosition == null))
        {
            return;
        }

        _done = true;
        MyNormTask?.NextStep();
        StartCoroutine(CoStartClose(0.75f));
    }

    protected override void Update()
    {
        if (_shuffled.Count == 0)
        {
            return;
        }

        // The stick steers the cursor only during a carry; at other times it is free to pick
        // pieces.
        if (ActiveInputManager.UsesGamepadPath && _prevHadButton)
        {
            StickCursor.Steer(Transform, CursorSpeed, new Vector2(3.4f, 2.9f));
        }

        _controller.Update();
        if (SelectedCrystal != _prevSelectedCrystal)
        {
            if (_prevSelectedCrystal >= 0)
            {
                _pieces[_prevSelectedCrystal].ReceiveMouseOut();
            }

            _prevSelectedCrystal = SelectedCrystal;
            _pieces[SelectedCrystal].ReceiveMouseOver();
        }

        if (!ActiveInputManager.UsesGamepadPath)
        {
            PointerInput();
        }
        else if (!AmOpening && AmClosing == CloseState.None)
        {
            GamepadInput();
        }
    }

    private void PointerInput()
    {
        // Clears the gamepad's state, so a return to it starts with no carry or push half done.
        _prevHadStick = false;
        _prevHadButton = false;
        if (_prevSelectedCrystal >= 0)
        {
            _pieces[_prevSelectedCrystal].ReceiveMouseOut();
            _prevSelectedCrystal = -1;
            SelectedCrystal = Math.Max(0, SelectedCrystal);
        }

        for (var i = 0; i < _pieces.Count; i++)
        {
            var piece = _pieces[i];
            switch (_controller.CheckDrag(piece.Collider))
            {
                case DragState.TouchStart:
                    TaskSounds.Play(PickUpSounds[IntRange.Next(PickUpSounds.Length)]);
                    // Ends a slide back to the tray that is still running, which would otherwise
                    // pull the piece away from the pointer.
                    piece.StopAllCoroutines();
                    break;
                case DragState.Dragging:
                    var at = _controller.DragPosition;
                    // The piece keeps its own depth offset from the screen while it is dragged.
                    piece.Transform.Position = new Vector3(at, Transform.Position.Z + piece.Transform.LocalPosition.Z);
                    break;
                case DragState.Released:
                    // This must come before the slide, which looks at TargetPosition to tell
                    // whether the piece was attached.
                    CheckSolution(i);
                    SlideBackIfLoose(piece);
                    break;
            }
        }

        // Pointer use leaves no highlight behind, so the gamepad starts afresh.
        if (_prevSelectedCrystal < 0)
        {
            _prevSelectedCrystal = SelectedCrystal;
        }
    }

    private void GamepadInput()
    {
        var stick = InputPlayer.GetAxis2DRaw(InputConsts.Action.TaskLHorizontal, InputConsts.Action.TaskLVertical);
        var piece = _pieces[SelectedCrystal];
        if (InputPlayer.GetButton(InputConsts.Action.MenuConfirm))
        {
            if (!_prevHadButton)
            {
                _prevHadButton = true;
                var at = piece.Transform.Position;
                // The cursor is brought to the piece in the first frame of a hold. From the next
                // frame the piece follows the cursor, and without this it would jump to wherever
                // that was.
                VirtualCursor.SetWorldPosition(at.X, at.Y);
                TaskSounds.Play(PickUpSounds[IntRange.Next(PickUpSounds.Length)]);
                piece.StopAllCoroutines();
            }
            else
            {
                var cursor = VirtualCursor.CurrentPosition;
                piece.Transform.Position = new Vector3(cursor, piece.Transform.Position.Z);
            }

            return;
        }

        if (_prevHadButton)
        {
            _prevHadButton = false;
            // Copied because CheckSolution may move SelectedCrystal to the next loose piece, and
            // the slide must act on the one let go.
            var released = SelectedCrystal;
            CheckSolution(released);
            SlideBackIfLoose(_pieces[released]);
            return;
        }

        // Compared with the squared length, so the stick has to be pushed to about 0.84.
        var pushed = stick.LengthSquared() > 0.7f;
        if (pushed && !_prevHadStick)
        {
            SelectToward(stick);
        }

        _prevHadStick = pushed;
    }

    /// <summary>The piece that lies most nearly along <paramref name="stick"/> from the selected one, nearer ones first.</summary>
    private void SelectToward(Vector2 stick)
    {
        // Called only for a pushed stick, so the length is not zero here.
        var u = Vector2.Normalize(stick);
        var from = _pieces[SelectedCrystal].Transform.LocalPosition;
        var best = -1;
        // The least score a piece needs. At a distance of 1 it rules out pieces more than about 66
        // degrees off the stick's direction.
        var bestScore = 0.4f;
        for (var i = 0; i < _pieces.Count; i++)
        {
            if (i == SelectedCrystal)
            {
                continue;
            }

            var to = _pieces[i].Transform.LocalPosition;
            var d = new Vector2(to.X - from.X, to.Y - from.Y);
            var length = d.Length();
            // A piece on the very same spot has no direction, and its score would divide by zero.
            if (length <= 0f)
            {
                continue;
            }

            // The cosine of the angle to the stick, divided by a factor that grows slowly with
            // distance. Straight ahead, a piece 1.04 away scores 0.998 and one 2.08 away 0.949, so
            // the nearer wins, yet direction weighs more than distance.
            var score = (Vector2.Dot(u, d) / length) / (0.95f + (0.05f * length));
            if (score > bestScore)
            {
                bestScore = score;
                best = i;
            }
        }

        if (best >= 0)
        {
            SelectedCrystal = best;
        }
    }

    private void SlideBackIfLoose(CrystalBehaviour piece)
    {
        if (piece.TargetPosition != null)
        {
            return;
        }

        var at = piece.Transform.LocalPosition;
        // The tray place is looked up by the piece's index in _shuffled, not in _pieces. The slide
        // runs on the piece itself, so the StopAllCoroutines of the next pick-up ends it.
        piece.StartCoroutine(Effects.Slide2D(piece.Transform, new Vector2(at.X, at.Y), TrayPosition(_shuffled.IndexOf(piece)), 0.15f));
    }

    /// <summary>
    /// The plain mean of the corners, not the centre of the area. It needs at least one point; each
    /// shard has three or four.
    /// </summary>
    private static Vector2 Centroid(Vector2[] points)
    {
        var sum = Vector2.Zero;
        foreach (var p in points)
        {
            sum += p;
        }

        return sum / points.Length;
    }
}
