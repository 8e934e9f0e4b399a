using System.Numerics;
using Engine.Core;
using Engine.Drawing;
using Quorvane.Ui.Input;
using Quorvane.Ui.Widgets;
using Color = Engine.Drawing.Color;

namespace Quorvane.Frontend.MainMenu;

/// <summary>The front end's drawn buttons: a rounded panel with an outline and a centred label, green while hovered.</summary>
public static class MenuButton
{
    public static readonly Vector2 Size = new(2.6f, 0.62f);

    public const float LabelFontSize = 0.3f;

    /// <summary>The panel's fill while not hovered, as 8-bit red, green and blue.</summary>
    public static readonly Color Fill = Color.FromBytes(0x24, 0x30, 0x5E);

    /// <summary>The panel's fill while hovered or highlighted.</summary>
    public static readonly Color HoverFill = Color.FromBytes(0x2E, 0xA0, 0x4F);

    private static readonly Color Outline = Color.FromBytes(0xB8, 0xC4, 0xE8);

    private const float CornerRadius = 0.16f;

    // Room kept between a label and each side of its panel.
    private const float LabelMargin = 0.12f;

    /// <summary>Makes a button named <paramref name="name"/> centred at <paramref name="position"/>.</summary>
    public static PassiveButton Create(string name, string label, Vector2 position, Vector2? size = null)
    {
        var extent = size ?? Size;
        var button = new GameObject(name);
        button.Transform.Position = new Vector3(position, -1f);

        var outline = RoundedRectangle(extent, CornerRadius);
        var panel = button.AddComponent<ShapeRenderer>();
        panel.SetShape(Shape.Polygon(outline, Color.White));
        panel.Color = Fill;

        var edge = new GameObject(name + "Outline");
        edge.Transform.SetParent(button.Transform, worldPositionStays: false);
        edge.Transform.LocalPosition = new Vector3(0f, 0f, -0.1f);
        edge.AddComponent<ShapeRenderer>().SetShape(Shape.Polygon(outline, Outline, filled: false, thickness: 0.035f));

        var text = new GameObject(name + "Label");
        text.Transform.SetParent(button.Transform, worldPositionStays: false);

        var renderer = text.AddComponent<TextRenderer>();
        renderer.Text = label;
        renderer.FontSize = LabelFontSize;
        renderer.Alignment = TextAlignment.Center;
        renderer.Color = Color.White;

        // A label wider than its panel (a long text or translation) is set smaller rather than spill past the edge.
        var room = extent.X - (2f * LabelMargin);
        var width = renderer.Measure().Width;
        if (width > room && room > 0f)
        {
            renderer.FontSize = LabelFontSize * room / width;
        }

        // A label's position is its top edge; half a line up centres it on the panel.
        text.Transform.LocalPosition = new Vector3(0f, renderer.FontSize * 0.6f, -0.2f);

        button.AddComponent<PointerArea>().Size = extent;
        var passive = button.AddComponent<PassiveButton>();
        button.AddComponent<PointerHover>();
        var rollover = button.AddComponent<ButtonRolloverHandler>();
        rollover.Target = panel;
        rollover.OutColor = Fill;
        rollover.OverColor = HoverFill;
        return passive;
    }

    internal static Vector2[] RoundedRectangle(Vector2 size, float radius)
    {
        const int StepsPerCorner = 6;
        var half = size / 2f;
        var corners = new[]
        {
            (new Vector2(half.X - radius, half.Y - radius), 0f),
            (new Vector2(-half.X + radius, half.Y - radius), MathF.PI / 2f),
            (new Vector2(-half.X + radius, -half.Y + radius), MathF.PI),
            (new Vector2(half.X - radius, -half.Y + radius), MathF.PI * 1.5f),
        };
        var points = new List<Vector2>();
        foreach (var (centre, start) in corners)
        {
            for (var i = 0; i <= StepsPerCorner; i++)
            {
                var angle = start + (MathF.PI / 2f * i / StepsPerCorner);
                points.Add(centre + (new Vector2(MathF.Cos(angle), MathF.Sin(angle)) * radius));
            }
        }

        return [.. points];
    }
}
