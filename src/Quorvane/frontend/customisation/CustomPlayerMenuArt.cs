/*
 * Builds the whole customisation menu from shapes, sprites and text, and wires its parts to
 * CustomPlayerMenu. Build creates the root, panel, preview and close button, then four tabs with
 * their buttons; the tabs later make their cells through Chip, which they receive as a blueprint.
 * All four tabs get the same preview renderers, so they dress one figure. Positions are local to
 * the parent, and a smaller z lies nearer the viewer. The tabs stay inactive until
 * CustomPlayerMenu opens one.
 */
using System.Numerics;
using Engine.Core;
using Engine.Drawing;
using Quorvane.Game.Players.Cosmetics;
using Quorvane.Game.Players.Figure;
using Quorvane.Ui.Input;
using Quorvane.Ui.Widgets;
using Color = Engine.Drawing.Color;

namespace Quorvane.Frontend.Customisation;

/// <summary>
/// Draws the customisation menu in code: a panel with four tab buttons along its top, the preview figure at the
/// left and the chip grid at the right; a marked chip carries a dark cross.
/// </summary>
public static class CustomPlayerMenuArt
{
    public const string MenuName = "PlayerCustomizationMenu";
    public const string CloseButtonName = "CustomizeCloseButton";

    /// <summary>The menu's local place under the main camera.</summary>
    public static readonly Vector3 MenuPlace = new(0f, 0f, -20f);

    /// <summary>
    /// Centred on the root, so the panel reaches 3.8 to each side and 2.65 up and down; the
    /// positions in Build are chosen to fit inside that.
    /// </summary>
    public static readonly Vector2 PanelSize = new(7.6f, 5.3f);
    public const float ChipSize = 0.46f;
    public const float TabY = 2.3f;

    public static readonly Color PanelFill = Color.FromBytes(0x1C, 0x24, 0x44);
    public static readonly Color ChipFill = Color.FromBytes(0x3A, 0x44, 0x66);
    public static readonly Color CrossColor = Color.FromBytes(0x16, 0x16, 0x1C);

    /// <summary>
    /// Must keep the order of the tabs array in Build, which pairs label and tab by index. The
    /// labels also end up in the button object names, such as "CustomizeTabHat".
    /// </summary>
    private static readonly string[] TabLabels = ["Colour", "Hat", "Skin", "Pet"];

    /// <summary>
    /// One sprite shared by the chips, 0.36 wide, which leaves a 0.05 border of the 0.46 cell on
    /// each side. Its rectangle is centred at half the size, as the sprite's shapes are measured
    /// from a corner.
    /// </summary>
    private static readonly ProceduralSprite Swatch = new("chip swatch", new Vector2(ChipSize - 0.1f), [Shape.Rectangle(new Vector2((ChipSize - 0.1f) / 2f), new Vector2(ChipSize - 0.1f), Color.White)]);

    /// <summary>The tab names, in order.</summary>
    public static IReadOnlyList<string> Labels => TabLabels;

    /// <summary>Tab button <paramref name="index"/>'s object name.</summary>
    public static string TabButtonName(int index) => "CustomizeTab" + TabLabels[index];

