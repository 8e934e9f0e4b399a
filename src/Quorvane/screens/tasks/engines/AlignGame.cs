/*
 * Runs the alignment screen as a loop around one stored byte. Build assembles the parts, Begin
 * poses them from that byte, and Update moves the handle by stick or by drag. Both inputs go
 * through PlaceHandle, which sets T, turns handle and engine, and writes the byte back. Letting go
 * of either input calls Judge, which looks at the byte and not at T, and on a centred output
 * advances the task and starts LockEngine and the closing. Build has to run before Begin, since
 * Begin and Update use the handle and sprites without a null check.
 */
using Quorvane.Screens.Tasks.Kit;
using System.Collections;
using System.Numerics;
using Engine.Core;
using Engine.Drawing;
using Quorvane.Core.Util;
using Quorvane.Game.Ship.Tasks;
using Quorvane.Ui.Effects;
using Quorvane.Ui.Input;

namespace Quorvane.Screens.Tasks.Engines;

/// <summary>
/// Engine output alignment at one of the task's two consoles: the handle slides along a bent track and the
/// engine turns with it; the output is centred when the handle's byte lies within 12 of 128. The handle's
/// place lives in the task data, byte [console], and the console's aligned flag in byte [console + 2].
/// </summary>
public sealed class AlignGame : Minigame
{
    /// <summary>
    /// The handle's travel in the screen's local y; it turns a pointer height into a fraction and
    /// back, so changing it moves the drawn track and the drag limits together.
    /// </summary>
    public static readonly FloatRange YRange = new(-0.425f, 0.425f);

    public static readonly Color Red = new(1f, 0f, 0f, 1f);
    public static readonly Color Green = new(0f, 1f, 0f, 1f);
    public static readonly Color LockedGreen = new(0f, 0.7f, 0f, 1f);

    /// <summary>
    /// Length of a dash and also of the gap after it, so the pattern repeats every 0.6 units.
    /// </summary>
    private const float DashLength = 0.3f;

    private readonly Controller _controller = new();
    private float _pulseTimer;
    /// <summary>
    /// Remembers a stick push across frames, so that the first frame with the stick at rest counts
    /// as letting go and is judged once.
    /// </summary>
    private bool _wasPushingJoystick;

    public PointerArea? Handle { get; private set; }

    public ShapeRenderer? EngineSprite { get; private set; }

    public ShapeRenderer? Centerline { get; private set; }

    public IReadOnlyList<ShapeRenderer> Guidelines { get; private set; } = [];

    /// <summary>The handle's fraction of its travel, 0 at the bottom.</summary>
    public float T { get; private set; }

    /// <summary>
    /// Divides by 256, not 255, so byte 128 lands on exactly 0.5, the middle of the track; the top
    /// byte 255 gives about 0.996, just short of the end.
    /// </summary>
    public static float FromByte(byte b) => b / 256f;

    // The inverse of FromByte: a handle put back where its byte placed it writes that byte again. Scaling by 255
    // and truncating, as first drawn up, lost one each time the handle was only touched, so it crept down.
    public static byte ToByte(float t) => (byte)Math.Clamp((int)MathF.Round(t * 256f), 0, 255);

    /// <summary>
    /// Below 13 is the same test as Judge's "not above 12": bytes 116 to 140 pass, 115 and 141 do
    /// not.
    /// </summary>
    public static bool ShouldComplete(byte b) => Math.Abs(b - 128) < 13;

    public static bool IsSuccess(byte b) => b != 0;

    /// <summary>The track: the handle's local x for its fraction, bowed out to the left at mid-travel.</summary>
    public static float Curve(float t) => 0.9f - (0.35f * MathF.Sin(t * MathF.PI));

