/*
 * Builds the object tree of the laptop screen and supplies the makers of its browser items. Build
 * creates the root with its TaskAdderGame, draws the fixed top bar, wires its three buttons to the
 * screen's methods and hands over Folder and File as delegates, which the screen calls again each
 * time it lists a folder. Both makers start from Item, which gives an entry its hover shape, click
 * area, button and label. Build lists nothing itself; the items appear once the screen's Begin
 * runs.
 */
using Quorvane.Screens.Tasks.Kit;
using System.Numerics;
using Engine.Core;
using Engine.Drawing;
using Quorvane.Ui.Input;
using Quorvane.Ui.Widgets;

namespace Quorvane.Screens.Tasks.Laptop;

/// <summary>The laptop drawn in code: a file-browser panel, a path bar, yellow folders and file pages carrying a check or a cross.</summary>
public static class TaskAdderArt
{
    public const string BackButtonName = "LaptopCloseButton";
    public const string UpButtonName = "LaptopUpButton";
    public const string RootButtonName = "LaptopRootButton";

    public static readonly Vector2 PanelSize = new(9f, 5.6f);

    /// <summary>Where the first item's centre stands on the panel.</summary>
    public static readonly Vector3 TaskParentPlace = new(-3.4f, 1.3f, -0.2f);

    /// <summary>
    /// Also feeds the grid: Place adds a label's font size to ItemHeight, so a label of 0.17 gives
    /// a row step of 0.17 + 1.1 = 1.27.
    /// </summary>
    public const float LabelSize = 0.17f;

    public static readonly Color FolderYellow = Color.FromBytes(0xF2, 0xC2, 0x3C);
    public static readonly Color FolderShade = Color.FromBytes(0xC8, 0x96, 0x1E);
    public static readonly Color PageWhite = Color.FromBytes(0xF4, 0xF6, 0xFA);
    public static readonly Color CheckGreen = Color.FromBytes(0x2E, 0xC0, 0x4A);
    public static readonly Color CrossRed = Color.FromBytes(0xE0, 0x30, 0x30);
    private static readonly Color PathFill = Color.FromBytes(0x14, 0x18, 0x20);
    private static readonly Color ItemHover = new(1f, 1f, 1f, 0.18f);

    /// <summary>
    /// Static initialisers run in textual order, so both marks must stay below the colours they
    /// read. Their points run from 0 to 0.3 with the disc centred on 0.15, unlike the item icons,
    /// which are drawn around zero.
    /// </summary>
    public static readonly ProceduralSprite CheckMark = new(
        "laptop check",
        new Vector2(0.3f),
        [Shape.Circle(new Vector2(0.15f), 0.15f, Color.White), Shape.Line(new Vector2(0.07f, 0.15f), new Vector2(0.13f, 0.08f), CheckGreen, 0.05f), Shape.Line(new Vector2(0.13f, 0.08f), new Vector2(0.24f, 0.23f), CheckGreen, 0.05f)]);

    public static readonly ProceduralSprite CrossMark = new(
        "laptop cross",
        new Vector2(0.3f),
        [Shape.Circle(new Vector2(0.15f), 0.15f, Color.White), Shape.Line(new Vector2(0.08f, 0.08f), new Vector2(0.22f, 0.22f), CrossRed, 0.05f), Shape.Line(new Vector2(0.08f, 0.22f), new Vector2(0.22f, 0.08f), CrossRed, 0.05f)]);

