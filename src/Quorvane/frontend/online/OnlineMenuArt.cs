/*
 * Assembles the region, find and create controls of the online menu, and the news, stats and
 * credits popups of the main menu. The public builders create the objects, connect buttons to the
 * component that does the work, and those given a selectable list append their opening buttons to
 * it for controller navigation. BuildCreate relies on BuildPicker for the game settings, and the
 * search filter of the game list calls the same method with another mode. BuildMainMenu gathers
 * the three popup builders. Caption, Choice and Row are the small shared pieces. In these layouts
 * a more negative z stands nearer the viewer.
 */
using System.Numerics;
using Engine.Core;
using Engine.Drawing;
using Quorvane.Core.Localisation;
using Quorvane.Core.Pooling;
using Quorvane.Core.Util;
using Quorvane.Frontend.Hosting;
using Quorvane.Frontend.MainMenu;
using Quorvane.Client;
using Quorvane.Game.Records;
using Quorvane.Ui.Art;
using Quorvane.Ui.Input;
using Quorvane.Ui.Widgets;
using Color = Engine.Drawing.Color;

namespace Quorvane.Frontend.Online;

/// <summary>Builds this folder's parts into the online menu and the main menu.</summary>
public static class OnlineMenuArt
{
    public const string RegionLabelName = "RegionText";
    public const string RegionButtonName = "RegionButton";
    public const string RegionMenuName = "RegionMenu";
    public const string RegionRowName = "ServerListButton";
    public const string AnnouncementName = "AnnouncementPopup";
    public const string AnnouncementButtonName = "AnnouncementButton";
    public const string StatsName = "StatsPopup";
    public const string StatsButtonName = "StatsButton";
    public const string CreditsName = "CreditsPopup";
    public const string CreditsButtonName = "CreditsButton";
    public const string VersionName = "VersionShower";
    public const string CreateButtonName = "CreateGameButton";
    public const string FindButtonName = "FindGameButton";
    public const string CreatePanelName = "CreateGameOptions";
    public const string ConfirmButtonName = "CreateGameConfirm";
    public const string NoticeName = "EventNotice";
    public const string LanguageButtonName = "ChatLanguageButton";
    public const string CrewAreaName = "CrewArea";

    /// <summary>
    /// The region button stands in the top right corner, clear of the game's name in the top middle, and the
    /// region's name under it, kept to the button's width plus a little so a long name wraps instead of reaching
    /// the screen's edge.
    /// </summary>
    public const float RegionX = 4.2f;
    /// <summary>
    /// The centre of the region button; the label sits 0.35 lower, at 2.2, just below the button's
    /// bottom edge at 2.3.
    /// </summary>
    public const float RegionY = 2.55f;
    public const float RegionLabelWidth = 2.0f;
    public static readonly Vector2 RowSize = new(3.4f, 0.44f);
    public static readonly Vector2 SmallButton = new(1.9f, 0.62f);
    /// <summary>
    /// Used as the backdrop's drawn size; the range given to the crew visualizer, -0.95 to 0.95,
    /// stays inside its half width of 1.2.
    /// </summary>
    public static readonly Vector2 CrewAreaSize = new(2.4f, 1.0f);

