namespace Engine.Core;

/// <summary>
/// A wait object of the game's own: a routine that yields it resumes in the first frame (after the one it yielded
/// in) where <see cref="KeepWaiting"/> is false. Polled once per frame, before Update.
/// </summary>
public abstract class CustomYieldInstruction
{
    public abstract bool KeepWaiting { get; }
}
