using System.Numerics;
using Engine.Drawing;

namespace Quorvane.Core.Drawing;

/// <summary>Prepares sprites for the radial cooldown sweep of the action buttons.</summary>
public static class CooldownHelpers
{
    /// <summary>Share of the sweep still covered: 1 covers the whole sprite, 0 none.</summary>
    public const string PercentProperty = "_Percent";

    /// <summary>(min u, u span, min v, v span) of the sprite in its texture.</summary>
    public const string NormalizedUvsProperty = "_NormalizedUvs";

    /// <summary>
    /// Records where the renderer's sprite sits in its texture, so the sweep can be measured over the sprite alone
    /// rather than over the whole sheet it is cut from. Without a sprite nothing changes.
    /// </summary>
    public static void SetCooldownNormalizedUvs(SpriteRenderer myRend)
    {
        var sprite = myRend.Sprite;
        if (sprite == null)
        {
            return;
        }

        var min = new Vector2(2f, 2f);
        var max = new Vector2(-1f, -1f);
        // Indexed rather than enumerated: the buttons call this on every fixed step.
        var uvs = sprite.Uvs;
        for (var i = 0; i < uvs.Count; i++)
        {
            min = Vector2.Min(min, uvs[i]);
            max = Vector2.Max(max, uvs[i]);
        }

        myRend.Properties.SetVector(NormalizedUvsProperty, new Vector4(min.X, max.X - min.X, min.Y, max.Y - min.Y));
    }
}
