namespace Engine.Drawing.Animation;

/// <summary>
/// An animation made in code: procedural frames shown at <see cref="FrameRate"/>, transform keys blended
/// linearly, or both, with events at given times. Its length is the game's timing, so it is fixed when made.
/// Immutable, so any number of players may share it.
/// </summary>
public sealed class SpriteAnimationClip
{
    public SpriteAnimationClip(
        string name,
        IReadOnlyList<ProceduralSprite>? frames = null,
        float frameRate = 12f,
        bool loop = false,
        IReadOnlyList<TransformKey>? keys = null,
        IReadOnlyList<AnimationEvent>? events = null,
        float? length = null)
    {
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(frameRate);
        Name = name;
        Frames = frames ?? [];
        FrameRate = frameRate;
        Loop = loop;
        Keys = keys ?? [];
        Events = events ?? [];
        var keysEnd = Keys.Count == 0 ? 0f : Keys[^1].Time;
        Length = length ?? Math.Max(Frames.Count / frameRate, keysEnd);
    }

    public string Name { get; }

    public IReadOnlyList<ProceduralSprite> Frames { get; }

    /// <summary>Frames per second.</summary>
    public float FrameRate { get; }

    public bool Loop { get; }

    /// <summary>Transform keys in time order; none when the clip only swaps frames.</summary>
    public IReadOnlyList<TransformKey> Keys { get; }

    /// <summary>Events in time order.</summary>
    public IReadOnlyList<AnimationEvent> Events { get; }

    /// <summary>Seconds.</summary>
    public float Length { get; }

    /// <summary>The frame shown at <paramref name="time"/> seconds, or null for a clip without frames.</summary>
    public ProceduralSprite? FrameAt(float time)
    {
        if (Frames.Count == 0)
        {
            return null;
        }

        var index = (int)MathF.Floor(time * FrameRate);
        return Frames[Math.Clamp(index, 0, Frames.Count - 1)];
    }

    /// <summary>The pose at <paramref name="time"/> seconds, blended between the keys either side; null without keys.</summary>
    public TransformKey? PoseAt(float time)
    {
        if (Keys.Count == 0)
        {
            return null;
        }

        if (time <= Keys[0].Time)
        {
            return Keys[0];
        }

        for (var i = 1; i < Keys.Count; i++)
        {
            var b = Keys[i];
            if (time > b.Time)
            {
                continue;
            }

            var a = Keys[i - 1];
            var span = b.Time - a.Time;
            var u = span <= 0f ? 1f : (time - a.Time) / span;
            return new TransformKey(
                time,
                System.Numerics.Vector3.Lerp(a.Position, b.Position, u),
                a.Rotation + ((b.Rotation - a.Rotation) * u),
                System.Numerics.Vector3.Lerp(a.Scale, b.Scale, u));
        }

        return Keys[^1];
    }
}
