using Engine.Core;

namespace Quorvane.Core.Platform;

/// <summary>
/// Offsets its object on the console platforms that scene data lists. The phone build, which this one runs as, keeps
/// every object where the scene put it, so the list is carried but never applied.
/// </summary>
public sealed partial class ConditionalMove : Behaviour
{
    public MoveForPlatforms[] MoveForPlatformsList { get; set; } = [];
}
