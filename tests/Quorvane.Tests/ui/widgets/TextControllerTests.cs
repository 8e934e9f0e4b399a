/*
 * Checks a text block that is drawn from two textures, one holding a character code per cell and
 * one holding the cell's colour. Make sets up a red block with a cell size of 0.5, and a host step
 * then builds the textures, scale and position that the tests read. Later changes to the text or
 * colour also show only after another step.
 */
using System.Numerics;
using Engine.Drawing;
using Quorvane.Ui.Widgets;
using Color = Engine.Drawing.Color;

namespace Quorvane.Tests.Ui.Widgets;

public sealed class TextControllerTests : IDisposable
{
    private readonly UiFixture _ui = new("textcontroller");

    public void Dispose() => _ui.Dispose();

    [Fact]
    public void BlockHasARowPerLineAndItsTopRowFirst()
    {
        var block = Make("ab\ncde");
        _ui.Host.Step();
        var codes = block.Texture!;
        // The longest line sets the width and the number of lines the height. Pixel row 0 is the
        // bottom one, so the first line sits at y = 1, and its missing third cell is filled with
        // the space code.
        Assert.Equal((3, 2), (codes.Width, codes.Height));
        Assert.Equal(Code('a'), codes.GetPixel(0, 1));
        Assert.Equal(Code('b'), codes.GetPixel(1, 1));
        Assert.Equal(TextController.SpaceCode, codes.GetPixel(2, 1));
        Assert.Equal(Code('e'), codes.GetPixel(2, 0));
        Assert.Equal(Color.Red, block.ColorTexture!.GetPixel(2, 0));
        Assert.Same(codes, block.Rend!.Properties.GetPixelTexture(TextController.InputTexProperty));
        Assert.Equal(new Vector3(0.5f * 3f, 0.5f * 2f, 0.5f), block.Transform.LocalScale);
    }

    [Fact]
    public void RebuildsOnlyOnAChangeAndHidesWhenEmpty()
    {
        var block = Make("hi");
        _ui.Host.Step();
        // The version stands still while nothing changes, and a new colour alone must raise it,
        // although the characters are the same.
        var version = block.Texture!.Version;
        _ui.Host.RunFrames(3);
        Assert.Equal(version, block.Texture.Version);

        block.Color = Color.Green;
        _ui.Host.Step();
        Assert.True(block.Texture.Version > version);
        Assert.Equal(Color.Green, block.ColorTexture!.GetPixel(1, 0));

        block.Text = "a\r\nb";
        _ui.Host.Step();
        // The line feed starts a second row. The expected width is 2 although each row shows one
        // letter.
        Assert.Equal((2, 2), (block.Texture.Width, block.Texture.Height));

        block.Text = "";
        _ui.Host.Step();
        Assert.False(block.Rend!.Visible);
    }

    [Fact]
    public void TopAlignedBlockHasItsTopLeftCornerAtItsOffset()
    {
        var block = Make("abcd", b =>
        {
            b.TopAligned = true;
            b.Offset = new Vector3(1f, 2f, -1f);
        });
        _ui.Host.Step();
        // The position is the block's centre. Four cells of 0.5 make it 2 wide and 0.5 high, so
        // the centre lies 1 right of the offset and 0.25 below it.
        Assert.Equal(new Vector3(1f + 1f, 2f - 0.25f, -1f), block.Transform.LocalPosition);
    }

    /// <summary>
    /// The code goes in the red channel as a fraction of 256, so 'a', which is 97, becomes about
    /// 0.379.
    /// </summary>
    private static Color Code(char c) => new(c / 256f, 0f, 0f, 1f);

    private TextController Make(string text, Action<TextController>? setUp = null) =>
        _ui.Make<TextController>(b =>
        {
            b.GameObject.AddComponent<MeshRenderer>();
            b.Text = text;
            b.Color = Color.Red;
            b.Scale = 0.5f;
            setUp?.Invoke(b);
        });
}
