/*
 * Runs a drag-and-drop screen whose state outlives it in the task: the data array holds the
 * layout, and TimerStarted and TaskTimer hold the phase. Begin restores the layout or deals a new
 * one, Start sets depths and tints, and from then on Update paints the photos, passes input to
 * HandleMouse or HandleJoystick and checks for a phase change. Both input paths move photos
 * through PickUp and Drop, and Drop saves the layout. The timer starts when all photos are in the
 * tray, and the step completes when it has finished and none is left there.
 */
using System.Buffers.Binary;
using System.Numerics;
using Engine.Core;
using Engine.Drawing;
using Quorvane.Core.Util;
using Quorvane.Screens.Tasks.Kit;
using Quorvane.Game.Players.Cosmetics;
using Quorvane.Game.Ship.Tasks;
using Quorvane.Ui.Input;
using Quorvane.Ui.Input.Gamepad;

namespace Quorvane.Screens.Tasks.Records;

/// <summary>
/// Photos dragged into the developing tray; once all are in, the task's timer runs (with the screen open or
/// not) while the pictures appear, and then every photo comes out again. The layout, each photo's picture
/// and place, lives in the task data, 12 bytes per photo, rewritten on every drop.
/// </summary>
public sealed class PhotosMinigame : Minigame
{
    /// <summary>
    /// One record is a little-endian Int32 picture index at offset 0, then the x and y floats at
    /// offsets 4 and 8. Five photos make 60 bytes, and photo 2 occupies bytes 24 to 35.
    /// </summary>
    public const int BytesPerPhoto = 12;
    public const int PhotoCount = 5;

    /// <summary>The developing time a task without its own timer gets; the pictures' fade assumes it.</summary>
    public const float DevelopTime = 60f;

    /// <summary>
    /// Starting places, one per photo, so PhotoCount must not exceed this list. They lie clear of
    /// the tray, whose right edge is at x = 0: the leftmost photo, at 1.2 and 1.1 wide, begins at
    /// 0.65.
    /// </summary>
    private static readonly Vector2[] Layout = [new(1.2f, 1.3f), new(2.5f, 1.1f), new(1.4f, -0.2f), new(2.7f, -0.5f), new(1.9f, -1.6f)];

    private readonly Controller _controller = new();
    private readonly List<GamePhotoBehaviour> _photos = [];
    private readonly List<Shape[]> _photoContents = [];
    /// <summary>
    /// Whether confirm was already down on the previous gamepad frame; it lets a press pick up a
    /// photo only at the moment it begins.
    /// </summary>
    private bool _prevHadButton;
    /// <summary>
    /// Index into _photos of the photo held by the gamepad, or -1 for none. Mouse drags do not use
    /// it.
    /// </summary>
    private int _currentlyGrabbedObject = -1;
    /// <summary>
    /// Set at the end of Start. Until then TargetColor may still be the transparent default, so
    /// Update does nothing.
    /// </summary>
    private bool _started;

    public IReadOnlyList<GamePhotoBehaviour> Photos => _photos;

    public int PictureCount => _photoContents.Count;

    public PointerArea PoolHitbox { get; private set; } = null!;

    public Transform SelectorObject { get; private set; } = null!;

    public ShapeRenderer SelectorHand { get; private set; } = null!;

    /// <summary>
    /// False only while the timer runs, which locks the photos in the tray; before and after that
    /// they can be moved.
    /// </summary>
    public bool AllowDraggingPhotos => MyNormTask?.TimerStarted != TimerState.Started;

    public static GameObject Build()
    {
        var root = new GameObject(nameof(PhotosMinigame));
        var screen = root.AddComponent<PhotosMinigame>();
        MinigameArt.Panel(root, new Vector2(7f, 5.6f));
        var pool = ScreenKit.Shapes(root, "Tray", new Vector2(-1.6f, 0f),
            Shape.Rectangle(Vector2.Zero, new Vector2(3.2f, 4.4f), new Color(0.55f, 0.2f, 0.3f)),
            Shape.Rectangle(Vector2.Zero, new Vector2(3.2f, 4.4f), ScreenKit.Ink, filled: false, thickness: 0.08f));
        pool.Transform.LocalPosition = new Vector3(-1.6f, 0f, 0.2f);
        screen.PoolHitbox = ScreenKit.Area(pool.GameObject, new Vector2(3.2f, 4.4f));
        screen._photoContents.AddRange(Pictures());

        // The photos stack at depths around 1 of their own layer, which sits in front of the tray.
        var layer = ScreenKit.Child(root, "PhotoLayer", Vector2.Zero, -2f);
        for (var i = 0; i < PhotoCount; i++)
        {
            var photo = ScreenKit.Child(layer, "Photo" + i, Layout[i], 1f);
            var behaviour = photo.AddComponent<GamePhotoBehaviour>();
            behaviour.Frame = photo.AddComponent<ShapeRenderer>();
            behaviour.Frame.Shapes.Add(Shape.Rectangle(Vector2.Zero, new Vector2(1.1f, 0.9f), Color.White));
            behaviour.Image = ScreenKit.Shapes(photo, "Image", Vector2.Zero);
            // Just in front of the frame, and by less than the 0.01 step between stacked photos,
            // so a picture does not show through the photo lying above it.
            behaviour.Image.Transform.LocalPosition = new Vector3(0f, 0f, -0.001f);
            behaviour.Hitbox = ScreenKit.Area(photo, new Vector2(1.1f, 0.9f));
            screen._photos.Add(behaviour);
        }

        var selector = ScreenKit.Child(root, "Selector", Vector2.Zero, -3f);
        screen.SelectorHand = selector.AddComponent<ShapeRenderer>();
        screen.SelectorHand.Shapes.Add(Shape.Circle(Vector2.Zero, 0.22f, Color.White));
        screen.SelectorObject = selector.Transform;
        return root;
    }

