using System.Numerics;
using Engine.Core;
using Engine.Drawing;
using Quorvane.Core.Localisation;
using Quorvane.Core.Util;
using Quorvane.Game.Players;
using Quorvane.Game.Players.Cosmetics;
using Quorvane.Ui.Effects;
using Quorvane.Ui.Input;

namespace Quorvane.Screens.Tasks.Kit;

/// <summary>The building blocks the task screens are drawn from: child objects, shapes, texts, gauges and the sounds' guard.</summary>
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
        ScreenParts.Child(parent, name, new Vector3(position, z));

    public static ShapeRenderer Shapes(GameObject parent, string name, Vector2 position, params Shape[] shapes) =>
        ScreenParts.Shapes(parent, name, new Vector3(position, -0.1f), shapes);

    public static TextRenderer Text(GameObject parent, string name, Vector2 position, float size, string text = "", TextAlignment alignment = TextAlignment.Center) =>
        ScreenParts.Text(parent, name, new Vector3(position, -0.2f), text, size, alignment);

    public static PointerArea Area(GameObject target, Vector2 size) => ScreenParts.Area(target, size);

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

    private static MaskRenderer FillMask(GameObject well, Vector2 size, Color fill)
    {
        var maskObject = Child(well, "Fill", Vector2.Zero, -0.01f);
        var mask = maskObject.AddComponent<MaskRenderer>();
        mask.Area = new Rect(-size.X / 2f, -size.Y / 2f, size.X, size.Y);
        maskObject.AddComponent<ShapeRenderer>().Shapes.Add(Shape.Rectangle(Vector2.Zero, size, fill));
        return mask;
    }
}
