namespace Pellux.Dtls;

/// <summary>The one-byte payload of a ChangeCipherSpec record.</summary>
public static class ChangeCipherSpec
{
    public const int Size = 1;

    public enum Value : byte
    {
        ChangeCipherSpec = 1,
    }

    /// <summary>True only for exactly one byte of value 1.</summary>
    public static bool Parse(ByteSpan span) => span.Length == Size && span[0] == (byte)Value.ChangeCipherSpec;

    public static void Encode(ByteSpan span) => span[0] = (byte)Value.ChangeCipherSpec;
}
