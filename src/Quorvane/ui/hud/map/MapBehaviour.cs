/*
 * Builds the map's object tree once from the ship's data and then switches modes by turning its
 * layers on and off. Build makes the backing, here-point and task layer, and adds the admin and
 * sabotage layers only when the ship has overlay data. Each show method calls GenericShow to place
 * and activate the root, then sets its own layers and hides the HUD. Close undoes all of this, so
 * every opening starts from the same state. The active flags of the root and layers are the only
 * record of the current mode.
 */
using System.Numerics;
using Engine.Core;
using Engine.Drawing;
using Quorvane.Core.Pooling;
using Quorvane.Game.Players;
using Quorvane.Game.Players.Cosmetics;
using Quorvane.Game.Seams;
using Quorvane.Game.Ship;
using Quorvane.Game.Ship.Maps;
using Quorvane.Ui.Effects.Animators;
using Quorvane.Ui.Input;
using Quorvane.Ui.Input.Gamepad;
using Quorvane.Ui.Widgets;

namespace Quorvane.Ui.Hud.Map;

/// <summary>
/// The full-screen map over the game, made once per match by the HUD from the ship's own map data. It has three
/// modes: the normal map (the player's here-point and task icons), the impostor's sabotage map and the admin
/// counts. The normal and sabotage modes toggle: asking for either while any mode is open closes the map.
/// </summary>
public sealed class MapBehaviour : Behaviour, IMapBehaviour
{
    /// <summary>
    /// Applied on each opening by GenericShow, so a change made to the root's local position while
    /// closed does not last.
    /// </summary>
    public static readonly Vector3 LocalPlace = new(0f, 0f, -25f);

    /// <summary>
    /// Local x and y scale of a button. Paired buttons have centres 0.4 apart (twice the spacing
    /// below), so a one-unit icon at 0.36 leaves a gap of 0.04.
    /// </summary>
    public const float SabotageButtonSize = 0.36f;

    /// <summary>How far a room's door and special buttons sit either side of its anchor.</summary>
    public const float SabotageButtonSpacing = 0.2f;

    public static readonly Color NormalTint = new(0.05f, 0.2f, 1f, 1f);

    private static readonly WorldLocal<MapBehaviour?> Shared = new();

    /// <summary>The shared overlay of the world, once made.</summary>
    public static MapBehaviour? Instance
    {
        // A destroyed map can still be held here as a reference, so the getter returns null unless
        // the object still exists.
        get
        {
            var map = Shared.Value;
            return Exists(map) ? map : null;
        }

        set => Shared.Value = value;
    }

    public AlphaPulse? ColorControl { get; set; }

    public SpriteRenderer? HerePoint { get; set; }

    public MapTaskOverlay? TaskOverlay { get; set; }

    /// <summary>The admin layer, when the map has one.</summary>
    public GameObject? CountOverlay { get; set; }

    /// <summary>The sabotage layer, when the map has one.</summary>
    public GameObject? InfectedOverlay { get; set; }

    public SpecialInputHandler? SpecialInputHandler { get; set; }

    /// <summary>
    /// Read from the object's active state, with no flag of its own: activating the root opens the
    /// map and deactivating it closes the map.
    /// </summary>
    public bool IsOpen => IsActiveAndEnabled;

    /// <summary>
    /// True only in admin mode; it stays false on a ship without overlay data, where CountOverlay
    /// is null.
    /// </summary>
    public bool IsOpenStopped => IsOpen && CountOverlay != null && CountOverlay.ActiveSelf;

    /// <summary>Builds the overlay for the ship that exists when the HUD first asks for it.</summary>
    public static Template Blueprint() => new("map overlay", () => Build(ShipStatus.Instance));

    /// <summary>
    /// Works without a ship too: scale falls back to 4.4 and sign to 1, and the picture, admin and
    /// sabotage layers are left out.
    /// </summary>
    public static GameObject Build(ShipStatus? ship)
    {
        var root = new GameObject("MapOverlay");
        var map = root.AddComponent<MapBehaviour>();
        Instance = map;
        var scale = ship?.MapScale ?? 4.4f;
        var sign = ship?.HorizontalScaleSign ?? 1f;

        var backing = new GameObject("Backing");
        backing.Transform.SetParent(root.Transform, worldPositionStays: false);
        // Local z sets the layering: backing 1, task layer -0.5, admin and sabotage layers -0.6,
        // here-point -1.
        backing.Transform.LocalPosition = new Vector3(0f, 0f, 1f);
        var backingSprite = backing.AddComponent<SpriteRenderer>();
        backingSprite.Sprite = MapArt.Backing;
        backingSprite.DrawSize = new Vector2(24f, 14f);
        // The pulse sits on the backing object, so a mode's tint colours the backing and not the
        // icons.
        map.ColorControl = backing.AddComponent<AlphaPulse>();
        map.ColorControl.AlphaRange = new Core.Util.FloatRange(0.8f, 0.92f);

        if (ship?.Map is { } data)
        {
            MapArt.BuildPicture(root, data, scale, sign);
        }

        var here = new GameObject("HerePoint");
        here.Transform.SetParent(root.Transform, worldPositionStays: false);
        here.Transform.LocalPosition = new Vector3(0f, 0f, -1f);
        map.HerePoint = here.AddComponent<SpriteRenderer>();
        map.HerePoint.Sprite = MapArt.HerePoint;

        var tasks = new GameObject("TaskOverlay");
        tasks.Transform.SetParent(root.Transform, worldPositionStays: false);
        tasks.Transform.LocalPosition = new Vector3(0f, 0f, -0.5f);
        map.TaskOverlay = tasks.AddComponent<MapTaskOverlay>();
        var pool = tasks.AddComponent<ObjectPoolBehavior>();
        pool.PoolSize = 10;
        pool.Blueprint = PooledMapIcon.Blueprint();
        // Must be set before the first Show, since MapTaskOverlay takes its icons from this pool
        // without a null check.
        map.TaskOverlay.Icons = pool;
        tasks.SetActive(false);

        // Without overlay data both layers stay null, which is why the show methods and Close
        // reach them through null checks.
        if (ship?.Map is { MapOverlay: { } layers } plan)
        {
            map.CountOverlay = BuildCounts(root, map, plan, layers, scale, sign);
            map.InfectedOverlay = BuildSabotage(root, plan, layers, scale, sign);
        }

        map.SpecialInputHandler = root.AddComponent<SpecialInputHandler>();
        return root;
    }

