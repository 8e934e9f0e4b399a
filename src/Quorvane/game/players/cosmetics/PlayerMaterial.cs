using Engine.Core;
using Engine.Drawing;
using Quorvane.Game.Players.Figure;

namespace Quorvane.Game.Players.Cosmetics;

/// <summary>Writes a player's colours into a renderer's properties, and re-bakes a sprite it shows.</summary>
public static class PlayerMaterial
{
    /// <summary>Nothing for a missing renderer or a colour id outside the palette.</summary>
    public static void SetColors(int colorId, Renderer? renderer)
    {
        if (!EngineObject.Exists(renderer) || colorId < 0 || colorId >= Palette.PlayerColors.Count)
        {
            return;
        }

        Apply(renderer!, Palette.PlayerColors[colorId], Palette.ShadowColors[colorId]);
    }

    /// <summary>Body and shading both in <paramref name="color"/> (the anonymous vote tokens).</summary>
    public static void SetColors(Color color, Renderer? renderer)
    {
        if (!EngineObject.Exists(renderer))
        {
            return;
        }

        Apply(renderer!, color, color);
    }

    private static void Apply(Renderer renderer, Color body, Color back)
    {
        var properties = renderer.Properties;
        properties.SetColor(PlayerSprites.BackColorProperty, back);
        properties.SetColor(PlayerSprites.BodyColorProperty, body);
        properties.SetColor(PlayerSprites.VisorColorProperty, Palette.VisorColor);
        if (renderer is SpriteRenderer sprite && sprite.Sprite != null)
        {
            PlayerSprites.Refresh(sprite);
        }
    }
}
