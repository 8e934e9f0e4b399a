namespace VornNet;

public static class CryptoHelpers
{
    /// <summary>
    /// The DER bytes of a PEM text: every line that is not a "-----" marker, Base64-decoded and joined. CR LF and LF
    /// breaks give the same result; empty lines add nothing.
    /// </summary>
    /// <exception cref="FormatException">A line is not Base64.</exception>
    public static byte[] DecodePEM(string pemData)
    {
        using var der = new MemoryStream();
        foreach (var line in pemData.Replace("\r", string.Empty).Split('\n'))
        {
            if (line.Length == 0 || line.StartsWith("-----", StringComparison.Ordinal))
            {
                continue;
            }

            der.Write(Convert.FromBase64String(line));
        }

        return der.ToArray();
    }
}
