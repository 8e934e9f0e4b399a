using System.Collections.Concurrent;
using System.Numerics;
using Engine.Audio;
using Engine.Drawing;
using Engine.Drawing.Animation;
using Quorvane.Core.Localisation;
using Quorvane.Game.Ship;

namespace Quorvane.Screens.Tasks.Spawn;

/// <summary>A place the spawn chooser may offer: its name, its button picture and hover clip, and where the player lands.</summary>
public sealed record SpawnLocation(StringNames Name, ProceduralSprite Image, SpriteAnimationClip? Rollover, AudioClip? RolloverSfx, Vector2 Location)
{
    public static readonly Vector2 ImageSize = new(2.6f, 1.7f);

    // The window bakes each picture once per sprite object, so a place keeps one location rather than a new one per meeting.
    private static readonly ConcurrentDictionary<SpawnPlace, SpawnLocation> Made = new();

    /// <summary>The location of a map's <paramref name="place"/>, made on first use and kept.</summary>
    public static SpawnLocation For(SpawnPlace place) => Made.GetOrAdd(place, static p => Make(p.Name, p.Location));

    /// <summary>A location with a picture drawn from its name, so each place keeps its own look between matches.</summary>
    public static SpawnLocation Make(StringNames name, Vector2 location)
    {
        // A multiplicative hash spreads neighbouring names over the colour wheel.
        var hue = (unchecked((uint)name * 2654435761u) >> 24) / 256f;
        var fill = Hsv(hue, 0.45f, 0.55f);
        var image = Card(name + "Image", fill, ScreenColours.Frame);
        var lit = Card(name + "Rollover", Hsv(hue, 0.35f, 0.8f), ScreenColours.Lit);
        var rollover = new SpriteAnimationClip(name + "Rollover", [lit, image], frameRate: 4f, loop: true);
        return new SpawnLocation(name, image, rollover, null, location);
    }

    // Sprite shapes sit on the sprite's bottom-left corner, so the card is drawn about its middle.
    private static ProceduralSprite Card(string name, Color fill, Color frame)
    {
        var middle = ImageSize / 2f;
        return new(name, ImageSize,
        [
            Shape.Rectangle(middle, ImageSize, fill),
            Shape.Rectangle(middle + new Vector2(0f, -0.3f), new Vector2(ImageSize.X - 0.5f, 0.5f), new Color(0f, 0f, 0f, 0.25f)),
            Shape.Rectangle(middle, ImageSize, frame, filled: false, thickness: 0.08f),
        ]);
    }

    private static Color Hsv(float h, float s, float v)
    {
        var i = (int)(h * 6f);
        var f = (h * 6f) - i;
        var p = v * (1f - s);
        var q = v * (1f - (f * s));
        var t = v * (1f - ((1f - f) * s));
        return (i % 6) switch
        {
            0 => new Color(v, t, p),
            1 => new Color(q, v, p),
            2 => new Color(p, v, t),
            3 => new Color(p, q, v),
            4 => new Color(t, p, v),
            _ => new Color(v, p, q),
        };
    }

    private static class ScreenColours
    {
        public static readonly Color Frame = new(0.1f, 0.12f, 0.15f);
        public static readonly Color Lit = new(1f, 0.95f, 0.6f);
    }
}
