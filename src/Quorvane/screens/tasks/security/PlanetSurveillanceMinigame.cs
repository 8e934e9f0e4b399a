/*
 * Films a map's security cameras one at a time with a single world camera that is moved from
 * anchor to anchor. Build makes the parts and wires the buttons, and Begin then ties them to the
 * current ship, so a screen needs its parts in place before Begin runs. After that Update follows
 * the comms sabotage and reads input, while buttons, keys and stick all page through NextCamera.
 * The page-change pulse and the sabotage both put static on the same viewport, so the sabotage
 * stops a running pulse before it takes over.
 */
using System.Collections;
using System.Globalization;
using System.Numerics;
using Engine.Audio;
using Engine.Core;
using Engine.Drawing;
using Quorvane.Core.Audio;
using Quorvane.Core.Vocabulary;
using Quorvane.Screens.Tasks.Kit;
using Quorvane.Game.Players;
using Quorvane.Game.Ship;
using Quorvane.Game.Ship.Objects;
using Quorvane.Game.Ship.Systems;
using Quorvane.Game.Ship.Tasks;
using Quorvane.Ui.Effects;
using Quorvane.Ui.Input;
using Quorvane.Ui.Widgets;

namespace Quorvane.Screens.Tasks.Security;

/// <summary>
/// The planet base's security console: one camera at a time on one monitor, paged with the arrow buttons, the
/// left and right keys or the stick, a row of dots telling which of the cameras is shown. Each page change shows
/// a moment of static while communications work; a map without cameras shows static and pages nowhere.
/// </summary>
public sealed class PlanetSurveillanceMinigame : CameraScreen
{
    public const int TextureWidth = 330;

    public const int TextureHeight = 230;

    /// <summary>How long a page change shows static.</summary>
    public const float StaticPulse = 0.2f;

    public const float DotSpacing = 0.25f;

    /// <summary>
    /// The height follows the texture's proportions, 6.6 * 230 / 330 = 4.6, so the feed isn't
    /// stretched. The multiplication has to come first: 230 / 330 on its own is an integer division
    /// and gives 0.
    /// </summary>
    public static readonly Vector2 ViewSize = new(6.6f, 6.6f * TextureHeight / TextureWidth);

    public static readonly Vector2 GlassSize = new(8.4f, 5.6f);

    public static readonly ProceduralSprite DotEnabled = new("SurvDotOn", new Vector2(0.16f, 0.16f),
        [Shape.Circle(new Vector2(0.08f), 0.075f, new Color(0.3f, 1f, 0.4f)), Shape.Circle(new Vector2(0.08f), 0.075f, Color.Black, filled: false, thickness: 0.015f)]);

    /// <summary>
    /// Has the same size and outline as DotEnabled, so swapping the two sprites changes only the
    /// fill colour and the row doesn't shift.
    /// </summary>
    public static readonly ProceduralSprite DotDisabled = new("SurvDotOff", new Vector2(0.16f, 0.16f),
        [Shape.Circle(new Vector2(0.08f), 0.075f, new Color(0.25f, 0.28f, 0.3f)), Shape.Circle(new Vector2(0.08f), 0.075f, Color.Black, filled: false, thickness: 0.015f)]);

    private readonly List<SpriteRenderer> _dots = [];
    /// <summary>
    /// The running page-change static, kept so that a newer page change or the sabotage can stop
    /// it; null once it has ended.
    /// </summary>
    private Coroutine? _pulse;
    /// <summary>
    /// True from the push that turned a page until the stick falls back under the threshold.
    /// </summary>
    private bool _stickHeld;

    /// <summary>The screen's one world camera.</summary>
    public Camera? Camera { get; set; }

    public MeshRenderer? ViewPort { get; set; }

    public TextRenderer? LocationName { get; set; }

    public TextRenderer? SabText { get; set; }

    /// <summary>The id of the feed texture.</summary>
    public string? Texture { get; private set; }

    /// <summary>Every camera of the ship, in the ship's order.</summary>
    public IReadOnlyList<SurvCamera> SurvCameras { get; private set; } = [];

    public Transform? DotParent { get; set; }

    public IReadOnlyList<SpriteRenderer> Dots => _dots;

    /// <summary>
    /// Indexes both SurvCameras and the dots, which Begin fills in the same order. NextCamera wraps
    /// it into 0 to count - 1; without cameras it stays 0.
    /// </summary>
    public int CurrentCamera { get; private set; }

    public AudioClip? ChangeSound { get; set; }

    public PassiveButton? BackButton { get; set; }

    public PassiveButton? LeftButton { get; set; }

    public PassiveButton? RightButton { get; set; }

    public static GameObject Build() => Build(nameof(PlanetSurveillanceMinigame));