    public override string? CheckTask(PlayerTask? task) => task is NormalPlayerTask ? null : "it needs a task with data";

    public override void Begin(PlayerTask? task)
    {
        base.Begin(task);
        // Empty data means a first opening. ReadInitialData moves nothing when it returns false,
        // so the fallback below starts from untouched photos.
        if (MyNormTask!.Data.Length == 0 || !ReadInitialData())
        {
            // A layout that is missing or does not fit these photos is laid out afresh, never read past its end.
            for (var i = 0; i < _photos.Count; i++)
            {
                _photos[i].Picture = UniformRandom.Range(0, _photoContents.Count);
                ShowPicture(_photos[i]);
                _photos[i].Transform.LocalPosition = new Vector3(Layout[i], 1f);
            }

            // Saved at once, so reopening the screen before any drop shows the same pictures
            // again.
            WriteInitialData();
        }

        SelectorHand.Color = ScreenKit.LocalPlayerColors().Body;
        SetupInput(disableCursor: false);
    }

    /// <summary>Stores every photo's picture and place in the task data, replacing the array.</summary>
    public void WriteInitialData()
    {
        // Depth is not stored: the stacking order is lost when the screen closes, and Start
        // rebuilds it from the list order.
        var data = new byte[_photos.Count * BytesPerPhoto];
        for (var i = 0; i < _photos.Count; i++)
        {
            var photo = _photos[i];
            var span = data.AsSpan(i * BytesPerPhoto, BytesPerPhoto);
            var p = photo.Transform.LocalPosition;
            BinaryPrimitives.WriteInt32LittleEndian(span, photo.Picture);
            BinaryPrimitives.WriteSingleLittleEndian(span[4..], p.X);
            BinaryPrimitives.WriteSingleLittleEndian(span[8..], p.Y);
        }

        MyNormTask!.Data = data;
    }

    /// <summary>Restores the layout; false, touching nothing, when the data's length or a picture index does not fit.</summary>
    public bool ReadInitialData()
    {
        var data = MyNormTask!.Data;
        if (data.Length != _photos.Count * BytesPerPhoto)
        {
            return false;
        }

        // The records are decoded and checked here first and applied in a second pass, so a bad
        // fifth record cannot leave four photos already moved.
        var read = new (int Picture, float X, float Y)[_photos.Count];
        for (var i = 0; i < _photos.Count; i++)
        {
            var span = data.AsSpan(i * BytesPerPhoto, BytesPerPhoto);
            read[i] = (BinaryPrimitives.ReadInt32LittleEndian(span), BinaryPrimitives.ReadSingleLittleEndian(span[4..]), BinaryPrimitives.ReadSingleLittleEndian(span[8..]));
            // The index must fit the picture list because ShowPicture uses it unchecked, and a NaN
            // or infinite coordinate would put the photo where it can't be reached.
            if (read[i].Picture < 0 || read[i].Picture >= _photoContents.Count || !float.IsFinite(read[i].X) || !float.IsFinite(read[i].Y))
            {
                return false;
            }
        }

        for (var i = 0; i < _photos.Count; i++)
        {
            _photos[i].Picture = read[i].Picture;
            ShowPicture(_photos[i]);
            _photos[i].Transform.LocalPosition = new Vector3(read[i].X, read[i].Y, 1f);
        }

        return true;
    }

    public bool InTray(GamePhotoBehaviour photo) => ScreenGeometry.Touches(photo.Hitbox, PoolHitbox);

