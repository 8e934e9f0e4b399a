/*
 * Runs a lock screen in which a key is carried to one keyhole and turned there. Build lays out ten
 * keyholes and the key, Start picks and lights the target, and Update then passes each frame to
 * UpdatePointer or UpdateStick. Both input paths share KeyState and end in the same two steps:
 * Insert moves it from 0 to 1 when the key is let go on the target, and JudgeTurn moves it to 2
 * when the turn is wide enough. At 2 Update stops, so the task step is reported once.
 */
using System.Numerics;
using Engine.Audio;
using Engine.Core;
using Engine.Drawing;
using Quorvane.Core.Util;
using Quorvane.Screens.Tasks.Kit;
using Quorvane.Game.Players;
using Quorvane.Ui.Input;

namespace Quorvane.Screens.Tasks.Keys;

/// <summary>
/// A wall of keyholes, one per player: the key is dragged into the local player's own keyhole and turned a
/// quarter turn. Other players' keyholes take nothing. The pointer turns the key either way, the stick only
/// counter-clockwise; past 80 degrees the lock opens, anything less springs back on release.
/// </summary>
public sealed class KeyMinigame : Minigame
{
    /// <summary>
    /// The limit itself isn't enough: Opens asks for more than 80 degrees, while both input paths
    /// stop the key at 90.
    /// </summary>
    public const float OpenAngle = 80f;
    public const int SlotCount = 10;

    private static readonly AudioClip KeyGrab = SynthClips.Click("KeyGrab", 0.05f, 0.5f);
    private static readonly AudioClip KeyInsert = SynthClips.Tone("KeyInsert", 500f, 300f, 0.12f);
    private static readonly AudioClip KeyOpen = SynthClips.Tone("KeyOpen", 600f, 1200f, 0.25f);
    private static readonly AudioClip KeyTurn = SynthClips.Click("KeyTurn", 0.08f, 0.4f);
    private static readonly Color KeyColor = new(0.95f, 0.78f, 0.25f);

    private readonly Controller _controller = new();
    private readonly List<KeySlotBehaviour> _slots = [];
    /// <summary>
    /// Whether the stick was pushed on the last frame. Its change marks the start of a push, which
    /// plays a sound, and the release, which inserts or judges the key.
    /// </summary>
    private bool _prevHadInput;
    /// <summary>
    /// Unit direction of the stick on the last pushed frame while turning; meaningful only while
    /// _prevHadInput is true.
    /// </summary>
    private Vector2 _prevInputDir;
    private bool _started;

    public IReadOnlyList<KeySlotBehaviour> Slots => _slots;

    public PointerArea Key { get; private set; } = null!;

    public ShapeRenderer KeyImage { get; private set; } = null!;

    /// <summary>True while the key shows its inserting look: over the own keyhole, or in it.</summary>
    public bool ShowsInsertImage { get; private set; }

    public TextRenderer MoveKeyGlyph { get; private set; } = null!;

    public TextRenderer TurnKeyGlyph { get; private set; } = null!;

    /// <summary>0 the key is loose, 1 it sits in the keyhole, 2 it has been turned.</summary>
    public int KeyState { get; private set; }

    public int TargetSlotId { get; private set; }

    /// <summary>
    /// The turn built up by the stick, in 0..90 degrees. The pointer path writes the key's rotation
    /// directly and leaves this alone.
    /// </summary>
    public float CurrentAngle { get; private set; }

    /// <summary>True when a key at this rotation opens the lock on release.</summary>
    public static bool Opens(float rotation) => MathF.Abs(ScreenGeometry.WrapAngle(rotation)) > OpenAngle;

