/*
 * Pins down the byte layout of quick chat messages and the text each reader makes of them.
 * Expected bytes are written as hex, and a message goes through Serialize on one side and
 * Deserialize on the other. Deserialize takes the reader's own translation and a lookup from
 * player id to name, so only ids travel and the words are chosen on arrival. The small language
 * tables below hold just the phrases that the tests need.
 */
using Pellux;
using Quorvane.Core.Localisation;
using Quorvane.Game.Records;

namespace Quorvane.Tests.Game.Records;

public sealed class QuickChatNetDataTests
{
    private const string English =
        "QCResYes\tYes\n" +
        "QCCrewI\tI\n" +
        "QCCrewMe\tme\n" +
        "QCCrewNoOne\tno one\n" +
        "QCAccAKilledB\t{0} killed {1}\n" +
        "QCStaDoubleKill\tDouble kill!\n" +
        "QCAccAKilledB_ANY_QCCrewI\t{0} killed ME ({1})\n";

    private const string German =
        "QCResYes\tJa\n" +
        "QCCrewI\tich\n" +
        "QCAccAKilledB\t{0} hat {1} getötet\n";

    /// <summary>
    /// Only players 3 and 4 have names; the lookup gives null for other ids, which lets the tests
    /// tell an unknown player from the special id 255.
    /// </summary>
    private static readonly Dictionary<byte, string> Names = new() { [3] = "Rot", [4] = "Blau" };

    public static TheoryData<string, Action<QuickChatNetData>> Golden => new()
    {
        { "01 E6 07", d => d.SetPhrase(StringNames.QCResYes) },
        { "02 04", d => d.SetName(4) },
        { "03", d => d.QcType = QuickChatNetType.None },
        { "00 02 0D 08 03 D6 07 D9 07", d => d.SetSentence(StringNames.QCAccAKilledB, [StringNames.ANY, StringNames.QCCrewI], [3, 7]) },
        { "00 00 01 08", d => d.SetSentence(StringNames.QCStaDoubleKill, [], []) },
    };

    [Theory]
    [MemberData(nameof(Golden))]
    public void WritesTheExactBytes(string hex, Action<QuickChatNetData> fill)
    {
        var data = new QuickChatNetData();
        fill(data);
        Assert.Equal(Bytes(hex), Write(data));
    }

    /// <summary>
    /// Player 255 reads as an empty name and an unknown kind, such as 07, as empty text; neither
    /// raises an error. A sentence first looks for a template named after its entries, so ANY with
    /// QCCrewI gives "Rot killed ME (I)", while "no one" has no such template and uses the plain
    /// one.
    /// </summary>
    [Theory]
    [InlineData("01 E6 07", "Yes")]
    [InlineData("02 04", "Blau")]
    [InlineData("02 FF", "")]
    [InlineData("03", "")]
    [InlineData("07 E6 07", "")]
    [InlineData("00 02 0D 08 03 D6 07 D9 07", "Rot killed ME (I)")]
    [InlineData("00 02 0D 08 FF D8 07 D9 07", " killed no one")]
    [InlineData("00 00 01 08", "Double kill!")]
    public void ReadsTheTextInTheReadersLanguage(string hex, string expected)
    {
        using var world = new TestWorld();
        var translation = world.UseLanguages(English);
        Assert.Equal(expected, QuickChatNetData.Deserialize(Reader(hex), translation, Names.GetValueOrDefault));
    }

    [Fact]
    public void EachReceiverReadsItsOwnLanguage()
    {
        var data = new QuickChatNetData();
        data.SetSentence(StringNames.QCAccAKilledB, [StringNames.ANY, StringNames.QCCrewI], [4, 255]);
        var bytes = Write(data);

        using var english = new TestWorld();
        Assert.Equal("Blau killed ME (I)", QuickChatNetData.Deserialize(MessageReader.Get(bytes), english.UseLanguages(English), Names.GetValueOrDefault));
        using var german = new TestWorld("German");
        var translation = german.UseLanguages(English, (SupportedLangs.German, German));
        // German has no template for this pair of entries, so its own plain sentence is used
        // rather than the more specific English one.
        Assert.Equal("Blau hat ich getötet", QuickChatNetData.Deserialize(MessageReader.Get(bytes), translation, Names.GetValueOrDefault));
    }

    /// <summary>
    /// Covers a player without a name, alone or in a sentence, entry counts the data cannot back,
    /// and messages that end too early. All must surface as InvalidDataException, so a caller has
    /// one exception type to handle.
    /// </summary>
    [Theory]
    [InlineData("02 09")]
    [InlineData("00 01 0D 08 09 D9 07")]
    [InlineData("00 80 02")]
    [InlineData("00 FF FF FF FF 0F")]
    [InlineData("01 E6")]
    [InlineData("00 02 0D 08")]
    [InlineData("00 01 D6 07 D9 07")]
    public void UnreadableMessagesRaiseADataError(string hex)
    {
        using var world = new TestWorld();
        var translation = world.UseLanguages(English);
        Assert.Throws<InvalidDataException>(() => QuickChatNetData.Deserialize(Reader(hex), translation, Names.GetValueOrDefault));
    }

    [Fact]
    public void SettingAKindKeepsTheOtherKindsFieldsAndWritesOnlyItsOwn()
    {
        var data = new QuickChatNetData();
        data.SetSentence(StringNames.QCAccAKilledB, [StringNames.QCCrewI], [9]);
        data.SetName(4);
        Assert.Equal(StringNames.QCAccAKilledB, data.QcKey);
        Assert.Single(data.QcEntries);
        Assert.Equal(Bytes("02 04"), Write(data));
    }

    [Fact]
    public void ToProtocolArrayPairsEachNameWithItsPlayer()
    {
        var entries = QuickChatNetData.ToProtocolArray([StringNames.ANY, StringNames.QCCrewMe], [2, 5, 8]);
        // The result is as long as the shorter list: the third player, 8, has no phrase and is
        // dropped.
        Assert.Equal([(StringNames.ANY, (byte)2), (StringNames.QCCrewMe, (byte)5)], entries);
    }

    private static byte[] Write(QuickChatNetData data)
    {
        var writer = MessageWriter.Get();
        data.Serialize(writer);
        // The bytes are copied out before Recycle, since a recycled writer may be reused.
        var bytes = writer.ToByteArray(includeHeader: false);
        writer.Recycle();
        return bytes;
    }

    private static MessageReader Reader(string hex) => MessageReader.Get(Bytes(hex));

    private static byte[] Bytes(string hex) => Convert.FromHexString(hex.Replace(" ", "", StringComparison.Ordinal));
}
