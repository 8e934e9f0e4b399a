/*
 * Checks how game options survive a trip through their files. Each test sets or plants a file in
 * one TestWorld's data folder, then reads it back through the static GameOptionsFiles properties.
 * A second TestWorld plays a restarted program: it begins with a fresh folder, so its options can
 * come only from the file copied there before the first read.
 */
using Quorvane.Game.Records;

namespace Quorvane.Tests.Game.Records;

public sealed class GameOptionsFilesTests
{
    [Fact]
    public void HostOptionsAreClampedOnReadAndWrittenAsTheNewestFormat()
    {
        using var world = new TestWorld();
        var options = new GameOptionsData { NumImpostors = 5, KillDistance = 7 };
        GameOptionsFiles.GameHostOptions = options;

        Assert.Equal(options.ToBytes(4).Length, File.ReadAllBytes(world.PathOf("gameHostOptions")).Length);
        // The setter stores the value as given, 5 impostors at byte 30; the limit is applied on
        // reading, where 5 becomes 3 and kill distance 7 becomes 2.
        Assert.Equal(5, File.ReadAllBytes(world.PathOf("gameHostOptions"))[30]);
        Assert.Equal(3, GameOptionsFiles.GameHostOptions.NumImpostors);
        Assert.Equal(2, GameOptionsFiles.GameHostOptions.KillDistance);

        using var restarted = new TestWorld();
        // The data folder must be created first, because File.Copy does not create directories.
        File.Copy(world.PathOf("gameHostOptions"), Path.Combine(Directory.CreateDirectory(restarted.DataFolder).FullName, "gameHostOptions"));
        Assert.Equal(3, GameOptionsFiles.GameHostOptions.NumImpostors);
    }

    [Fact]
    public void SearchOptionsAreNotClamped()
    {
        using var world = new TestWorld();
        GameOptionsFiles.GameSearchOptions = new GameOptionsData { NumImpostors = 0, MapId = GameOptionsData.MapMask };
        var saved = File.ReadAllBytes(world.PathOf("gameSearchOptions"));

        using var restarted = new TestWorld();
        Directory.CreateDirectory(restarted.DataFolder);
        File.WriteAllBytes(restarted.PathOf("gameSearchOptions"), saved);

        // Zero impostors and the full map mask would not survive the host limits, so both must
        // come back unchanged here.
        Assert.Equal(0, GameOptionsFiles.GameSearchOptions.NumImpostors);
        Assert.Equal(GameOptionsData.MapMask, GameOptionsFiles.GameSearchOptions.MapId);
    }

    [Theory]
    [InlineData("")]
    [InlineData("04 0F")]
    public void UnreadableOptionsFileGivesDefaultsAndStaysUntilSaved(string hex)
    {
        using var world = new TestWorld();
        Directory.CreateDirectory(world.DataFolder);
        var bytes = Convert.FromHexString(hex.Replace(" ", "", StringComparison.Ordinal));
        File.WriteAllBytes(world.PathOf("gameHostOptions"), bytes);

        // Comparing serialized bytes compares the contents, not the object references.
        Assert.Equal(new GameOptionsData().ToBytes(4), GameOptionsFiles.GameHostOptions.ToBytes(4));
        Assert.Equal(bytes, File.ReadAllBytes(world.PathOf("gameHostOptions")));
    }
}