    private static GameObject BuildCounts(GameObject root, MapBehaviour map, ShipMapData plan, MapOverlayData layers, float scale, float sign)
    {
        var node = new GameObject("CountOverlay");
        node.Transform.SetParent(root.Transform, worldPositionStays: false);
        node.Transform.LocalPosition = new Vector3(0f, 0f, -0.6f);
        var counts = node.AddComponent<MapCountOverlay>();
        // The admin layer tints the shared backing itself, green or grey by the state of
        // communications, so ShowCountOverlay sets no colour.
        counts.BackgroundColor = map.ColorControl;
        var text = new GameObject("SabotageText");
        text.Transform.SetParent(node.Transform, worldPositionStays: false);
        text.Transform.LocalPosition = new Vector3(0f, 2.4f, -1f);
        counts.SabotageText = text.AddComponent<TextRenderer>();
        counts.SabotageText.Text = "Comms Sabotaged";
        counts.SabotageText.FontSize = 0.35f;
        counts.SabotageText.Alignment = TextAlignment.Center;
        counts.SabotageText.Color = Palette.ImpostorRed;
        text.SetActive(false);
        foreach (var counted in layers.CountedRooms)
        {
            // GenericShow mirrors only the task layer, so the ship's sign has to go into the
            // placing of these rooms.
            var place = MapArt.Place(plan, counted.Room, counted.Anchor, scale, sign);
            var areaNode = new GameObject("Count " + counted.Room);
            areaNode.Transform.SetParent(node.Transform, worldPositionStays: false);
            areaNode.Transform.LocalPosition = new Vector3(place, 0f);
            var area = areaNode.AddComponent<CounterArea>();
            area.RoomType = counted.Room;
            // Each counted room has its own pool, so its person icons are separate from those of
            // other rooms.
            var pool = areaNode.AddComponent<ObjectPoolBehavior>();
            pool.PoolSize = 5;
            pool.Blueprint = PersonIcon.Blueprint();
            area.Pool = pool;
            counts.CountAreas.Add(area);
        }

        node.SetActive(false);
        return node;
    }

    private static GameObject BuildSabotage(GameObject root, ShipMapData plan, MapOverlayData layers, float scale, float sign)
    {
        var node = new GameObject("InfectedOverlay");
        node.Transform.SetParent(root.Transform, worldPositionStays: false);
        node.Transform.LocalPosition = new Vector3(0f, 0f, -0.6f);
        var overlay = node.AddComponent<InfectedOverlay>();
        foreach (var data in layers.SabotageRooms)
        {
            var place = MapArt.Place(plan, data.Room, data.Anchor, scale, sign);
            var roomNode = new GameObject("Sabotage " + data.Room);
            roomNode.Transform.SetParent(node.Transform, worldPositionStays: false);
            roomNode.Transform.LocalPosition = new Vector3(place, 0f);
            var room = roomNode.AddComponent<MapRoom>();
            room.Room = data.Room;
            // MapRoom asks this overlay whether sabotage is allowed; with no parent its buttons do
            // nothing.
            room.Parent = overlay;
            // A room with both buttons gets the special at x -0.2 and the door at 0.2; a lone
            // button sits at 0, on the anchor.
            var both = data.DoorButton && data.Special != MapSpecialButton.None;
            if (data.Special != MapSpecialButton.None)
            {
                room.SpecialKind = data.Special;
                // PressSpecial reads SpecialKind when pressed, so one handler serves all kinds of
                // special button.
                room.Special = SabotageButton(roomNode, "Special", MapArt.SpecialIcon(data.Special), both ? -SabotageButtonSpacing : 0f, room.PressSpecial);
            }

            if (data.DoorButton)
            {
                room.Door = SabotageButton(roomNode, "Door", MapArt.DoorIcon, both ? SabotageButtonSpacing : 0f, room.SabotageDoors);
            }

            overlay.Rooms.Add(room);
        }

        node.SetActive(false);
        return node;
    }

