namespace Pellux.Dtls;

/// <summary>
/// What the owner of a <see cref="DtlsRecordLayer"/> does with the records that pass its receive filter.
/// Called on the receiving thread, under whatever lock the owner holds around
/// <see cref="DtlsRecordLayer.HandleReceive"/>.
/// </summary>
public interface IDtlsRecordHandler
{
    /// <summary>True once the handshake is finished; application data arriving before then is dropped unread.</summary>
    bool IsHandshakeEstablished { get; }

    /// <summary>An authentic ChangeCipherSpec record: the switch to the next epoch.</summary>
    void HandleChangeCipherSpec(ByteSpan plaintext);

    /// <summary>The handshake messages of an authentic record; false drops the rest of the datagram.</summary>
    bool HandleHandshake(ByteSpan plaintext);

    /// <summary>An authentic application-data record after the handshake.</summary>
    void HandleApplicationData(ByteSpan plaintext);
}
