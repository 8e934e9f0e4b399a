namespace Quorvane.Core.Util;

public static class StringExtensions
{
    private const int BufferSize = 256;

    // Per thread rather than process-wide: worlds stepped on different threads must not share the scratch.
    [ThreadStatic]
    private static char[]? _buffer;

    public static string Color(this string toColor, string color) => "<color=" + color + ">" + toColor + "</color>";

    /// <summary>
    /// The typing transition from a to b: the first t × n characters come from b, the rest from a, each text
    /// padded with spaces to the longer length n.
    /// </summary>
    public static string Lerp(string a, string b, float t)
    {
        var n = Math.Max(a.Length, b.Length);
        var cut = (int)(n * Math.Clamp(t, 0f, 1f));

        // Longer texts than the shared buffer get a buffer of their own instead of failing.
        var buffer = n <= BufferSize ? _buffer ??= new char[BufferSize] : new char[n];
        for (var k = 0; k < n; k++)
        {
            var source = k < cut ? b : a;
            buffer[k] = k < source.Length ? source[k] : ' ';
        }

        return new string(buffer, 0, n);
    }
}
