using Engine.Drawing;

namespace Quorvane.Game.Ship.Objects.Consoles;

/// <summary>The outline every usable draws on its picture: a silhouette in the outline colour, tinted when it is the use target.</summary>
public static class ConsoleOutline
{
    public const string OutlineProperty = "_Outline";
    public const string OutlineColorProperty = "_OutlineColor";
    public const string AddColorProperty = "_AddColor";

    public static readonly Color TaskColor = Color.Yellow;
    public static readonly Color OtherColor = Color.White;

    public static void Set(SpriteRenderer? image, bool on, bool mainTarget, Color color)
    {
        if (image == null)
        {
            return;
        }

        image.Properties.SetFloat(OutlineProperty, on ? 1f : 0f);
        image.Properties.SetColor(OutlineColorProperty, color);
        image.Properties.SetColor(AddColorProperty, mainTarget ? color : Color.Clear);
    }
}