    /// <summary>The region label and button at the top of the online menu, and the region menu they open.</summary>
    public static RegionMenu BuildRegion(List<UiElement> selectable)
    {
        var label = new GameObject(RegionLabelName);
        label.Transform.Position = new Vector3(RegionX, RegionY - 0.35f, -0.5f);
        var text = label.AddComponent<TextRenderer>();
        text.FontSize = 0.26f;
        text.MaxWidth = RegionLabelWidth;
        text.Alignment = TextAlignment.Center;
        text.Color = Color.White;
        // The monitor shares this text with the menu, which receives it as RegionText below, so
        // both have access to the same label.
        label.AddComponent<RegionTextMonitor>();

        var button = MenuButton.Create(RegionButtonName, "Region", new Vector2(RegionX, RegionY), new Vector2(1.6f, 0.5f));
        var (root, back) = PopupPanel.Build(RegionMenuName, new Vector2(4.4f, 5.4f));
        root.Transform.LocalPosition = new Vector3(0f, 0f, PopupPanel.Depth);

        var poolObject = PopupPanel.Child(root.Transform, "RegionRows", Vector3.Zero);
        var pool = poolObject.AddComponent<ObjectPoolBehavior>();
        pool.PoolSize = 4;
        // Row is passed as a method, so the pool's template can build further region rows from it.
        pool.Blueprint = new Template(RegionRowName, Row);

        var menu = root.AddComponent<RegionMenu>();
        menu.ButtonPool = pool;
        menu.RegionText = text;
        menu.BackButton = back;
        // The menu keeps the button's object, which also gives a caller something to pass to
        // BuildCreate as its region button.
        menu.RegionButton = button.GameObject;
        back.OnClick.Add(menu.Close);
        button.OnClick.Add(menu.Open);
        // The opening button is the one control added to the online menu's list; the popup's Back
        // button is handed to the menu instead.
        selectable.Add(button);
        return menu;
    }

    /// <summary>The online menu's Find button, which opens the public game list.</summary>
    public static FindGameButton BuildFind(List<UiElement> selectable)
    {
        var button = MenuButton.Create(FindButtonName, "Find", new Vector2(-0.1f, 0.45f), new Vector2(2.0f, 0.62f));
        // The component sits on the button's own object. On a press it checks the account, a ban
        // and the server in that order, and then claims the MatchMaker slot before it connects.
        var find = button.GameObject.AddComponent<FindGameButton>();
        // MatchMaker receives the FindGameButton as an IConnectButton, whose StartIcon and
        // StopIcon act on this icon; left null, they would do nothing.
        find.ConnectIcon = HostingMenus.Icon(button.Transform, 2.0f);

        // The code box stands just right of the button: the ring turns inside the button's own right end instead.
        find.ConnectIcon.Transform.LocalPosition = new Vector3(0.7f, 0f, -0.2f);
        button.OnClick.Add(find.OnClick);
        selectable.Add(button);
        return find;
    }

