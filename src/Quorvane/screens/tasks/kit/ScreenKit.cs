using System.Numerics;
using Engine.Core;
using Engine.Drawing;
using Quorvane.Core.Localisation;
using Quorvane.Core.Util;
using Quorvane.Game.Players;
using Quorvane.Game.Players.Cosmetics;
using Quorvane.Ui.Effects;
using Quorvane.Ui.Input;
using Quorvane.Ui.Widgets;

namespace Quorvane.Screens.Tasks.Kit;

/// <summary>The one kit the task screens (and the meeting and exile scenes) are drawn from: child objects, shapes, texts, pointer areas, the button, gauges and the sounds' guard.</summary>
public static class ScreenKit
{
    public static readonly Color Ink = new(0.08f, 0.09f, 0.11f);
    public static readonly Color Steel = new(0.55f, 0.58f, 0.62f);
    public static readonly Color DarkSteel = new(0.30f, 0.32f, 0.36f);
    public static readonly Color GaugeBack = new(0.12f, 0.13f, 0.15f);

    /// <summary>The first crew colour, worn before a screen knows whose it is.</summary>
    public static (Color Body, Color Shadow) RunnerColors => (Palette.PlayerColors[0], Palette.ShadowColors[0]);

    /// <summary>The local player's body and shadow colours, the first crew colour without a player record.</summary>
    public static (Color Body, Color Shadow) LocalPlayerColors()
    {
        var id = PlayerControl.LocalPlayer?.Data?.ColorId ?? 0;
        if (id < 0 || id >= Palette.PlayerColors.Count)
        {
            id = 0;
        }

        return (Palette.PlayerColors[id], Palette.ShadowColors[id]);
    }

    // The screens here place parts on a plane with a fixed depth, so these take a flat position and pass it on.
    public static GameObject Child(GameObject parent, string name, Vector2 position, float z = -0.1f) =>
        ScreenKit.Child(parent, name, new Vector3(position, z));

    public static ShapeRenderer Shapes(GameObject parent, string name, Vector2 position, params Shape[] shapes) =>
        ScreenKit.Shapes(parent, name, new Vector3(position, -0.1f), shapes);

    public static TextRenderer Text(GameObject parent, string name, Vector2 position, float size, string text = "", TextAlignment alignment = TextAlignment.Center) =>
        ScreenKit.Text(parent, name, new Vector3(position, -0.2f), text, size, alignment);

    public static PointerArea Area(GameObject target, Vector2 size)
    {
        var area = target.AddComponent<PointerArea>();
        area.Size = size;
        return area;
    }

    /// <summary>A bar that fills upward: a dark well, and a clipped fill the gauge shortens from the top.</summary>
    public static VerticalGauge VerticalGauge(GameObject parent, string name, Vector2 position, Vector2 size, Color fill)
    {
        var well = Shapes(parent, name, position, Shape.Rectangle(Vector2.Zero, size + new Vector2(0.1f), GaugeBack));
        var gauge = well.GameObject.AddComponent<VerticalGauge>();
        gauge.Mask = FillMask(well.GameObject, size, fill);
        return gauge;
    }

    /// <summary>A bar that fills to the right, drawn like <see cref="VerticalGauge"/>.</summary>
    public static HorizontalGauge HorizontalGauge(GameObject parent, string name, Vector2 position, Vector2 size, Color fill)
    {
        var well = Shapes(parent, name, position, Shape.Rectangle(Vector2.Zero, size + new Vector2(0.1f), GaugeBack));
        var gauge = well.GameObject.AddComponent<HorizontalGauge>();
        gauge.Mask = FillMask(well.GameObject, size, fill);
        return gauge;
    }

    public static string Tr(StringNames id, params object?[] parts) => TranslationController.Instance.GetString(id, parts);

    /// <summary>A text with a number: through its placeholder when the language has one, else after it.</summary>
    public static string TrWith(StringNames id, object value)
    {
        var bare = TranslationController.Instance.GetString(id);
        return bare.Contains("{0}", StringComparison.Ordinal) ? TranslationController.Instance.GetString(id, value) : $"{bare} {value}";
    }