    /// <summary>Builds the menu under <paramref name="camera"/> (or at the world's origin without one).</summary>
    public static CustomPlayerMenu Build(Transform? camera)
    {
        var root = new GameObject(MenuName);
        if (camera != null)
        {
            root.Transform.SetParent(camera, worldPositionStays: false);
        }

        // Set after parenting, so it is relative to the camera; without a camera it is the world
        // position (0, 0, -20).
        root.Transform.LocalPosition = MenuPlace;
        var menu = root.AddComponent<CustomPlayerMenu>();
        // Awake has already run inside AddComponent. If another menu is open, Awake destroyed this
        // root and did not register it, so building stops and the caller gets a menu without tabs.
        if (CustomPlayerMenu.Instance != menu)
        {
            return menu;
        }

        var panel = Child(root.Transform, "Panel", new Vector3(0f, 0f, 0f));
        panel.AddComponent<ShapeRenderer>().SetShape(Shape.Rectangle(Vector2.Zero, PanelSize, PanelFill));

        // The panel swallows clicks, so nothing behind it is pressed through the menu.
        panel.AddComponent<PointerArea>().Size = PanelSize;
        panel.AddComponent<PassiveButton>();

        var preview = BuildPreview(root.Transform);
        menu.PreviewArea = preview.Area;

        var close = Button(root.Transform, CloseButtonName, "X", new Vector3(3.45f, TabY, -1f), new Vector2(0.45f, 0.45f));
        close.OnClick.Add(() => menu.Close(true));
        menu.BackButton = close;

        // Colours must come first: CustomPlayerMenu.Start opens Tabs[0] and looks for a PlayerTab
        // on it to find the first selection. The order also sets what the gamepad triggers step
        // through.
        CustomizationTab[] tabs =
        [
            Tab<PlayerTab>(root.Transform, "ColorTab", preview),
            Tab<HatsTab>(root.Transform, "HatsTab", preview),
            Tab<SkinsTab>(root.Transform, "SkinsTab", preview),
            Tab<PetsTab>(root.Transform, "PetsTab", preview),
        ];
        for (var i = 0; i < tabs.Length; i++)
        {
            var tab = tabs[i].GameObject;
            // The centres fall at -2.75, -1.3, 0.15 and 1.6; with a width of 1.35 that leaves gaps
            // of 0.1 and ends at 2.275, clear of the close button.
            var button = Button(root.Transform, TabButtonName(i), TabLabels[i], new Vector3(-2.75f + (1.45f * i), TabY, -1f), new Vector2(1.35f, 0.42f));
            button.OnClick.Add(() => menu.OpenTab(tab));
            // The renderer handed over is the button's face, which OpenTab repaints to show the
            // selected tab.
            menu.Tabs.Add(new CustomPlayerMenu.MenuTab(tab, button.GetComponent<ShapeRenderer>()));
            // Tab buttons and the close button stay in this list for good; OpenTab removes only
            // destroyed elements and those with a ColorChip.
            menu.ControllerSelectable.Add(button);
        }

        menu.ControllerSelectable.Add(close);
        // Used for the first selection when the colour tab offers no chip.
        menu.DefaultButtonSelected = close;
        // OpenTab hides the left glyph on the first tab and the right one on the last, where that
        // trigger has nowhere to go.
        menu.GlyphL = Label(root.Transform, "GlyphL", "LT", new Vector3(-3.65f, TabY + 0.12f, -1f), 0.2f);
        menu.GlyphR = Label(root.Transform, "GlyphR", "RT", new Vector3(3.0f, TabY + 0.12f, -1f), 0.2f);
        var name = Label(root.Transform, "PlayerName", "", new Vector3(-2.1f, -1.55f, -1f), 0.3f);
        name.AddComponent<SetNameText>();
        return menu;
    }

    /// <summary>One chip: a square cell, its picture and the cross that marks it.</summary>
    public static ColorChip Chip(Transform parent, Vector3 position)
    {
        var root = new GameObject("ColorChip");
        root.Transform.SetParent(parent, worldPositionStays: false);
        root.Transform.LocalPosition = position;
        root.AddComponent<ShapeRenderer>().SetShape(Shape.Rectangle(Vector2.Zero, new Vector2(ChipSize), ChipFill));
        root.AddComponent<PointerArea>().Size = new Vector2(ChipSize);
        var chip = root.AddComponent<ColorChip>();
        chip.Button = root.AddComponent<PassiveButton>();
        root.AddComponent<ButtonRolloverHandler>().Target = root.GetComponent<ShapeRenderer>();
        var rollover = root.GetComponent<ButtonRolloverHandler>()!;
        rollover.OutColor = ChipFill;
        rollover.OverColor = Color.FromBytes(0x6A, 0x78, 0xA8);

        var inner = Child(root.Transform, "Inner", new Vector3(0f, 0f, -0.1f));
        var hat = inner.AddComponent<HatParent>();
        hat.FrontLayer = Child(inner.Transform, "Front", new Vector3(0f, 0f, -0.01f)).AddComponent<SpriteRenderer>();
        hat.BackLayer = Child(inner.Transform, "Back", new Vector3(0f, 0f, 0.01f)).AddComponent<SpriteRenderer>();
        // The plain swatch is the default picture.
        hat.FrontLayer.Sprite = Swatch;
        hat.FrontLayer.GameObject.AddComponent<PlayerSpriteBaker>().Renderer = hat.FrontLayer;
        chip.Inner = hat;

        // At -0.3 the cross lies in front of the picture, whose nearest layer is at -0.1 - 0.01 =
        // -0.11.
        var cross = Child(root.Transform, "InUse", new Vector3(0f, 0f, -0.3f));
        // 0.23 - 0.06 = 0.17, so both strokes end short of the cell's edge.
        var half = (ChipSize / 2f) - 0.06f;
        var shapes = cross.AddComponent<ShapeRenderer>();
        shapes.Shapes.Add(Shape.Line(new Vector2(-half, -half), new Vector2(half, half), CrossColor, 0.08f));
        shapes.Shapes.Add(Shape.Line(new Vector2(-half, half), new Vector2(half, -half), CrossColor, 0.08f));
        // Chips start unmarked; ColorChip.Mark switches this object on and reads its active state
        // as the mark.
        cross.SetActive(false);
        chip.InUseForeground = cross;
        return chip;
    }

