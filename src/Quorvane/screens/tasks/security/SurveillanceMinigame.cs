using Quorvane.Screens.Tasks.Kit;
using System.Globalization;
using System.Numerics;
using Engine.Core;
using Engine.Drawing;
using Quorvane.Core.Vocabulary;
using Quorvane.Game.Players;
using Quorvane.Game.Ship;
using Quorvane.Game.Ship.Objects;
using Quorvane.Game.Ship.Systems;
using Quorvane.Game.Ship.Tasks;
using Quorvane.Ui.Widgets;

namespace Quorvane.Screens.Tasks.Security;

/// <summary>
/// The security console: every camera room of the map on one monitor, each filmed live by a camera of its own
/// into a small texture. The viewports are laid out from the map's camera rooms, so a map with more cameras gets
/// more, smaller viewports; a map without any shows one static viewport with its caption. While open the host
/// counts the player as watching, so the cameras on the map run for everybody.
/// </summary>
public sealed class SurveillanceMinigame : CameraScreen
{
    /// <summary>The feeds' height in pixels; each is as wide as its camera's aspect makes it.</summary>
    public const int FeedHeight = 256;

    /// <summary>The monitor's glass, in screen units.</summary>
    public static readonly Vector2 GlassSize = new(9.6f, 5.3f);

    private readonly List<Camera> _cameras = [];
    private readonly List<string> _textures = [];

    /// <summary>One viewport per camera room, in room order (one static viewport when the map has none).</summary>
    public List<MeshRenderer> ViewPorts { get; } = [];

    /// <summary>The sabotage caption of each viewport.</summary>
    public List<TextRenderer> SabText { get; } = [];

    /// <summary>The ship's rooms with a security camera, in the ship's room order.</summary>
    public IReadOnlyList<PlainShipRoom> FilteredRooms { get; private set; } = [];

    /// <summary>The feed cameras made at the start, one per filtered room.</summary>
    public IReadOnlyList<Camera> Cameras => _cameras;

    /// <summary>The ids of the feed textures, one per filtered room.</summary>
    public IReadOnlyList<string> Textures => _textures;

    public PassiveButton? BackButton { get; set; }

    public static GameObject Build() => Build(nameof(SurveillanceMinigame));

    public static GameObject Build(string name)
    {
        var root = new GameObject(name);
        var screen = root.AddComponent<SurveillanceMinigame>();
        SecurityScreenArt.Frame(root, GlassSize);
        screen.Viewables = ScreenKit.Child(root, "Viewables", Vector3.Zero);
        screen.StaticMaterial = root.AddComponent<FeedStatic>();
        screen.FillQuad = PictureTube.Build(root, GlassSize + new Vector2(0.1f));
        screen.BackButton = ScreenKit.Button(root, "CloseButton", "X", new Vector2((GlassSize.X / 2f) + 0.05f, (GlassSize.Y / 2f) + 0.05f), new Vector2(0.55f, 0.55f));
        screen.BackButton.Transform.LocalPosition = screen.BackButton.Transform.LocalPosition with { Z = -1.5f };
        screen.BackButton.OnClick.Add(screen.Close);
        return root;
    }

    /// <summary>The grid a count of viewports is laid out in: columns and rows.</summary>
    public static (int Columns, int Rows) GridOf(int count)
    {
        count = Math.Max(1, count);
        var columns = (int)MathF.Ceiling(MathF.Sqrt(count));
        return (columns, (int)MathF.Ceiling(count / (float)columns));
    }

    public override void Begin(PlayerTask? task)
    {
        base.Begin(task);

        var ship = ShipStatus.Instance;
        FilteredRooms = ship == null ? [] : [.. ship.AllRooms.Where(r => r.SurvCamera != null)];
        LayOut();
        if (PlayerControl.LocalPlayer is { Data: { IsDead: false } })
        {
            ship?.RpcRepairSystem(SystemTypes.Security, SecurityCameraSystemType.IncrementOp);
        }

        SetupInput(disableCursor: true);
    }

    public override void Close()
    {
        ShipStatus.Instance?.RpcRepairSystem(SystemTypes.Security, SecurityCameraSystemType.DecrementOp);
        base.Close();
    }

    protected override void Update()
    {
        base.Update();
        if (FilteredRooms.Count > 0)
        {
            FollowComms();
        }
    }

    protected override void ShowFeeds()
    {
        for (var i = 0; i < ViewPorts.Count; i++)
        {
            SecurityScreenArt.ShowFeed(ViewPorts[i], _textures[i]);
            SabText[i].GameObject.SetActive(false);
        }
    }

    protected override void ShowCommsStatic()
    {
        for (var i = 0; i < ViewPorts.Count; i++)
        {
            SecurityScreenArt.ShowStatic(ViewPorts[i], StaticMaterial!);
            SabText[i].GameObject.SetActive(true);
        }
    }

    private void LayOut()
    {
        var count = FilteredRooms.Count;
        var (columns, rows) = GridOf(count);
        var cell = new Vector2(GlassSize.X / columns, GlassSize.Y / rows);
        var id = GameObject.Name + InstanceId.ToString(CultureInfo.InvariantCulture);
        for (var i = 0; i < Math.Max(1, count); i++)
        {
            var aspect = count == 0 ? GlassSize.X / GlassSize.Y : Math.Max(0.1f, FilteredRooms[i].SurvCamera!.CamAspect);
            var room = new Vector2(cell.X - 0.2f, cell.Y - 0.2f);
            var size = room.X / aspect <= room.Y ? new Vector2(room.X, room.X / aspect) : new Vector2(room.Y * aspect, room.Y);
            var column = i % columns;
            var row = i / columns;
            var centre = new Vector2((-GlassSize.X / 2f) + (cell.X * (column + 0.5f)), (GlassSize.Y / 2f) - (cell.Y * (row + 0.5f)));
            var viewport = SecurityScreenArt.Viewport(Viewables!, "ViewPort" + i.ToString(CultureInfo.InvariantCulture), centre, size);
            ViewPorts.Add(viewport);
            SabText.Add(SecurityScreenArt.Caption(viewport, count == 0 ? SecurityScreenArt.NoCameraCaption : SecurityScreenArt.SabotageCaption, Math.Min(0.35f, size.Y / 6f)));
            if (count == 0)
            {
                SecurityScreenArt.ShowStatic(viewport, StaticMaterial!);
                SabText[i].GameObject.SetActive(true);
                continue;
            }

            var survCamera = FilteredRooms[i].SurvCamera!;
            var texture = id + ".Feed" + i.ToString(CultureInfo.InvariantCulture);
            var feed = SecurityScreenArt.FeedCamera(GameObject, "Camera" + i.ToString(CultureInfo.InvariantCulture), texture, (int)MathF.Floor(survCamera.CamAspect * FeedHeight), FeedHeight);
            var anchor = survCamera.Transform.Position;
            feed.Transform.Position = new Vector3(anchor.X + survCamera.Offset.X, anchor.Y + survCamera.Offset.Y, anchor.Z - 10f);
            feed.OrthographicSize = survCamera.CamSize;
            _cameras.Add(feed);
            _textures.Add(texture);
            SecurityScreenArt.ShowFeed(viewport, texture);
            ScreenKit.Text(viewport.GameObject, "Name", new Vector3(0f, (-size.Y / 2f) + 0.22f, -0.05f), SecurityScreenArt.NameOf(survCamera), Math.Min(0.22f, size.Y / 8f));
        }
    }
}