    public static GameObject Build()
    {
        var root = new GameObject(nameof(KeyMinigame));
        var screen = root.AddComponent<KeyMinigame>();
        MinigameArt.Panel(root, new Vector2(7f, 5.6f));
        ScreenKit.Shapes(root, "Wall", new Vector2(0f, 0.6f), Shape.Rectangle(Vector2.Zero, new Vector2(6.2f, 2.8f), new Color(0.2f, 0.2f, 0.22f)));
        for (var i = 0; i < SlotCount; i++)
        {
            // Two rows of five: slot 7 is column 2 of the lower row, at x = -2.4 + 2.4 = 0 and y =
            // -0.1.
            var position = new Vector2(-2.4f + (1.2f * (i % 5)), i < 5 ? 1.3f : -0.1f);
            screen._slots.Add(KeySlotBehaviour.Build(root, "Slot" + i, position));
        }

        var key = ScreenKit.Child(root, "Key", new Vector2(0f, -1.9f), -0.3f);
        // Image and pointer area sit on the same object, so moving or turning Key carries the
        // drawing along.
        screen.KeyImage = key.AddComponent<ShapeRenderer>();
        screen.KeyImage.Shapes.AddRange(
        [
            Shape.Circle(new Vector2(0f, -0.35f), 0.28f, KeyColor),
            Shape.Circle(new Vector2(0f, -0.35f), 0.1f, ScreenKit.Ink),
            Shape.Rectangle(new Vector2(0f, 0.15f), new Vector2(0.12f, 0.7f), KeyColor),
            Shape.Rectangle(new Vector2(0.1f, 0.3f), new Vector2(0.12f, 0.08f), KeyColor),
        ]);
        screen.Key = ScreenKit.Area(key, new Vector2(0.6f, 1.2f));
        screen.MoveKeyGlyph = ScreenKit.Text(root, "MoveKeyGlyph", new Vector2(0f, -2.55f), 0.22f,
            $"{InputPlayer.KeyPrompt(InputConsts.Action.TaskLHorizontal)}/{InputPlayer.KeyPrompt(InputConsts.Action.TaskLVertical)}: move the key");
        screen.TurnKeyGlyph = ScreenKit.Text(root, "TurnKeyGlyph", new Vector2(0f, -2.55f), 0.22f,
            $"{InputPlayer.KeyPrompt(InputConsts.Action.TaskLHorizontal)}/{InputPlayer.KeyPrompt(InputConsts.Action.TaskLVertical)}: turn the key");
        // Both hints stand at the same spot, so one must be hidden; from then on Update shows the
        // one that fits KeyState.
        screen.TurnKeyGlyph.Visible = false;
        return root;
    }

    protected override void Start()
    {
        // Without a local player, id 0 is used, so there is still a keyhole to aim for.
        var id = PlayerControl.LocalPlayer?.PlayerId ?? 0;
        TargetSlotId = ((int)id).Wrap(_slots.Count);
        _slots[TargetSlotId].SetHighlight();
        // Update waits for this, since before it TargetSlotId would still be the default 0 whoever
        // is playing.
        _started = true;
        SetupInput(disableCursor: true);
    }

    protected override void Update()
    {
        if (!_started || KeyState == 2)
        {
            return;
        }

        _controller.Update();
        MoveKeyGlyph.Visible = KeyState == 0;
        TurnKeyGlyph.Visible = KeyState == 1;
        if (!ActiveInputManager.UsesGamepadPath)
        {
            UpdatePointer();
        }
        else
        {
            UpdateStick();
        }
    }

    private void UpdatePointer()
    {
        switch (_controller.CheckDrag(Key))
        {
            case DragState.TouchStart:
                Play(KeyState == 1 ? KeyTurn : KeyGrab);
                break;
            case DragState.Dragging when KeyState == 0:
                var screenAt = Transform.Position;
                var drag = _controller.DragPosition;
                // The drag position is in world space, so the screen's own position is taken off
                // to get the key's local one.
                Key.Transform.LocalPosition = new Vector3(drag.X - screenAt.X, drag.Y - screenAt.Y, 0f);
                ShowContact();
                break;
            case DragState.Dragging:
                var pivot = Flat(Key.Transform.Position);
                // The angle is measured around the key's centre from where the drag began. A drag
                // that starts to the right of the centre and ends straight above it gives 90.
                var angle = ScreenGeometry.SignedAngle(_controller.DragStartPosition - pivot, _controller.DragPosition - pivot);
                Key.Transform.LocalRotation = Math.Clamp(angle, -90f, 90f);
                break;
            case DragState.Released when KeyState == 0:
                // Contact counts only on release, so dragging the key across the keyhole doesn't
                // insert it. Away from the target it stays where it was dropped.
                if (TouchesTarget())
                {
                    Insert();
                }

                break;
            case DragState.Released:
                JudgeTurn();
                break;
        }
    }

