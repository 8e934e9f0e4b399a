/*
 * Pins the mapping between layer names, layer indices and masks that hold one bit per layer. The
 * tests go from name to index and back, combine names into masks and read them with Contains, then
 * try unknown names, indices just outside 0 to 31 and the top bit.
 */
using Engine.Physics;

namespace Engine.Tests.Physics;

public sealed class LayersTests
{
    [Theory]
    [InlineData("Default", Layers.Default)]
    [InlineData("UI", Layers.UI)]
    [InlineData("Ship", Layers.Ship)]
    [InlineData("Objects", Layers.Objects)]
    [InlineData("ShortObjects", Layers.ShortObjects)]
    [InlineData("Players", Layers.Players)]
    [InlineData("Ghost", Layers.Ghost)]
    [InlineData("Shadow", Layers.Shadow)]
    [InlineData("IlluminatedBlocking", Layers.IlluminatedBlocking)]
    [InlineData("UICollide", Layers.UICollide)]
    public void NamedLayersMapBothWays(string name, int index)
    {
        Assert.Equal(index, Layers.IndexOf(name));
        Assert.Equal(name, Layers.NameOf(index));
        Assert.Equal(1 << index, Layers.GetMask(name));
    }

    [Fact]
    public void LayerNamesAreDistinct()
    {
        // Layers without a name return an empty string and are dropped first, as several of them
        // would look like duplicates.
        var named = Enumerable.Range(0, Layers.Count).Select(Layers.NameOf).Where(n => n.Length > 0).ToList();
        Assert.Equal(named.Count, named.Distinct().Count());
    }

    [Theory]
    [InlineData("ship")]
    [InlineData("")]
    [InlineData("Nowhere")]
    public void UnknownNamesHaveNoIndexAndNoMask(string name)
    {
        Assert.Equal(-1, Layers.IndexOf(name));
        // A valid name beside the bad one does not save the call: it throws instead of returning a
        // partial mask. The "ship" case shows that lookup is case-sensitive.
        Assert.Throws<ArgumentException>(() => Layers.GetMask("Ship", name));
    }

    [Fact]
    public void MaskOfSeveralNamesHasExactlyTheirBits()
    {
        var mask = Layers.GetMask("Shadow", "Objects", "IlluminatedBlocking");

        for (var layer = 0; layer < Layers.Count; layer++)
        {
            var expected = layer is Layers.Shadow or Layers.Objects or Layers.IlluminatedBlocking;
            Assert.Equal(expected, Layers.Contains(mask, layer));
        }
    }

    [Theory]
    [InlineData(-1)]
    [InlineData(32)]
    public void OutOfRangeLayersAreRejected(int layer)
    {
        Assert.Throws<ArgumentOutOfRangeException>(() => Layers.MaskOf(layer));
        // C# uses only the low five bits of an int shift count, so 1 << 32 equals 1 << 0; without
        // a range check, layer 32 would seem to be in the mask.
        Assert.False(Layers.Contains(Layers.Everything, layer));
        Assert.Equal(string.Empty, Layers.NameOf(layer));
    }

    [Fact]
    public void TopLayerUsesTheSignBit()
    {
        // Bit 31 makes the mask negative, so a membership test has to compare with zero for
        // inequality, not for greater than.
        Assert.Equal(int.MinValue, Layers.MaskOf(31));
        Assert.True(Layers.Contains(Layers.Everything, 31));
        Assert.False(Layers.Contains(~int.MinValue, 31));
    }
}
