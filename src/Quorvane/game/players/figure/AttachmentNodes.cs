using System.Numerics;

namespace Quorvane.Game.Players.Figure;

/// <summary>Where a frame's hat sits, in the body sprite's local units: node 0 bounces with the step, node 1 stays still.</summary>
public readonly record struct AttachmentNodes(Vector2 Bouncing, Vector2 Still)
{
    public Vector2 this[int node] => node == 1 ? Still : Bouncing;
}