    /// <summary>The online menu's create button and the create-game panel it opens, with its picker.</summary>
    public static CreateGameOptions BuildCreate(List<UiElement> selectable, GameObject? regionButton)
    {
        var open = MenuButton.Create(CreateButtonName, "Create", new Vector2(-0.1f, -0.45f), new Vector2(2.1f, 0.62f));
        var size = new Vector2(7.4f, 4.8f);
        // The same size is used for the panel and for the foreground cover, so the cover keeps
        // matching when the size changes.
        var (root, back) = PopupPanel.Build(CreatePanelName, size);
        var content = PopupPanel.Child(root.Transform, "CreateContent", Vector3.Zero);
        var panel = root.AddComponent<CreateGameOptions>();
        panel.Content = content;
        panel.BackButton = back;
        panel.RegionButton = regionButton;
        back.OnClick.Add(panel.Hide);

        // In front of the crew figures, which stand up to 1.5 units nearer than their picture.
        var cover = PopupPanel.Child(root.Transform, "CreateForeground", new Vector3(0f, 0f, -2f));
        var foreground = cover.AddComponent<ShapeRenderer>();
        foreground.SetShape(Shape.Rectangle(Vector2.Zero, size, Color.White));
        // The white shape is tinted fully transparent and its object is inactive, so the cover
        // shows nothing until the panel both activates and colours it.
        foreground.Color = new Color(0f, 0f, 0f, 0f);
        cover.SetActive(false);
        panel.Foreground = foreground;

        // The picker fills the panel's own navigation list, so its controls come before Confirm
        // and Back, which are added further down.
        var picker = BuildPicker(root.Transform, content.Transform, SettingsMode.Host, panel.ControllerSelectable);
        // The area is 2.4 wide around x 2.3, so it spans 1.1 to 3.5 and stays within the panel's
        // right edge at 3.7.
        var crew = PopupPanel.Child(content.Transform, CrewAreaName, new Vector3(2.3f, 0.25f, -0.15f));
        var backdrop = crew.AddComponent<SpriteRenderer>();
        backdrop.DrawSize = CrewAreaSize;
        var visualizer = crew.AddComponent<CrewVisualizer>();
        visualizer.Background = backdrop;
        visualizer.MapBackgrounds = MapArt.Backgrounds;
        visualizer.YOffset = 0.18f;
        visualizer.BgWidth = new FloatRange(-0.95f, 0.95f);
        // CrewArea is set here and not in BuildPicker, because the search filter has no crew
        // picture; code in the picker must allow for it being unset.
        picker.CrewArea = visualizer;

        var confirm = MenuButton.Create(ConfirmButtonName, "Confirm", Vector2.Zero, new Vector2(1.6f, 0.5f));
        // The button is created at the origin and then moved under the content without keeping its
        // world position, so the next line places it relative to the panel.
        confirm.Transform.SetParent(content.Transform, worldPositionStays: false);
        // With a height of 4.8 this gives y = -2.4 + 0.45 = -1.95, which leaves 0.2 between the
        // 0.5 high button and the panel's bottom edge.
        confirm.Transform.LocalPosition = new Vector3(2.4f, (-size.Y / 2f) + 0.45f, -0.3f);
        confirm.OnClick.Add(panel.Confirm);
        panel.ControllerSelectable.AddRange([confirm, back]);
        panel.DefaultButtonSelected = confirm;

        open.OnClick.Add(panel.Show);
        selectable.Add(open);
        return panel;
    }

