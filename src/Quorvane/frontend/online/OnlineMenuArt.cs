using System.Numerics;
using Engine.Core;
using Engine.Drawing;
using Quorvane.Core.Localisation;
using Quorvane.Core.Pooling;
using Quorvane.Frontend.MainMenu;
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
    public const string NoticeName = "EventNotice";

    public const float RegionY = 2.45f;
    public static readonly Vector2 RowSize = new(3.4f, 0.44f);
    public static readonly Vector2 SmallButton = new(1.9f, 0.62f);

    /// <summary>The region label and button at the top of the online menu, and the region menu they open.</summary>
    public static RegionMenu BuildRegion(List<UiElement> selectable)
    {
        var label = new GameObject(RegionLabelName);
        label.Transform.Position = new Vector3(-0.9f, RegionY + 0.15f, -0.5f);
        var text = label.AddComponent<TextRenderer>();
        text.FontSize = 0.26f;
        text.Alignment = TextAlignment.Center;
        text.Color = Color.White;
        label.AddComponent<RegionTextMonitor>();

        var button = MenuButton.Create(RegionButtonName, "Region", new Vector2(1.6f, RegionY), new Vector2(1.6f, 0.5f));
        var (root, back) = PopupPanel.Build(RegionMenuName, new Vector2(4.4f, 5.4f));
        root.Transform.LocalPosition = new Vector3(0f, 0f, PopupPanel.Depth);

        var poolObject = PopupPanel.Child(root.Transform, "RegionRows", Vector3.Zero);
        var pool = poolObject.AddComponent<ObjectPoolBehavior>();
        pool.PoolSize = 4;
        pool.Blueprint = new Template(RegionRowName, Row);

        var menu = root.AddComponent<RegionMenu>();
        menu.ButtonPool = pool;
        menu.RegionText = text;
        menu.BackButton = back;
        back.OnClick.Add(menu.Close);
        button.OnClick.Add(menu.Open);
        selectable.Add(button);
        return menu;
    }

    /// <summary>The main menu's announcement, statistics and credits popups with their buttons, the version label and the event notice.</summary>
    public static AnnouncementPopUp BuildMainMenu(List<UiElement> selectable, float leftX, float[] rows)
    {
        var announcement = BuildAnnouncement();
        var stats = BuildStats();
        var credits = BuildCredits();

        var news = MenuButton.Create(AnnouncementButtonName, "News", new Vector2(leftX, rows[0]), SmallButton);
        news.OnClick.Add(announcement.EnableAnnouncement);
        var statsButton = MenuButton.Create(StatsButtonName, "Stats", new Vector2(leftX, rows[1]), SmallButton);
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
        return announcement;
    }

    public static AnnouncementPopUp BuildAnnouncement()
    {
        var holder = new GameObject(AnnouncementName);
        var (root, back) = PopupPanel.Build(AnnouncementName + "Panel", new Vector2(7.4f, 4.6f), "Close");
        root.Transform.SetParent(holder.Transform, worldPositionStays: false);
        var title = PopupPanel.Text(root.Transform, "Title", new Vector3(0f, 2.05f, -0.2f), 0.32f);
        title.Text = "Announcement";
        var text = PopupPanel.Text(root.Transform, "AnnounceText", new Vector3(-3.4f, 1.5f, -0.2f), 0.22f, TextAlignment.Left, 6.8f);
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
        title.Text = TranslationController.Instance.GetString(StringNames.StatsTitle);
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
        text.Text = CreditsScreenPopUp.CreditsText;
        var popup = root.AddComponent<CreditsScreenPopUp>();
        popup.BackButton = back;
        back.OnClick.Add(popup.Close);
        return popup;
    }

    private static GameObject Row()
    {
        var button = new GameObject(RegionRowName);
        var background = button.AddComponent<ShapeRenderer>();
        background.SetShape(Shape.Rectangle(Vector2.Zero, RowSize, Color.White));
        background.Color = Color.Black;
        var label = PopupPanel.Text(button.Transform, RegionRowName + "Text", new Vector3(0f, 0.14f, -0.1f), 0.24f);
        var translator = label.GameObject.AddComponent<TextTranslator>();
        button.AddComponent<PointerArea>().Size = RowSize;
        var passive = button.AddComponent<PassiveButton>();
        var rollover = button.AddComponent<ButtonRolloverHandler>();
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
