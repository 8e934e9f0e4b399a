namespace VornNet;

/// <summary>
/// The fixed-width and packed reads that the game-list forms take from a received message. Every read past the
/// end of the data raises <see cref="InvalidDataException"/>.
/// </summary>
/// <remarks>Received messages are read through <see cref="MessageFieldReader"/>; stored option files through a byte stream.</remarks>
internal interface IMessageFieldReader
{
    byte ReadByte();

    bool ReadBoolean();

    ushort ReadUInt16();

    int ReadInt32();

    uint ReadUInt32();

    float ReadSingle();

    /// <summary>7-bit groups, low group first; a negative value takes five bytes.</summary>
    int ReadPackedInt32();

    /// <summary>A packed byte count, then that many bytes of UTF-8.</summary>
    string ReadString();
}
