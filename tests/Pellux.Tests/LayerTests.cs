namespace Pellux.Tests;

public sealed class LayerTests
{
    /// <summary>The transport's tests and their support stand below the engine and the game, so neither reaches here.</summary>
    [Theory]
    [InlineData("Quorvane.dll")]
    [InlineData("Engine.dll")]
    public void TheOutputHoldsNoHigherLayer(string assembly) =>
        Assert.False(File.Exists(Path.Combine(AppContext.BaseDirectory, assembly)), $"{assembly} reached the transport's tests");
}