    /// <summary>Brings <paramref name="current"/> to the front of the stack, pushing the others back a step.</summary>
    public void FixZ(GamePhotoBehaviour current)
    {
        // One step beyond the offsets Start hands out: with five photos those are 0 to -0.04 and
        // the front is -0.05. Smaller values lie nearer the viewer.
        var front = -_photos.Count / 100f;
        // Exact comparison works because the front photo's offset was assigned from this same
        // expression. Without the early return, picking up the top photo again would push the
        // others back for nothing.
        if (current.ZOffset == front)
        {
            return;
        }

        // Only the offset changes here, as the photo's own Pickup animation sets its depth from
        // it. Raising photo 2 from the starting order gives offsets 0.01, 0, -0.05, -0.02 and
        // -0.03, so the others keep their order.
        current.ZOffset = front;
        foreach (var photo in _photos)
        {
            if (!ReferenceEquals(photo, current))
            {
                photo.ZOffset += 0.01f;
                photo.SetZ(photo.ZOffset + 1f);
            }
        }
    }

    protected override void Start()
    {
        for (var i = 0; i < _photos.Count; i++)
        {
            var photo = _photos[i];
            photo.ZOffset = -0.01f * i;
            photo.SetZ(photo.ZOffset + 1f);
            // Photos restored inside the tray must look wet from the first frame, since no Drop
            // runs to tint them.
            photo.TargetColor = InTray(photo) ? GamePhotoBehaviour.InWaterPink : Color.White;
        }

        _started = true;
    }

    protected override void Update()
    {
        if (!_started || AmClosing != CloseState.None || MyNormTask == null)
        {
            return;
        }

        _controller.Update();
        var task = MyNormTask;
        // The share of development done, for a timer counting down from 60: 45 seconds left gives
        // 0.25. A longer timer keeps the pictures blank until 60 seconds remain.
        var shown = 1f - Math.Clamp(task.TaskTimer / DevelopTime, 0f, 1f);
        foreach (var photo in _photos)
        {
            photo.Frame.Color = photo.TargetColor;
            // Before the timer starts the picture is held fully transparent, because a TaskTimer
            // still at zero would otherwise give shown = 1 and reveal it.
            photo.Image.Color = Color.Lerp(Palette.ClearWhite, photo.TargetColor, task.TimerStarted == TimerState.NotStarted ? 0f : shown);
        }

        if (!ActiveInputManager.UsesGamepadPath)
        {
            HandleMouse();
        }
        else
        {
            HandleJoystick();
        }

        // Waiting for the touch to end keeps the timer from starting while the last photo is
        // merely dragged across the tray.
        if (task.TimerStarted == TimerState.NotStarted && !_controller.AnyTouch && _photos.All(InTray))
        {
            task.TimerStarted = TimerState.Started;
            // A task that brings its own positive timer keeps it.
            if (task.TaskTimer <= 0f)
            {
                task.TaskTimer = DevelopTime;
            }

            StartCoroutine(CoStartClose(0.75f));
        }
        else if (task.TimerStarted == TimerState.Finished && !_controller.AnyTouch && !AmOpening && !_photos.Any(InTray))
        {
            // Reached only after developing has finished and no photo touches the tray any more.
            task.NextStep();
            Close();
        }
    }

    private void HandleMouse()
    {
        SelectorObject.GameObject.SetActive(false);
        // A photo still held here was picked up by gamepad before the input switched to the mouse,
        // so it is dropped properly, with its animation and save, before the gamepad state is
        // cleared.
        if (_currentlyGrabbedObject >= 0)
        {
            Drop(_photos[_currentlyGrabbedObject]);
        }

        _prevHadButton = false;
        _currentlyGrabbedObject = -1;
        if (!AllowDraggingPhotos)
        {
            return;
        }

        foreach (var photo in _photos)
        {
            switch (_controller.CheckDrag(photo.Hitbox))
            {
                case DragState.TouchStart:
                    PickUp(photo);
                    break;
                case DragState.Dragging:
                    var p = _controller.DragPosition;
                    // Only x and y follow the pointer; depth belongs to the Pickup animation and
                    // FixZ.
                    photo.Transform.Position = new Vector3(p.X, p.Y, photo.Transform.Position.Z);
                    break;
                case DragState.Released:
                    Drop(photo);
                    break;
            }
        }
    }

