/*
 * Assembles the HUD's object tree and wires each widget to the manager or button that drives it.
 * BuildScene makes the main camera and calls Build, which hangs a root under the camera, adds the
 * HudManager and fills its references from one private builder per widget; small helpers place
 * nodes, anchor them to screen edges and add labels, faces and click handling. Widgets that appear
 * only on demand are built complete and then deactivated, so showing one later is just a matter of
 * activating it. Depth decides what covers what: a more negative z is nearer the viewer.
 */
using System.Numerics;
using Engine.Core;
using Engine.Drawing;
using Quorvane.Core.Drawing;
using Quorvane.Core.Localisation;
using Quorvane.Game.Seams;
using Quorvane.Ui.Cutins;
using Quorvane.Ui.Effects;
using Quorvane.Ui.Effects.Snow;
using Quorvane.Ui.Input;
using Quorvane.Ui.Input.Sticks;
using Quorvane.Ui.Widgets;

namespace Quorvane.Ui.Hud;

/// <summary>
/// Builds the HUD in code under a camera: the buttons in the bottom-right corner, the task panel and bar in the
/// top-left, the map button top right, the room label bottom centre, the ping top centre, and the overlays.
/// </summary>
public static class HudBuilder
{
    /// <summary>Every icon the use button has, one entry each.</summary>
    public static readonly (ImageNames Image, StringNames Label)[] UseIcons =
    [
        (ImageNames.UseButton, StringNames.UseLabel),
        (ImageNames.SabotageButton, StringNames.SabotageLabel),
        (ImageNames.CamsButton, StringNames.Security),
        (ImageNames.AdminMapButton, StringNames.Admin),
        (ImageNames.VIZOAdminButton, StringNames.Admin),
        (ImageNames.VazizAdminButton, StringNames.Admin),
        (ImageNames.DoorLogsButton, StringNames.DoorlogLabel),
        (ImageNames.VentButton, StringNames.VentLabel),
        (ImageNames.VitalsButton, StringNames.VitalsLabel),
        (ImageNames.OptionsButton, StringNames.OptionsLabel),
        (ImageNames.DuzezizAdminButton, StringNames.Admin),
    ];

    /// <summary>Distances from the bottom-right corner of the three action buttons' centres.</summary>
    public static readonly Vector3 UseButtonPlace = new(0.8f, 0.8f, -1f);
    /// <summary>
    /// 1.25 to the left of the use button; with faces 1.1 wide that leaves a gap of 0.15 between
    /// the two.
    /// </summary>
    public static readonly Vector3 KillButtonPlace = new(2.05f, 0.8f, -1f);
    /// <summary>
    /// The same 1.25 step, but upwards, so the report button stands above the use button.
    /// </summary>
    public static readonly Vector3 ReportButtonPlace = new(0.8f, 2.05f, -1f);
    /// <summary>
    /// Measured from the top-right corner to the centre; the picture is 0.7 wide, so 0.55 - 0.35 =
    /// 0.2 stays free at both edges.
    /// </summary>
    public static readonly Vector3 MapButtonPlace = new(0.55f, 0.55f, -1f);
    /// <summary>
    /// Measured from the top-left corner.
    /// </summary>
    public static readonly Vector3 TaskBarPlace = new(0.1f, 0.2f, -1f);

    /// <summary>The cut-ins' depth: in front of the widgets and the dialogue box.</summary>
    public const float KillOverlayZ = -30f;

    /// <summary>The HUD's depth in front of the main camera: nearer than the vision shadow's quad.</summary>
    public const float HudDepth = ShadowCollab.QuadLocalZ - 3f;

    /// <summary>
    /// The online scene: a main camera that follows the local player, with the vision shadow and the HUD under it.
    /// </summary>
    public static HudManager BuildScene(Func<GameObject, IChatWindow>? chatWindow = null)
    {
        // The tag marks this as the main camera, which code such as the arrows and the dialogue
        // box looks up through Camera.Main.
        var camera = new GameObject("Main Camera") { Tag = Camera.MainCameraTag }.AddComponent<Camera>();
        // Half the height of the view, so 6 world units are visible from bottom to top; the widget
        // sizes below are in the same units.
        camera.OrthographicSize = 3f;
        camera.BackgroundColor = Color.Black;
        camera.Transform.Position = new Vector3(0f, 0f, -10f);
        // The HUD has to exist first, as the shadow's quad and the joystick templates are stored
        // on it.
        var hud = Build(camera, chatWindow);
        hud.ShadowQuad = ShadowCollab.Create(camera).ShadowQuad;
        hud.Joysticks.AddRange(MovementControls.Templates);
        return hud;
    }

