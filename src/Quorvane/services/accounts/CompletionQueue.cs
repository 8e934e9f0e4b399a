namespace Quorvane.Services.Accounts;

/// <summary>
/// The stand-ins' pending completions. A call never completes inside itself: its answer waits here until the
/// account platform's next tick, as the real service delivers it.
/// </summary>
public sealed class CompletionQueue
{
    private readonly Queue<Action> _pending = new();

    public int Count => _pending.Count;

    public void Post(Action completion) => _pending.Enqueue(completion);

    /// <summary>Runs what was posted before this tick; completions posted while it runs wait for the next one.</summary>
    public void Drain()
    {
        for (var n = _pending.Count; n > 0; n--)
        {
            _pending.Dequeue()();
        }
    }
}
