/*
 * Pins which Raylib messages count as harmless: the oversized glyph note does, but another FONT
 * message does not, so the prefix alone must not decide.
 */
namespace Engine.Raylib.Tests;

public sealed class RaylibLogTests
{
    [Theory]
    [InlineData("FONT: Character [0x0000007c] size is bigger than expected font size", true)]
    [InlineData("FONT: Failed to load font file", false)]
    [InlineData("GLFW: Error: 65544 Description: X11: The DISPLAY environment variable is missing", false)]
    public void OnlyTheOversizedGlyphNoteIsHarmless(string message, bool harmless) =>
        Assert.Equal(harmless, RaylibLog.IsHarmless("Raylib: " + message));
}
