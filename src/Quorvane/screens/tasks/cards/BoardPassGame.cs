/*
 * Runs the boarding pass task in stages marked by its two buttons. Build leaves only the pull
 * button active, CoPullPass slides the pass in and shows the flip button, and CoFlipPass turns the
 * pass over and lets the stick carry it. Update reads the stick or the pointer each frame, moves
 * the pass through Follow, then starts or stops the CoRunBlinky coroutine depending on whether the
 * bar code overlaps the sensor. That coroutine advances the task and closes the screen. Build must
 * come before Begin, which fills in the photo and name on objects Build made.
 */
using Quorvane.Screens.Tasks.Kit;
using System.Collections;
using System.Numerics;
using Engine.Audio;
using Engine.Core;
using Engine.Drawing;
using Quorvane.Game.Players;
using Quorvane.Game.Players.Figure;
using Quorvane.Game.Ship.Tasks;
using Quorvane.Ui.Effects;
using Quorvane.Ui.Input;
using Quorvane.Ui.Input.Gamepad;
using Quorvane.Ui.Widgets;
using QRCoder;

namespace Quorvane.Screens.Tasks.Cards;

/// <summary>
/// The boarding pass: the player pulls the pass out, flips it to its back and holds its bar code on the
/// scanner for 0.9 s. The front shows a QR image, the player's name and a photo in the player's colours.
/// On the gamepad the stick pulls (right), flips (45 degrees counter-clockwise) and then carries the pass.
/// </summary>
public sealed class BoardPassGame : Minigame
{
    public const string QrText = "Yo holmes, smell you later";

    /// <summary>The QR image's size in local units; one module is this over the module count.</summary>
    public const float QrSize = 1.5f;

    /// <summary>How fast the stick carries the pass once it is flipped, units per second.</summary>
    public const float CarrySpeed = 3f;

    public static readonly Vector2 PassSize = new(4.2f, 2.4f);
    public static readonly Vector2 SensorSize = new(0.5f, 1.2f);
    public static readonly Vector2 BarCodeSize = new(0.9f, 1.6f);

    public static readonly Color ScannerAccept = new(0.2f, 0.95f, 0.3f);
    public static readonly Color ScannerScanning = new(0.95f, 0.25f, 0.2f);
    public static readonly Color ScannerWaiting = new(0.35f, 0.35f, 0.38f);

    /// <summary>
    /// Here the bar code, 1.45 to the right of the pass's centre, sits at x 0.05, well short of the
    /// sensor at 3.3, so no scan starts until the pass is carried.
    /// </summary>
    private static readonly Vector2 PulledSpot = new(-1.4f, 0f);

    private readonly Controller _controller = new();
    /// <summary>
    /// The running scan, kept so that Update can stop it; null means no scan is under way.
    /// </summary>
    private IEnumerator? _blinky;
    /// <summary>
    /// Tells whether _prevStickDir holds last frame's direction. It drops to false when the stick
    /// is let go, so a fresh push is not measured against an old direction.
    /// </summary>
    private bool _prevHadInput;
    private Vector2 _prevStickDir;
    private bool _scanned;

    public GameObject? Pass { get; private set; }

    public GameObject? PassFront { get; private set; }

    public GameObject? PassBack { get; private set; }

    /// <summary>Shows the QR image: a quad whose "_MainTex" is the generated texture at one texel per module.</summary>
    public MeshRenderer? QrRenderer { get; private set; }

    public PixelTexture? QrTexture { get; private set; }

    public TextRenderer? NameText { get; private set; }

    public SpriteRenderer? Image { get; private set; }

    public PassiveButton? PullButton { get; private set; }

    public PassiveButton? FlipButton { get; private set; }

    public ShapeRenderer? Scanner { get; private set; }

    public GameObject? Sensor { get; private set; }

    public GameObject? BarCode { get; private set; }

    public PointerArea? PassArea { get; private set; }

    /// <summary>The pass's turn about its vertical axis in degrees, 0 front, 180 back.</summary>
    public float FlipAngle { get; private set; }

    /// <summary>
    /// Degrees of stick turn gathered for the flip. Turns the other way are ignored rather than
    /// subtracted, and letting the stick go keeps the total.
    /// </summary>
    public float RotateAngle { get; private set; }