    public static GameObject Build()
    {
        var root = new GameObject(TaskAdderGame.ScreenName);
        var screen = root.AddComponent<TaskAdderGame>();
        MinigameArt.Panel(root, PanelSize);
        // The bar spans x from 0.4 - 3.3 = -2.9 to 0.4 + 3.3 = 3.7, between the up button at -3.25
        // and the close button at 4.1. The path text is a child of the bar, so its -3.2 counts
        // from the bar's centre and starts 0.1 inside the left edge.
        var bar = ScreenKit.Shapes(root, "PathBar", new Vector3(0.4f, 2.35f, -0.1f), Shape.Rectangle(Vector2.Zero, new Vector2(6.6f, 0.5f), PathFill));
        screen.PathText = ScreenKit.Text(bar.GameObject, "PathText", new Vector3(-3.2f, 0.12f, -0.05f), "", 0.22f, TextAlignment.Left);
        var rootButton = ScreenKit.Button(root, RootButtonName, "~", new Vector2(-3.85f, 2.35f), new Vector2(0.5f, 0.5f));
        rootButton.OnClick.Add(screen.GoToRoot);
        var up = ScreenKit.Button(root, UpButtonName, "^", new Vector2(-3.25f, 2.35f), new Vector2(0.5f, 0.5f));
        up.OnClick.Add(screen.GoUpOne);
        var close = ScreenKit.Button(root, BackButtonName, "X", new Vector2(4.1f, 2.35f), new Vector2(0.5f, 0.5f));
        close.OnClick.Add(() => screen.Close(allowMovement: true));
        // ShowFolder picks one of these two as the back action: close at the root, up one level
        // below it.
        screen.BackButton = close;
        screen.FolderBackButton = up;
        screen.ControllerSelectable.AddRange([rootButton, up, close]);

        var items = ScreenKit.Child(root, "TaskParent", TaskParentPlace);
        screen.TaskParent = items.Transform;
        screen.RootFolderBlueprint = Folder;
        screen.TaskBlueprint = File;
        // The impostor file comes from the same maker as a task file; ShowImpostorFile sets its
        // flag and name afterwards.
        screen.InfectedButton = File;
        return root;
    }

    public static TaskFolder Folder(Transform parent)
    {
        var item = Item(parent, "Folder", out var label);
        ScreenKit.Shapes(
            item,
            "FolderIcon",
            new Vector3(0f, 0.05f, -0.05f),
            Shape.Rectangle(new Vector2(-0.22f, 0.3f), new Vector2(0.36f, 0.14f), FolderShade),
            Shape.Rectangle(Vector2.Zero, new Vector2(0.8f, 0.52f), FolderYellow));
        var folder = item.AddComponent<TaskFolder>();
        folder.Text = label;
        return folder;
    }

    public static TaskAddButton File(Transform parent)
    {
        var item = Item(parent, "File", out var label);
        ScreenKit.Shapes(
            item,
            "FileIcon",
            new Vector3(0f, 0.05f, -0.05f),
            Shape.Polygon([new(-0.24f, -0.32f), new(0.24f, -0.32f), new(0.24f, 0.2f), new(0.12f, 0.32f), new(-0.24f, 0.32f)], PageWhite),
            Shape.Line(new Vector2(-0.14f, 0.1f), new Vector2(0.14f, 0.1f), FolderShade, 0.03f),
            Shape.Line(new Vector2(-0.14f, -0.02f), new Vector2(0.14f, -0.02f), FolderShade, 0.03f),
            Shape.Line(new Vector2(-0.14f, -0.14f), new Vector2(0.1f, -0.14f), FolderShade, 0.03f));
        var mark = ScreenKit.Child(item, "Overlay", new Vector3(0.22f, -0.2f, -0.1f)).AddComponent<SpriteRenderer>();
        // Stays hidden until RefreshMark or a click has a mark to show.
        mark.Visible = false;
        // TaskAddButton looks up its PassiveButton in Awake, so it is added after Item has put the
        // button on the object.
        var file = item.AddComponent<TaskAddButton>();
        file.Text = label;
        file.Overlay = mark;
        file.CheckImage = CheckMark;
        file.ExImage = CrossMark;
        return file;
    }

    /// <summary>
    /// Makes the part folders and files share. The label starts blank because the screen writes the
    /// name once it knows which folder or template the item stands for.
    /// </summary>
    private static GameObject Item(Transform parent, string name, out TextRenderer label)
    {
        var item = new GameObject(name);
        item.Transform.SetParent(parent, worldPositionStays: false);
        var hover = item.AddComponent<ShapeRenderer>();
        hover.SetShape(Shape.Rectangle(new Vector2(0f, -0.1f), new Vector2(1.25f, 1.05f), Color.White));
        hover.Color = Color.Clear;
        // Size and offset repeat the hover rectangle's, so the highlight covers just the clickable
        // area; change them together. At 1.25 by 1.05 the area also fits the grid step of 1.35 by
        // 1.27, so neighbours do not overlap.
        item.AddComponent<PointerArea>().Size = new Vector2(1.25f, 1.05f);
        item.GetComponent<PointerArea>()!.Offset = new Vector2(0f, -0.1f);
        item.AddComponent<PassiveButton>();
        var rollover = item.AddComponent<ButtonRolloverHandler>();
        rollover.Target = hover;
        rollover.OutColor = Color.Clear;
        rollover.OverColor = ItemHover;
        label = ScreenKit.Text(item, "Label", new Vector3(0f, -0.33f, -0.05f), "", LabelSize);
        return item;
    }
}
