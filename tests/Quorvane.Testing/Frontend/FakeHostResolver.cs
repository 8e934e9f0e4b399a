using System.Net;
using Quorvane.Net.Regions;

namespace Quorvane.Testing.Frontend;

/// <summary>Name lookups answered from a table, with no network: an unknown name fails, a name set to hang never answers.</summary>
public sealed class FakeHostResolver : IHostResolver
{
    private int _lookups;

    public Dictionary<string, string[]> Answers { get; } = new(StringComparer.OrdinalIgnoreCase);

    public HashSet<string> Hanging { get; } = new(StringComparer.OrdinalIgnoreCase);

    /// <summary>Lookups started so far, from any thread.</summary>
    public int Lookups => Volatile.Read(ref _lookups);

    public Task<IPAddress[]> ResolveAsync(string hostName)
    {
        Interlocked.Increment(ref _lookups);
        if (Hanging.Contains(hostName))
        {
            return new TaskCompletionSource<IPAddress[]>().Task;
        }

        return Answers.TryGetValue(hostName, out var addresses)
            ? Task.FromResult(addresses.Select(IPAddress.Parse).ToArray())
            : Task.FromException<IPAddress[]>(new System.Net.Sockets.SocketException(11001));
    }
}
