/*
 * Supplies the building blocks that the screen builders put together: plain child objects,
 * outlined panels, labels, buttons and text boxes. Child is the base of the others except Button,
 * which gets its object from MenuButton and then re-parents it. Depth is fixed here by kind: a
 * label sits at z -0.2 and a button or text box at -0.3, so both draw in front of the panel that
 * holds them. EmailBox and NameBox wrap Field and add the component that checks what was typed.
 */
using System.Numerics;
using Engine.Core;
using Engine.Drawing;
using Quorvane.Frontend.MainMenu;
using Quorvane.Frontend.Names;
using Quorvane.Ui.Effects;
using Quorvane.Ui.Input;
using Quorvane.Ui.Widgets;
using Color = Engine.Drawing.Color;

namespace Quorvane.Frontend.Accounts;

// The drawn parts the account screens are made of.
public static partial class AccountScreens
{
    public static readonly Color PanelColor = Color.FromBytes(0x1A, 0x2A, 0x55);
    public static readonly Color PanelEdge = Color.FromBytes(0xB8, 0xC4, 0xE8);
    public static readonly Color Backdrop = new(0f, 0f, 0f, 0.6f);
    public static readonly Color FieldColor = Color.FromBytes(0xF0, 0xF2, 0xF8);
    public static readonly Color FieldText = Color.FromBytes(0x10, 0x12, 0x1C);

    public static readonly Vector2 SmallButton = new(1.8f, 0.5f);

    private static GameObject Child(Transform parent, string name, Vector3 local)
    {
        var child = new GameObject(name);
        // The parent is set before the local position, so the position counts from the parent;
        // each builder's coordinates are therefore relative to its panel.
        child.Transform.SetParent(parent, worldPositionStays: false);
        child.Transform.LocalPosition = local;
        return child;
    }

    /// <summary>A panel with an outline; screens grow open through their transition.</summary>
    private static GameObject Panel(Transform parent, string name, Vector2 size, Vector3 local, bool transition = true)
    {
        var panel = Child(parent, name, local);
        var shapes = panel.AddComponent<ShapeRenderer>();
        // The fill must stay the first shape and the outline the second, since BuildPrivacy
        // recolours its panel by replacing Shapes[0].
        shapes.Shapes.Add(Shape.Rectangle(Vector2.Zero, size, PanelColor));
        shapes.Shapes.Add(Shape.Rectangle(Vector2.Zero, size, PanelEdge, filled: false, thickness: 0.04f));

        // Clicks on the panel stop here rather than reaching the menu behind it.
        panel.AddComponent<PointerArea>().Size = size;
        panel.AddComponent<ClickBlocker>();
        if (transition)
        {
            var open = panel.AddComponent<TransitionOpen>();
            // Closing ends with the panel switched off. A panel made without the transition gets
            // no such handler, so its own component has to hide, move or destroy it.
            open.OnClose += () => panel.SetActive(false);
        }

        return panel;
    }

    private static TextRenderer Label(Transform parent, string name, string text, Vector2 top, float size = 0.24f, float maxWidth = 0f)
    {
        var label = Child(parent, name, new Vector3(top, -0.2f));
        var renderer = label.AddComponent<TextRenderer>();
        renderer.Text = text;
        renderer.FontSize = size;
        renderer.Alignment = TextAlignment.Center;
        renderer.Color = Color.White;
        // Zero, the default, means no limit is set and the renderer keeps its own MaxWidth.
        if (maxWidth > 0f)
        {
            renderer.MaxWidth = maxWidth;
        }

        return renderer;
    }

    private static PassiveButton Button(Transform parent, string name, string label, Vector2 local, Action click, Vector2? size = null)
    {
        var button = MenuButton.Create(name, label, local, size ?? SmallButton);
        button.Transform.SetParent(parent, worldPositionStays: false);
        // Set again after re-parenting, because Create takes only x and y and the depth of -0.3
        // has to be given here.
        button.Transform.LocalPosition = new Vector3(local, -0.3f);
        button.OnClick.Add(click);
        return button;
    }

    private static TextBox EmailBox(Transform parent, string name, Vector2 local, out EmailTextBehaviour check)
    {
        var field = Field(parent, name, local, 64);
        field.AllowEmail = true;
        check = field.GameObject.AddComponent<EmailTextBehaviour>();
        check.NameSource = field;
        return field;
    }

    private static NameTextBehaviour NameBox(Transform parent, string name, Vector2 local)
    {
        // Names are at most ten characters, as the menus' own name box takes them.
        var field = Field(parent, name, local, 10);
        var check = field.GameObject.AddComponent<NameTextBehaviour>();
        check.NameSource = field;
        return check;
    }

    /// <summary>
    /// Shares its name with the date field builder; the arguments pick the overload. Text starts
    /// 0.12 inside the left edge, at -1.8 + 0.12 = -1.68, and the caret is a child of the text, so
    /// its place is relative to where the text begins.
    /// </summary>
    private static TextBox Field(Transform parent, string name, Vector2 local, int limit)
    {
        var size = new Vector2(3.6f, 0.42f);
        var box = Child(parent, name, new Vector3(local, -0.3f));
        var background = box.AddComponent<ShapeRenderer>();
        background.SetShape(Shape.Rectangle(Vector2.Zero, size, Color.White));
        background.Color = FieldColor;
        box.AddComponent<PointerArea>().Size = size;
        var text = Child(box.Transform, name + "Text", new Vector3((-size.X / 2f) + 0.12f, 0.11f, -0.1f)).AddComponent<TextRenderer>();
        text.FontSize = 0.22f;
        text.Alignment = TextAlignment.Left;
        text.Color = FieldText;
        var caret = Child(text.Transform, "Pipe", Vector3.Zero).AddComponent<ShapeRenderer>();
        caret.SetShape(Shape.Rectangle(new Vector2(0.02f, -0.12f), new Vector2(0.03f, 0.22f), FieldText));
        var field = box.AddComponent<TextBox>();
        field.OutputText = text;
        field.Background = background;
        field.Pipe = caret;
        field.CharacterLimit = limit;

        // Keyboard and gamepad reach the field through a button of its own; the pointer focuses the box itself.
        var nav = Child(box.Transform, name + "Nav", Vector3.Zero).AddComponent<PassiveButton>();
        nav.OnClick.Add(field.GiveFocus);
        return field;
    }

    /// <summary>Swallows the clicks that land on a panel.</summary>
    private sealed class ClickBlocker : PassiveUiElement
    {
        /// <summary>
        /// Claiming the release and then doing nothing with it is what stops the click.
        /// </summary>
        public override bool HandleUp => true;

        public override void ReceiveClickUp()
        {
        }
    }
}
