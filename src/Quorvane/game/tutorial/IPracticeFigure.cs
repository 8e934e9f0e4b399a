using System.Numerics;

namespace Quorvane.Game.Tutorial;

/// <summary>A scripted figure of the how-to-play scenes as a practice console sees it.</summary>
public interface IPracticeFigure
{
    /// <summary>The figure's world position.</summary>
    Vector2 Position { get; }

    /// <summary>One bit per console in reach; the figure shows its use button while any is set.</summary>
    uint NearbyConsoles { get; set; }
}
