/*
 * Assembles the kick, ban and report panel as a node tree under the chat root and wires its
 * buttons to a BanMenu. Build makes the icon first, then the content beneath it, then the two
 * report screens beside the icon. The confirm screen is built before the reason screen, which
 * keeps a reference to it. Content and both screens end up inactive, so only the icon is showing
 * when Build returns. Player rows are not made here: BuildRow is handed to the menu as a
 * blueprint. Child, Clickable and Caption come from ChatBuilder through the static using.
 */
using System.Numerics;
using Engine.Core;
using Engine.Drawing;
using Quorvane.Core.Localisation;
using Quorvane.Ui.Input;
using Quorvane.Ui.Widgets;
using static Quorvane.Chat.ChatBuilder;

namespace Quorvane.Chat;

/// <summary>Builds the kick, ban and report panel with its icon, row blueprint and the two report screens.</summary>
public static class BanMenuBuilder
{
    /// <summary>
    /// Used for both the row's face and its click area, so the two stay equal. It may read
    /// WidthPerRow ahead of its declaration because that is a compile-time constant.
    /// </summary>
    public static readonly Vector2 RowSize = new(WidthPerRow, 0.34f);
    public const float WidthPerRow = 2.9f;
    public static readonly Vector2 ActionSize = new(0.9f, 0.32f);
    public static readonly Vector2 ScreenSize = new(4.6f, 3.2f);

    private static readonly Color Panel = Color.FromBytes(0x24, 0x2C, 0x3C);
    private static readonly Color RowFace = Color.FromBytes(0x5A, 0x66, 0x80);

    public static BanMenu Build(GameObject chatRoot)
    {
        var icon = Child(chatRoot, "BanMenu", new Vector3(0f, 0f, -20f));
        var menu = icon.AddComponent<BanMenu>();
        var iconSprite = icon.AddComponent<SpriteRenderer>();
        iconSprite.Sprite = ChatArt.BanIcon;
        menu.IconSprite = iconSprite;
        // The button sits on the icon node, outside Content, so switching Content off leaves the
        // icon clickable.
        menu.IconButton = Clickable(icon, new Vector2(0.5f), menu.Show);

        var content = Child(icon, "Content", Vector3.Zero);
        menu.ContentParent = content;
        menu.Background = Child(content, "Background", new Vector3(-0.4f, -0.5f, 0.1f)).AddComponent<SpriteRenderer>();
        menu.Background.Sprite = ChatArt.White;
        menu.Background.Color = Panel;
        menu.BackgroundArea = menu.Background.GameObject.AddComponent<PointerArea>();
        // Kick and ban share one method and differ only in the flag: false from this button, true
        // from the next. Action places each button at the Background's origin, so no positions are
        // chosen here.
        menu.KickAction = Action(menu.Background.GameObject, "KickButton", StringNames.KickButton, () => menu.Kick(false));
        menu.BanAction = Action(menu.Background.GameObject, "BanButton", StringNames.BanButton, () => menu.Kick(true));
        menu.ReportAction = Action(menu.Background.GameObject, "ReportButton", StringNames.ReportButton, menu.PickReportReason);
        // The method is passed, not a finished row; nothing in Build calls it.
        menu.BanButtonBlueprint = new Template(nameof(BanButton), BuildRow);
        menu.BackButton = menu.IconButton;
        // The null-forgiving lookups hold because Action puts a PassiveButton on the same node as
        // the handler it returns, through Clickable.
        menu.ControllerSelectable.Add(menu.KickAction.GetComponent<PassiveButton>()!);
        menu.ControllerSelectable.Add(menu.BanAction.GetComponent<PassiveButton>()!);
        menu.ControllerSelectable.Add(menu.ReportAction.GetComponent<PassiveButton>()!);
        content.SetActive(false);

        // Must precede BuildReason, which stores this screen as its ConfirmScreen.
        var confirm = BuildConfirm(chatRoot);
        menu.ReportReason = BuildReason(chatRoot, menu, confirm);
        return menu;
    }

    /// <summary>One player's row: its background carries the vote bar over it.</summary>
    public static GameObject BuildRow()
    {
        // Created without a parent, unlike the nodes made through Child, so attaching and placing
        // the row is left to its user.
        var root = new GameObject("BanButton");
        var row = root.AddComponent<BanButton>();
        row.Background = root.AddComponent<SpriteRenderer>();
        row.Background.Sprite = ChatArt.White;
        row.Background.DrawSize = RowSize;
        row.Background.Color = BanButton.UnselectedColor;
        row.Bar = Child(root, "Bar", new Vector3(0f, 0f, -0.01f)).AddComponent<ShapeRenderer>();
        row.Bar.Visible = false;
        // The name starts 0.1 inside the left edge: -2.9 / 2 + 0.1 = -1.35, with the edge at
        // -1.45. Its depth of -0.02 keeps it in front of the bar at -0.01.
        row.NameText = Child(root, "NameText", new Vector3((-WidthPerRow / 2f) + 0.1f, 0.1f, -0.02f)).AddComponent<TextRenderer>();
        row.NameText.FontSize = 0.2f;
        Clickable(root, RowSize, row.Select);
        return root;
    }