    public bool EnableControllerPassMovement { get; private set; }

    public bool Grabbed { get; private set; }

    public bool Scanning => _blinky != null;

    public AudioClip SlideinSound { get; } = ScreenTones.Tone("PassSlide", 300f, 600f, 0.25f, 0.7f);

    public AudioClip FlipSound { get; } = ScreenTones.Tone("PassFlip", 500f, 350f, 0.12f, 0.6f);

    public AudioClip ScanStartSound { get; } = ScreenTones.Tone("ScanStart", 1000f, 1000f, 0.06f);

    public AudioClip ScanSound { get; } = ScreenTones.Tone("ScanDone", 1200f, 1600f, 0.25f);

    /// <summary>Photo art by player id, drawn in the marker colours so each shows in its player's colours.</summary>
    public static IReadOnlyList<ProceduralSprite> Photos { get; } = [Photo("PassPhoto0", 0f), Photo("PassPhoto1", 0.12f), Photo("PassPhoto2", -0.12f)];

    public static GameObject Build()
    {
        var root = new GameObject("BoardPassGame");
        var game = root.AddComponent<BoardPassGame>();
        MinigameArt.Panel(root, new Vector2(ScreenFrame.HalfWidth * 1.85f, ScreenFrame.HalfHeight * 1.85f));
        // The order of the shapes matters: SetLamp recolours index 1, the inner window, so the
        // housing must stay first.
        game.Scanner = ScreenKit.Shapes(root, "Scanner", new Vector3(3.3f, 0f, 0.3f),
            Shape.Rectangle(Vector2.Zero, new Vector2(1.2f, 2.6f), new Color(0.2f, 0.2f, 0.24f)),
            Shape.Rectangle(Vector2.Zero, new Vector2(0.6f, 1.4f), Color.White));
        game.Scanner.Color = Color.White;
        game.Sensor = ScreenKit.Child(root, "Sensor", new Vector3(3.3f, 0f, 0.3f));
        game.SetLamp(ScannerWaiting);

        // Starts off to the left at the same x of -10 that CoPullPass slides from, so the pass
        // does not jump when the slide begins.
        var pass = ScreenKit.Child(root, "Pass", new Vector3(-10f, 0f, -1f));
        game.Pass = pass;
        game.PassArea = ScreenKit.Area(pass, PassSize);
        var front = ScreenKit.Child(pass, "Front", Vector3.Zero);
        game.PassFront = front;
        ScreenKit.Shapes(front, "Paper", new Vector3(0f, 0f, 0.1f),
            Shape.Rectangle(Vector2.Zero, PassSize, new Color(0.95f, 0.95f, 0.9f)),
            Shape.Rectangle(new Vector2(0f, (PassSize.Y / 2f) - 0.2f), new Vector2(PassSize.X, 0.4f), new Color(0.25f, 0.45f, 0.75f)));
        ScreenKit.Shapes(front, "ImageBg", new Vector3(-1.35f, -0.15f, 0.05f), Shape.Rectangle(Vector2.Zero, new Vector2(1.1f, 1.3f), new Color(0.7f, 0.8f, 0.9f)));
        var photo = ScreenKit.Child(front, "Image", new Vector3(-1.35f, -0.15f, 0f));
        game.Image = photo.AddComponent<SpriteRenderer>();
        game.NameText = ScreenKit.Text(front, "NameText", new Vector3(-0.6f, 0.55f, 0f), "", 0.24f, TextAlignment.Left);
        game.NameText.RichText = false;
        game.NameText.Color = new Color(0.1f, 0.1f, 0.15f);
        game.QrTexture = MakeQrTexture();
        game.QrRenderer = QrQuad(front, new Vector3(1.1f, -0.25f, 0f), game.QrTexture);

        var back = ScreenKit.Child(pass, "Back", Vector3.Zero);
        game.PassBack = back;
        var barShapes = new List<Shape> { Shape.Rectangle(Vector2.Zero, PassSize, new Color(0.9f, 0.88f, 0.8f)) };
        // The fixed seed gives the same bar widths on each build. The loop places 14 bars, with
        // centres from x 1.05 to about 1.83, around the BarCode object at 1.45.
        var rng = new Random(5);
        for (var x = -0.4f; x < 0.4f; x += 0.06f)
        {
            barShapes.Add(Shape.Rectangle(new Vector2(1.45f + x, 0f), new Vector2(0.02f + ((float)rng.NextDouble() * 0.03f), 1.4f), Color.Black));
        }

        ScreenKit.Shapes(back, "Paper", new Vector3(0f, 0f, 0.1f), [.. barShapes]);
        game.BarCode = ScreenKit.Child(back, "BarCode", new Vector3(1.45f, 0f, 0f));
        // Hiding the back also makes its BarCode child inactive in the hierarchy, and
        // SensorTouchesBarCode relies on that to refuse a scan before the flip.
        back.SetActive(false);

        game.PullButton = ScreenKit.Button(root, "PullButton", $"Pull ({InputPlayer.KeyPrompt(InputConsts.Action.TaskLHorizontal)})", new Vector2(-2.6f, -2.1f), new Vector2(2.4f, 0.7f));
        game.PullButton.OnClick.Add(game.PullPass);
        game.FlipButton = ScreenKit.Button(root, "FlipButton", "Flip (turn W/A)", new Vector2(-2.6f, -2.1f), new Vector2(2.4f, 0.7f));
        game.FlipButton.OnClick.Add(game.FlipPass);
        // Lies in the same place as the pull button, so the two must not be active together;
        // CoPullPass shows it once the slide is over.
        game.FlipButton.GameObject.SetActive(false);
        return root;
    }

