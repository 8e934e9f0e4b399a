namespace Engine.Tests;

public sealed class LayerTests
{
    /// <summary>The engine's tests and their support stand below the game, so the game never reaches here.</summary>
    [Fact]
    public void TheOutputHoldsNoGame() =>
        Assert.False(File.Exists(Path.Combine(AppContext.BaseDirectory, "Quorvane.dll")), "Quorvane.dll reached the engine's tests");
}