    /// <summary>
    /// The choice buttons of a game's setup under <paramref name="content"/>: maximum players, impostors, one button
    /// per ship template, and the chat-language button, whose menu opens under <paramref name="panel"/>.
    /// </summary>
    public static CreateOptionsPicker BuildPicker(Transform panel, Transform content, SettingsMode mode, List<UiElement> selectable)
    {
        // The picker lives on the content object, so it goes inactive together with the content.
        var picker = content.GameObject.AddComponent<CreateOptionsPicker>();
        picker.Mode = mode;
        // The picker is given the caller's list, to which the impostor, map and language buttons
        // are added below.
        picker.ControllerSelectable = selectable;
        Caption(content, "Max players", 1.75f);
        var maxRoot = PopupPanel.Child(content, "MaxPlayers", new Vector3(-2.75f, 1.2f, -0.2f));
        picker.MaxPlayersRoot = maxRoot.Transform;
        // The maximum-player buttons are not made here: the picker gets a function that builds one
        // under a given parent. They are therefore not added to the navigation list by this
        // method.
        picker.MaxPlayerButtonBlueprint = parent => Choice(parent, "MaxPlayerButton", new Vector2(0.44f, 0.44f));

        Caption(content, "Impostors", 0.7f);
        var fewestImpostors = (int)GameOptionFields.NumImpostors.Min;
        // Both ends of the range are included and come from the option's own limits, so a change
        // to those limits changes the number of buttons.
        for (var i = fewestImpostors; i <= (int)GameOptionFields.NumImpostors.Max; i++)
        {
            // A for loop has a single variable that its lambdas share; without this copy, all the
            // buttons would pass the value i had after the loop ended.
            var n = i;
            var (mark, text, button) = Choice(content, "Impostors" + i, new Vector2(0.6f, 0.44f));
            // Positions count from the lowest choice, not from zero: the first stands at -0.7, the
            // second at 0 and the third at 0.7.
            button.Transform.LocalPosition = new Vector3(-0.7f + (0.7f * (i - fewestImpostors)), 0.15f, -0.2f);
            // The mark's object is renamed to the bare number, and the label takes the same text,
            // so for i = 2 both read "2".
            mark.GameObject.Name = i.ToString(System.Globalization.CultureInfo.InvariantCulture);
            text.Text = mark.GameObject.Name;
            button.OnClick.Add(() => picker.SetImpostorButtons(n));
            // Marks are added in ascending order, so the index in this list is the impostor count
            // less the minimum.
            picker.ImpostorButtons.Add(mark);
            selectable.Add(button);
        }

        Caption(content, "Map", -0.35f);
        // Without a client there are no ship blueprints to count, so the panel is built with no
        // map buttons instead of failing.
        var maps = QuorvaneClient.Instance?.ShipBlueprints.Count ?? 0;
        for (var i = 0; i < maps; i++)
        {
            // Copied for the same reason as the impostor number; the id handed to SetMap is the
            // blueprint's index, and MapButtons keeps the same order.
            var id = i;
            var button = MenuButton.Create("MapButton" + i, GameOptionsData.MapLabel(i), Vector2.Zero, new Vector2(1.3f, 0.44f));
            button.Transform.SetParent(content, worldPositionStays: false);
            // Buttons 1.3 wide at steps of 1.4 leave gaps of 0.1. The fifth is centred at 2.8 and
            // still fits a panel 7.4 wide; a sixth, at 4.2, would lie past its edge at 3.7.
            button.Transform.LocalPosition = new Vector3(-2.8f + (1.4f * i), -0.9f, -0.2f);
            // The chosen map is marked by a bar under the button: the button ends 0.22 below its
            // centre and the bar starts at 0.26.
            var mark = PopupPanel.Child(button.Transform, i.ToString(System.Globalization.CultureInfo.InvariantCulture), new Vector3(0f, -0.3f, -0.1f)).AddComponent<ShapeRenderer>();
            mark.SetShape(Shape.Rectangle(Vector2.Zero, new Vector2(1.1f, 0.08f), Color.White));
            button.OnClick.Add(() => picker.SetMap(id));
            picker.MapButtons.Add(mark);
            selectable.Add(button);
        }

        // The language button's label is the picker's language text; it opens the chat-language menu in front of the panel.
        Caption(content, "Chat language", -1.33f);
        var language = MenuButton.Create(LanguageButtonName, "", Vector2.Zero, new Vector2(2.2f, 0.42f));
        language.Transform.SetParent(content, worldPositionStays: false);
        language.Transform.LocalPosition = new Vector3(0.4f, -1.5f, -0.2f);
        // MenuButton.Create returns the button and not its label, so the label is found as the
        // first child with a TextRenderer. First throws if there is none, so a change to the
        // button's structure shows up here at once.
        var label = language.GameObject.Transform.Children.Select(c => c.GameObject.GetComponent<TextRenderer>()).First(t => t != null)!;
        label.FontSize = 0.22f;
        label.Transform.LocalPosition = new Vector3(0f, 0.13f, -0.2f);
        picker.LanguageButton = label;
        // The menu is built with the picker it serves and parented to the panel, not to the
        // content that holds the other controls.
        var menu = Chat.ChatLanguageMenu.Build(panel, picker);
        menu.Transform.LocalPosition = new Vector3(0f, 0f, -2.5f);
        language.OnClick.Add(menu.Open);
        selectable.Add(language);
        return picker;
    }