    public static GameObject Build(string name)
    {
        var root = new GameObject(name);
        var screen = root.AddComponent<PlanetSurveillanceMinigame>();
        SecurityScreenArt.Frame(root, GlassSize);
        screen.Viewables = ScreenKit.Child(root, "Viewables", Vector3.Zero);
        screen.StaticMaterial = root.AddComponent<FeedStatic>();
        screen.ViewPort = SecurityScreenArt.Viewport(screen.Viewables, "ViewPort", new Vector2(0f, 0.35f), ViewSize);
        screen.SabText = SecurityScreenArt.Caption(screen.ViewPort, SecurityScreenArt.SabotageCaption, 0.35f);
        screen.LocationName = ScreenKit.Text(screen.Viewables, "LocationName", new Vector2(0f, -2.05f), 0.3f);
        screen.DotParent = ScreenKit.Child(screen.Viewables, "DotParent", new Vector3(0f, -2.5f, -0.1f)).Transform;

        var camera = new GameObject("Camera");
        camera.Transform.SetParent(root.Transform, worldPositionStays: false);
        screen.Camera = camera.AddComponent<Camera>();
        screen.Camera.OrthographicSize = 3f;
        screen.Camera.BackgroundColor = Color.Black;
        screen.Camera.Depth = -10;
        screen.Camera.RenderTargetWidth = TextureWidth;
        screen.Camera.RenderTargetHeight = TextureHeight;

        // The cover is 0.1 larger than the glass each way, 8.5 by 5.7, so no edge of the glass
        // shows around it.
        screen.FillQuad = PictureTube.Build(root, GlassSize + new Vector2(0.1f));
        screen.LeftButton = Arrow(root, "LeftButton", "<", -3.75f, () => screen.NextCamera(-1));
        screen.RightButton = Arrow(root, "RightButton", ">", 3.75f, () => screen.NextCamera(1));
        screen.BackButton = ScreenKit.Button(root, "CloseButton", "X", new Vector2((GlassSize.X / 2f) + 0.05f, (GlassSize.Y / 2f) + 0.05f), new Vector2(0.55f, 0.55f));
        screen.BackButton.Transform.LocalPosition = screen.BackButton.Transform.LocalPosition with { Z = -1.5f };
        screen.BackButton.OnClick.Add(screen.Close);
        screen.ChangeSound = SynthClips.Click("SurvCameraChange", 0.05f, 0.5f);
        return root;
    }

    /// <summary>
    /// Looks up the ship's cameras, makes a dot for each and shows the first one. A missing ship
    /// counts as a map without cameras. The camera may be null here, but the dot parent, viewport,
    /// static and captions must be set.
    /// </summary>
    public override void Begin(PlayerTask? task)
    {
        base.Begin(task);

        // The feed is passed by name: the camera renders into this id and ShowFeed gives the same
        // id to the viewport. The instance id keeps apart consoles built under one name.
        Texture = GameObject.Name + InstanceId.ToString(CultureInfo.InvariantCulture) + ".Feed";
        if (Camera != null)
        {
            Camera.RenderTarget = Texture;
            Camera.RenderTargetWidth = TextureWidth;
            Camera.RenderTargetHeight = TextureHeight;
            if (Engine.Drawing.Camera.Main is { } main && !ReferenceEquals(main, Camera))
            {
                // Copies the main camera's layers and leaves out its children, so the HUD and this
                // screen don't appear in their own feed.
                Camera.CullingMask = main.CullingMask;
                Camera.ExcludedRoot = main.Transform;
            }
        }

        var ship = ShipStatus.Instance;
        SurvCameras = ship?.AllCameras ?? [];
        for (var i = 0; i < SurvCameras.Count; i++)
        {
            var dot = ScreenKit.Child(DotParent!.GameObject, "Dot" + i.ToString(CultureInfo.InvariantCulture), Vector3.Zero);
            dot.Layer = GameObject.Layer;
            var sprite = dot.AddComponent<SpriteRenderer>();
            sprite.Sprite = DotDisabled;
            _dots.Add(sprite);
        }

        // Runs after the loop because it lines up dots that must already exist.
        DotAligner.Align(DotParent!, DotSpacing, even: true);
        if (SurvCameras.Count == 0)
        {
            // Nothing to film: the static stands with its caption, and the camera draws nothing.
            if (Camera != null)
            {
                Camera.Enabled = false;
            }

            // Update returns early without cameras, so FollowComms can't replace this static or
            // hide its caption later.
            SecurityScreenArt.ShowStatic(ViewPort!, StaticMaterial!);
            SabText!.Text = SecurityScreenArt.NoCameraCaption;
            SabText.GameObject.SetActive(true);
        }
        else
        {
            SecurityScreenArt.ShowFeed(ViewPort!, Texture);
            // Direction 0 lights the first dot, places the camera and sets the name without the
            // page sound.
            NextCamera(0);
        }

        // The pattern also fails on a missing player or missing data, so only a living local
        // player is counted as watching.
        if (PlayerControl.LocalPlayer is { Data: { IsDead: false } })
        {
            ship?.RpcRepairSystem(SystemTypes.Security, SecurityCameraSystemType.IncrementOp);
        }

        SetupInput(disableCursor: true);
    }

