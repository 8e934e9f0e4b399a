using System.Collections.Concurrent;

namespace DiscordConnect;

/// <summary>
/// Callback data: a retained object is kept alive under an opaque pointer the library passes back unchanged,
/// until it is released. Any thread.
/// </summary>
public static class Utility
{
    private static readonly ConcurrentDictionary<nint, object> Retained = new();
    private static long _next;

    public static nint Retain(object target)
    {
        var pointer = (nint)Interlocked.Increment(ref _next);
        Retained[pointer] = target;
        return pointer;
    }

    /// <summary>Ends the reference; false when the pointer was not retained (already released).</summary>
    public static bool Release(nint pointer) => Retained.TryRemove(pointer, out _);

    public static bool IsRetained(nint pointer) => Retained.ContainsKey(pointer);

    /// <summary>The retained object, or null once released.</summary>
    public static T? Get<T>(nint pointer)
        where T : class => Retained.TryGetValue(pointer, out var target) ? target as T : null;
}