    /// <summary>
    /// Builds the HUD under <paramref name="camera"/>, which gets a follower when it has none. The vision shadow is
    /// the scene's to add (<see cref="BuildScene"/> does); the HUD only holds its quad. The chat window stands above
    /// the HUD, so the caller hands in what builds it under the HUD's root; without it the HUD has no chat.
    /// </summary>
    public static HudManager Build(Camera camera, Func<GameObject, IChatWindow>? chatWindow = null)
    {
        // The whole tree is made within one build scope of the current world, which ends when the
        // method returns or throws.
        using (World.Current.BeginBuild())
        {
            var root = new GameObject("Hud");
            // Being a child of the camera, the HUD moves with it and keeps its place on the
            // screen.
            root.Transform.SetParent(camera.Transform, worldPositionStays: false);
            root.Transform.LocalPosition = new Vector3(0f, 0f, HudDepth);
            var hud = root.AddComponent<HudManager>();
            // An existing follower is reused, so a camera never gets a second one here. No target
            // is set, and until one is the follower leaves the camera where it stands.
            hud.PlayerCam = camera.GetComponent<FollowerCamera>() ?? camera.GameObject.AddComponent<FollowerCamera>();
            hud.UICamera = camera;

            hud.FullScreen = Child(root, "FullScreen", new Vector3(0f, 0f, HudManager.FullScreenZ)).AddComponent<SpriteRenderer>();
            // White, so that the renderer's colour alone decides what a fade looks like. It starts
            // both clear and invisible, and its size of 400 goes far beyond the 6 units of view
            // height.
            hud.FullScreen.Sprite = HudArt.Square("hud full screen", Color.White);
            hud.FullScreen.DrawSize = new Vector2(400f, 400f);
            hud.FullScreen.Color = Color.Clear;
            hud.FullScreen.Visible = false;

            hud.UseButton = BuildUseButton(root);
            hud.KillButton = BuildKillButton(root);
            hud.ReportButton = BuildReportButton(root);
            hud.MapButton = BuildMapButton(root, hud);
            BuildTaskStuff(root, hud);
            BuildTrackers(root, hud);
            hud.TaskCompleteOverlay = BuildBanner(root);
            hud.Dialogue = BuildDialogue(root);
            hud.SabotageMenu = BuildSabotageMenu(root);
            // Stays null when the caller passes no chat builder, so users of Chat must allow for
            // that.
            hud.Chat = chatWindow?.Invoke(root);
            hud.KillOverlay = KillArt.BuildOverlay(root, KillOverlayZ);
            hud.ShhhEmblem = IntroArt.BuildEmblem(root);
            hud.IntroBlueprint = IntroArt.Cutscene;
            // Indexed by gamepad mode: the array's order is that of the panel rows, and each panel
            // starts hidden.
            hud.ConsoleUIObjects = ConsoleHintPanels.Build(root);
            // The returned handler is not kept; it lives on as a component of its own node under
            // the root.
            ControllerDisconnectOverlay.Build(root);

            // The stamp's node stays active and only its sprite is invisible, because the
            // ModManager sits on the same node.
            var stamp = Child(root, "ModStamp", Vector3.Zero);
            var mods = stamp.AddComponent<ModManager>();
            mods.ModStamp = stamp.AddComponent<SpriteRenderer>();
            mods.ModStamp.Sprite = HudArt.Square("hud mod stamp", Color.FromBytes(0xFF, 0x80, 0x00));
            mods.ModStamp.DrawSize = new Vector2(0.3f);
            mods.ModStamp.Visible = false;

            // Maps with snow get it under the HUD; the attacher is the whole hookup.
            root.AddComponent<SnowAttacher>();
            return hud;
        }
    }

    /// <summary>
    /// Parents the node without keeping its world position and then sets the local one, so the
    /// given place is always relative to the parent.
    /// </summary>
    private static GameObject Child(GameObject parent, string name, Vector3 local)
    {
        var child = new GameObject(name);
        child.Transform.SetParent(parent.Transform, worldPositionStays: false);
        child.Transform.LocalPosition = local;
        return child;
    }

    /// <summary>
    /// The node starts at the parent's origin; its AspectPosition takes the edge and distance and
    /// places it, so setting a position by hand here would have no lasting use.
    /// </summary>
    private static GameObject Corner(GameObject parent, string name, AspectPosition.EdgeAlignments edge, Vector3 distance)
    {
        var node = Child(parent, name, Vector3.Zero);
        var anchor = node.AddComponent<AspectPosition>();
        anchor.Alignment = edge;
        anchor.DistanceFromEdge = distance;
        return node;
    }