    /// <summary>Moves <paramref name="direction"/> cameras on, wrapping at both ends; 0 shows the current one again.</summary>
    public void NextCamera(int direction)
    {
        var count = SurvCameras.Count;
        if (count == 0)
        {
            return;
        }

        if (direction != 0 && ChangeSound != null && ScreenKit.Sfx)
        {
            SoundManager.Instance.PlaySound(ChangeSound, false, 1f);
        }

        if (CurrentCamera < _dots.Count)
        {
            _dots[CurrentCamera].Sprite = DotDisabled;
        }

        // The second modulo handles C#'s negative remainders. With 4 cameras, going back from 0
        // gives -1 % 4 = -1, then 3; going on from 3 gives 0, then 4 % 4 = 0.
        CurrentCamera = (((CurrentCamera + direction) % count) + count) % count;
        _dots[CurrentCamera].Sprite = DotEnabled;
        var shown = SurvCameras[CurrentCamera];
        if (Camera != null)
        {
            var anchor = shown.Transform.Position;
            Camera.Transform.Position = new Vector3(anchor.X + shown.Offset.X, anchor.Y + shown.Offset.Y, anchor.Z - 10f);
        }

        LocationName!.Text = SecurityScreenArt.NameOf(shown);
        // During a comms sabotage no pulse starts, since its end would put the live feed back on
        // the viewport.
        if (!PlayerTask.PlayerHasTaskOfType<IHudOverrideTask>(PlayerControl.LocalPlayer))
        {
            // An older pulse would cut the new one short: with pages at 0 s and 0.15 s, it would
            // bring the feed back at 0.2 s instead of 0.35 s.
            StopCoroutine(_pulse);
            _pulse = StartCoroutine(CoRunStatic());
        }
    }

    public override void Close()
    {
        ShipStatus.Instance?.RpcRepairSystem(SystemTypes.Security, SecurityCameraSystemType.DecrementOp);
        base.Close();
    }

    protected override void Update()
    {
        base.Update();
        if (SurvCameras.Count == 0)
        {
            return;
        }

        FollowComms();
        // The sabotage is still followed while the screen closes, but keys and stick no longer
        // turn pages.
        if (AmClosing == CloseState.None)
        {
            ReadPaging();
        }
    }

    private static PassiveButton Arrow(GameObject root, string name, string label, float x, Action click)
    {
        var button = ScreenKit.Button(root, name, label, new Vector2(x, 0.35f), new Vector2(0.6f, 0.9f));
        // Brings the button in front of the picture tube's quad, which lies at Z -1 and would
        // otherwise cover it.
        button.Transform.LocalPosition = button.Transform.LocalPosition with { Z = -1.5f };
        button.OnClick.Add(click);
        return button;
    }

    /// <summary>Left and right keys, the stick (one page per push) and the pad's left and right.</summary>
    private void ReadPaging()
    {
        var axis = InputPlayer.GetAxisRaw(InputConsts.Action.TaskLHorizontal);
        if (MathF.Abs(axis) < InputPlayer.ButtonThreshold)
        {
            _stickHeld = false;
        }
        else if (!_stickHeld)
        {
            _stickHeld = true;
            NextCamera(axis > 0f ? 1 : -1);
            return;
        }

        if (InputPlayer.GetButtonDown(InputConsts.Action.MenuLeft))
        {
            NextCamera(-1);
        }
        else if (InputPlayer.GetButtonDown(InputConsts.Action.MenuRight))
        {
            NextCamera(1);
        }
    }

    protected override void ShowFeeds()
    {
        SecurityScreenArt.ShowFeed(ViewPort!, Texture);
        SabText!.GameObject.SetActive(false);
    }

    /// <summary>
    /// The pulse is stopped first, or it would finish its wait and show the feed in the middle of
    /// the sabotage.
    /// </summary>
    protected override void ShowCommsStatic()
    {
        StopCoroutine(_pulse);
        _pulse = null;
        SecurityScreenArt.ShowStatic(ViewPort!, StaticMaterial!);
        SabText!.GameObject.SetActive(true);
    }

    /// <summary>
    /// Changes only the viewport's texture and doesn't raise IsStatic, so FollowComms can still
    /// switch to the sabotage static during the wait. No caption is shown for a pulse.
    /// </summary>
    private IEnumerator CoRunStatic()
    {
        SecurityScreenArt.ShowStatic(ViewPort!, StaticMaterial!);
        yield return Effects.Wait(StaticPulse);
        SecurityScreenArt.ShowFeed(ViewPort!, Texture);
        IsStatic = false;
        _pulse = null;
    }
}
