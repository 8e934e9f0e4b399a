namespace Quorvane.Services;

/// <summary>The game runs without an analytics service, so there is no personal-data page to open.</summary>
public sealed class LocalAnalyticsDataPage : IAnalyticsDataPage
{
    public const string NotAvailable = "not available";

    public void FetchDataPage(Action<string> success, Action<string> failure) => failure(NotAvailable);
}
