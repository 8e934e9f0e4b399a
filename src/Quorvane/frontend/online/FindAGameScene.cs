/*
 * Lays out the public game list screen in code and wires its controls to one FindAGameManager.
 * Build creates the manager first, because the Refresh and Back handlers bind to it, then the
 * scrolling list, the row pool, the right-hand buttons and the totals, and at the end hands these
 * parts to the manager. Rows come from a template around Row, which receives the view's
 * PointerArea so that row presses and the scroller share one rectangle. The filter popup reuses
 * OnlineMenuArt.BuildPicker in search mode. Requesting and filling in the games is left to the
 * manager.
 */
using System.Numerics;
using Engine.Core;
using Engine.Drawing;
using Quorvane.Core.Pooling;
using Quorvane.Frontend.Hosting;
using Quorvane.Frontend.MainMenu;
using Quorvane.Frontend.Popups;
using Quorvane.Game.Players.Cosmetics;
using Quorvane.Ui.Art;
using Quorvane.Ui.Effects.Animators;
using Quorvane.Ui.Input;
using Quorvane.Ui.Widgets;
using Color = Engine.Drawing.Color;

namespace Quorvane.Frontend.Online;

/// <summary>
/// The "FindAGame" scene: the scrolling list of public games on the left; the refresh control, the search filter
/// and Back on the right; the per-map totals at the foot.
/// </summary>
public static class FindAGameScene
{
    public const string ManagerName = "FindAGameManager";
    public const string ListName = "GameList";
    public const string RowName = "MatchMakerGameButton";
    public const string RefreshButtonName = "RefreshButton";
    public const string SpinnerName = "RefreshSpinner";
    public const string FilterButtonName = "FilterButton";
    public const string FilterPanelName = "SearchOptions";
    public const string BackButtonName = "FindBackButton";
    public const string TotalName = "TotalText";

    /// <summary>The list's centre in the world; the rows start <see cref="FindAGameManager.ButtonStart"/> above it.</summary>
    public static readonly Vector2 ListCentre = new(-1.5f, -0.3f);
    /// <summary>
    /// A row is 6.4 wide in a view 7.2 wide, which leaves a margin of 0.4 on both sides.
    /// </summary>
    public static readonly Vector2 RowSize = new(6.4f, 0.52f);
    /// <summary>
    /// With the list centred at (-1.5, -0.3) and the 0.25 offset, the view runs from x -5.1 to 2.1
    /// and from y -1.85 to 1.75.
    /// </summary>
    public static readonly Vector2 ViewSize = new(7.2f, 3.6f);

    /// <summary>The view's centre relative to the list's, so that the first row sits just under its top edge.</summary>
    public const float ViewOffsetY = 0.25f;

    /// <summary>
    /// The buttons are 2.0 wide and centred here, so they start at x 2.55, clear of the view's
    /// right edge at 2.1.
    /// </summary>
    public const float RightColumnX = 3.55f;

    private static readonly Color RowFill = MenuButton.Fill;
    private static readonly Color Dim = Color.FromBytes(0xB8, 0xC4, 0xE8);

