/*
 * Builds a static display of widgets in the current world, from one camera and a separate builder
 * method for each kind of widget. Each builder creates its game objects inside a build scope and
 * wires component references there. Those with a starting state to apply (scroll, value, on or
 * off, open tab, text and focus) do so only after that scope has closed. The builders pass nothing
 * to one another and share only the constants and the label helper, so a widget can be changed on
 * its own. After the build, the click handlers added to the toggles and tabs call back into the
 * same widgets.
 */
using System.Numerics;
using Engine.Core;
using Engine.Drawing;
using Quorvane.Core.Localisation;
using Quorvane.Core.Util;
using Quorvane.Ui.Input;
using Quorvane.Ui.Input.Gamepad;
using Quorvane.Ui.Widgets;
using Color = Engine.Drawing.Color;

namespace Quorvane.Checks.Widgets;

/// <summary>
/// A check scene for the widgets: a scroll list of twenty rows with a thumb, clipped to its window; a horizontal
/// slider at a quarter; a toggle on and one off; three tabs with the second open; a focused text box holding
/// "hi there". Each piece a screenshot looks for has a colour found nowhere else.
/// </summary>
public static class WidgetsScene
{
    public const string SceneName = "Widgets";
    public const float CameraSize = 3f;

    public static readonly Vector2 ListCentre = new(-3.3f, 0f);
    public static readonly Vector2 ListWindow = new(2.4f, 4f);
    /// <summary>
    /// Twenty rows at 0.35 make a column 7 units tall against a window of 4, so the list has 3
    /// units to scroll. Keep the product above the window's height, or the upper scroll bound falls
    /// to zero or below.
    /// </summary>
    public const int RowCount = 20;
    public const float RowSpacing = 0.35f;
    /// <summary>
    /// In units of movement, not a fraction: the rows start 0.5 higher than at rest. Row 0 then
    /// spans 2.175 to 2.475, wholly above the window's top at 2, while row 1 spans 1.825 to 2.125
    /// and is cut by the edge, which makes the clipping visible.
    /// </summary>
    public const float ListScroll = 0.5f;
    public const byte RowRed = 0x30;
    public const byte RowGreen = 0x90;
    public const byte RowBlue = 0xE0;

    public static readonly Vector2 SliderCentre = new(1.5f, 2.2f);
    public const float SliderLength = 3f;
    /// <summary>
    /// A fraction of the slider's range, not a position: a quarter of the way from -1.5 to 1.5 is
    /// -0.75 from the bar's centre.
    /// </summary>
    public const float SliderValue = 0.25f;
    public const byte HandleRed = 0xFF;
    public const byte HandleGreen = 0x40;
    public const byte HandleBlue = 0xC0;

    public static readonly Vector2 ToggleOnCentre = new(0.5f, 1f);
    public static readonly Vector2 ToggleOffCentre = new(2.6f, 1f);
    public static readonly Vector2 ToggleSize = new(1.8f, 0.5f);

    /// <summary>
    /// The length of this array sets how many tabs are built. Centres 1.4 apart with tabs 1.2 wide
    /// leave a gap of 0.2.
    /// </summary>
    public static readonly Vector2[] TabCentres = [new(0.1f, -0.2f), new(1.5f, -0.2f), new(2.9f, -0.2f)];
    public static readonly Vector2 TabSize = new(1.2f, 0.45f);
    /// <summary>
    /// Counted from zero, so 1 opens the tab labelled "2", whose content reads "Tab 2".
    /// </summary>
    public const int OpenTab = 1;

    public static readonly Vector2 BoxCentre = new(1.5f, -1.8f);
    public static readonly Vector2 BoxSize = new(3.2f, 0.5f);
    public const string BoxText = "hi there";

    public static readonly Vector2 BlockCentre = new(4.4f, -1f);
    public const string BlockText = "OK\n42";
    public const float BlockScale = 0.35f;
    public const byte BlockRed = 0xFF;
    public const byte BlockGreen = 0xA0;
    public const byte BlockBlue = 0x20;

    private static readonly Color Panel = Color.FromBytes(0x3A, 0x3E, 0x52);

