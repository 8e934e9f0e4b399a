/*
 * Builds the lobby's settings panel and the button that opens it. Build makes the panel, its
 * scroller and an inner node, then has BuildRow turn each entry of the option table into a row
 * whose editor kind decides the component and controls it gets. Rows are collected in the
 * GameSettingMenu, which also receives the first row's height and the spacing. The finished menu
 * is switched off and returned, and the opening button flips it on and off.
 */
using System.Numerics;
using Engine.Core;
using Engine.Drawing;
using Quorvane.Core.Localisation;
using Quorvane.Core.Util;
using Quorvane.Frontend.Lobby.Options;
using Quorvane.Frontend.MainMenu;
using Quorvane.Game.Records;
using Quorvane.Ui.Widgets;
using Color = Engine.Drawing.Color;

namespace Quorvane.Frontend.Lobby;

/// <summary>
/// The lobby's game-settings menu, authored in code: a HUD button that opens a scrolling panel with one row per
/// option the lobby shows, in the option table's order, with the ranges, steps, patterns and units the table
/// gives: "x" after speeds and lights, seconds for times, "∞" for an unlimited voting time.
/// </summary>
public static class GameSettingsMenuBuilder
{
    public const string OpenButtonName = "GameSettingsButton";
    public const string MenuName = "GameSettingsMenu";
    /// <summary>
    /// Height of the first row inside the panel, whose top edge is at 2.8; the heading takes the
    /// space between.
    /// </summary>
    public const float YStart = 2.3f;
    /// <summary>
    /// Distance from one row to the next. It must stay above RowHeight, and at 0.27 against 0.25
    /// leaves a gap of 0.02.
    /// </summary>
    public const float YOffset = 0.27f;
    public const float RowWidth = 4.4f;
    public const float RowHeight = 0.25f;

    /// <summary>The panel's centre, from the screen's left edge; nearer than the HUD's movement stick.</summary>
    public static readonly Vector3 PanelPlace = new(2.55f, 0f, -6f);

    private static readonly Color PanelFill = Color.FromBytes(0x10, 0x14, 0x28, 0xF0);
    private static readonly Color RowFill = Color.FromBytes(0x24, 0x30, 0x5E);
    private static readonly Color Outline = Color.FromBytes(0xB8, 0xC4, 0xE8);
    private static readonly Color ButtonFace = Color.FromBytes(0x3C, 0x50, 0x7A);
    private static readonly Color CheckColor = Color.FromBytes(0x2E, 0xD0, 0x4F);

    /// <summary>Rows hidden online, where the impostor count is chosen when the game is created.</summary>
    public static readonly StringNames[] HiddenOnline = [StringNames.GameNumImpostors];