    /// <summary>The QR image of <see cref="QrText"/> at one texel per module, quiet zone included, dark modules black on white.</summary>
    public static PixelTexture MakeQrTexture()
    {
        using var generator = new QRCodeGenerator();
        // Version -1 lets the library pick the smallest code that fits the text, so the texture's
        // size is read from the matrix rather than fixed here.
        using var data = generator.CreateQrCode(QrText, QRCodeGenerator.ECCLevel.M, forceUtf8: false, utf8BOM: false, QRCodeGenerator.EciMode.Default, requestedVersion: -1);
        var matrix = data.ModuleMatrix;
        var size = matrix.Count;
        var texture = new PixelTexture(size, size);
        for (var row = 0; row < size; row++)
        {
            for (var x = 0; x < size; x++)
            {
                // The matrix's first row is the top; the texture's first row is the bottom.
                texture.SetPixel(x, size - 1 - row, matrix[row][x] ? Color.Black : Color.White);
            }
        }

        texture.PointFilter = true;
        texture.Apply();
        return texture;
    }

    public override void Begin(PlayerTask? task)
    {
        base.Begin(task);
        var player = PlayerControl.LocalPlayer;
        // The remainder keeps the index inside the list: with three photos, player 4 gets photo 1.
        // Without a local player the first photo is used.
        Image!.Sprite = Photos[(player?.PlayerId ?? 0) % Photos.Count];

        // A player without a colour yet shows the first one rather than the art's marker colours.
        PlayerControl.SetPlayerMaterialColors(Math.Max(0, player?.Data?.ColorId ?? 0), Image);
        NameText!.Text = player?.Data?.PlayerName ?? "";

        SetupInput(disableCursor: true);
    }

    public void PullPass() => StartCoroutine(CoPullPass());

    public void FlipPass() => StartCoroutine(CoFlipPass());

    /// <summary>Takes or lets go of the pass with the pointer; nothing while a button still waits.</summary>
    public void Grab()
    {
        // Both the press and the release of a drag lead here, so the toggle below picks the pass
        // up on one and puts it down on the other.
        if (ButtonLive(PullButton) || ButtonLive(FlipButton))
        {
            return;
        }

        Grabbed = !Grabbed;
    }

    /// <summary>True when the bar code lies on the scanner's window.</summary>
    public bool SensorTouchesBarCode()
    {
        if (BarCode == null || !BarCode.ActiveInHierarchy)
        {
            return false;
        }

        var a = Sensor!.Transform.Position;
        var b = BarCode.Transform.Position;
        // Boxes overlap when their centres are closer than half their summed sizes on both axes,
        // here 0.7 across and 1.4 up. With the screen unscaled and the sensor at x 3.3, the pass's
        // centre must lie between 1.15 and 2.55, as the bar code is 1.45 further right.
        var half = (SensorSize + BarCodeSize) / 2f;
        return MathF.Abs(a.X - b.X) < half.X && MathF.Abs(a.Y - b.Y) < half.Y;
    }

