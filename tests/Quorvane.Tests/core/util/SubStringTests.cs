/*
 * Tests a view on part of a string, given by start and length, and the parsing done on it without
 * cutting out a new string. The recurring rule is that characters outside the view do not count,
 * even when the underlying text continues.
 */
using Quorvane.Core.Util;

namespace Quorvane.Tests.Core.Util;

public sealed class SubStringTests
{
    /// <summary>
    /// Digits are joined in order, other characters are skipped, and a minus anywhere negates the
    /// result, so "1-2" gives -12. Without digits the result is 0.
    /// </summary>
    [Theory]
    [InlineData("-12", -12)]
    [InlineData("1-2", -12)]
    [InlineData("x7y", 7)]
    [InlineData("", 0)]
    [InlineData("80", 80)]
    [InlineData("12-", -12)]
    [InlineData("abc", 0)]
    public void ToIntReadsDigitsAndAnyMinusSign(string text, int expected)
    {
        Assert.Equal(expected, new SubString(text, 0, text.Length).ToInt());
    }

    [Fact]
    public void ToIntReadsOnlyTheViewsCharacters()
    {
        // The view covers "23"; the minus at index 0 lies before it and must not negate the
        // number.
        Assert.Equal(23, new SubString("-1234", 2, 2).ToInt());
        Assert.Equal(0, default(SubString).ToInt());
        // A negative length reads as an empty view and gives 0 instead of throwing.
        Assert.Equal(0, new SubString("99", 1, -1).ToInt());
    }

    /// <summary>
    /// The part after the first "=" goes by the ToInt rules: "a=1=2" leaves "1=2", which reads as
    /// 12. In the third case the view starts after "x=5;", so that earlier "=" is ignored.
    /// </summary>
    [Theory]
    [InlineData("volume=80", 0, 9, 80)]
    [InlineData("a=1=2", 0, 5, 12)]
    [InlineData("x=5;volume=-3", 4, 9, -3)]
    [InlineData("k=", 0, 2, 0)]
    public void KvpValueIsTheNumberAfterTheFirstEquals(string text, int start, int length, int expected)
    {
        Assert.Equal(expected, new SubString(text, start, length).GetKvpValue());
    }

    [Fact]
    public void KvpValueWithoutEqualsIsAnInvalidCast()
    {
        Assert.Throws<InvalidCastException>(() => new SubString("volume", 0, 6).GetKvpValue());
        // The "=" lies outside the view, so it does not count.
        Assert.Throws<InvalidCastException>(() => new SubString("volume=80", 0, 6).GetKvpValue());
    }

    /// <summary>
    /// A view of "vol" does not start with "volume" although the text behind it does. Case matters,
    /// and an empty prefix matches.
    /// </summary>
    [Theory]
    [InlineData("volume=80", 0, 9, "volume", true)]
    [InlineData("volume=80", 0, 9, "Volume", false)]
    [InlineData("volume=80", 0, 3, "volume", false)]
    [InlineData("xvolume", 1, 6, "volume", true)]
    [InlineData("volume", 0, 6, "", true)]
    public void StartsWithComparesCharactersExactlyWithinTheView(string text, int start, int length, string prefix, bool expected)
    {
        Assert.Equal(expected, new SubString(text, start, length).StartsWith(prefix));
    }

    [Fact]
    public void ToStringCopiesOnlyTheView()
    {
        Assert.Equal("ume", new SubString("volume", 3, 3).ToString());
        Assert.Equal("", default(SubString).ToString());
    }
}
