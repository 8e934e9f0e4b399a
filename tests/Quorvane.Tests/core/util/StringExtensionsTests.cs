/*
 * Checks a text blend that overwrites one string with another from the left, and a helper that
 * wraps text in a color tag.
 */
using Quorvane.Core.Util;

namespace Quorvane.Tests.Core.Util;

public sealed class StringExtensionsTests
{
    /// <summary>
    /// The result is as long as the longer text, padded with spaces, and t is clamped to 0..1. For
    /// "hello" to "hi" at 0.6, three of five places come from "hi ", then "lo" remains.
    /// </summary>
    [Theory]
    [InlineData("ab", "wxyz", 0.25f, "wb  ")]
    [InlineData("ab", "wxyz", 0f, "ab  ")]
    [InlineData("ab", "wxyz", 1f, "wxyz")]
    [InlineData("ab", "wxyz", 7f, "wxyz")]
    [InlineData("ab", "wxyz", -1f, "ab  ")]
    [InlineData("hello", "hi", 0.6f, "hi lo")]
    [InlineData("hello", "hi", 1f, "hi   ")]
    [InlineData("", "", 0.5f, "")]
    public void LerpTypesTheTargetOverTheSourceFromTheLeft(string a, string b, float t, string expected) =>
        Assert.Equal(expected, StringExtensions.Lerp(a, b, t));

    [Fact]
    public void LerpHandlesTextsLongerThanItsSharedBuffer()
    {
        var a = new string('a', 300);
        var b = new string('b', 300);
        Assert.Equal(new string('b', 150) + new string('a', 150), StringExtensions.Lerp(a, b, 0.5f));
        // A short blend after the long one must show no leftovers from it.
        Assert.Equal("wb  ", StringExtensions.Lerp("ab", "wxyz", 0.25f));
    }

    [Fact]
    public void ColorWrapsTheTextInATag() =>
        Assert.Equal("<color=#FF0000FF>Red</color>", "Red".Color("#FF0000FF"));
}
