using System.Globalization;
using System.Numerics;
using Engine.Core;
using Engine.Physics;
using Quorvane.Core.Util;

namespace Quorvane.Core.Audio;

/// <summary>What the map's sound emitters share: their names, positions, easing and the walls between them and the listener.</summary>
internal static class SoundEmitters
{
    /// <summary>At most this many walls count between an emitter and the listener.</summary>
    public const int MaxWalls = 5;

    /// <summary>The object's name followed by its instance id, so two emitters never share a named sound.</summary>
    public static string UniqueName(GameObject gameObject) =>
        string.Create(CultureInfo.InvariantCulture, $"{gameObject.Name}{gameObject.InstanceId}");

    public static Vector2 PositionOf(Component component)
    {
        var position = component.Transform.Position;
        return new Vector2(position.X, position.Y);
    }

    /// <summary>a + (b − a) × t with t held within 0..1.</summary>
    public static float Lerp(float a, float b, float t) => a + ((b - a) * Math.Clamp(t, 0f, 1f));

    /// <summary>The ship-layer colliders crossed on the way from <paramref name="from"/> to <paramref name="to"/>, at most <see cref="MaxWalls"/>.</summary>
    public static int CountWalls(Vector2 from, Vector2 to, float distance, bool includeTriggers, CastHit[] buffer)
    {
        if (distance <= 0f)
        {
            return 0;
        }

        var filter = new QueryFilter(Constants.ShipOnlyMask, includeTriggers);
        return Physics2D.RaycastAll(from, to - from, distance, buffer.AsSpan(0, Math.Min(MaxWalls, buffer.Length)), filter);
    }

    /// <summary>
    /// The share of its own volume an emitter is heard at from <paramref name="listener"/>: 1, less the distance's
    /// share of <paramref name="maxDistance"/>, less <paramref name="hitModifier"/> per wall between; null beyond
    /// <paramref name="maxDistance"/>. It may be negative.
    /// </summary>
    public static float? Loudness(Component emitter, Vector2 listener, float maxDistance, float hitModifier, bool includeTriggers, CastHit[] buffer)
    {
        var from = PositionOf(emitter);
        var distance = Vector2.Distance(from, listener);
        if (distance > maxDistance)
        {
            return null;
        }

        var hits = CountWalls(from, listener, distance, includeTriggers, buffer);
        return 1f - (distance / maxDistance) - (hitModifier * hits);
    }

    /// <summary>The tag of the object a collider belongs to, or null when it belongs to none.</summary>
    public static string? TagOf(Collider2D collider) => TagOfOwner(collider.Owner) ?? TagOfOwner(collider.Body.Owner);

    private static string? TagOfOwner(object? owner) => owner switch
    {
        Component component => component.Tag,
        GameObject gameObject => gameObject.Tag,
        _ => null,
    };
}
