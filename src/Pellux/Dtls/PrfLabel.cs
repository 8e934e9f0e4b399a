namespace Pellux.Dtls;

/// <summary>The ASCII labels fed to <see cref="PrfSha256.ExpandSecret"/>.</summary>
/// <remarks>Each read gives a fresh copy, so no caller can change the label another one sees.</remarks>
public static class PrfLabel
{
    /// <summary>"key expansion", for the key block of the second epoch.</summary>
    public static ByteSpan KEY_EXPANSION => "key expansion"u8.ToArray();
}
