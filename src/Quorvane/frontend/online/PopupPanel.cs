using System.Numerics;
using Engine.Core;
using Engine.Drawing;
using Quorvane.Frontend.MainMenu;
using Quorvane.Frontend.Popups;
using Quorvane.Ui.Input;
using Quorvane.Ui.Widgets;
using Color = Engine.Drawing.Color;

namespace Quorvane.Frontend.Online;

/// <summary>The online and main menus' popups: a centred panel over a dimmed screen, with a back button at its foot.</summary>
public static class PopupPanel
{
    /// <summary>Nearer than the menu, behind the disconnect popup.</summary>
    public const float Depth = -18f;

    public static readonly Color Fill = ScenePopups.PanelFill;

    /// <summary>A hidden popup root named <paramref name="name"/>, its back button and its content node.</summary>
    public static (GameObject Root, PassiveButton Back) Build(string name, Vector2 size, string backLabel = "Back")
    {
        var root = new GameObject(name);
        root.Transform.LocalPosition = new Vector3(0f, 0f, Depth);

        // The dim is a button with no action, so a click outside the panel reaches nothing behind it.
        var dim = Child(root.Transform, "Dim", new Vector3(0f, 0f, 0.2f));
        var cover = new Vector2(40f, 24f);
        dim.AddComponent<ShapeRenderer>().SetShape(Shape.Rectangle(Vector2.Zero, cover, ScenePopups.Dim));
        dim.AddComponent<PointerArea>().Size = cover;
        dim.AddComponent<PassiveButton>();

        var panel = Child(root.Transform, "Panel", new Vector3(0f, 0f, 0.1f));
        panel.AddComponent<ShapeRenderer>().SetShape(Shape.Rectangle(Vector2.Zero, size, Fill));
        var edge = Child(panel.Transform, "PanelEdge", new Vector3(0f, 0f, -0.05f));
        edge.AddComponent<ShapeRenderer>().SetShape(Shape.Rectangle(Vector2.Zero, size, ScenePopups.PanelEdge, filled: false, thickness: 0.04f));

        var back = MenuButton.Create(name + "Back", backLabel, Vector2.Zero, new Vector2(1.6f, 0.5f));
        back.Transform.SetParent(root.Transform, worldPositionStays: false);
        back.Transform.LocalPosition = new Vector3(0f, (-size.Y / 2f) + 0.45f, -0.3f);
        root.SetActive(false);
        return (root, back);
    }

    public static TextRenderer Text(Transform parent, string name, Vector3 position, float size, TextAlignment alignment = TextAlignment.Center, float maxWidth = 0f)
    {
        var text = Child(parent, name, position).AddComponent<TextRenderer>();
        text.FontSize = size;
        text.Alignment = alignment;
        text.Color = Color.White;
        if (maxWidth > 0f)
        {
            text.MaxWidth = maxWidth;
        }

        return text;
    }

    public static GameObject Child(Transform parent, string name, Vector3 position)
    {
        var child = new GameObject(name);
        child.Transform.SetParent(parent, worldPositionStays: false);
        child.Transform.LocalPosition = position;
        return child;
    }
}
