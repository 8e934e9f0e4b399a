using System.Globalization;
using Pellux;
using Quorvane.Core.Localisation;

namespace Quorvane.Game.Records;

/// <summary>
/// One quick-chat message. It travels as localisation keys and player ids, never as text, so every receiver reads it
/// in its own language with the names of its own records. The object is reused: setting a kind leaves the other
/// kinds' fields as they were, and only the current kind's fields are written.
/// </summary>
public sealed class QuickChatNetData
{
    /// <summary>A player entry or message with this id names nobody and reads as an empty blank.</summary>
    public const byte NoPlayer = 255;

    /// <summary>Entries of one sentence are counted in a byte by the menus that build them.</summary>
    public const int MaxEntries = 255;

    public QuickChatNetType QcType { get; set; } = QuickChatNetType.None;

    /// <summary>The phrase key, or the sentence key whose text is the format with the blanks.</summary>
    public StringNames QcKey { get; set; }

    public byte QcPlayer { get; set; } = NoPlayer;

    /// <summary>One pair per blank, in blank order; an <see cref="StringNames.ANY"/> key means its player id.</summary>
    public (StringNames Key, byte PlayerId)[] QcEntries { get; set; } = [];

    public void SetPhrase(StringNames key)
    {
        QcType = QuickChatNetType.Phrase;
        QcKey = key;
    }

    public void SetName(byte player)
    {
        QcType = QuickChatNetType.Player;
        QcPlayer = player;
    }

    public void SetSentence(StringNames key, IReadOnlyList<StringNames> names, IReadOnlyList<byte> players)
    {
        QcType = QuickChatNetType.Sentence;
        QcKey = key;
        QcEntries = ToProtocolArray(names, players);
    }

    /// <summary>One pair per name; <paramref name="players"/> is at least as long as <paramref name="names"/>.</summary>
    public static (StringNames Key, byte PlayerId)[] ToProtocolArray(IReadOnlyList<StringNames> names, IReadOnlyList<byte> players)
    {
        var entries = new (StringNames, byte)[names.Count];
        for (var i = 0; i < entries.Length; i++)
        {
            entries[i] = (names[i], players[i]);
        }

        return entries;
    }

    /// <summary>Writes the message into the open remote-call message of <paramref name="writer"/>.</summary>
    public void Serialize(MessageWriter writer)
    {
        writer.Write((byte)QcType);
        switch (QcType)
        {
            case QuickChatNetType.Player:
                writer.Write(QcPlayer);
                break;
            case QuickChatNetType.Phrase:
                writer.Write((ushort)QcKey);
                break;
            case QuickChatNetType.Sentence:
                writer.WritePacked(QcEntries.Length);
                foreach (var (key, player) in QcEntries)
                {
                    writer.Write((ushort)key);
                    if (key == StringNames.ANY)
                    {
                        writer.Write(player);
                    }
                }

                writer.Write((ushort)QcKey);
                break;
        }
    }

    /// <summary>The display text of one received message in this world's language, with its records' names.</summary>
    /// <exception cref="InvalidDataException">The message is cut short, counts its entries out of range, names a
    /// player without a record, or its format has a placeholder past the entries.</exception>
    public static string Deserialize(MessageReader reader) =>
        Deserialize(reader, TranslationController.Instance, id => GameData.Instance?.GetPlayerById(id)?.PlayerName);

    internal static string Deserialize(MessageReader reader, TranslationController? translation, Func<byte, string?> playerName)
    {
        var kind = (QuickChatNetType)reader.ReadByte();
        switch (kind)
        {
            case QuickChatNetType.Player:
                return NameOf(reader.ReadByte(), playerName);
            case QuickChatNetType.Phrase:
                return Text(translation, (StringNames)reader.ReadUInt16());
            case QuickChatNetType.Sentence:
                var count = reader.ReadPackedInt32();
                if (count is < 0 or > MaxEntries)
                {
                    throw new InvalidDataException($"A quick-chat sentence counts {count} entries; 0 to {MaxEntries} are allowed");
                }

                var keys = new StringNames[count];
                var texts = new object[count];
                for (var i = 0; i < count; i++)
                {
                    var key = (StringNames)reader.ReadUInt16();
                    keys[i] = key;
                    texts[i] = key == StringNames.ANY ? NameOf(reader.ReadByte(), playerName) : Text(translation, key);
                }

                var sentence = (StringNames)reader.ReadUInt16();
                var format = translation?.GetFITBVariant(sentence, keys) ?? Text(translation, sentence);
                try
                {
                    return string.Format(CultureInfo.InvariantCulture, format, texts);
                }
                catch (FormatException ex)
                {
                    throw new InvalidDataException($"The quick-chat sentence {sentence} does not fit its {count} entries", ex);
                }

            default:
                return string.Empty;
        }
    }

    private static string NameOf(byte id, Func<byte, string?> playerName)
    {
        if (id == NoPlayer)
        {
            return string.Empty;
        }

        return playerName(id) ?? throw new InvalidDataException($"A quick-chat message names player {id}, who has no record");
    }

    private static string Text(TranslationController? translation, StringNames key) =>
        translation?.GetString(key) ?? TranslationController.MissingText;
}
