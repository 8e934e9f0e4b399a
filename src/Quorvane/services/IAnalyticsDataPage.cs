namespace Quorvane.Services;

/// <summary>The analytics service's address of the player's personal-data page.</summary>
public interface IAnalyticsDataPage
{
    /// <summary>Fetches the address; exactly one of the callbacks runs, on the main thread.</summary>
    void FetchDataPage(Action<string> success, Action<string> failure);
}
