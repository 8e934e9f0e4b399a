/*
 * Tests the conversion between game codes and integer ids in two forms. Four letters are packed as
 * character bytes; six letters become two numbers in base 26, with the sign bit set to mark the
 * form. Fixed values pin the layout, and round trips over edge and seeded random ids check that
 * encoding and decoding undo each other.
 */
using Quorvane.Core.Vocabulary;

namespace Quorvane.Tests.Core.Vocabulary;

public class GameCodeTests
{
    /// <summary>
    /// "ABCD" is 0x44434241, the first letter in the lowest byte. In six letters Q counts 0 and W
    /// counts 1: the first two letters form the low ten bits with weights 1 and 26 (0x1A), and the
    /// third starts at bit 10 (0x400). A wrong length gives -1, a character outside A to Z gives 0,
    /// and case is ignored.
    /// </summary>
    [Theory]
    [InlineData("ABCD", 1145258561)]
    [InlineData("abcd", 1145258561)]
    [InlineData("aBcD", 1145258561)]
    [InlineData("QQQQQQ", unchecked((int)0x80000000))]
    [InlineData("WQQQQQ", unchecked((int)0x80000001))]
    [InlineData("QWQQQQ", unchecked((int)0x8000001A))]
    [InlineData("QQWQQQ", unchecked((int)0x80000400))]
    [InlineData("AAAAAA", unchecked((int)0x9BE43EA3))]
    [InlineData("aaaaaa", unchecked((int)0x9BE43EA3))]
    [InlineData("ABC", -1)]
    [InlineData("", -1)]
    [InlineData("ABCDE", -1)]
    [InlineData("ABCDEFG", -1)]
    [InlineData("AB1D", 0)]
    [InlineData("AB D", 0)]
    [InlineData("QQQQQ9", 0)]
    [InlineData("ABCı", 0)]
    [InlineData("ÄBCD", 0)]
    public void CodeGivesGameId(string code, int id) => Assert.Equal(id, GameCode.GameNameToInt(code));

    /// <summary>
    /// A negative id is read as six letters and its low ten bits must be below 676, so 0x2A4, which
    /// is 676, gives null. Other ids are read as four bytes; a byte of 0x5B still passes, but 0x7B
    /// does not.
    /// </summary>
    [Theory]
    [InlineData(1145258561, "ABCD")]
    [InlineData(unchecked((int)0x80000000), "QQQQQQ")]
    [InlineData(unchecked((int)0x80000001), "WQQQQQ")]
    [InlineData(unchecked((int)0x8000001A), "QWQQQQ")]
    [InlineData(unchecked((int)0x80000400), "QQWQQQ")]
    [InlineData(unchecked((int)0x9BE43EA3), "AAAAAA")]
    [InlineData(0x7A7A7A7A, "zzzz")]
    [InlineData(0x5B414141, "AAA[")]
    [InlineData(32, null)]
    [InlineData(-1, null)]
    [InlineData(0, null)]
    [InlineData(0x7B414141, null)]
    [InlineData(unchecked((int)0x800002A4), null)]
    [InlineData(unchecked((int)0x800003FF), null)]
    public void GameIdGivesCode(int id, string? code) => Assert.Equal(code, GameCode.IntToGameName(id));

    [Fact]
    public void BitThirtyIsNotEncoded()
    {
        // Bit 30 lies above the twenty bits of the server number, so decoding ignores it, and
        // encoding the code again gives the id without it.
        Assert.Equal("WQQQQQ", GameCode.IntToGameName(unchecked((int)0xC0000001)));
        Assert.Equal(unchecked((int)0x80000001), GameCode.GameNameToInt("WQQQQQ"));
    }

    [Fact]
    public void V2MapInvertsTheAlphabet()
    {
        Assert.Equal(26, GameCode.V2Map.Length);
        for (var i = 0; i < 26; i++)
        {
            // V2 turns a value into a letter and V2Map turns a letter, counted from 'A', back into
            // its value.
            Assert.Equal(i, GameCode.V2Map[GameCode.V2[i] - 'A']);
        }

        Assert.Equal([25, 21, 19, 10], GameCode.V2Map[..4].ToArray());
    }

    /// <summary>
    /// The limits are 26^4 - 1 = 456975 and 26^2 - 1 = 675. Going from 17575 to 17576, which is
    /// 26^3, carries into the fourth server letter, and a game number of 26 carries into its second
    /// letter.
    /// </summary>
    [Theory]
    [InlineData(0, 0)]
    [InlineData(0, 675)]
    [InlineData(456975, 0)]
    [InlineData(456975, 675)]
    [InlineData(1, 1)]
    [InlineData(17575, 26)]
    [InlineData(17576, 25)]
    public void EdgeIdsSurviveEncodeThenDecode(int serverNumber, int gameNumber) => AssertRoundTrip(serverNumber, gameNumber);

    [Fact]
    public void SampledValidIdsSurviveEncodeThenDecode()
    {
        var random = new Random(6001);
        for (var i = 0; i < 5000; i++)
        {
            // Next excludes its argument, so the largest pair drawn is 456975 and 675.
            AssertRoundTrip(random.Next(456976), random.Next(676));
        }
    }

    [Fact]
    public void EveryCodeSurvivesDecodeThenEncode()
    {
        var random = new Random(6002);
        for (var i = 0; i < 500; i++)
        {
            var six = new string([.. Enumerable.Range(0, 6).Select(_ => (char)('A' + random.Next(26)))]);
            // Uppercase bytes leave the sign bit clear, so the four-letter id takes the other
            // decoding path.
            var four = six[..4];

            Assert.Equal(six, GameCode.IntToGameName(GameCode.GameNameToInt(six)));
            Assert.Equal(four, GameCode.IntToGameName(GameCode.GameNameToInt(four)));
        }
    }

    private static void AssertRoundTrip(int serverNumber, int gameNumber)
    {
        var id = GameCode.CreateGameId(serverNumber, gameNumber);
        Assert.Equal(gameNumber, id & 0x3FF);
        // The shift copies the sign bit downwards; the mask keeps just the twenty bits of the
        // server number.
        Assert.Equal(serverNumber, (id >> 10) & 0xFFFFF);
        Assert.True(id < 0);

        var code = GameCode.IntToGameName(id);

        Assert.NotNull(code);
        Assert.Equal(6, code.Length);
        Assert.Equal(id, GameCode.GameNameToInt(code));
        Assert.Equal(id, GameCode.GameNameToIntV2(code.ToLowerInvariant()));
    }

    [Fact]
    public void V2FormsRejectOtherLengths()
    {
        Assert.Equal(-1, GameCode.GameNameToIntV2("ABCD"));
        // The six-letter decoder called directly does not need the sign bit: 0 gives six letters
        // of value 0.
        Assert.Equal("QQQQQQ", GameCode.IntToGameNameV2(0));
    }
}
