using System.Text.Json;

namespace VornNet;

/// <summary>
/// Where the online services live and which certificate the join-token exchange trusts. Deployment data, not code:
/// the defaults name no server and pin no certificate, and a settings file overrides them.
/// </summary>
public sealed record OnlineServerSettings
{
    /// <summary>The port of the game connection on every matchmaking server.</summary>
    public const ushort DefaultGamePort = 22023;

    private static readonly JsonSerializerOptions JsonOptions = new() { PropertyNameCaseInsensitive = true };

    /// <summary>
    /// The matchmaking server's certificate in PEM form (one X.509 certificate with an RSA key). The exchange accepts
    /// no other; empty means none is configured and online joins are refused.
    /// </summary>
    public string PinnedCertificatePem { get; init; } = string.Empty;

    /// <summary>The matchmaking servers' addresses (IPv4 text), in the order they are tried.</summary>
    public IReadOnlyList<string> MatchmakerAddresses { get; init; } = [];

    /// <summary>The North American matchmaker's host name; empty ships none.</summary>
    public string NorthAmericaHost { get; init; } = string.Empty;

    /// <summary>The IPv4 address used when the North American host name cannot be looked up.</summary>
    public string NorthAmericaFallbackIp { get; init; } = string.Empty;

    public ushort NorthAmericaPort { get; init; } = DefaultGamePort;

    public string EuropeHost { get; init; } = string.Empty;

    public string EuropeFallbackIp { get; init; } = string.Empty;

    public ushort EuropePort { get; init; } = DefaultGamePort;

    public string AsiaHost { get; init; } = string.Empty;

    public string AsiaFallbackIp { get; init; } = string.Empty;

    public ushort AsiaPort { get; init; } = DefaultGamePort;

    /// <summary>
    /// Whether start-up removes the gateway port mappings earlier builds made. Off unless the app turns it on, so
    /// headless hosts and tests never reach for a gateway.
    /// </summary>
    public bool RemovePortMappingsAtStart { get; init; }

    /// <summary>The port of the game connection on the matchmaking servers (a test's fake matchmaker listens elsewhere).</summary>
    public ushort OnlineGamePort { get; init; } = DefaultGamePort;

    public static OnlineServerSettings Defaults { get; } = new();

    /// <summary>Settings from JSON text; absent fields keep their defaults.</summary>
    /// <exception cref="FormatException">The text is not a settings object.</exception>
    public static OnlineServerSettings FromJson(string json)
    {
        try
        {
            return JsonSerializer.Deserialize<OnlineServerSettings>(json, JsonOptions) ?? Defaults;
        }
        catch (JsonException e)
        {
            throw new FormatException("Online server settings are not valid JSON: " + e.Message, e);
        }
    }

    /// <summary>The settings file at <paramref name="path"/>, or the defaults when there is none.</summary>
    /// <exception cref="FormatException">The file exists but cannot be read as settings.</exception>
    public static OnlineServerSettings Load(string path) => File.Exists(path) ? FromJson(File.ReadAllText(path)) : Defaults;
}