    protected override void Update()
    {
        _controller.Update();
        if (ActiveInputManager.UsesGamepadPath)
        {
            StickPath();
        }
        else
        {
            switch (_controller.CheckDrag(PassArea!))
            {
                case DragState.TouchStart:
                case DragState.Released:
                    Grab();
                    break;
            }

            if (Grabbed)
            {
                Follow(_controller.DragPosition);
            }
        }

        // Having no task at all passes this test too; only a completed one blocks it. Whether the
        // pass is held does not matter, so a pass put down on the scanner keeps scanning.
        if (!ButtonLive(PullButton) && !ButtonLive(FlipButton) && MyNormTask is not { IsComplete: true } && AmClosing == CloseState.None && !_scanned)
        {
            if (SensorTouchesBarCode())
            {
                if (_blinky == null)
                {
                    _blinky = CoRunBlinky();
                    StartCoroutine(_blinky);
                }
            }
            else if (_blinky != null)
            {
                // Leaving the sensor throws the progress away: the next contact starts a new
                // coroutine from its first blink.
                StopCoroutine(_blinky);
                _blinky = null;
                SetLamp(ScannerWaiting);
            }
        }
    }

    private void StickPath()
    {
        // The active button tells the stage. While the slide or the flip is animating, both are
        // inactive and carrying is still off, so the stick does nothing.
        if (PullButton!.GameObject.ActiveSelf)
        {
            if (InputPlayer.GetAxisRaw(InputConsts.Action.TaskLHorizontal) > 0.7f)
            {
                StartCoroutine(CoPullPass());
                PullButton.GameObject.SetActive(false);
            }

            return;
        }

        if (FlipButton!.GameObject.ActiveSelf)
        {
            var stick = InputPlayer.GetAxis2DRaw(InputConsts.Action.TaskLHorizontal, InputConsts.Action.TaskLVertical);
            if (stick.LengthSquared() > 0.9f)
            {
                var d = Vector2.Normalize(stick);
                if (_prevHadInput)
                {
                    var a = ScreenKit.SignedAngle(_prevStickDir, d);
                    // Only positive angles count. Frames of 20, -10, 15 and 12 degrees add up to
                    // 47, which is past 45 and starts the flip.
                    if (a > 0f)
                    {
                        RotateAngle += a;
                    }

                    if (RotateAngle > 45f)
                    {
                        StartCoroutine(CoFlipPass());
                        FlipButton.GameObject.SetActive(false);
                    }
                }

                _prevStickDir = d;
                _prevHadInput = true;
            }
            else
            {
                _prevHadInput = false;
            }

            return;
        }

        if (EnableControllerPassMovement)
        {
            // No other part moves the gamepad cursor yet, so the stick carries it, and the pass with it.
            var stick = new Vector2(InputPlayer.GetAxis(InputConsts.Action.TaskLHorizontal), InputPlayer.GetAxis(InputConsts.Action.TaskLVertical));
            var cursor = VirtualCursor.CurrentPosition + (stick * Time.DeltaTime * CarrySpeed);
            VirtualCursor.SetWorldPosition(cursor.X, cursor.Y);
            Follow(cursor);
        }
    }

    private void Follow(Vector2 world)
    {
        // Input comes in world coordinates but the pass is placed relative to its parent, so the
        // point is converted first. The depth of -1 matches the one set in Build.
        var local = ScreenKit.Local(this, world);
        Pass!.Transform.LocalPosition = new Vector3(local, -1f);
    }

    private IEnumerator CoPullPass()
    {
        PullButton!.GameObject.SetActive(false);
        PlaySound(SlideinSound);
        yield return Effects.Slide2D(Pass!.Transform, new Vector2(-10f, 0f), PulledSpot, 0.3f);
        FlipButton!.GameObject.SetActive(true);
    }