    public static GameObject Build()
    {
        var root = new GameObject("AlignGame");
        var game = root.AddComponent<AlignGame>();
        MinigameArt.Panel(root, new Vector2(ScreenFrame.HalfWidth * 1.5f, ScreenFrame.HalfHeight * 1.7f));
        // Samples the track at 17 points with the same Curve and YRange that PlaceHandle uses, so
        // the handle rides on the drawn line.
        var track = new List<Vector2>();
        for (var i = 0; i <= 16; i++)
        {
            var t = i / 16f;
            track.Add(new Vector2(Curve(t), YRange.Lerp(t)));
        }

        var trackShapes = ScreenKit.Shapes(root, "Track", new Vector3(0f, 0f, 0.3f));
        for (var i = 1; i < track.Count; i++)
        {
            trackShapes.Shapes.Add(Shape.Line(track[i - 1], track[i], new Color(0.1f, 0.1f, 0.12f), 0.12f));
        }

        game.EngineSprite = ScreenKit.Shapes(root, "Engine", new Vector3(-2.6f, 0f, 0.2f),
            Shape.Rectangle(Vector2.Zero, new Vector2(1.6f, 1f), Color.White),
            Shape.Polygon([new(0.8f, 0.35f), new(1.3f, 0.55f), new(1.3f, -0.55f), new(0.8f, -0.35f)], new Color(0.8f, 0.8f, 0.8f)));
        game.Centerline = ScreenKit.Shapes(root, "Centerline", new Vector3(-1.3f, 0f, 0.25f));
        game.Guidelines =
        [
            ScreenKit.Shapes(root, "GuideUpper", new Vector3(-1.3f, 0.25f, 0.25f)),
            ScreenKit.Shapes(root, "GuideLower", new Vector3(-1.3f, -0.25f, 0.25f)),
        ];
        var handle = ScreenKit.Shapes(root, "Handle", new Vector3(Curve(0.5f), 0f, 0f),
            Shape.Rectangle(Vector2.Zero, new Vector2(0.9f, 0.22f), new Color(0.85f, 0.75f, 0.2f)),
            Shape.Rectangle(Vector2.Zero, new Vector2(0.9f, 0.22f), MinigameArt.PanelFrame, filled: false, thickness: 0.04f));
        game.Handle = ScreenKit.Area(handle.GameObject, new Vector2(1f, 0.4f));
        return root;
    }

    /// <summary>
    /// Bytes 0 and 1 hold the handle places and bytes 2 and 3 the flags, hence four; a null task or
    /// one of another type fails the pattern as well.
    /// </summary>
    public override string? CheckTask(PlayerTask? task) =>
        task is NormalPlayerTask { Data.Length: >= 4 } ? null : "it needs a task with four data bytes";

    public override void Begin(PlayerTask? task)
    {
        // Checked ahead of base.Begin, so a task with too little data is turned away before its
        // bytes are indexed below.
        var fault = CheckTask(task);
        if (fault != null)
        {
            MinigameOpener.Refuse(this, fault);
            return;
        }

        base.Begin(task);
        var b = MyNormTask!.Data[Index];
        var y = YRange.Lerp(FromByte(b));
        T = YRange.ReverseLerp(y);
        // Opening poses the handle without writing, so looking at the console leaves the stored
        // byte as it was; the centre line turns green only through a later write.
        PlaceHandle(T, write: false);
        Centerline!.Color = Red;
        EngineSprite!.Color = Red;
        foreach (var line in Guidelines)
        {
            line.Visible = false;
        }

        SetupInput(disableCursor: true);
    }

    /// <summary>Blinks the guide lines three times, then greens the engine over a second and leaves the guides shown.</summary>
    public IEnumerator LockEngine()
    {
        // Each round shows the guides for 0.1 s and hides them for 0.1 s, so the blinking takes
        // about 0.6 s before the colour starts to change.
        for (var i = 0; i < 3; i++)
        {
            ShowGuides(true);
            yield return Effects.Wait(0.1f);
            ShowGuides(false);
            yield return Effects.Wait(0.1f);
        }

        yield return Effects.Lerp(1f, u => EngineSprite!.Color = Color.Lerp(Color.White, LockedGreen, u));
        ShowGuides(true);
    }

