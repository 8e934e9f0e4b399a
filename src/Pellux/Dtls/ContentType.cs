namespace Pellux.Dtls;

/// <summary>The content type of a DTLS record.</summary>
public enum ContentType : byte
{
    ChangeCipherSpec = 20,
    Alert = 21,
    Handshake = 22,
    ApplicationData = 23,
}
