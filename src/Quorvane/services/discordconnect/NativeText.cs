namespace DiscordConnect;

internal static class NativeText
{
    public const int UrlBufferLength = 4096;

    /// <summary>The text up to the first NUL of a buffer the library filled.</summary>
    public static string FromBuffer(char[] buffer)
    {
        var end = Array.IndexOf(buffer, '\0');
        return new string(buffer, 0, end < 0 ? buffer.Length : end);
    }
}
