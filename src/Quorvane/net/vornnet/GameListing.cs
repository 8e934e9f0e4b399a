namespace VornNet;

/// <summary>
/// One entry of a public game list sent by the matchmaking server. In <paramref name="IP"/> the first octet of
/// the dotted form is the lowest byte; <paramref name="Age"/> is kept as the server sent it.
/// </summary>
public readonly record struct GameListing(
    uint IP,
    ushort Port,
    int GameId,
    byte PlayerCount,
    string HostName,
    int Age,
    int MaxPlayers,
    int NumImpostors,
    byte MapId)
{
    /// <summary>Reads the current wire form from a received message. A listing cut short raises <see cref="InvalidDataException"/>.</summary>
    public static GameListing DeserializeV2(Pellux.MessageReader reader) => DeserializeV2(new MessageFieldReader(reader));

    /// <summary>Reads the older wire form from a received message; see the field-reader form.</summary>
    public static GameListing Deserialize(Pellux.MessageReader reader) => Deserialize(new MessageFieldReader(reader));

    /// <summary>Reads the current wire form. A listing cut short raises <see cref="InvalidDataException"/>.</summary>
    internal static GameListing DeserializeV2(IMessageFieldReader reader)
    {
        var ip = reader.ReadUInt32();
        var port = reader.ReadUInt16();
        var gameId = reader.ReadInt32();
        var hostName = reader.ReadString();
        var playerCount = reader.ReadByte();
        var age = reader.ReadPackedInt32();
        var mapId = reader.ReadByte();
        var numImpostors = reader.ReadByte();
        var maxPlayers = reader.ReadByte();
        return new GameListing(ip, port, gameId, playerCount, hostName, age, maxPlayers, numImpostors, mapId);
    }

    /// <summary>
    /// Reads the older wire form, which carries a whole options record in place and no address. A listing cut
    /// short, or whose options cannot be read, raises <see cref="InvalidDataException"/>.
    /// </summary>
    internal static GameListing Deserialize(IMessageFieldReader reader)
    {
        var gameId = reader.ReadInt32();
        var hostName = reader.ReadString();
        var playerCount = reader.ReadByte();
        var age = reader.ReadPackedInt32();
        var options = Quorvane.Game.Records.GameOptionsData.Deserialize(reader)
            ?? throw new InvalidDataException("GameListing: the game options of the listing cannot be read");
        return new GameListing(0, 0, gameId, playerCount, hostName, age, options.MaxPlayers, options.NumImpostors, options.MapId);
    }
}