    protected override void Update()
    {
        var time = Time.CurrentTime;
        // Drawn ahead of the early return, so the dashes keep running while the screen closes or
        // the task is complete.
        Dashes(Centerline, time, 3.2f);
        foreach (var line in Guidelines)
        {
            Dashes(line, time, 3.2f);
        }

        if (AmClosing != CloseState.None || MyNormTask == null || MyNormTask.IsComplete)
        {
            return;
        }

        // Kept from before any input, so the pulse below can tell whether the handle moved in this
        // frame.
        var t0 = T;
        var t = T;
        var stick = new Vector2(InputPlayer.GetAxis(InputConsts.Action.TaskLHorizontal), InputPlayer.GetAxis(InputConsts.Action.TaskLVertical));
        if (stick.Length() > 0.01f)
        {
            _wasPushingJoystick = true;
            // The stick sets a speed, not a place: held fully up it covers the whole track in one
            // second, and the clamp stops it at the ends.
            t = Math.Clamp(t0 + (stick.Y * Time.DeltaTime), 0f, 1f);
            PlaceHandle(t, write: true);
        }
        else if (_wasPushingJoystick)
        {
            _wasPushingJoystick = false;
            Judge();
        }

        _controller.Update();
        switch (_controller.CheckDrag(Handle!))
        {
            case DragState.Dragging:
                // Only the pointer's height counts, taken in the screen's own space; beyond the
                // ends it is clamped, so the handle stops there while the drag goes on.
                var y = YRange.Clamp(ScreenKit.Local(this, _controller.DragPosition).Y);
                t = YRange.ReverseLerp(y);
                PlaceHandle(t, write: true);
                break;
            case DragState.Released:
                Judge();
                break;
            case DragState.TouchStart:
                _pulseTimer = 0f;
                break;
        }

        // Asked again because Judge may have finished the task earlier in this same frame;
        // painting red here would then wipe out the white it sets.
        if (AmClosing == CloseState.None && !MyNormTask.IsComplete)
        {
            if (MathF.Abs(T - t0) > 0.001f)
            {
                _pulseTimer += Time.DeltaTime * 25f;
                // The timer gains 25 a second and its whole part is taken modulo 3: counts 0 and 1
                // show red, 2 hides the engine, so a moving handle makes it flicker about eight
                // times a second.
                EngineSprite!.Color = ((int)_pulseTimer) % 3 == 2 ? Color.Clear : Red;
            }
            else
            {
                EngineSprite!.Color = Red;
            }
        }
    }

    /// <summary>
    /// Any console id other than 0 or 1 falls back to 0, which keeps both Index and Index + 2
    /// inside the four bytes.
    /// </summary>
    private int Index => ConsoleId is 0 or 1 ? ConsoleId : 0;

    /// <summary>
    /// Places the handle for a fraction and leans it from 20 to -20 degrees while the engine turns
    /// from 45 to -45. With write set, MyNormTask must not be null.
    /// </summary>
    private void PlaceHandle(float t, bool write)
    {
        T = t;
        var node = Handle!.Transform;
        node.LocalPosition = new Vector3(Curve(t), YRange.Lerp(t), node.LocalPosition.Z);
        node.LocalRotation = Lerp(20f, -20f, t);
        EngineSprite!.Transform.LocalRotation = Lerp(45f, -45f, t);
        if (!write)
        {
            return;
        }

        var data = MyNormTask!.Data;
        data[Index] = ToByte(t);
        // Tests the byte just stored rather than t, so the colour agrees with what Judge will
        // decide: 140 is green, 141 red.
        Centerline!.Color = Math.Abs(data[Index] - 128) > 12 ? Red : Green;
    }

    private void Judge()
    {
        var data = MyNormTask!.Data;
        if (Math.Abs(data[Index] - 128) > 12)
        {
            EngineSprite!.Color = Red;
            return;
        }

        MyNormTask.NextStep();
        // The flag sits two bytes after the handle's place: console 0 sets byte 2, console 1 byte
        // 3.
        data[Index + 2] = 1;
        // LockEngine fades from white to the locked green, so white here keeps the colour from
        // jumping when the fade starts.
        EngineSprite!.Color = Color.White;
        StartCoroutine(LockEngine());
        StartCoroutine(CoStartClose(0.75f));
    }

    private void ShowGuides(bool shown)
    {
        foreach (var line in Guidelines)
        {
            line.Visible = shown;
        }
    }

    // The dashes run to the right with the game clock, as a scrolling texture would.
    private static void Dashes(ShapeRenderer? line, float time, float length)
    {
        if (line == null)
        {
            return;
        }

        line.Shapes.Clear();
        // How far the pattern has moved, from 0 up to 0.6. The loop starts one period earlier so a
        // dash can slide in at the left edge. At time 1.5 the offset is 0.45: the first dash, from
        // -0.15 to 0.15, is cut to 0 to 0.15, and the next runs from 0.45 to 0.75.
        var offset = (time * DashLength) % (DashLength * 2f);
        for (var x = offset - (DashLength * 2f); x < length; x += DashLength * 2f)
        {
            var a = Math.Max(0f, x);
            var b = Math.Min(length, x + DashLength);
            // A dash wholly outside the line ends up with no length after the clamping and is
            // skipped.
            if (b > a)
            {
                line.Shapes.Add(Shape.Line(new Vector2(a, 0f), new Vector2(b, 0f), Color.White, 0.06f));
            }
        }
    }

    private static float Lerp(float a, float b, float t) => a + ((b - a) * Math.Clamp(t, 0f, 1f));
}
