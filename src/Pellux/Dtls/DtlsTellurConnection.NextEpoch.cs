using System.Security.Cryptography;

namespace Pellux.Dtls;

public sealed partial class DtlsTellurConnection
{
    /// <summary>How far the handshake has come.</summary>
    public enum HandshakeState
    {
        Established = 0,
        ExpectingServerHello = 1,
        ExpectingCertificate = 2,
        ExpectingServerKeyExchange = 3,
        ExpectingServerHelloDone = 4,
        ExpectingChangeCipherSpec = 5,
        ExpectingFinished = 6,
        Initializing = 7,
    }

    /// <summary>One received piece of the Certificate body.</summary>
    internal readonly record struct FragmentRange(int Offset, int Length);

    /// <summary>The handshake in progress and the epoch it leads to.</summary>
    private sealed class NextEpoch
    {
        public ushort Epoch;
        public HandshakeState State;
        public ulong NextOutgoingSequence;

        /// <summary>Clock ms at which the client's current flight goes out again.</summary>
        public long NextPacketResendTime;
        public CipherSuite SelectedCipherSuite;
        public IRecordProtection? RecordProtection;
        public IHandshakeCipherSuite? Handshake;
        public ByteSpan Cookie;
        public MemoryStream VerificationStream = new();
        public RSA? ServerPublicKey;
        public ByteSpan ClientRandom = new byte[RandomSize];
        public ByteSpan ServerRandom = new byte[RandomSize];
        public ByteSpan MasterSecret;
        public ByteSpan ServerVerification = new byte[FinishedSize];

        /// <summary>Covered ranges of the Certificate body, sorted by offset, merged, never overlapping.</summary>
        public List<FragmentRange> CertificateFragments = [];
        public ByteSpan CertificatePayload;
    }
}