    private static T Tab<T>(Transform root, string name, Preview preview)
        where T : CustomizationTab, new()
    {
        var holder = Child(root, name, new Vector3(0f, 0f, -0.5f));
        // Switched off before the tab component is added, so the tab first becomes active when
        // OpenTab shows it, after its blueprint, preview parts and scroller are set.
        holder.SetActive(false);
        var tab = holder.AddComponent<T>();
        tab.ColorTabBlueprint = Chip;
        tab.DemoImage = preview.Body;
        tab.HatImage = preview.Hat;
        tab.SkinImage = preview.Skin;
        tab.PetImage = preview.Pet;
        // The colour tab places its chips straight under the holder; the other tabs get a
        // scroller.
        if (tab is PlayerTab colours)
        {
            colours.ColorTabArea = holder.Transform;
        }
        else
        {
            var area = Child(holder.Transform, "Scroller", Vector3.Zero);
            var inner = Child(area.Transform, "Inner", Vector3.Zero);
            var scroller = area.AddComponent<Scroller>();
            scroller.Inner = inner.Transform;
            scroller.AllowY = true;
            // No scroll travel to begin with; the range has to be widened once a tab's content is
            // taller than the view.
            scroller.YBounds = new Quorvane.Core.Util.FloatRange(0f, 0f);
            var hitbox = area.AddComponent<PointerArea>();
            hitbox.Size = new Vector2(2.3f, 3.9f);
            // Together with the size this covers x from 1.1 to 3.4 and y from -2.15 to 1.75, the
            // right side of the panel below the tab row.
            hitbox.Offset = new Vector2(2.25f, -0.2f);
            scroller.Colliders.Add(hitbox);
            tab.Scroll = scroller;
        }

        return tab;
    }

    private static Preview BuildPreview(Transform root)
    {
        var area = Child(root, "PreviewArea", new Vector3(-2.1f, 0.1f, -0.5f));
        // Scales the children's offsets as well: the pet's (0.6, -0.3) becomes (0.96, -0.48) in
        // the menu. Z stays at 1, so the layer offsets keep their size.
        area.Transform.LocalScale = new Vector3(1.6f, 1.6f, 1f);
        var body = Child(area.Transform, "Body", Vector3.Zero).AddComponent<SpriteRenderer>();
        body.GameObject.AddComponent<PlayerSpriteBaker>().Renderer = body;
        PlayerSprites.Show(body, FigureClips.Instance.Idle.Frames[0]);
        var skin = Child(area.Transform, "Skin", new Vector3(0f, 0f, -0.01f)).AddComponent<SpriteRenderer>();
        skin.GameObject.AddComponent<PlayerSpriteBaker>().Renderer = skin;
        var hatObject = Child(area.Transform, "Hat", new Vector3(FigureArt.HeadTop, -0.02f));
        var hat = hatObject.AddComponent<HatParent>();
        hat.Parent = body;
        // Relative to the hat at -0.02, this puts the back layer at 0.01, behind the body at 0,
        // and the front layer at -0.03, before the skin at -0.01.
        hat.BackLayer = Child(hatObject.Transform, "Back", new Vector3(0f, 0f, 0.03f)).AddComponent<SpriteRenderer>();
        hat.FrontLayer = Child(hatObject.Transform, "Front", new Vector3(0f, 0f, -0.01f)).AddComponent<SpriteRenderer>();
        var pet = Child(area.Transform, "Pet", new Vector3(0.6f, -0.3f, -0.01f)).AddComponent<SpriteRenderer>();
        pet.GameObject.AddComponent<PlayerSpriteBaker>().Renderer = pet;
        return new Preview(area, body, hat, skin, pet);
    }

    private static PassiveButton Button(Transform parent, string name, string text, Vector3 position, Vector2 size)
    {
        var root = Child(parent, name, position);
        var face = root.AddComponent<ShapeRenderer>();
        face.SetShape(Shape.Rectangle(Vector2.Zero, size, Color.White));
        // The shape itself is white and the tint sits on the renderer, where OpenTab replaces it.
        // This value equals the default NormalColor of CustomPlayerMenu, so change both together.
        face.Color = new Color(0.55f, 0.58f, 0.7f);
        root.AddComponent<PointerArea>().Size = size;
        var button = root.AddComponent<PassiveButton>();
        var label = Label(root.Transform, name + "Label", text, new Vector3(0f, 0.14f, -0.1f), 0.24f);
        // Label makes white text, which would be hard to read on the white face of a selected tab.
        label.GetComponent<TextRenderer>()!.Color = CrossColor;
        return button;
    }

    private static GameObject Label(Transform parent, string name, string text, Vector3 position, float size)
    {
        var holder = Child(parent, name, position);
        var label = holder.AddComponent<TextRenderer>();
        label.Text = text;
        label.FontSize = size;
        label.Alignment = TextAlignment.Center;
        label.Color = Color.White;
        return holder;
    }

    private static GameObject Child(Transform parent, string name, Vector3 position)
    {
        var child = new GameObject(name);
        // The parent is set first, so the position that follows is read in the parent's space.
        child.Transform.SetParent(parent, worldPositionStays: false);
        child.Transform.LocalPosition = position;
        return child;
    }

    /// <summary>
    /// Carries the preview's parts from BuildPreview to each Tab call; Area is the object that
    /// OpenTab shows and hides.
    /// </summary>
    private sealed record Preview(GameObject Area, SpriteRenderer Body, HatParent Hat, SpriteRenderer Skin, SpriteRenderer Pet);
}
