using System.Security.Cryptography;
using System.Text;

namespace Quorvane.Core.Util;

/// <summary>What a log line may say about an account id or a secret instead of the value itself.</summary>
public static class LogMask
{
    /// <summary>"(none)" or "(set)": for secrets short enough to be guessed back from any hash of them.</summary>
    public static string Presence(string? value) => string.IsNullOrEmpty(value) ? "(none)" : "(set)";

    /// <summary>
    /// "(none)", or "#" and the first eight hex digits of the value's SHA-256: lines about one id can be matched up
    /// without the id being readable.
    /// </summary>
    public static string ShortHash(string? value) =>
        string.IsNullOrEmpty(value)
            ? "(none)"
            : "#" + Convert.ToHexStringLower(SHA256.HashData(Encoding.UTF8.GetBytes(value)).AsSpan(0, 4));
}
