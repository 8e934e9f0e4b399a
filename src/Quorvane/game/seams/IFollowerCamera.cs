using Engine.Core;

namespace Quorvane.Game.Seams;

/// <summary>The main camera's follower, registered as a world service while it is enabled.</summary>
public interface IFollowerCamera
{
    /// <summary>While set the camera does not follow its target (meetings lock it).</summary>
    bool Locked { get; set; }

    float ShakeAmount { get; set; }

    float ShakePeriod { get; set; }

    /// <summary>Follows <paramref name="target"/> and snaps to it at once.</summary>
    void SetTarget(Component target);
}