    public static void Build()
    {
        MenuBackdrop.Build(withTagline: false);
        MainMenuScene.KeyboardControls();

        var heading = PopupPanel.Text(new GameObject("FindHeading").Transform, "FindHeadingText", new Vector3(RightColumnX, 1.75f, -0.5f), 0.3f);
        heading.Text = "Public games";
        heading.Color = Dim;

        var manager = new GameObject(ManagerName).AddComponent<FindAGameManager>();

        var list = new GameObject(ListName);
        list.Transform.Position = new Vector3(ListCentre, -1f);
        // One area serves as the scroller's collider, as its click mask and as the click mask of
        // the rows.
        var area = list.AddComponent<PointerArea>();
        area.Size = ViewSize;
        area.Offset = new Vector2(0f, ViewOffsetY);
        var scroller = list.AddComponent<Scroller>();
        scroller.Colliders.Add(area);
        scroller.ClickMask = area;
        scroller.AllowY = true;
        // Both bounds are zero, so the list starts with no scroll range; it has to be widened
        // before rows below the view can be reached.
        scroller.YBounds = new Core.Util.FloatRange(0f, 0f);
        var mask = PopupPanel.Child(list.Transform, "Mask", new Vector3(0f, 0f, -0.1f));
        // This rectangle repeats the pointer area's size and offset. Change the two together, or
        // rows would react where they are not drawn.
        mask.AddComponent<MaskRenderer>().Area = Rect.FromCenter(new Vector2(0f, ViewOffsetY), ViewSize);
        // The scroller moves Inner, which hangs under the mask, so the mask and the pointer area
        // stay put while the rows slide.
        scroller.Inner = PopupPanel.Child(mask.Transform, "Inner", Vector3.Zero).Transform;

        var pool = PopupPanel.Child(list.Transform, "RowPool", new Vector3(0f, 0f, 0f)).AddComponent<ObjectPoolBehavior>();
        pool.PoolSize = 8;
        // The lambda captures the area, so a row built later still gets this list's view as its
        // click mask.
        pool.Blueprint = new Template(RowName, () => Row(area));

        var refresh = MenuButton.Create(RefreshButtonName, "Refresh", new Vector2(RightColumnX, 1.0f), new Vector2(2.0f, 0.62f));
        refresh.OnClick.Add(manager.RefreshList);
        // The centre is 1.35 right of the button's, whose half width is 1.0, so the 0.5 wide icon
        // starts 0.1 past the button's end.
        var spinner = Spinner(new Vector2(RightColumnX + 1.35f, 1.0f));

        var filters = MenuButton.Create(FilterButtonName, "Filters", new Vector2(RightColumnX, 0.15f), new Vector2(2.0f, 0.62f));
        var panel = BuildFilterPanel();
        filters.OnClick.Add(panel.Open);

        var back = MenuButton.Create(BackButtonName, "Back", new Vector2(RightColumnX, -0.7f), new Vector2(2.0f, 0.62f));
        back.OnClick.Add(manager.ExitGame);

        var totals = PopupPanel.Text(new GameObject(TotalName).Transform, TotalName + "Text", new Vector3(0f, -2.2f, -0.5f), 0.17f, TextAlignment.Center, 10.2f);
        totals.Color = Dim;

        manager.ButtonPool = pool;
        manager.RefreshSpinner = spinner;
        manager.TargetArea = scroller;
        manager.TotalText = totals;
        manager.BackButton = back;
        manager.DefaultButtonSelected = refresh;
        // The fixed buttons are registered here; rows exist only once the pool supplies them, and
        // expose their own Button for navigation.
        manager.ControllerSelectable.AddRange([refresh, filters, back]);

        // A row's OnClick returns without connecting when there is no MatchMaker instance, so the
        // scene brings one.
        new GameObject("MatchMaker").AddComponent<MatchMaker>();
        ScenePopups.Build();
    }

    /// <summary>The search filter: the create panel's picker on the saved search options, in a popup.</summary>
    private static SearchOptionsPopup BuildFilterPanel()
    {
        var (root, back) = PopupPanel.Build(FilterPanelName, new Vector2(7.4f, 4.8f), "Close");
        var content = PopupPanel.Child(root.Transform, "SearchContent", Vector3.Zero);
        var title = PopupPanel.Text(content.Transform, "SearchTitle", new Vector3(0f, 2.27f, -0.2f), 0.26f);
        title.Text = "Search filters";
        var popup = root.AddComponent<SearchOptionsPopup>();
        popup.BackButton = back;
        // The picker appends its controls to the popup's own list, so the popup must exist first,
        // and Close, added next, comes after them in that list.
        OnlineMenuArt.BuildPicker(root.Transform, content.Transform, SettingsMode.Search, popup.ControllerSelectable);
        popup.ControllerSelectable.Add(back);
        popup.DefaultButtonSelected = back;
        back.OnClick.Add(popup.Close);
        return popup;
    }

    private static SpinAnimator Spinner(Vector2 position)
    {
        var icon = new GameObject(SpinnerName);
        icon.Transform.Position = new Vector3(position, -1.2f);
        var sprite = icon.AddComponent<SpriteRenderer>();
        sprite.Sprite = RefreshIcon.Value;
        return icon.AddComponent<SpinAnimator>();
    }