    public static bool Sfx => Constants.ShouldPlaySfx();

    /// <summary>A child object of <paramref name="parent"/> at a local position.</summary>
    public static GameObject Child(GameObject parent, string name, Vector3 position)
    {
        var child = new GameObject(name);
        child.Transform.SetParent(parent.Transform, worldPositionStays: false);
        child.Transform.LocalPosition = position;
        return child;
    }

    /// <summary>A child drawing <paramref name="shapes"/> in its own local space.</summary>
    public static ShapeRenderer Shapes(GameObject parent, string name, Vector3 position, params Shape[] shapes)
    {
        var renderer = Child(parent, name, position).AddComponent<ShapeRenderer>();
        renderer.Shapes.AddRange(shapes);
        return renderer;
    }

    /// <summary>A child line of text.</summary>
    public static TextRenderer Text(GameObject parent, string name, Vector3 position, string text, float size = 0.3f, TextAlignment alignment = TextAlignment.Center)
    {
        var renderer = Child(parent, name, position).AddComponent<TextRenderer>();
        renderer.Text = text;
        renderer.FontSize = size;
        renderer.Alignment = alignment;
        return renderer;
    }

    /// <summary>The screens' one button: a label on a filled, framed plate with a pointer area of its size, running <paramref name="onClick"/> when given.</summary>
    public static PassiveButton Button(GameObject parent, string name, string label, Vector2 position, Vector2 size, Action? onClick = null)
    {
        var button = new GameObject(name);
        button.Transform.SetParent(parent.Transform, worldPositionStays: false);
        button.Transform.LocalPosition = new Vector3(position, -0.1f);
        var shapes = button.AddComponent<ShapeRenderer>();
        shapes.Shapes.Add(Shape.Rectangle(Vector2.Zero, size, MinigameArt.ButtonFill));
        shapes.Shapes.Add(Shape.Rectangle(Vector2.Zero, size, MinigameArt.PanelFrame, filled: false, thickness: 0.06f));
        button.AddComponent<PointerArea>().Size = size;
        var text = new GameObject("Label");
        text.Transform.SetParent(button.Transform, worldPositionStays: false);
        text.Transform.LocalPosition = new Vector3(0f, 0.15f, -0.05f);
        var renderer = text.AddComponent<TextRenderer>();
        renderer.Text = label;
        renderer.FontSize = 0.3f;
        renderer.Alignment = TextAlignment.Center;
        var made = button.AddComponent<PassiveButton>();
        if (onClick != null)
        {
            made.OnClick.Add(onClick);
        }

        return made;
    }

    /// <summary>The signed angle in degrees from <paramref name="from"/> to <paramref name="to"/>, counter-clockwise positive, within -180..180.</summary>
    public static float SignedAngle(Vector2 from, Vector2 to)
    {
        var a = (MathF.Atan2(to.Y, to.X) - MathF.Atan2(from.Y, from.X)) * (180f / MathF.PI);
        while (a > 180f)
        {
            a -= 360f;
        }

        while (a < -180f)
        {
            a += 360f;
        }

        return a;
    }

    /// <summary>The local position a world point has in <paramref name="screen"/>'s frame, ignoring its depth.</summary>
    public static Vector2 Local(Component screen, Vector2 world)
    {
        var p = screen.Transform.Position;
        return new Vector2(world.X - p.X, world.Y - p.Y);
    }

    private static MaskRenderer FillMask(GameObject well, Vector2 size, Color fill)
    {
        var maskObject = Child(well, "Fill", Vector2.Zero, -0.01f);
        var mask = maskObject.AddComponent<MaskRenderer>();
        mask.Area = new Rect(-size.X / 2f, -size.Y / 2f, size.X, size.Y);
        maskObject.AddComponent<ShapeRenderer>().Shapes.Add(Shape.Rectangle(Vector2.Zero, size, fill));
        return mask;
    }
}
