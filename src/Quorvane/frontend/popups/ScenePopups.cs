/*
 * Builds two popups from code and wires their buttons. Each build method makes a root at Depth,
 * lets Panel lay the dim, the framed panel and the message under it, adds one button and then puts
 * the popup component on the root with references to these parts. The disconnect popup has its
 * pieces directly on the root, while the wait-for-host popup keeps them in a child object that
 * starts inactive. Offsets along Z order the layers, with lower values nearer the viewer.
 */
using System.Numerics;
using Engine.Core;
using Engine.Drawing;
using Quorvane.Frontend.MainMenu;
using Quorvane.Ui.Input;
using Quorvane.Ui.Input.Gamepad;
using Quorvane.Ui.Widgets;
using Color = Engine.Drawing.Color;

namespace Quorvane.Frontend.Popups;

/// <summary>
/// The disconnect and wait-for-host popups that every menu scene and the game scene hold: a dimmed screen, a centred
/// dark panel with the message, and one button. Placed under the game's camera, they follow the view.
/// </summary>
public static class ScenePopups
{
    public const string OkButtonName = "DisconnectPopupOk";
    public const string LeaveButtonName = "WaitForHostLeave";
    public const string WaitText = "Waiting for the host to come back...";

    /// <summary>Nearer than every menu element, so the dim covers the menu and catches its clicks.</summary>
    public const float Depth = -20f;

    /// <summary>
    /// A button centred at Y -0.85 with height 0.55 ends at -1.125, inside the panel's lower edge
    /// at -1.4; a smaller panel needs the button positions in both build methods adjusted.
    /// </summary>
    public static readonly Vector2 PanelSize = new(6.2f, 2.8f);
    public static readonly Color Dim = new(0f, 0f, 0f, 0.6f);
    public static readonly Color PanelFill = Color.FromBytes(0x16, 0x1A, 0x2C);
    public static readonly Color PanelEdge = Color.FromBytes(0xB8, 0xC4, 0xE8);

    /// <summary>Builds both popups in the scene being built.</summary>
    public static void Build(Transform? parent = null)
    {
        BuildDisconnectPopup(parent);
        BuildWaitForHostPopup(parent);
    }

    public static DisconnectPopup BuildDisconnectPopup(Transform? parent = null)
    {
        var root = Root(DisconnectPopup.ObjectName, parent);
        var text = Panel(root.Transform);
        var ok = MenuButton.Create(OkButtonName, "OK", new Vector2(0f, -0.85f), new Vector2(1.6f, 0.55f));
        // Replaces the position given to Create and moves the button to Z -0.3, in front of the
        // message at -0.1.
        Attach(ok.GameObject, root.Transform, new Vector3(0f, -0.85f, -0.3f));

        var menu = root.AddComponent<ControllerNavMenu>();
        menu.BackButton = ok;
        menu.DefaultButtonSelected = ok;
        menu.ControllerSelectable.Add(ok);

        var popup = root.AddComponent<DisconnectPopup>();
        popup.TextArea = text;
        popup.Menu = menu;
        ok.OnClick.Add(popup.Close);
        return popup;
    }

    public static WaitForHostPopup BuildWaitForHostPopup(Transform? parent = null)
    {
        var root = Root(WaitForHostPopup.ObjectName, parent);
        var content = new GameObject("WaitForHostContent");
        Attach(content, root.Transform, Vector3.Zero);
        var text = Panel(content.Transform);
        text.Text = WaitText;
        var leave = MenuButton.Create(LeaveButtonName, "Leave", new Vector2(0f, -0.85f), new Vector2(1.6f, 0.55f));
        Attach(leave.GameObject, content.Transform, new Vector3(0f, -0.85f, -0.3f));
        // Only the content is hidden; the root and the popup component on it stay active.
        content.SetActive(false);

        var popup = root.AddComponent<WaitForHostPopup>();
        popup.Content = content;
        popup.DefaultButtonSelected = leave;
        leave.OnClick.Add(popup.ExitGame);
        return popup;
    }

    private static GameObject Root(string name, Transform? parent)
    {
        var root = new GameObject(name);
        if (parent != null)
        {
            root.Transform.SetParent(parent, worldPositionStays: false);
        }

        // Set after parenting, so Depth counts from the parent; with no parent it is measured from
        // the world origin.
        root.Transform.LocalPosition = new Vector3(0f, 0f, Depth);
        return root;
    }

    // The dim, the panel and its message; the dim is a button with no action, so a click outside the panel
    // reaches nothing behind it.
    private static TextRenderer Panel(Transform parent)
    {
        // Layers by local Z: dim 0.2, panel 0.1, edge 0.1 - 0.05 = 0.05, message -0.1. With the
        // root at -20, the dim lies at -19.8 and the message at -20.1.
        var dim = new GameObject("Dim");
        Attach(dim, parent, new Vector3(0f, 0f, 0.2f));
        var cover = new Vector2(40f, 24f);
        dim.AddComponent<ShapeRenderer>().SetShape(Shape.Rectangle(Vector2.Zero, cover, Dim));
        // Same size as the drawn dim, so the area that catches clicks matches the area that looks
        // dimmed.
        dim.AddComponent<PointerArea>().Size = cover;
        dim.AddComponent<PassiveButton>();

        var panel = new GameObject("Panel");
        Attach(panel, parent, new Vector3(0f, 0f, 0.1f));
        panel.AddComponent<ShapeRenderer>().SetShape(Shape.Rectangle(Vector2.Zero, PanelSize, PanelFill));
        var edge = new GameObject("PanelEdge");
        Attach(edge, panel.Transform, new Vector3(0f, 0f, -0.05f));
        edge.AddComponent<ShapeRenderer>().SetShape(Shape.Rectangle(Vector2.Zero, PanelSize, PanelEdge, filled: false, thickness: 0.04f));

        var message = new GameObject("Message");
        Attach(message, parent, new Vector3(0f, 0.95f, -0.1f));
        var text = message.AddComponent<TextRenderer>();
        text.FontSize = 0.26f;
        text.Alignment = TextAlignment.Center;
        text.Color = Color.White;
        // Wraps at 6.2 - 0.6 = 5.6, which leaves 0.3 on each side of the centred text.
        text.MaxWidth = PanelSize.X - 0.6f;
        return text;
    }

    private static void Attach(GameObject child, Transform parent, Vector3 localPosition)
    {
        child.Transform.SetParent(parent, worldPositionStays: false);
        child.Transform.LocalPosition = localPosition;
    }
}
