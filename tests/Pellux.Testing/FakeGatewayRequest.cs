namespace Pellux.Testing;

/// <summary>One HTTP request as the fake gateway received it; header names are kept as sent.</summary>
public sealed record FakeGatewayRequest(string Method, string Path, IReadOnlyList<KeyValuePair<string, string>> Headers, string Body)
{
    /// <summary>The value of the first header of that name, compared ignoring case; null when absent.</summary>
    public string? Header(string name) =>
        Headers.FirstOrDefault(h => string.Equals(h.Key, name, StringComparison.OrdinalIgnoreCase)).Value;
}