    /// <summary>
    /// Puts the face, click area, button and rollover on one node, with only the caption on a
    /// child. Callers rely on this when they fetch the sprite, area or button from the returned
    /// handler. The node starts at the parent's origin with the default ActionSize.
    /// </summary>
    private static ButtonRolloverHandler Action(GameObject parent, string name, StringNames caption, Action onClick)
    {
        var node = Child(parent, name, Vector3.Zero);
        var face = node.AddComponent<SpriteRenderer>();
        face.Sprite = ChatArt.White;
        face.DrawSize = ActionSize;
        face.Color = RowFace;
        var label = Caption(node, caption, new Vector3(0f, 0.1f, -0.01f), 0.18f);
        Clickable(node, ActionSize, onClick);
        label.Color = Color.White;

        // Only the face takes the enabled and disabled colours: a grey caption on a grey face would vanish.
        var rollover = node.AddComponent<ButtonRolloverHandler>();
        rollover.Target = face;
        return rollover;
    }

    private static ReportReasonScreen BuildReason(GameObject chatRoot, BanMenu menu, ReportConfirmScreen confirm)
    {
        var node = Screen(chatRoot, "ReportReasonScreen", StringNames.ReportWhy, out var nameText, out var icon);
        var screen = node.AddComponent<ReportReasonScreen>();
        screen.Parent = menu;
        screen.NameText = nameText;
        screen.PlayerIcon = icon;
        screen.ConfirmScreen = confirm;
        StringNames[] reasons = [StringNames.ReportBadName, StringNames.ReportBadChat, StringNames.ReportHacking, StringNames.ReportHarassment];
        var buttons = new ButtonRolloverHandler[reasons.Length];
        for (var i = 0; i < reasons.Length; i++)
        {
            // Each closure needs its own copy. A for loop has one shared variable, so capturing i
            // would make all four buttons pass 4, the value it holds after the loop.
            var reason = i;
            var button = Action(node, "Reason" + i, reasons[i], () => screen.SelectReason(reason));
            // Action has already sized the button to ActionSize, so face and click area are both
            // widened here; changing only one would make the visible button and its clickable
            // region disagree.
            button.GetComponent<SpriteRenderer>()!.DrawSize = new Vector2(3.6f, 0.34f);
            button.GetComponent<PointerArea>()!.Size = new Vector2(3.6f, 0.34f);
            // Rows step down by 0.42: 0.55, 0.13, -0.29, -0.71. With a height of 0.34 that leaves
            // gaps of 0.08, and the last row ends at -0.88, above the submit and close buttons,
            // whose tops are at -1.04.
            button.Transform.LocalPosition = new Vector3(0f, 0.55f - (i * 0.42f), -0.1f);
            buttons[i] = button;
            screen.ControllerSelectable.Add(button.GetComponent<PassiveButton>()!);
        }

        // A button's index here equals the number its click passes to SelectReason, so the order
        // of the reasons array decides both.
        screen.Buttons = buttons;
        var submit = Action(node, "SubmitButton", StringNames.Submit, screen.Submit);
        submit.Transform.LocalPosition = new Vector3(0.9f, -1.2f, -0.1f);
        var close = Action(node, "CloseButton", StringNames.Close, screen.Hide);
        close.Transform.LocalPosition = new Vector3(-0.9f, -1.2f, -0.1f);
        screen.ControllerSelectable.Add(submit.GetComponent<PassiveButton>()!);
        screen.ControllerSelectable.Add(close.GetComponent<PassiveButton>()!);
        screen.BackButton = close.GetComponent<PassiveButton>();
        node.SetActive(false);
        return screen;
    }

    private static ReportConfirmScreen BuildConfirm(GameObject chatRoot)
    {
        var node = Screen(chatRoot, "ReportConfirmScreen", StringNames.ReportConfirmation, out var nameText, out var icon);
        var screen = node.AddComponent<ReportConfirmScreen>();
        screen.NameText = nameText;
        screen.PlayerIcon = icon;
        var close = Action(node, "CloseButton", StringNames.Close, screen.Hide);
        close.Transform.LocalPosition = new Vector3(0f, -1.2f, -0.1f);
        screen.BackButton = close.GetComponent<PassiveButton>();
        node.SetActive(false);
        return screen;
    }

    /// <summary>
    /// Common frame of both report screens: face, click area, title, player icon and name. The icon
    /// and name are returned through out parameters because each caller must store them on its own
    /// screen component. The depth of -40 puts the screens in front of the ban icon at -20.
    /// </summary>
    private static GameObject Screen(GameObject chatRoot, string name, StringNames title, out TextRenderer nameText, out SpriteRenderer icon)
    {
        var node = Child(chatRoot, name, new Vector3(0f, 0f, -40f));
        var back = node.AddComponent<SpriteRenderer>();
        back.Sprite = ChatArt.White;
        back.DrawSize = ScreenSize;
        back.Color = Panel;
        node.AddComponent<PointerArea>().Size = ScreenSize;
        var caption = Caption(node, title, new Vector3(0f, 1.45f, -0.1f), 0.22f);
        // The title is centred, so 4.6 - 0.3 = 4.3 leaves a margin of 0.15 on each side.
        caption.MaxWidth = ScreenSize.X - 0.3f;
        icon = Child(node, "PlayerIcon", new Vector3(-1.8f, 0.95f, -0.1f)).AddComponent<SpriteRenderer>();
        icon.Sprite = ChatArt.Dot;
        icon.DrawSize = new Vector2(0.35f);
        nameText = Child(node, "NameText", new Vector3(-1.5f, 1.07f, -0.1f)).AddComponent<TextRenderer>();
        nameText.FontSize = 0.22f;
        return node;
    }
}