    /// <summary>The main menu's announcement, statistics and credits popups with their buttons, the version label and the event notice.</summary>
    public static AnnouncementPopUp BuildMainMenu(List<UiElement> selectable, float leftX, float[] rows)
    {
        // The popups are built before the buttons because the click handlers below refer to them.
        var announcement = BuildAnnouncement();
        var stats = BuildStats();
        var credits = BuildCredits();

        // The rows array gives the heights of News, Stats and Credits in that order; fewer than
        // three entries throws an index error, and further ones are ignored.
        var news = MenuButton.Create(AnnouncementButtonName, "News", new Vector2(leftX, rows[0]), SmallButton);
        news.OnClick.Add(announcement.EnableAnnouncement);
        var statsButton = MenuButton.Create(StatsButtonName, "Stats", new Vector2(leftX, rows[1]), SmallButton);
        // Stats and credits open by activating their object, while the announcement goes through a
        // method of its own popup.
        statsButton.OnClick.Add(() => stats.GameObject.SetActive(true));
        var creditsButton = MenuButton.Create(CreditsButtonName, "Credits", new Vector2(leftX, rows[2]), SmallButton);
        creditsButton.OnClick.Add(() => credits.GameObject.SetActive(true));
        selectable.AddRange([news, statsButton, creditsButton]);

        var version = new GameObject(VersionName);
        version.Transform.Position = new Vector3(-4.9f, -2.65f, -0.5f);
        var versionText = version.AddComponent<TextRenderer>();
        versionText.FontSize = 0.2f;
        versionText.Color = Color.FromBytes(0xB8, 0xC4, 0xE8);
        version.AddComponent<VersionShower>().Text = versionText;

        var notice = new GameObject(NoticeName);
        notice.Transform.Position = new Vector3(0f, 2.75f, -0.5f);
        var noticeText = notice.AddComponent<TextRenderer>();
        noticeText.FontSize = 0.22f;
        noticeText.Alignment = TextAlignment.Center;
        noticeText.Color = Color.FromBytes(0xFF, 0xD9, 0x66);
        notice.AddComponent<EventNoticeShower>().Output = noticeText;
        // The caller gets the announcement popup back; the stats and credits popups stay reachable
        // through their buttons.
        return announcement;
    }

    public static AnnouncementPopUp BuildAnnouncement()
    {
        // The popup component goes on this outer object and the visible panel is its child, so the
        // panel can be switched off while the component's object stays active.
        var holder = new GameObject(AnnouncementName);
        var (root, back) = PopupPanel.Build(AnnouncementName + "Panel", new Vector2(7.4f, 4.6f), "Close");
        root.Transform.SetParent(holder.Transform, worldPositionStays: false);
        var title = PopupPanel.Text(root.Transform, "Title", new Vector3(0f, 2.05f, -0.2f), 0.32f);
        title.Text = "Announcement";
        // Left-aligned from x -3.4 with a width of 6.8, the text ends at 3.4 and keeps 0.3 clear
        // of both panel edges.
        var text = PopupPanel.Text(root.Transform, "AnnounceText", new Vector3(-3.4f, 1.5f, -0.2f), 0.22f, TextAlignment.Left, 6.8f);
        // The link handler sits on the text's own object and is also given to the popup, which
        // therefore holds both the text and its links.
        var links = text.GameObject.AddComponent<OpenHyperlinks>();
        links.PTextDisplay = text;

        var popup = holder.AddComponent<AnnouncementPopUp>();
        popup.Content = root;
        popup.AnnounceText = text;
        popup.Links = links;
        popup.BackButton = back;
        back.OnClick.Add(popup.Close);
        return popup;
    }

    public static StatsPopup BuildStats()
    {
        var (root, back) = PopupPanel.Build(StatsName, new Vector2(6.4f, 5.6f));
        var title = PopupPanel.Text(root.Transform, "Title", new Vector3(0f, 2.6f, -0.2f), 0.3f);
        // The title is looked up once, while building, so this code does not follow a later change
        // of language.
        title.Text = TranslationController.Instance.GetString(StringNames.StatsTitle);
        // Captions and numbers are two separate texts with the same height and font size, so line
        // n of one stands level with line n of the other. Keep those values equal and the line
        // counts matched.
        var captions = PopupPanel.Text(root.Transform, "StatsText", new Vector3(-2.9f, 2.1f, -0.2f), 0.19f, TextAlignment.Left);
        var numbers = PopupPanel.Text(root.Transform, "NumbersText", new Vector3(2.9f, 2.1f, -0.2f), 0.19f, TextAlignment.Right);
        var popup = root.AddComponent<StatsPopup>();
        popup.StatsText = captions;
        popup.NumbersText = numbers;
        popup.BackButton = back;
        back.OnClick.Add(popup.Close);
        return popup;
    }