    /// <summary>Builds the closed menu and its opening button under <paramref name="root"/>; returns the menu.</summary>
    public static GameSettingMenu Build(GameObject root)
    {
        // Left of the HUD's chat, menu and map buttons, which hold the top-right corner.
        var open = LobbyScene.Anchored(root, OpenButtonName, AspectPosition.EdgeAlignments.RightTop, new Vector3(3.6f, 0.35f, -1f));
        var openSize = new Vector2(1.5f, 0.42f);
        var openFace = open.AddComponent<ShapeRenderer>();
        // The same size is used for the drawn face and, at the end of the method, for the
        // clickable area, so the two match.
        openFace.SetShape(Shape.Polygon(MenuButton.RoundedRectangle(openSize, 0.12f), RowFill));
        var openLabel = LobbyScene.Text(open, "Label", new Vector3(0f, 0.12f, -0.05f), 0.2f, TextAlignment.Center);
        openLabel.GameObject.AddComponent<TextTranslator>().TargetText = StringNames.GameSettings;

        var menuNode = LobbyScene.Anchored(root, MenuName, AspectPosition.EdgeAlignments.Left, PanelPlace);
        // The panel is 4.7 wide, 0.15 more than a row on each side. Centred 2.55 from the screen's
        // left edge, it leaves a margin of 0.2 there, so a wider row needs a new PanelPlace too.
        var panelSize = new Vector2(RowWidth + 0.3f, 5.6f);
        menuNode.AddComponent<ShapeRenderer>().SetShape(Shape.Polygon(MenuButton.RoundedRectangle(panelSize, 0.2f), PanelFill));
        LobbyScene.Child(menuNode, "Outline", new Vector3(0f, 0f, -0.01f)).AddComponent<ShapeRenderer>()
            .SetShape(Shape.Polygon(MenuButton.RoundedRectangle(panelSize, 0.2f), Outline, filled: false, thickness: 0.03f));
        var heading = LobbyScene.Text(menuNode, "Heading", new Vector3(0f, 2.72f, -0.05f), 0.22f, TextAlignment.Center);
        heading.GameObject.AddComponent<TextTranslator>().TargetText = StringNames.GameSettings;

        var scroller = menuNode.AddComponent<Scroller>();
        scroller.AllowY = true;
        // Begins with no room to scroll; the menu is handed the scroller below.
        scroller.YBounds = new FloatRange(0f, 0f);

        // Rows and the selection frame hang under this node, the one given to the scroller, while
        // the heading and the panel's outline stay outside it.
        var inner = LobbyScene.Child(menuNode, "Inner", new Vector3(0f, 0f, -0.1f));
        scroller.Inner = inner.Transform;
        inner.AddComponent<GameOptionsMenu>();
        var menu = menuNode.AddComponent<GameSettingMenu>();
        menu.YStart = YStart;
        menu.YOffset = YOffset;
        menu.Scroller = scroller;
        foreach (var field in GameOptionFields.Lobby)
        {
            var item = BuildRow(inner, field);
            menu.AllItems.Add(item);
            // Each field in the lobby table must have a text id, because reading Value without one
            // throws. A row hidden online is added to HideForOnline as well as AllItems, not
            // instead of it.
            if (HiddenOnline.Contains(field.TextId!.Value))
            {
                menu.HideForOnline.Add(item);
            }
        }

        // One frame serves all rows, slightly larger than a row at 4.5 by 0.29. It starts
        // invisible and is passed to OptionsMenuControls together with the menu.
        var highlight = LobbyScene.Child(inner, "Selection", new Vector3(0f, YStart, 0.02f)).AddComponent<ShapeRenderer>();
        highlight.SetShape(Shape.Rectangle(Vector2.Zero, new Vector2(RowWidth + 0.1f, RowHeight + 0.04f), Outline, filled: false, thickness: 0.025f));
        highlight.Visible = false;
        menuNode.AddComponent<OptionsMenuControls>().Set(menu, highlight);

        // The button sits on its own node outside the menu, so it still works while the menu is
        // inactive.
        LobbyScene.Button(open, openSize, () => menuNode.SetActive(!menuNode.ActiveSelf));
        menuNode.SetActive(false);
        return menu;
    }

