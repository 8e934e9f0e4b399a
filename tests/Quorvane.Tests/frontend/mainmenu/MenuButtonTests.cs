/*
 * Checks that a button's label measures no wider than its panel, and that it keeps the standard
 * font size exactly when it fits at that size.
 */
using System.Numerics;
using Engine.Drawing;
using Engine.Hosting;
using Quorvane.Frontend.MainMenu;

namespace Quorvane.Tests.Frontend.MainMenu;

public sealed class MenuButtonTests
{
    [Theory]
    [InlineData("Send", 1.8f)]
    [InlineData("Continue as Guest", 1.8f)]
    [InlineData("Weiter ohne Erlaubnis eines Erziehungsberechtigten", 2.6f)]
    public void ALabelStaysInsideItsPanelAndOnlyALongOneIsSetSmaller(string label, float width)
    {
        using var host = new HeadlessHost("menu button");
        using var scope = host.Enter();
        var button = MenuButton.Create("Button", label, Vector2.Zero, new Vector2(width, 0.45f));
        var text = button.GameObject.GetComponentInChildren<TextRenderer>()!;

        var measured = text.Measure().Width;
        Assert.True(measured <= width, $"\"{label}\" is {measured} wide on a panel {width} wide");
        // Measured afresh at the standard size, since the button's own text may have been resized.
        // With 0.24 kept free, a 1.8 panel holds up to 1.56.
        var natural = host.World.TextMeasurer.Measure(label, MenuButton.LabelFontSize).Width;
        Assert.Equal(natural <= width - 0.24f, text.FontSize == MenuButton.LabelFontSize);
    }
}
