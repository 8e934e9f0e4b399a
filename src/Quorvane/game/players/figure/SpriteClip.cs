using Engine.Drawing;

namespace Quorvane.Game.Players.Figure;

/// <summary>
/// A list of procedural frames shown at a fixed rate, looping or holding its last frame, with the hat nodes of each
/// frame. Clips are built once and shared by every figure that plays them.
/// </summary>
public sealed class SpriteClip
{
    public SpriteClip(string name, IReadOnlyList<ProceduralSprite> frames, float frameRate, bool loop, IReadOnlyList<AttachmentNodes>? nodes = null)
    {
        ArgumentOutOfRangeException.ThrowIfZero(frames.Count);
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(frameRate);
        if (nodes != null && nodes.Count != frames.Count)
        {
            throw new ArgumentException("A clip needs one set of nodes per frame.", nameof(nodes));
        }

        Name = name;
        Frames = frames;
        FrameRate = frameRate;
        Loop = loop;
        Nodes = nodes;
    }

    public string Name { get; }

    public IReadOnlyList<ProceduralSprite> Frames { get; }

    public float FrameRate { get; }

    public bool Loop { get; }

    /// <summary>The hat nodes by frame, or null for clips that carry no hat.</summary>
    public IReadOnlyList<AttachmentNodes>? Nodes { get; }

    /// <summary>Seconds from the first frame to the end of the last.</summary>
    public float Length => Frames.Count / FrameRate;

    /// <summary>The frame shown at <paramref name="time"/> seconds: wrapped when looping, else held on the last.</summary>
    public int FrameAt(float time)
    {
        var index = (int)MathF.Floor(Math.Max(0f, time) * FrameRate + 1e-4f);
        return Loop ? index % Frames.Count : Math.Min(index, Frames.Count - 1);
    }

    public override string ToString() => Name;
}