    /// <summary>
    /// Makes one row at the inner node's origin; its height is not set here, since YStart and
    /// YOffset go to the menu. The component added depends on the field's editor, but each kind
    /// gets the title and its text.
    /// </summary>
    private static GameObject BuildRow(GameObject inner, GameOptionField field)
    {
        var title = field.TextId!.Value;
        // The map row has a fixed name shared with GameSettingMenu, so it can be found by that
        // name; other rows are named after their text id.
        var name = field.Editor == OptionEditor.Map ? GameSettingMenu.MapRowName : title.ToString();
        var item = LobbyScene.Child(inner, name, new Vector3(0f, 0f, 0f));
        item.AddComponent<ShapeRenderer>().SetShape(Shape.Rectangle(Vector2.Zero, new Vector2(RowWidth, RowHeight), RowFill));
        var titleText = LobbyScene.Text(item, "Title", new Vector3((-RowWidth / 2f) + 0.12f, 0.09f, -0.02f), 0.16f, TextAlignment.Left);
        switch (field.Editor)
        {
            case OptionEditor.Toggle:
            {
                var toggle = item.AddComponent<ToggleOption>();
                toggle.Title = title;
                toggle.TitleText = titleText;
                var box = LobbyScene.Child(item, "Box", new Vector3((RowWidth / 2f) - 0.3f, 0f, -0.02f));
                box.AddComponent<ShapeRenderer>().SetShape(Shape.Rectangle(Vector2.Zero, new Vector2(0.2f, 0.2f), Outline, filled: false, thickness: 0.025f));
                var check = LobbyScene.Child(box, "CheckMark", new Vector3(0f, 0f, -0.01f)).AddComponent<ShapeRenderer>();
                check.SetShape(Shape.Rectangle(Vector2.Zero, new Vector2(0.13f, 0.13f), CheckColor));
                toggle.CheckMark = check;
                // The clickable area is a separate node over the box, 0.3 wide and as high as the
                // row, which makes it easier to hit than the 0.2 box.
                var press = LobbyScene.Child(item, "ToggleButton", new Vector3((RowWidth / 2f) - 0.3f, 0f, -0.03f));
                LobbyScene.Button(press, new Vector2(0.3f, RowHeight), toggle.Toggle);
                break;
            }

            case OptionEditor.Map:
            {
                var maps = item.AddComponent<KeyValueOption>();
                maps.Title = title;
                maps.TitleText = titleText;
                maps.ValueText = ValueText(item);
                StepButtons(item, maps.Decrease, maps.Increase);
                break;
            }

            case OptionEditor.Number:
            {
                var number = item.AddComponent<NumberOption>();
                number.Title = title;
                number.TitleText = titleText;
                number.ValueText = ValueText(item);
                // Limits, step, format and unit come straight from the table, so changing an
                // option's range is done there and not here.
                number.ValidRange = new FloatRange(field.Min, field.Max);
                number.Increment = field.Step;
                number.FormatString = field.Format;
                number.SuffixType = field.Unit;
                number.ZeroIsInfinity = field.ZeroIsInfinity;
                StepButtons(item, number.Decrease, number.Increase);
                break;
            }

            // Any editor kind without a case of its own ends up here as a list of choices, so a
            // new kind needs its own case unless it fills Choices.
            default:
            {
                var text = item.AddComponent<StringOption>();
                text.Title = title;
                text.TitleText = titleText;
                text.ValueText = ValueText(item);
                text.Values = [.. field.Choices];
                StepButtons(item, text.Decrease, text.Increase);
                break;
            }
        }

        return item;
    }

    /// <summary>
    /// Centred at x 1.45 in a row 4.4 wide, halfway between the minus button at 0.9 and the plus
    /// button at 2.0. Moving one of the three means moving the others.
    /// </summary>
    private static TextRenderer ValueText(GameObject item) =>
        LobbyScene.Text(item, "Value", new Vector3((RowWidth / 2f) - 0.75f, 0.09f, -0.02f), 0.16f, TextAlignment.Center);

    private static void StepButtons(GameObject item, Action decrease, Action increase)
    {
        StepButton(item, "Minus", new Vector3((RowWidth / 2f) - 1.3f, 0f, -0.03f), false, decrease);
        StepButton(item, "Plus", new Vector3((RowWidth / 2f) - 0.2f, 0f, -0.03f), true, increase);
    }

    /// <summary>
    /// Both signs share the disc and the horizontal bar, and plus adds the upright one. The
    /// clickable square of 0.24 is wider than the 0.2 disc but lower than a row, so it does not
    /// reach into the neighbouring rows.
    /// </summary>
    private static void StepButton(GameObject item, string name, Vector3 place, bool plus, Action onClick)
    {
        var node = LobbyScene.Child(item, name, place);
        var face = node.AddComponent<ShapeRenderer>();
        face.Shapes.Add(Shape.Circle(Vector2.Zero, 0.1f, ButtonFace));
        face.Shapes.Add(Shape.Line(new Vector2(-0.055f, 0f), new Vector2(0.055f, 0f), Color.White, 0.025f));
        if (plus)
        {
            face.Shapes.Add(Shape.Line(new Vector2(0f, -0.055f), new Vector2(0f, 0.055f), Color.White, 0.025f));
        }

        LobbyScene.Button(node, new Vector2(0.24f, 0.24f), onClick);
    }
}
