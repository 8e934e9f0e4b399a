/*
 * Passes payloads through unchanged: both size methods return their argument, and both directions
 * copy input to output unless the two are the same region.
 */
namespace Pellux.Dtls;

/// <summary>The protection of the first epoch: payloads travel as they are. Stateless and shared.</summary>
public sealed class NullRecordProtection : IRecordProtection
{
    public static readonly NullRecordProtection Instance = new();

    private NullRecordProtection()
    {
    }

    public int GetEncryptedSize(int dataSize) => dataSize;

    public int GetDecryptedSize(int dataSize) => dataSize;

    public void EncryptClientPlaintext(ByteSpan output, ByteSpan input, Record record) =>
        CopyMaybeOverlappingSpans(output, input);

    public bool DecryptCiphertextFromServer(ByteSpan output, ByteSpan input, Record record)
    {
        CopyMaybeOverlappingSpans(output, input);
        // There is no tag to check, so every payload is accepted.
        return true;
    }

    public void Dispose()
    {
    }

    private static void CopyMaybeOverlappingSpans(ByteSpan output, ByteSpan input)
    {
        // Same array, offset and length mean an in-place call whose bytes already sit in output; a
        // shifted overlap still goes to CopyTo.
        if (ReferenceEquals(output.GetUnderlyingArray(), input.GetUnderlyingArray())
            && output.Offset == input.Offset
            && output.Length == input.Length)
        {
            return;
        }

        input.CopyTo(output);
    }
}