    /// <summary>
    /// The text comes from the translator, not from the renderer, and is put in capitals. The
    /// default y of -0.42 lies within the lower part of a round face, whose radius is 0.55, and the
    /// small negative z puts the label in front of it.
    /// </summary>
    private static TextRenderer Label(GameObject parent, StringNames text, float y = -0.42f)
    {
        var label = Child(parent, "Label", new Vector3(0f, y, -0.01f)).AddComponent<TextRenderer>();
        label.Alignment = TextAlignment.Center;
        label.FontSize = 0.2f;
        var translator = label.GameObject.AddComponent<TextTranslator>();
        translator.TargetText = text;
        translator.ToUpper = true;
        return label;
    }

    /// <summary>
    /// Makes a node pressable: the pointer area gives the region, independent of what is drawn, and
    /// the button runs the action. Callers pass the size of their picture so that the two agree.
    /// </summary>
    private static PassiveButton Clickable(GameObject node, Vector2 size, Action onClick)
    {
        var area = node.AddComponent<PointerArea>();
        area.Size = size;
        var button = node.AddComponent<PassiveButton>();
        button.OnClick.Add(onClick);
        return button;
    }

    private static SpriteRenderer Face(GameObject node, ImageNames image)
    {
        var sprite = node.AddComponent<SpriteRenderer>();
        sprite.Sprite = HudArt.Button(image);
        // Needs the sprite, so it runs after the assignment; it prepares the face for the cooldown
        // display.
        CooldownHelpers.SetCooldownNormalizedUvs(sprite);
        return sprite;
    }

    /// <summary>
    /// One pressable node with a child per icon. All the children lie on the same spot and have no
    /// pointer area of their own, so every click goes to the manager's DoClick whichever icon is
    /// showing.
    /// </summary>
    private static UseButtonManager BuildUseButton(GameObject root)
    {
        var node = Corner(root, "UseButton", AspectPosition.EdgeAlignments.RightBottom, UseButtonPlace);
        var manager = node.AddComponent<UseButtonManager>();
        Clickable(node, new Vector2(HudArt.ButtonSize), manager.DoClick);
        foreach (var (image, text) in UseIcons)
        {
            var entryNode = Child(node, image.ToString(), Vector3.Zero);
            var entry = entryNode.AddComponent<UseButton>();
            entry.ImageName = image;
            entry.Graphic = Face(entryNode, image);
            // Each entry has its own label, so switching icons needs no change of text or
            // translation.
            entry.Text = Label(entryNode, text);
            manager.UseButtons.Add(entry);
        }

        return manager;
    }

    /// <summary>
    /// Built ready for use but with its node off, so it stays out of sight until something
    /// activates it for a player who may kill.
    /// </summary>
    private static KillButtonManager BuildKillButton(GameObject root)
    {
        var node = Corner(root, "KillButton", AspectPosition.EdgeAlignments.RightBottom, KillButtonPlace);
        var manager = node.AddComponent<KillButtonManager>();
        manager.IsActive = true;
        manager.Renderer = Face(node, ImageNames.KillButton);
        manager.KillText = Label(node, StringNames.KillLabel);
        var timer = Child(node, "Timer", new Vector3(0f, 0.2f, -0.01f)).AddComponent<TextRenderer>();
        timer.Alignment = TextAlignment.Center;
        timer.FontSize = 0.4f;
        manager.TimerText = timer;
        // The countdown is switched off separately, so activating the button does not bring up an
        // empty timer.
        timer.GameObject.SetActive(false);
        Clickable(node, new Vector2(HudArt.ButtonSize), manager.PerformKill);
        node.SetActive(false);
        return manager;
    }

    private static ReportButtonManager BuildReportButton(GameObject root)
    {
        var node = Corner(root, "ReportButton", AspectPosition.EdgeAlignments.RightBottom, ReportButtonPlace);
        var manager = node.AddComponent<ReportButtonManager>();
        manager.Renderer = Face(node, ImageNames.ReportButton);
        manager.Text = Label(node, StringNames.ReportLabel);
        Clickable(node, new Vector2(HudArt.ButtonSize), manager.DoClick);
        // Goes through the manager's own SetActive, unlike the kill button, whose node is
        // deactivated directly.
        manager.SetActive(false);
        return manager;
    }

    /// <summary>
    /// Returns the bare node, as the button needs no manager: a press calls the HUD's OpenMap. The
    /// pointer area of 0.7 equals the picture's size.
    /// </summary>
    private static GameObject BuildMapButton(GameObject root, HudManager hud)
    {
        var node = Corner(root, "MapButton", AspectPosition.EdgeAlignments.RightTop, MapButtonPlace);
        node.AddComponent<SpriteRenderer>().Sprite = HudArt.MapButton();
        Clickable(node, new Vector2(0.7f), hud.OpenMap);
        return node;
    }