    public static void Build()
    {
        var camera = new GameObject("Main Camera") { Tag = Camera.MainCameraTag }.AddComponent<Camera>();
        camera.OrthographicSize = CameraSize;
        camera.BackgroundColor = Color.FromBytes(0x10, 0x12, 0x1C);
        camera.Transform.Position = new Vector3(0f, 0f, -10f);

        AddList();
        AddSlider();
        AddToggle("MusicToggle", ToggleOnCentre, on: true);
        AddToggle("SoundToggle", ToggleOffCentre, on: false);
        AddTabs();
        AddTextBox();
        AddBlock();
    }

    private static void AddBlock()
    {
        using (World.Current.BeginBuild())
        {
            var gameObject = new GameObject("Block");
            gameObject.Transform.Position = new Vector3(BlockCentre, 0f);
            gameObject.AddComponent<MeshRenderer>();
            var block = gameObject.AddComponent<TextController>();
            block.Text = BlockText;
            block.Scale = BlockScale;
            block.Color = Color.FromBytes(BlockRed, BlockGreen, BlockBlue);
        }
    }

    private static void AddList()
    {
        Scroller list;
        using (World.Current.BeginBuild())
        {
            var gameObject = new GameObject("List");
            gameObject.Transform.Position = new Vector3(ListCentre, 0f);
            gameObject.AddComponent<ShapeRenderer>().SetShape(Shape.Rectangle(Vector2.Zero, ListWindow, Panel));
            var area = gameObject.AddComponent<PointerArea>();
            area.Size = ListWindow;
            list = gameObject.AddComponent<Scroller>();
            list.ClickMask = area;
            list.AllowY = true;
            // Lower bound 0 keeps the first row's slot against the window's top; the upper, 7 - 4
            // = 3, brings the last row's slot, which ends at -5, up to the window's bottom at -2.
            list.YBounds = new FloatRange(0f, (RowCount * RowSpacing) - ListWindow.Y);
            // The thumb's centre may run from -1.7 to 1.7. The thumb is 0.5 tall, so at either end
            // it stops 0.05 short of the window's edge; a taller thumb needs a larger inset than
            // 0.3.
            list.ScrollerYRange = new FloatRange((-ListWindow.Y / 2f) + 0.3f, (ListWindow.Y / 2f) - 0.3f);

            var mask = new GameObject("Mask");
            mask.Transform.SetParent(gameObject.Transform, worldPositionStays: false);
            mask.Transform.LocalPosition = new Vector3(0f, 0f, -0.1f);
            mask.AddComponent<MaskRenderer>().Area = Rect.FromCenter(Vector2.Zero, ListWindow);

            // Scrolling moves this holder, with all the rows under it, while its parent, the mask,
            // stays over the window. Putting the rows straight under the mask would leave the
            // scroller nothing to move apart from the clip itself.
            var inner = new GameObject("Inner");
            inner.Transform.SetParent(mask.Transform, worldPositionStays: false);
            list.Inner = inner.Transform;
            for (var i = 0; i < RowCount; i++)
            {
                var row = new GameObject($"Row{i}");
                row.Transform.SetParent(inner.Transform, worldPositionStays: false);
                // Rows are laid downwards from the window's top, each centred in its slot: row 0
                // at 2 - 0.175 = 1.825, row 1 at 1.475. The shift of -0.1 in x makes room for the
                // thumb: a row 2 units wide ends at 0.9, and the thumb begins at 1.02.
                row.Transform.LocalPosition = new Vector3(-0.1f, (ListWindow.Y / 2f) - (RowSpacing / 2f) - (i * RowSpacing), 0f);
                row.AddComponent<ShapeRenderer>().SetShape(Shape.Rectangle(Vector2.Zero, new Vector2(ListWindow.X - 0.4f, RowSpacing - 0.05f), Color.FromBytes(RowRed, RowGreen, RowBlue)));
                row.AddComponent<PointerArea>().Size = new Vector2(ListWindow.X - 0.4f, RowSpacing - 0.05f);
                row.AddComponent<PassiveButton>().ClickMask = area;
                row.AddComponent<UIScrollbarHelper>();
            }

            var thumb = new GameObject("Thumb");
            thumb.Transform.SetParent(gameObject.Transform, worldPositionStays: false);
            // The thumb hangs from the list, not from the mask or the holder, so it neither
            // scrolls with the rows nor sits under the clip. Its z of -0.2 puts it nearer the
            // camera than the rows, which take -0.1 from the mask.
            thumb.Transform.LocalPosition = new Vector3((ListWindow.X / 2f) - 0.12f, 0f, -0.2f);
            var thumbShape = thumb.AddComponent<ShapeRenderer>();
            thumbShape.SetShape(Shape.Rectangle(Vector2.Zero, new Vector2(0.12f, 0.5f), Color.FromBytes(0xE0, 0xE0, 0x30)));
            list.ScrollerY = thumbShape;
            gameObject.AddComponent<ScrollToSelection>();
            gameObject.AddComponent<ManualScrollHelper>();
        }

        // The holder is moved directly here, so the scroll bar has to be refreshed afterwards for
        // the thumb to match. The offset must lie within the scroll bounds of 0 to 3.
        list.Inner!.LocalPosition = new Vector3(0f, ListScroll, 0f);
        list.UpdateScrollBars();
    }

