namespace Pellux.Dtls;

/// <summary>The ASCII labels fed to <see cref="PrfSha256.ExpandSecret"/>.</summary>
/// <remarks>Each read gives a fresh copy, so no caller can change the label another one sees.</remarks>
public static class PrfLabel
{
    /// <summary>"master secert": the peer derives the master secret with this spelling, so it must stay.</summary>
    public static ByteSpan MASTER_SECRET => LabelToBytes("master secert");

    /// <summary>"key expansion", for the key block of the second epoch.</summary>
    public static ByteSpan KEY_EXPANSION => LabelToBytes("key expansion");

    public static ByteSpan CLIENT_FINISHED => LabelToBytes("client finished");

    public static ByteSpan SERVER_FINISHED => LabelToBytes("server finished");

    /// <summary>The label's ASCII bytes, without terminator.</summary>
    public static byte[] LabelToBytes(string label) => System.Text.Encoding.ASCII.GetBytes(label);
}