    private void HandleJoystick()
    {
        var cursor = VirtualCursor.CurrentPosition;
        SelectorObject.Position = new Vector3(cursor, SelectorObject.Position.Z);
        var button = InputPlayer.GetButton(InputConsts.Action.MenuConfirm);
        if (AllowDraggingPhotos)
        {
            if (button)
            {
                if (!_prevHadButton)
                {
                    // The cursor is a world position, while the photos' places are local.
                    // Converting by the screen's transform is enough because PhotoLayer sits at x
                    // and y zero; moving that layer would break the match.
                    var local = Transform.InverseTransformPoint(cursor);
                    var best = float.MaxValue;
                    for (var i = 0; i < _photos.Count; i++)
                    {
                        var at = _photos[i].Transform.LocalPosition;
                        var distance = Vector2.DistanceSquared(new Vector2(at.X, at.Y), local);
                        // Distances are squared, so the reach is 1 unit and the nearest photo
                        // wins. In the starting layout a cursor at (2, 0) scores 0.40 for photo 2
                        // and 0.74 for photo 3, and the others are out of reach, so photo 2 is
                        // taken.
                        if (distance <= 1f && distance < best)
                        {
                            best = distance;
                            _currentlyGrabbedObject = i;
                        }
                    }

                    if (_currentlyGrabbedObject >= 0)
                    {
                        PickUp(_photos[_currentlyGrabbedObject]);
                    }
                }
                else if (_currentlyGrabbedObject >= 0)
                {
                    var photo = _photos[_currentlyGrabbedObject];
                    photo.Transform.Position = new Vector3(cursor, photo.Transform.Position.Z);
                }

                // Set even when the press hit nothing, so sweeping the cursor over a photo with
                // the button held does not pick it up.
                _prevHadButton = true;
            }
            else
            {
                if (_currentlyGrabbedObject >= 0)
                {
                    Drop(_photos[_currentlyGrabbedObject]);
                }

                _currentlyGrabbedObject = -1;
                _prevHadButton = false;
            }
        }

        // The hand is hidden while it holds a photo, as the photo itself then follows the cursor.
        SelectorObject.GameObject.SetActive(_currentlyGrabbedObject < 0);
    }

    private void PickUp(GamePhotoBehaviour photo)
    {
        // A Drop animation still running would fight the new one over depth, scale and tint.
        photo.StopAllCoroutines();
        photo.StartCoroutine(photo.Pickup());
        // May follow the start of Pickup because that animation reads ZOffset anew at each step
        // and so picks up the front value.
        FixZ(photo);
    }

    private void Drop(GamePhotoBehaviour photo)
    {
        // Judged at the moment of release; the animation applies the wet tint 0.15 seconds later.
        var inWater = InTray(photo);
        photo.StopAllCoroutines();
        photo.StartCoroutine(photo.Drop(inWater));
        // Stores all photos, not just this one, so closing the screen afterwards keeps the whole
        // layout.
        WriteInitialData();
    }

    private void ShowPicture(GamePhotoBehaviour photo)
    {
        // Cleared first, since AddRange would otherwise draw the new scene over the old one.
        photo.Image.Shapes.Clear();
        photo.Image.Shapes.AddRange(_photoContents[photo.Picture]);
    }

    /// <summary>Six small scenes, drawn white where the photo's developing tint colours them.</summary>
    private static IEnumerable<Shape[]> Pictures()
    {
        // Saved data refers to these scenes by position, so reordering them changes the pictures
        // in a stored layout, and removing one can make that layout fail its check.
        var sky = new Color(0.55f, 0.75f, 0.95f);
        var ground = new Color(0.35f, 0.6f, 0.3f);
        yield return [Shape.Rectangle(Vector2.Zero, new Vector2(0.95f, 0.75f), sky), Shape.Circle(new Vector2(0.2f, 0.15f), 0.15f, Color.Yellow), Shape.Rectangle(new Vector2(0f, -0.27f), new Vector2(0.95f, 0.2f), ground)];
        yield return [Shape.Rectangle(Vector2.Zero, new Vector2(0.95f, 0.75f), sky), Shape.Polygon([new(-0.45f, -0.35f), new(0f, 0.25f), new(0.45f, -0.35f)], new Color(0.5f, 0.45f, 0.45f))];
        yield return [Shape.Rectangle(Vector2.Zero, new Vector2(0.95f, 0.75f), new Color(0.1f, 0.1f, 0.25f)), Shape.Circle(new Vector2(-0.2f, 0.1f), 0.2f, new Color(0.9f, 0.9f, 0.8f))];
        yield return [Shape.Rectangle(Vector2.Zero, new Vector2(0.95f, 0.75f), sky), Shape.Circle(new Vector2(0f, -0.05f), 0.22f, Palette.PlayerColors[0]), Shape.Rectangle(new Vector2(0.08f, 0.02f), new Vector2(0.2f, 0.1f), new Color(0.6f, 0.85f, 0.95f))];
        yield return [Shape.Rectangle(Vector2.Zero, new Vector2(0.95f, 0.75f), new Color(0.9f, 0.85f, 0.7f)), Shape.Rectangle(new Vector2(0f, -0.1f), new Vector2(0.5f, 0.4f), new Color(0.7f, 0.3f, 0.25f))];
        yield return [Shape.Rectangle(Vector2.Zero, new Vector2(0.95f, 0.75f), new Color(0.2f, 0.4f, 0.7f)), Shape.Line(new Vector2(-0.45f, -0.1f), new Vector2(0.45f, -0.1f), Color.White, 0.05f)];
    }
}