    /// <summary>
    /// Makes a clickable icon at offset x in the room's node; the returned sprite is what MapRoom
    /// later draws the cooldown on.
    /// </summary>
    private static SpriteRenderer SabotageButton(GameObject room, string name, ProceduralSprite icon, float x, Action press)
    {
        var node = new GameObject(name);
        node.Transform.SetParent(room.Transform, worldPositionStays: false);
        node.Transform.LocalPosition = new Vector3(x, 0f, -0.1f);
        node.Transform.LocalScale = new Vector3(SabotageButtonSize, SabotageButtonSize, 1f);
        var sprite = node.AddComponent<SpriteRenderer>();
        sprite.Sprite = icon;
        node.AddComponent<PointerArea>().Size = Vector2.One;
        node.AddComponent<ButtonBehavior>().OnClick.Add(press);
        return sprite;
    }

    /// <summary>
    /// The open check comes before the movement check, so a player who cannot move can still close
    /// the map but not open it.
    /// </summary>
    public void ShowNormalMap()
    {
        if (IsOpen)
        {
            Close();
            return;
        }

        if (PlayerControl.LocalPlayer is not { CanMove: true } player)
        {
            return;
        }

        // Gives the here-point the local player's own colours, renewed at each opening in case
        // they changed.
        player.SetPlayerMaterialColors(HerePoint);
        GenericShow();
        // Show activates the layer and places the icons anew; the Hide in Close has already
        // returned the earlier ones to the pool.
        TaskOverlay!.Show();
        ColorControl!.SetColor(NormalTint);
        World.GetService<IHudManager>()?.SetHudActive(false);
    }

    public void ShowInfectedMap()
    {
        if (IsOpen)
        {
            Close();
            return;
        }

        if (PlayerControl.LocalPlayer is not { CanMove: true } player)
        {
            return;
        }

        if (SpecialInputHandler != null)
        {
            // Set before the root is activated below, and cleared again by Close.
            SpecialInputHandler.DisableVirtualCursor = true;
        }

        player.SetPlayerMaterialColors(HerePoint);
        GenericShow();
        // On a ship without overlay data this does nothing, and the player sees the red map with
        // no buttons.
        InfectedOverlay?.SetActive(true);
        ColorControl!.SetColor(Palette.ImpostorRed);
        TaskOverlay!.Hide();
        World.GetService<IHudManager>()?.SetHudActive(false);
        ConsoleJoystick.SetMode_Sabotage();
    }

    /// <summary>
    /// Has neither the toggle nor the movement check of the other two modes: calling it while the
    /// counts are open leaves them open.
    /// </summary>
    public void ShowCountOverlay()
    {
        GenericShow();
        CountOverlay?.SetActive(true);
        TaskOverlay!.Hide();
        // The admin map does not show where the player is. Close turns the marker on again, or the
        // next normal map would lack it.
        HerePoint!.GameObject.SetActive(false);
        World.GetService<IHudManager>()?.SetHudActive(false);
    }

    /// <summary>
    /// Resets every layer whatever the mode was, so callers need not know which one is open.
    /// </summary>
    public void Close()
    {
        GameObject.SetActive(false);

        // Only the sabotage mode hides the pad's cursor; left set, the normal and admin maps would open without it.
        if (SpecialInputHandler != null)
        {
            SpecialInputHandler.DisableVirtualCursor = false;
        }

        CountOverlay?.SetActive(false);
        InfectedOverlay?.SetActive(false);
        TaskOverlay!.Hide();
        HerePoint!.GameObject.SetActive(true);
        World.GetService<IHudManager>()?.SetHudActive(true);
    }

    public void GenericShow()
    {
        Transform.LocalScale = Vector3.One;
        Transform.LocalPosition = LocalPlace;
        var layer = TaskOverlay!.Transform;
        var sign = ShipStatus.Instance?.HorizontalScaleSign ?? 1f;
        var s = layer.LocalScale;
        // Abs drops the sign left by the last opening before the ship's is applied. With sign -1,
        // an x scale of 1 becomes -1 and stays -1 next time; multiplying alone would flip it back
        // to 1.
        layer.LocalScale = s with { X = MathF.Abs(s.X) * MathF.Sign(sign) };
        GameObject.SetActive(true);
    }

    protected override void FixedUpdate()
    {
        // With no ship or local player the marker keeps its last place.
        if (ShipStatus.Instance is not { } ship || PlayerControl.LocalPlayer is not { } player)
        {
            return;
        }

        var p = player.Transform.Position;
        // World position divided by the map scale, mirrored by hand because the marker hangs from
        // the root and not the mirrored task layer. With scale 4.4 and sign -1, a player at x 8.8
        // is drawn at -2.
        HerePoint!.Transform.LocalPosition = new Vector3(p.X / ship.MapScale * ship.HorizontalScaleSign, p.Y / ship.MapScale, -1f);
    }
}
