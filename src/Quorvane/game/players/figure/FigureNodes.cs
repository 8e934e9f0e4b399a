using System.Collections.Concurrent;
using Engine.Drawing;

namespace Quorvane.Game.Players.Figure;

/// <summary>
/// The hat nodes of every body frame, by the frame's art. Filled once as the clips are built and only read after,
/// so the lookup each frame allocates nothing and any world may read it.
/// </summary>
public static class FigureNodes
{
    private static readonly ConcurrentDictionary<ProceduralSprite, AttachmentNodes> Nodes = new(ReferenceEqualityComparer.Instance);

    public static void Register(ProceduralSprite frame, AttachmentNodes nodes) => Nodes[frame] = nodes;

    /// <summary>The nodes of the frame a renderer shows (art or a coloured copy), or null for a frame without them.</summary>
    public static AttachmentNodes? Of(SpriteRenderer renderer)
    {
        var art = PlayerSprites.ArtOf(renderer);
        return art != null && Nodes.TryGetValue(art, out var nodes) ? nodes : null;
    }

    public static AttachmentNodes? Of(ProceduralSprite frame) => Nodes.TryGetValue(frame, out var nodes) ? nodes : null;
}