    /// <summary>
    /// Lazy builds the shapes on first use and then returns the same sprite, so building the scene
    /// again does not repeat the work.
    /// </summary>
    private static readonly Lazy<ProceduralSprite> RefreshIcon = new(() =>
    {
        // Two arcs with arrow heads: the turning "again" sign, white so the pulse can tint it.
        var size = new Vector2(0.5f, 0.5f);
        var c = size / 2f;
        var shapes = new List<Shape>();
        for (var arc = 0; arc < 2; arc++)
        {
            var start = arc * MathF.PI;
            // Eight chords of 0.33 radians cover 2.64 of the half turn's 3.14, which leaves a gap
            // of about 0.5 for the arrow head.
            for (var i = 0; i < 8; i++)
            {
                var a0 = start + (i * 0.33f);
                var a1 = a0 + 0.33f;
                shapes.Add(Shape.Line(c + (0.18f * new Vector2(MathF.Cos(a0), MathF.Sin(a0))), c + (0.18f * new Vector2(MathF.Cos(a1), MathF.Sin(a1))), Color.White, 0.05f));
            }

            // The tip is where the chords end, 8 * 0.33 = 2.64 past the start; changing the count
            // or the step means changing this too.
            var tip = start + 2.64f;
            var at = c + (0.18f * new Vector2(MathF.Cos(tip), MathF.Sin(tip)));
            var along = new Vector2(-MathF.Sin(tip), MathF.Cos(tip));
            var outward = new Vector2(MathF.Cos(tip), MathF.Sin(tip));
            // The head points 0.08 along the direction of travel. Its base reaches 0.07 either
            // side of the 0.18 radius, so the outer corner lies at 0.25, just touching the circle
            // that fits the 0.5 square.
            shapes.Add(Shape.Polygon([at + (0.08f * along), at + (0.07f * outward), at - (0.07f * outward)], Color.White));
        }

        return new ProceduralSprite("RefreshIcon", size, shapes, pixelsPerUnit: 200f);
    });

    /// <summary>
    /// Builds one blank row; MatchMakerGameButton.SetGame later fills the texts and the map icon
    /// set up here.
    /// </summary>
    private static GameObject Row(PointerArea view)
    {
        var root = new GameObject(RowName);
        var background = root.AddComponent<ShapeRenderer>();
        // The shape is white so that the renderer's colour alone decides the fill, which lets the
        // rollover handler recolour it.
        background.SetShape(Shape.Rectangle(Vector2.Zero, RowSize, Color.White));
        background.Color = RowFill;
        var edge = PopupPanel.Child(root.Transform, "RowEdge", new Vector3(0f, 0f, -0.05f));
        edge.AddComponent<ShapeRenderer>().SetShape(Shape.Rectangle(Vector2.Zero, RowSize, Dim, filled: false, thickness: 0.03f));

        var name = PopupPanel.Text(root.Transform, "NameText", new Vector3((-RowSize.X / 2f) + 0.2f, 0.13f, -0.1f), 0.24f, TextAlignment.Left, 3.6f);
        var players = PopupPanel.Text(root.Transform, "PlayerCountText", new Vector3(1.15f, 0.13f, -0.1f), 0.24f);
        var impostorFigure = PopupPanel.Child(root.Transform, "ImpostorIcon", new Vector3(1.85f, 0f, -0.1f)).AddComponent<ShapeRenderer>();
        impostorFigure.SetShape(Shape.Circle(Vector2.Zero, 0.1f, Palette.ImpostorRed));
        var impostors = PopupPanel.Text(root.Transform, "ImpostorCountText", new Vector3(2.15f, 0.13f, -0.1f), 0.24f);
        var mapIcon = PopupPanel.Child(root.Transform, "MapIcon", new Vector3(2.8f, 0f, -0.1f)).AddComponent<SpriteRenderer>();

        root.AddComponent<PointerArea>().Size = RowSize;
        var button = root.AddComponent<PassiveButton>();
        // Rows scrolled out of the view still exist, so their presses are bounded by the view's
        // area.
        button.ClickMask = view;
        var rollover = root.AddComponent<ButtonRolloverHandler>();
        rollover.Target = background;
        rollover.OutColor = RowFill;
        rollover.OverColor = MenuButton.HoverFill;

        var row = root.AddComponent<MatchMakerGameButton>();
        row.NameText = name;
        row.PlayerCountText = players;
        row.ImpostorCountText = impostors;
        row.MapIcon = mapIcon;
        // SetGame clamps the map id into this list, so an id past the end shows the last icon.
        row.MapIcons = MapArt.Icons;
        row.Button = button;
        row.ConnectIcon = HostingMenus.Icon(root.Transform, RowSize.X);
        // The handler reads the row's Listing when pressed, so a reused row needs no new wiring
        // after SetGame.
        button.OnClick.Add(row.OnClick);
        return root;
    }
}
