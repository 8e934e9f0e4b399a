namespace Pellux.Dtls;

/// <summary>The protocol version carried in every record header.</summary>
public enum ProtocolVersion : ushort
{
    DTLS1_2 = 0xFEFD,
}
