using System.Numerics;
using Engine.Core;
using Engine.Drawing;
using Quorvane.Game.Players.Figure;

namespace Quorvane.Game.Players.Cosmetics;

/// <summary>Keeps its object on one attachment node of the body's current frame (0 bouncing, 1 still), mirrored with the body.</summary>
public sealed class AnimationNodeFollower : Behaviour
{
    /// <summary>The body sprite whose frame carries the nodes.</summary>
    public SpriteRenderer? Body { get; set; }

    public int NodeId { get; set; }

    /// <summary>Moves the object to the node now rather than at the end of the frame.</summary>
    public void Refresh()
    {
        if (Body == null || FigureNodes.Of(Body) is not { } nodes)
        {
            return;
        }

        var node = nodes[NodeId];
        if (Body.FlipX)
        {
            node.X = -node.X;
        }

        var local = Transform.LocalPosition;
        Transform.LocalPosition = new Vector3(node, local.Z);
    }

    protected override void LateUpdate() => Refresh();
}