    /// <summary>
    /// Puts the task bar and the task panel under one parent, TaskStuff, so that a single switch
    /// shows or hides both.
    /// </summary>
    private static void BuildTaskStuff(GameObject root, HudManager hud)
    {
        var stuff = Child(root, "TaskStuff", Vector3.Zero);
        hud.TaskStuff = stuff;

        var bar = Corner(stuff, "TaskBar", AspectPosition.EdgeAlignments.LeftTop, TaskBarPlace);
        var tiles = Child(bar, "Tiles", Vector3.Zero).AddComponent<SegmentBar>();
        tiles.Size = new Vector2(3f, 0.25f);
        tiles.BackColor = HudArt.TaskBarBack;
        tiles.FillColor = HudArt.TaskBarFill;
        // The tracker works on the renderer the segment bar owns, so the bar must be added first.
        bar.AddComponent<ProgressTracker>().TileParent = tiles.Renderer;

        var panelNode = Child(stuff, "TaskPanel", Vector3.Zero);
        var panel = panelNode.AddComponent<TaskPanelBehaviour>();
        // Sits 0.01 behind the panel, while the text is 0.01 in front. No DrawSize is given here,
        // so it starts as a unit square.
        panel.Background = Child(panelNode, "Background", new Vector3(0f, 0f, 0.01f)).AddComponent<SpriteRenderer>();
        panel.Background.Sprite = HudArt.Square("hud task panel", HudArt.PanelBackground);
        var tab = Child(panelNode, "Tab", Vector3.Zero);
        panel.Tab = tab.AddComponent<SpriteRenderer>();
        panel.Tab.Sprite = HudArt.Tab();
        Clickable(tab, new Vector2(0.3f, 0.6f), panel.ToggleOpen);
        var text = Child(panelNode, "TaskText", new Vector3(0.1f, -0.1f, -0.01f)).AddComponent<TextRenderer>();
        text.FontSize = 0.2f;
        panel.TaskText = text;
        // The panel and the HUD hold the same renderer: text written through one is what the other
        // sees.
        hud.TaskText = text;
        // Hides the bar and the panel together until the HUD activates the parent.
        stuff.SetActive(false);
    }

    /// <summary>
    /// Adds the text displays that follow some state: game settings, notifications, room name and
    /// ping. It also gives the HUD its two task sounds.
    /// </summary>
    private static void BuildTrackers(GameObject root, HudManager hud)
    {
        var settings = Corner(root, "GameSettings", AspectPosition.EdgeAlignments.LeftTop, new Vector3(0.1f, 0.6f, -1f)).AddComponent<TextRenderer>();
        settings.FontSize = 0.18f;
        hud.GameSettingsText = settings;

        var notifier = Child(root, "Notifier", Vector3.Zero);
        hud.Notifier = notifier.AddComponent<NotificationPopper>();
        // The popper gets a reference back to the HUD, beside the HUD's own reference to the
        // popper.
        hud.Notifier.Hud = hud;
        hud.Notifier.TextArea = notifier.AddComponent<TextRenderer>();
        hud.Notifier.TextArea.FontSize = 0.2f;
        hud.Notifier.NotificationSound = HudSounds.Notification;

        var tracker = Child(root, "RoomTracker", new Vector3(0f, 0f, -1f));
        hud.RoomTracker = tracker.AddComponent<RoomTracker>();
        // The height is read from the tracker just added, so the text starts at the tracker's
        // target and TargetY stays the only place to change it.
        var roomText = Child(tracker, "RoomName", new Vector3(0f, hud.RoomTracker.TargetY, 0f)).AddComponent<TextRenderer>();
        roomText.Alignment = TextAlignment.Center;
        roomText.FontSize = 0.3f;
        hud.RoomTracker.Text = roomText;

        var ping = Corner(root, "Ping", AspectPosition.EdgeAlignments.Top, new Vector3(0f, 0.1f, -1f));
        var pingText = ping.AddComponent<TextRenderer>();
        pingText.Alignment = TextAlignment.Center;
        pingText.FontSize = 0.18f;
        ping.AddComponent<PingTracker>().Text = pingText;

        hud.TaskCompleteSound = HudSounds.TaskComplete;
        hud.TaskUpdateSound = HudSounds.TaskUpdate;
    }

