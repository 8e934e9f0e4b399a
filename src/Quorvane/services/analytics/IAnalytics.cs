namespace Quorvane.Services.Analytics;

/// <summary>Where the analytics events go: a named event with an optional map of keys to values.</summary>
public interface IAnalytics
{
    void RecordEvent(string name, IReadOnlyDictionary<string, object>? values);
}
