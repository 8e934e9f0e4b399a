/*
 * Builds a hidden notice under the HUD's root and gives its handler the nodes it needs to show and
 * end it. One node stays active and carries the handler; below it stand a dimming quad and a
 * notice panel, and the panel holds the picture and the button. The quad, the panel and the
 * button's text are switched off last, once the handler holds them. A press runs the handler's
 * Close; when the notice appears is not decided here.
 */
using System.Numerics;
using Engine.Core;
using Engine.Drawing;
using Quorvane.Core.Localisation;
using Quorvane.Ui.Input;
using Quorvane.Ui.Input.Gamepad;
using Quorvane.Ui.Widgets;

namespace Quorvane.Ui.Hud;

/// <summary>
/// Draws the HUD's gamepad-disconnected overlay in code: a dimmed screen, a gamepad with a red cross (the notice
/// needs no words) and an OK button that ends it. Hidden until a gamepad disconnects.
/// </summary>
public static class ControllerDisconnectOverlay
{
    public const string ObjectName = "ControllerDisconnect";

    /// <summary>In front of the HUD's panels and menus, behind the fades.</summary>
    public const float OverlayZ = -40f;

    /// <summary>
    /// Shared by the drawn face and the pointer area, so the button can be pressed exactly where it
    /// is seen.
    /// </summary>
    public static readonly Vector2 ButtonSize = new(1.4f, 0.5f);

    /// <summary>
    /// Relative to the notice panel: the button spans y -1.15 to -0.65, just inside the panel's
    /// lower edge at 0.1 - 1.3 = -1.2.
    /// </summary>
    public static readonly Vector3 ButtonPlace = new(0f, -0.9f, -0.02f);

    public static readonly Color Dim = new(0f, 0f, 0f, 0.7f);

    public static readonly Color Cross = Color.FromBytes(0xE5, 0x39, 0x35);

    public static ControllerDisconnectHandler Build(GameObject root)
    {
        var node = Child(root, ObjectName, new Vector3(0f, 0f, OverlayZ));
        var handler = node.AddComponent<ControllerDisconnectHandler>();

        // Lies 0.01 behind the panel, so it dims the game and the HUD but not the notice itself.
        var background = Child(node, "ContinueBackground", new Vector3(0f, 0f, 0.01f));
        background.AddComponent<ShapeRenderer>().Shapes.Add(Shape.Rectangle(Vector2.Zero, new Vector2(400f, 400f), Dim));
        handler.ContinueBackground = background;

        var panel = Child(node, "Notice", Vector3.Zero);
        var art = panel.AddComponent<ShapeRenderer>();
        art.Shapes.Add(Shape.Rectangle(new Vector2(0f, 0.1f), new Vector2(3.2f, 2.6f), HudArt.PanelBackground));
        art.Shapes.Add(Shape.Rectangle(new Vector2(0f, 0.45f), new Vector2(1.5f, 0.7f), Color.FromBytes(0xCF, 0xD8, 0xDC)));
        art.Shapes.Add(Shape.Circle(new Vector2(-0.75f, 0.3f), 0.35f, Color.FromBytes(0xCF, 0xD8, 0xDC)));
        art.Shapes.Add(Shape.Circle(new Vector2(0.75f, 0.3f), 0.35f, Color.FromBytes(0xCF, 0xD8, 0xDC)));
        art.Shapes.Add(Shape.Circle(new Vector2(-0.4f, 0.5f), 0.12f, Color.FromBytes(0x45, 0x5A, 0x64)));
        art.Shapes.Add(Shape.Circle(new Vector2(0.45f, 0.5f), 0.1f, Color.FromBytes(0x45, 0x5A, 0x64)));
        // The two strokes come last so that they lie over the pad. They mirror each other between
        // y -0.05 and 1.0 and so meet at (0, 0.475), close to the pad's middle.
        art.Shapes.Add(Shape.Line(new Vector2(-0.7f, -0.05f), new Vector2(0.7f, 1.0f), Cross, 0.12f));
        art.Shapes.Add(Shape.Line(new Vector2(-0.7f, 1.0f), new Vector2(0.7f, -0.05f), Cross, 0.12f));
        handler.Obj = panel;

        var button = Child(panel, "ContinueButton", ButtonPlace);
        var face = button.AddComponent<ShapeRenderer>();
        face.Shapes.Add(Shape.Rectangle(Vector2.Zero, ButtonSize, Color.White));
        button.AddComponent<PointerArea>().Size = ButtonSize;
        var press = button.AddComponent<PassiveButton>();
        press.OnClick.Add(handler.Close);
        handler.ContinueButton = press;

        var label = Child(button, "ContinueText", new Vector3(0f, 0.1f, -0.01f));
        var text = label.AddComponent<TextRenderer>();
        text.Alignment = TextAlignment.Center;
        text.FontSize = 0.26f;
        text.Color = Color.Black;
        label.AddComponent<TextTranslator>().TargetText = StringNames.OK;
        handler.ContinueText = label;

        // The root node is left active because the handler sits on it. The text has its own switch
        // although it hangs under the panel, so activating the panel alone does not show it.
        background.SetActive(false);
        panel.SetActive(false);
        label.SetActive(false);
        return handler;
    }

    private static GameObject Child(GameObject parent, string name, Vector3 local)
    {
        var child = new GameObject(name);
        child.Transform.SetParent(parent.Transform, worldPositionStays: false);
        child.Transform.LocalPosition = local;
        return child;
    }
}
