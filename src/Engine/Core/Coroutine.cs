using System.Collections;

namespace Engine.Core;

/// <summary>
/// The handle of a routine started with <see cref="Behaviour.StartCoroutine"/>. Another routine can yield it to
/// wait until this one has finished or been stopped.
/// </summary>
public sealed class Coroutine
{
    internal Coroutine(Behaviour owner, IEnumerator root)
    {
        Owner = owner;
        Root = root;
    }

    public Behaviour Owner { get; }

    /// <summary>True once the routine ran to its end, threw, or was stopped.</summary>
    public bool IsDone { get; internal set; }

    /// <summary>True when the routine was stopped (by a call, deactivation or destruction) rather than ending.</summary>
    public bool WasStopped { get; internal set; }

    public bool IsRunning => !IsDone;

    internal IEnumerator Root { get; }

    internal Stack<IEnumerator> Stack { get; } = new();

    internal bool InStep { get; set; }

    internal WaitKind Wait { get; set; }

    /// <summary>The frame in which the current wait began; every wait but the fixed step resumes in a later frame.</summary>
    internal int WaitFrame { get; set; }

    internal double WaitUntilTime { get; set; }

    internal long WaitFixedStep { get; set; }

    internal object? WaitObject { get; set; }

    internal enum WaitKind
    {
        NextFrame,
        FixedStep,
        ScaledTime,
        RealTime,
        Routine,
        Custom,
    }
}
