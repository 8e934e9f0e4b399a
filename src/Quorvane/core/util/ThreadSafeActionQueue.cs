namespace Quorvane.Core.Util;

/// <summary>Carries work from foreign threads to the main thread. Unbounded; nothing is dropped.</summary>
public sealed class ThreadSafeActionQueue
{
    private readonly Queue<Action> _pendingCallbacks = new();

    /// <summary>From any thread.</summary>
    public void Enqueue(Action action)
    {
        lock (_pendingCallbacks)
        {
            _pendingCallbacks.Enqueue(action);
        }
    }

    /// <summary>
    /// On the main thread: runs queued actions until none is left, including those the actions enqueue
    /// themselves (the lock is re-entrant). Another thread's enqueue waits and runs in the next drain. An
    /// action that throws ends the drain; its error reaches the caller and the rest stay queued.
    /// </summary>
    public void Drain()
    {
        lock (_pendingCallbacks)
        {
            while (_pendingCallbacks.TryDequeue(out var action))
            {
                action();
            }
        }
    }
}