    public static CreditsScreenPopUp BuildCredits()
    {
        var (root, back) = PopupPanel.Build(CreditsName, new Vector2(6.4f, 4.2f));
        var text = PopupPanel.Text(root.Transform, "CreditsText", new Vector3(0f, 1.75f, -0.2f), 0.22f);
        // The credits are a constant set here, so the popup needs no filling when it opens.
        text.Text = CreditsScreenPopUp.CreditsText;
        var popup = root.AddComponent<CreditsScreenPopUp>();
        popup.BackButton = back;
        back.OnClick.Add(popup.Close);
        return popup;
    }

    private static void Caption(Transform parent, string text, float y)
    {
        // The object is named after its text, for example "ImpostorsCaption", and the fixed x of
        // -3.3 lines the captions up on the left.
        var caption = PopupPanel.Text(parent, text + "Caption", new Vector3(-3.3f, y, -0.2f), 0.22f, TextAlignment.Left);
        caption.Text = text;
    }

    // A small choice button: a panel, its number, and the mark shown while it is the chosen one.
    private static (Renderer Mark, TextRenderer Text, PassiveButton Button) Choice(Transform parent, string name, Vector2 size)
    {
        var button = MenuButton.Create(name, "", Vector2.Zero, size);
        button.Transform.SetParent(parent, worldPositionStays: false);
        // The mark is an unfilled frame of the button's own size, placed nearer than the button so
        // that it draws as a border. It is not hidden here; showing the right one is up to the
        // picker.
        var mark = PopupPanel.Child(button.Transform, name + "Mark", new Vector3(0f, 0f, -0.15f)).AddComponent<ShapeRenderer>();
        mark.SetShape(Shape.Rectangle(Vector2.Zero, size, Color.FromBytes(0xFF, 0xD9, 0x66), filled: false, thickness: 0.05f));
        // The mark is already a child at this point, but it carries a ShapeRenderer and no
        // TextRenderer, so the search passes over it and finds the label.
        var label = button.GameObject.Transform.Children.Select(c => c.GameObject.GetComponent<TextRenderer>()).First(t => t != null)!;
        label.FontSize = 0.22f;
        label.Transform.LocalPosition = new Vector3(0f, 0.13f, -0.2f);
        return (mark, label, button);
    }

    private static GameObject Row()
    {
        var button = new GameObject(RegionRowName);
        var background = button.AddComponent<ShapeRenderer>();
        background.SetShape(Shape.Rectangle(Vector2.Zero, RowSize, Color.White));
        background.Color = Color.Black;
        var label = PopupPanel.Text(button.Transform, RegionRowName + "Text", new Vector3(0f, 0.14f, -0.1f), 0.24f);
        // The translator shares the label's object, and the row gets both, so it can set the text
        // directly or through a translation.
        var translator = label.GameObject.AddComponent<TextTranslator>();
        button.AddComponent<PointerArea>().Size = RowSize;
        // No click handler is added here; the button is exposed through the row's Button property
        // so that one can be attached per region.
        var passive = button.AddComponent<PassiveButton>();
        var rollover = button.AddComponent<ButtonRolloverHandler>();
        // The rollover handler and the ServerListButton hold the same background, so a colour set
        // by one can be replaced by the other.
        rollover.Target = background;
        rollover.OutColor = Color.Black;
        rollover.OverColor = MenuButton.HoverFill;
        var row = button.AddComponent<ServerListButton>();
        row.Text = label;
        row.Button = passive;
        row.Background = background;
        row.TextTranslator = translator;
        return button;
    }
}