    private static void AddSlider()
    {
        SlideBar slider;
        using (World.Current.BeginBuild())
        {
            var gameObject = new GameObject("Slider");
            gameObject.Transform.Position = new Vector3(SliderCentre, 0f);
            var bar = gameObject.AddComponent<ShapeRenderer>();
            bar.SetShape(Shape.Rectangle(Vector2.Zero, new Vector2(SliderLength, 0.12f), Color.FromBytes(0xA0, 0xA4, 0xB0)));
            // The pointer area reaches 0.2 past each end of the bar, so the handle, of radius
            // 0.18, stays inside it even at the ends of its range.
            gameObject.AddComponent<PointerArea>().Size = new Vector2(SliderLength + 0.4f, 0.5f);
            var dot = new GameObject("Handle");
            dot.Transform.SetParent(gameObject.Transform, worldPositionStays: false);
            dot.Transform.LocalPosition = new Vector3(0f, 0f, -0.1f);
            var handle = dot.AddComponent<ShapeRenderer>();
            handle.SetShape(Shape.Circle(Vector2.Zero, 0.18f, Color.FromBytes(HandleRed, HandleGreen, HandleBlue)));
            slider = gameObject.AddComponent<SlideBar>();
            slider.Bar = bar;
            slider.Dot = handle;
            slider.Range = new FloatRange(-SliderLength / 2f, SliderLength / 2f);
        }

        slider.SetValue(SliderValue);
    }

    /// <summary>
    /// The starting state also picks the caption: the music name when on, the effects name when
    /// off. Later clicks flip only the state and leave the base text as it is.
    /// </summary>
    private static void AddToggle(string name, Vector2 centre, bool on)
    {
        ToggleButtonBehaviour toggle;
        using (World.Current.BeginBuild())
        {
            var gameObject = new GameObject(name);
            gameObject.Transform.Position = new Vector3(centre, 0f);
            var background = gameObject.AddComponent<ShapeRenderer>();
            background.SetShape(Shape.Rectangle(Vector2.Zero, ToggleSize, Color.White));
            gameObject.AddComponent<PointerArea>().Size = ToggleSize;
            var button = gameObject.AddComponent<PassiveButton>();
            var label = Label(gameObject.Transform, 0.2f);
            label.Color = Color.FromBytes(0x10, 0x12, 0x1C);
            toggle = gameObject.AddComponent<ToggleButtonBehaviour>();
            toggle.BaseText = on ? StringNames.SettingsMusic : StringNames.SettingsSFX;
            toggle.Text = label;
            toggle.Background = background;
            button.OnClick.Add(() => toggle.UpdateText(!toggle.OnState));
        }

        toggle.UpdateText(on);
    }

