using System.Numerics;

namespace Quorvane.Core.Platform;

public sealed partial class ConditionalMove
{
    /// <summary>The offset an object takes on one run-time platform.</summary>
    public readonly record struct MoveForPlatforms(int RuntimePlatform, Vector3 Offset);
}