    private IEnumerator CoFlipPass()
    {
        FlipButton!.GameObject.SetActive(false);
        PlaySound(FlipSound);
        // The turn is split at 90 degrees, where the pass is at its thinnest, so that the swap of
        // faces goes unnoticed.
        yield return Effects.Lerp(0.2f, t => Turn(90f * t));
        PassFront!.SetActive(false);
        PassBack!.SetActive(true);
        yield return Effects.Lerp(0.2f, t => Turn(90f + (90f * t)));
        EnableControllerPassMovement = true;
        InputHandler!.DisableVirtualCursor = false;
        // StickPath moves the pass to the cursor, so the cursor is first put on the pass's centre;
        // otherwise the pass would jump to wherever the cursor was.
        var at = Pass!.Transform.Position;
        VirtualCursor.SetWorldPosition(at.X, at.Y);
    }

    private IEnumerator CoRunBlinky()
    {
        // Three blinks of 0.1 s green and 0.2 s red make up the 0.9 s hold. Update can stop the
        // coroutine during any of these waits.
        for (var i = 0; i < 3; i++)
        {
            PlaySound(ScanStartSound);
            SetLamp(ScannerAccept);
            yield return Effects.Wait(0.1f);
            SetLamp(ScannerScanning);
            yield return Effects.Wait(0.2f);
        }

        PlaySound(ScanSound);

        // The close waits a frame to begin, and a new scan in that frame would finish the step twice.
        _scanned = true;
        // With _scanned set, Update skips its scan check, so moving the pass off the scanner no
        // longer stops this coroutine and the close below can run.
        _blinky = null;
        SetLamp(ScannerAccept);
        MyNormTask?.NextStep();
        yield return CoStartClose(0.75f);
    }

    // A turn about the vertical axis shows as the width shrinking to nothing at 90 degrees and growing back.
    private void Turn(float degrees)
    {
        FlipAngle = degrees;
        var node = Pass!.Transform;
        // The cosine gives the visible width: 1 at 0 degrees, 0.5 at 60 and 1 again at 180. Its
        // absolute value keeps the back from being mirrored, and the floor of 0.001 keeps the
        // scale from reaching zero.
        node.LocalScale = node.LocalScale with { X = MathF.Max(0.001f, MathF.Abs(MathF.Cos(degrees * MathF.PI / 180f))) };
    }

    /// <summary>The lamp state: waiting grey, scanning red, accepted green.</summary>
    public Color Lamp { get; private set; }

    private void SetLamp(Color color)
    {
        Lamp = color;
        if (Scanner != null && Scanner.Shapes.Count > 1)
        {
            Scanner.Shapes[1] = Scanner.Shapes[1] with { Color = color };
        }
    }

    private static bool ButtonLive(PassiveButton? button) => button != null && button.IsActiveAndEnabled;

    private static MeshRenderer QrQuad(GameObject parent, Vector3 position, PixelTexture texture)
    {
        var quad = ScreenKit.Child(parent, "QrImage", position).AddComponent<MeshRenderer>();
        var h = QrSize / 2f;
        // Corners run counter-clockwise from the bottom left, and the texture coordinates follow
        // the same order, so the texture's bottom row lands at the quad's bottom edge.
        quad.Vertices = [new(-h, -h, 0f), new(h, -h, 0f), new(h, h, 0f), new(-h, h, 0f)];
        quad.Triangles = [0, 1, 2, 0, 2, 3];
        quad.Uvs = [new(0f, 0f), new(1f, 0f), new(1f, 1f), new(0f, 1f)];
        quad.Colors = [Color.White, Color.White, Color.White, Color.White];
        quad.Properties.SetPixelTexture("_MainTex", texture);
        return quad;
    }

    private static ProceduralSprite Photo(string name, float lean) => new(name, new Vector2(0.9f, 1.1f),
    [
        Shape.Rectangle(new Vector2(0.45f + lean, 0.45f), new Vector2(0.6f, 0.8f), PlayerSprites.BodyMarker),
        Shape.Rectangle(new Vector2(0.12f + lean, 0.4f), new Vector2(0.16f, 0.5f), PlayerSprites.BackMarker),
        Shape.Rectangle(new Vector2(0.55f + lean, 0.6f), new Vector2(0.4f, 0.22f), PlayerSprites.VisorMarker),
    ]);
}