    /// <summary>
    /// The caption is a child of the banner, so it is hidden and shown with it.
    /// </summary>
    private static GameObject BuildBanner(GameObject root)
    {
        var banner = Child(root, "TaskCompleteOverlay", new Vector3(0f, 0f, -2f));
        banner.AddComponent<SpriteRenderer>().Sprite = HudArt.Banner();
        var text = Child(banner, "Text", new Vector3(0f, 0.2f, -0.01f)).AddComponent<TextRenderer>();
        text.Alignment = TextAlignment.Center;
        text.FontSize = 0.35f;
        text.GameObject.AddComponent<TextTranslator>().TargetText = StringNames.TaskComplete;
        banner.SetActive(false);
        return banner;
    }

    /// <summary>
    /// Builds the menu's frame only: Entries is left empty for the menu to fill. Its z of -18 puts
    /// it behind the dialogue box at -20 and the cut-ins at -30.
    /// </summary>
    private static SabotageMenu BuildSabotageMenu(GameObject root)
    {
        var node = Child(root, SabotageMenu.MenuName, new Vector3(0f, 0f, -18f));
        var back = node.AddComponent<SpriteRenderer>();
        back.Sprite = HudArt.Square("hud sabotage panel", HudArt.PanelBackground);
        back.DrawSize = new Vector2(5.6f, 3.8f);
        var menu = node.AddComponent<SabotageMenu>();
        var title = Child(node, "Title", new Vector3(-2.6f, 1.8f, -0.01f)).AddComponent<TextRenderer>();
        title.FontSize = 0.24f;
        title.GameObject.AddComponent<TextTranslator>().TargetText = StringNames.SabotageLabel;
        menu.Content = Child(node, "Entries", Vector3.Zero);
        var highlight = Child(node, "Highlight", new Vector3(0f, 0f, -0.03f)).AddComponent<ShapeRenderer>();
        // 0.08 larger than an entry in each direction, so the outline runs 0.04 outside it on
        // every side. Its z of -0.03 is in front of the panel and the close button.
        highlight.SetShape(Shape.Rectangle(Vector2.Zero, new Vector2(SabotageMenu.ButtonWidth + 0.08f, SabotageMenu.ButtonHeight + 0.08f), SabotageMenu.HighlightColor, filled: false, thickness: 0.05f));
        menu.Highlight = highlight;
        // A square of 0.4 centred at (2.6, 1.7) ends at (2.8, 1.9), which is exactly the corner of
        // the 5.6 by 3.8 panel.
        var close = Child(node, "Close", new Vector3(2.6f, 1.7f, -0.02f));
        close.AddComponent<SpriteRenderer>().Sprite = HudArt.Square("hud sabotage close", HudArt.SabotageFace);
        close.GetComponent<SpriteRenderer>()!.DrawSize = new Vector2(0.4f);
        menu.CloseButton = Clickable(close, new Vector2(0.4f), menu.Close);

        // The close button hides itself while the gamepad is the source; the pad's cancel presses this one instead.
        menu.BackButton = Child(node, "Back", Vector3.Zero).AddComponent<PassiveButton>();
        // This button has neither picture nor pointer area, so a mouse cannot hit it; both buttons
        // end in the same Close.
        menu.BackButton.OnClick.Add(menu.Close);
        node.SetActive(false);
        return menu;
    }

    /// <summary>
    /// The text starts at x -2.3 and wraps at 4.6, ending at 2.3, which leaves 0.2 free on both
    /// sides of the 5 wide box.
    /// </summary>
    private static DialogueBox BuildDialogue(GameObject root)
    {
        var node = Child(root, "DialogueBox", new Vector3(0f, 0f, -20f));
        node.AddComponent<SpriteRenderer>().Sprite = HudArt.Square("hud dialogue", HudArt.PanelBackground);
        node.GetComponent<SpriteRenderer>()!.DrawSize = new Vector2(5f, 2.5f);
        var box = node.AddComponent<DialogueBox>();
        var text = Child(node, "Text", new Vector3(-2.3f, 1.1f, -0.01f)).AddComponent<TextRenderer>();
        text.FontSize = 0.22f;
        text.MaxWidth = 4.6f;
        box.Target = text;
        var close = Child(node, "Close", new Vector3(2.2f, 0.95f, -0.02f));
        close.AddComponent<SpriteRenderer>().Sprite = HudArt.Square("hud dialogue close", HudArt.SabotageFace);
        close.GetComponent<SpriteRenderer>()!.DrawSize = new Vector2(0.4f);
        // DialogueBox registers this button with the gamepad menus each time it is enabled, so it
        // must be set before Show can activate the node.
        box.BackButton = Clickable(close, new Vector2(0.4f), box.Hide);
        node.SetActive(false);
        return box;
    }
}