    private static void AddTabs()
    {
        var tabs = new TabGroup[TabCentres.Length];
        using (World.Current.BeginBuild())
        {
            for (var i = 0; i < tabs.Length; i++)
            {
                var gameObject = new GameObject($"Tab{i + 1}");
                gameObject.Transform.Position = new Vector3(TabCentres[i], 0f);
                var shape = gameObject.AddComponent<ShapeRenderer>();
                shape.SetShape(Shape.Rectangle(Vector2.Zero, TabSize, Color.White));
                gameObject.AddComponent<PointerArea>().Size = TabSize;
                var button = gameObject.AddComponent<PassiveButton>();
                var content = new GameObject($"Tab{i + 1}Content");
                // Each tab's content is a root object placed at this same spot in the world, not a
                // child of its tab. The contents overlap, so just one may be open at a time.
                content.Transform.Position = new Vector3(1.5f, -0.75f, 0f);
                Label(content.Transform, 0.2f).Text = $"Tab {i + 1}";
                var name = Label(gameObject.Transform, 0.2f);
                name.Text = $"{i + 1}";
                name.Color = Color.FromBytes(0x10, 0x12, 0x1C);
                var tab = gameObject.AddComponent<TabGroup>();
                tab.Button = shape;
                tab.Rollover = gameObject.AddComponent<ButtonRolloverHandler>();
                tab.Rollover.Target = shape;
                tab.Content = content;
                tabs[i] = tab;
                // A copy for the click handler to capture. The loop variable is shared by all the
                // handlers and would be 3 by the time of a click, which matches no tab and would
                // close them all.
                var index = i;
                button.OnClick.Add(() => Open(tabs, index));
            }
        }

        Open(tabs, OpenTab);
    }

    /// <summary>
    /// Opens one tab and closes the rest, for the first display and for every click alike. An index
    /// outside the array would leave all of them closed.
    /// </summary>
    private static void Open(TabGroup[] tabs, int open)
    {
        for (var i = 0; i < tabs.Length; i++)
        {
            if (i == open)
            {
                tabs[i].Open();
                tabs[i].Rollover?.DoMouseOut();
            }
            else
            {
                tabs[i].Close();
            }
        }
    }

    private static void AddTextBox()
    {
        TextBox box;
        using (World.Current.BeginBuild())
        {
            var gameObject = new GameObject("TextBox");
            gameObject.Transform.Position = new Vector3(BoxCentre, 0f);
            var background = gameObject.AddComponent<ShapeRenderer>();
            background.SetShape(Shape.Rectangle(Vector2.Zero, BoxSize, Color.White));
            gameObject.AddComponent<PointerArea>().Size = BoxSize;
            var text = Label(gameObject.Transform, 0.25f);
            text.Color = Color.FromBytes(0x10, 0x12, 0x1C);

            // Left-aligned, as the caret is placed from the start of the line.
            text.Alignment = TextAlignment.Left;
            // Replaces the centred place the label helper gave: the line starts 0.15 inside the
            // box's left edge, at -1.45, and 0.125 is still half the font size of 0.25. Change the
            // two sizes together.
            text.Transform.LocalPosition = new Vector3((-BoxSize.X / 2f) + 0.15f, 0.125f, -0.1f);
            var pipe = new GameObject("Pipe");
            // The caret is a child of the text, so its offsets are measured from the start of the
            // line: it spans 0.01 to 0.27 below the text's origin.
            pipe.Transform.SetParent(text.Transform, worldPositionStays: false);
            var caret = pipe.AddComponent<ShapeRenderer>();
            caret.SetShape(Shape.Rectangle(new Vector2(0.02f, -0.14f), new Vector2(0.03f, 0.26f), Color.FromBytes(0x10, 0x12, 0x1C)));
            box = gameObject.AddComponent<TextBox>();
            box.OutputText = text;
            box.Background = background;
            box.Pipe = caret;
            box.CharacterLimit = 20;
        }

        box.SetText(BoxText);
        box.GiveFocus();
    }

    private static TextRenderer Label(Transform parent, float size)
    {
        var label = new GameObject("Label");
        label.Transform.SetParent(parent, worldPositionStays: false);
        // Raised by half the font size to centre a single line on its parent, as 0.1 for size 0.2,
        // and set nearer the camera than the parent's shape. Callers fill in the text, or hand the
        // label to a widget.
        label.Transform.LocalPosition = new Vector3(0f, size / 2f, -0.1f);
        var text = label.AddComponent<TextRenderer>();
        text.FontSize = size;
        text.Alignment = TextAlignment.Center;
        return text;
    }
}
