namespace Engine.Core;

/// <summary>Resumes the routine right after the next fixed step, once every FixedUpdate of that step has run.</summary>
public sealed class WaitForFixedUpdate
{
    /// <summary>The object holds no state, so one instance may be yielded by every routine.</summary>
    public static readonly WaitForFixedUpdate Instance = new();
}