    private void UpdateStick()
    {
        var stick = InputPlayer.GetAxis2DRaw(InputConsts.Action.TaskLHorizontal, InputConsts.Action.TaskLVertical);
        // Compares the squared length, so the stick counts as pushed from about 0.71: (0.6, 0.6)
        // gives 0.72 and passes, (0.7, 0) gives 0.49 and doesn't.
        if (stick.LengthSquared() > 0.5f)
        {
            if (!_prevHadInput)
            {
                Play(KeyState == 1 ? KeyTurn : KeyGrab);
            }

            if (KeyState == 0)
            {
                // Scaled by the frame time, so a full push moves the key 5 units a second at any
                // frame rate.
                var step = stick * Time.DeltaTime * 5f;
                Key.Transform.LocalPosition += new Vector3(step, 0f);
                ShowContact();
            }
            else
            {
                var direction = Vector2.Normalize(stick);
                // The first frame of a push only takes over the key's present angle, as there is
                // no earlier direction to compare with. Later frames add the change: swinging the
                // stick from 0 to 30 degrees adds 30. Turning back lowers the angle, but not below
                // 0.
                CurrentAngle = _prevHadInput
                    ? Math.Clamp(CurrentAngle + ScreenGeometry.SignedAngle(_prevInputDir, direction), 0f, 90f)
                    : ScreenGeometry.WrapAngle(Key.Transform.LocalRotation);
                Key.Transform.LocalRotation = CurrentAngle;
                _prevInputDir = direction;
            }

            _prevHadInput = true;
            return;
        }

        // The stick has just been let go, which is this path's counterpart to releasing the
        // pointer. Insertion also happens here, so turning needs a fresh push.
        if (_prevHadInput)
        {
            if (KeyState == 1)
            {
                JudgeTurn();
            }
            else if (TouchesTarget())
            {
                Insert();
            }
        }

        _prevHadInput = false;
    }

    /// <summary>
    /// Boxes that only share an edge count as touching. At unit scale the loose key's centre must
    /// be within 0.3 + 0.25 = 0.55 across and 0.6 + 0.25 = 0.85 up or down of the keyhole's.
    /// </summary>
    private bool TouchesTarget() => ScreenGeometry.Touches(Key, _slots[TargetSlotId].Hitbox);

    private void ShowContact()
    {
        ShowsInsertImage = TouchesTarget();
        KeyImage.Color = ShowsInsertImage ? new Color(0.8f, 1f, 0.8f) : Color.White;
    }

    private void Insert()
    {
        Play(KeyInsert);
        KeyState = 1;
        // The larger area lets the pointer take hold well beside the key, which gives it room to
        // swing around the centre.
        Key.Size = new Vector2(2f, 2f);
        var slot = _slots[TargetSlotId];
        var at = slot.Transform.Position;
        Key.Transform.Position = new Vector3(at.X, at.Y, at.Z - 1f);
        Key.Transform.LocalRotation = 0f;
        ShowsInsertImage = true;
        slot.SetInserted();
    }

    private void JudgeTurn()
    {
        // A short turn goes back to 0 but leaves KeyState at 1, so the key stays in the lock and
        // can be tried again.
        if (!Opens(Key.Transform.LocalRotation))
        {
            Key.Transform.LocalRotation = 0f;
            CurrentAngle = 0f;
            return;
        }

        Play(KeyOpen);
        _slots[TargetSlotId].SetFinished();
        // Snaps to the full quarter turn to match the finished keyhole, even when the key was
        // turned clockwise.
        Key.Transform.LocalRotation = 90f;
        KeyState = 2;
        MyNormTask?.NextStep();
        StartCoroutine(CoStartClose(0.75f));
    }

    private static Vector2 Flat(Vector3 v) => new(v.X, v.Y);

    private static void Play(AudioClip clip) => PlaySound(clip);
}
