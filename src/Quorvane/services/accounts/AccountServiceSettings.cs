using System.Text.Json;
using System.Text.Json.Serialization;
using Engine.Diagnostics;

namespace Quorvane.Services.Accounts;

/// <summary>
/// The account services' deployment settings. None of the values ship with the source: they come from the file
/// named by <see cref="FileVariable"/>, else from <see cref="FileName"/> in the data folder, else the defaults.
/// The client secret is a credential: <see cref="ToString"/> leaves it out and nothing logs it.
/// </summary>
public sealed class AccountServiceSettings
{
    public const string FileVariable = "QUORVANE_ACCOUNT_SETTINGS";
    public const string FileName = "accountService.json";

    private static readonly JsonSerializerOptions JsonOptions = new()
    {
        PropertyNameCaseInsensitive = true,
        Converters = { new JsonStringEnumConverter() },
    };

    public AccountServiceProvider Provider { get; set; }

    public string ProductName { get; set; } = "";

    public string ProductVersion { get; set; } = "";

    public string ProductId { get; set; } = "";

    public string SandboxId { get; set; } = "";

    public string DeploymentId { get; set; } = "";

    public string ClientId { get; set; } = "";

    public string ClientSecret { get; set; } = "";

    /// <summary>The offline stand-in's country, reported by its age-gate answer.</summary>
    public string Country { get; set; } = "GB";

    /// <summary>The offline stand-in's age of consent in years.</summary>
    public uint AgeOfConsent { get; set; } = 13;

    /// <summary>How the offline stand-in's guardian answers; the app's "--guardian" switch sets it.</summary>
    public GuardianAnswer Guardian { get; set; }

    /// <summary>Reads the settings file, when there is one; a file that cannot be read leaves the defaults, with a warning.</summary>
    public static AccountServiceSettings Load(string dataFolder)
    {
        var path = Environment.GetEnvironmentVariable(FileVariable);
        if (string.IsNullOrEmpty(path))
        {
            path = Path.Combine(dataFolder, FileName);
        }

        if (!File.Exists(path))
        {
            return new AccountServiceSettings();
        }

        try
        {
            return FromJson(File.ReadAllText(path));
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Warning("Account settings: cannot read " + path + ": " + e.Message);
            return new AccountServiceSettings();
        }
    }

    public static AccountServiceSettings FromJson(string json)
    {
        try
        {
            return JsonSerializer.Deserialize<AccountServiceSettings>(json, JsonOptions) ?? new AccountServiceSettings();
        }
        catch (JsonException e)
        {
            // The exception's message may quote the file's text, secret included: only its position is logged.
            Log.Warning($"Account settings: not valid at line {e.LineNumber}, keeping the defaults");
            return new AccountServiceSettings();
        }
    }

    /// <summary>Reads the "--guardian grant|refuse|chat" switch; false for any other value.</summary>
    public static bool TryParseGuardian(string text, out GuardianAnswer answer)
    {
        answer = text switch
        {
            "grant" => GuardianAnswer.Grant,
            "refuse" => GuardianAnswer.Refuse,
            "chat" => GuardianAnswer.FreeChatOnly,
            _ => GuardianAnswer.None,
        };
        return answer != GuardianAnswer.None;
    }

    public PlatformOptions ToPlatformOptions() => new()
    {
        ProductId = ProductId,
        SandboxId = SandboxId,
        DeploymentId = DeploymentId,
        ClientId = ClientId,
        ClientSecret = ClientSecret,
    };

    public override string ToString() =>
        $"AccountServiceSettings({Provider}, product {ProductName} {ProductVersion}, country {Country}, consent {AgeOfConsent}, guardian {Guardian})";
}
