using Quorvane.Services.Analytics;

namespace Quorvane.Testing.Net;

/// <summary>The analytics events as a list, since no analytics service can be reached from a test.</summary>
public sealed class RecordingAnalytics : IAnalytics
{
    public List<(string Name, IReadOnlyDictionary<string, object> Values)> Events { get; } = [];

    public IEnumerable<string> Names => Events.Select(static e => e.Name);

    public void RecordEvent(string name, IReadOnlyDictionary<string, object>? values) =>
        Events.Add((name, values ?? new Dictionary<string, object>()));

    public IReadOnlyDictionary<string, object> Single(string name) => Events.Single(e => e.Name == name).Values;
}
