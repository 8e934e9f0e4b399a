namespace Pellux.Tests;

internal static class Hex
{
    /// <summary>Bytes from hex text; spaces and line breaks are ignored.</summary>
    public static byte[] Bytes(string text) =>
        Convert.FromHexString(text.Replace(" ", "").Replace("\n", "").Replace("\r", ""));

    public static string Of(ReadOnlySpan<byte> bytes) => Convert.ToHexString(bytes);
}
