using Engine.Core;
using Engine.Drawing;
using Quorvane.Game.Players.Cosmetics;

namespace Quorvane.Game.Players.Figure;

/// <summary>
/// Player art is drawn once with three marker colours standing for the player's body, its shading and the visor;
/// a renderer shows a copy baked with the colours its <see cref="Renderer.Properties"/> hold in "_BodyColor",
/// "_BackColor" and "_VisorColor". Copies are kept per world, one per frame and colour set, so a figure that keeps
/// its colour reuses them and steady play bakes nothing.
/// </summary>
public static class PlayerSprites
{
    public const string BodyColorProperty = "_BodyColor";
    public const string BackColorProperty = "_BackColor";
    public const string VisorColorProperty = "_VisorColor";

    /// <summary>The marker colours the art is drawn with; no real colour of the art uses these exact values.</summary>
    public static readonly Color BodyMarker = new(1f, 0f, 1f);
    public static readonly Color BackMarker = new(0f, 1f, 1f);
    public static readonly Color VisorMarker = new(1f, 1f, 0f);

    /// <summary>Shows <paramref name="sprite"/> (art or an earlier copy) on the renderer in the renderer's colours.</summary>
    public static void Show(SpriteRenderer renderer, ProceduralSprite? sprite)
    {
        if (sprite == null)
        {
            renderer.Sprite = null;
            return;
        }

        var bakery = Bakery(renderer.World);
        var art = bakery.ArtOf(sprite);
        renderer.Sprite = bakery.Bake(art, ColorsOf(renderer));
    }

    /// <summary>Re-bakes what the renderer shows after its colour properties changed.</summary>
    public static void Refresh(SpriteRenderer renderer) => Show(renderer, renderer.Sprite);

    /// <summary>The art a shown sprite was baked from (the sprite itself when it is art).</summary>
    public static ProceduralSprite? ArtOf(SpriteRenderer renderer) =>
        renderer.Sprite == null ? null : Bakery(renderer.World).ArtOf(renderer.Sprite);

    /// <summary>True when <paramref name="shown"/> is <paramref name="art"/> or a copy baked from it.</summary>
    public static bool IsFrom(World world, ProceduralSprite? shown, ProceduralSprite? art) =>
        shown != null && art != null && ReferenceEquals(Bakery(world).ArtOf(shown), art);

    private static BakeColors ColorsOf(Renderer renderer)
    {
        var properties = renderer.Properties;
        return new BakeColors(
            properties.GetColor(BodyColorProperty, Palette.PlayerColors[0]),
            properties.GetColor(BackColorProperty, Palette.ShadowColors[0]),
            properties.GetColor(VisorColorProperty, Palette.VisorColor));
    }

    private static SpriteBakery Bakery(World world) => world.GetOrAddService(static () => new SpriteBakery());

    private readonly record struct BakeColors(Color Body, Color Back, Color Visor);

    private readonly record struct BakeKey(ProceduralSprite Art, BakeColors Colors);

    private sealed class SpriteBakery
    {
        private readonly Dictionary<BakeKey, ProceduralSprite> _copies = [];
        private readonly Dictionary<ProceduralSprite, ProceduralSprite> _artOfCopy = new(ReferenceEqualityComparer.Instance);
        private readonly Dictionary<ProceduralSprite, bool> _hasMarkers = new(ReferenceEqualityComparer.Instance);

        public ProceduralSprite ArtOf(ProceduralSprite sprite) => _artOfCopy.GetValueOrDefault(sprite, sprite);

        public ProceduralSprite Bake(ProceduralSprite art, BakeColors colors)
        {
            if (!HasMarkers(art))
            {
                return art;
            }

            var key = new BakeKey(art, colors);
            if (_copies.TryGetValue(key, out var copy))
            {
                return copy;
            }

            var shapes = new Shape[art.Shapes.Count];
            for (var i = 0; i < shapes.Length; i++)
            {
                var shape = art.Shapes[i];
                shapes[i] = shape with { Color = Swap(shape.Color, colors) };
            }

            copy = new ProceduralSprite(art.Name, art.Size, shapes, art.Pivot, art.PixelsPerUnit);
            _copies[key] = copy;
            _artOfCopy[copy] = art;
            return copy;
        }

        private static Color Swap(Color color, BakeColors colors)
        {
            var opaque = color with { A = 1f };
            var replacement = opaque == BodyMarker ? colors.Body
                : opaque == BackMarker ? colors.Back
                : opaque == VisorMarker ? colors.Visor
                : (Color?)null;
            return replacement is { } c ? c with { A = c.A * color.A } : color;
        }

        private bool HasMarkers(ProceduralSprite art)
        {
            if (_hasMarkers.TryGetValue(art, out var has))
            {
                return has;
            }

            has = false;
            foreach (var shape in art.Shapes)
            {
                var opaque = shape.Color with { A = 1f };
                has |= opaque == BodyMarker || opaque == BackMarker || opaque == VisorMarker;
            }

            _hasMarkers[art] = has;
            return has;
        }
    }
}
