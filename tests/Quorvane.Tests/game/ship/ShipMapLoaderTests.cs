using Quorvane.Game.Ship.Maps;

namespace Quorvane.Tests.Game.Ship;

public sealed class ShipMapLoaderTests
{
    public static TheoryData<string> MapFiles() => [.. ShipMapLoader.MapFileNames()];

    [Theory]
    [InlineData(ShipMapLoader.SpaceshipId, false)]
    [InlineData(ShipMapLoader.MirroredSpaceshipId, true)]
    public void BothSpaceshipVariantsLoadAndPassTheValidator(byte mapId, bool mirrored)
    {
        var map = ShipMapLoader.Load(mapId);

        Assert.Equal(mapId, map.MapId);
        Assert.Equal(mirrored, map.Mirrored);
        Assert.Equal(mirrored ? -1 : 1, map.HorizontalScaleSign);
        Assert.Empty(MapValidator.Validate(map));
    }

    [Theory]
    [MemberData(nameof(MapFiles))]
    public void EveryMapFilePassesTheValidator(string name)
    {
        var map = ShipMapLoader.LoadFile(ShipMapLoader.PathOf(name));

        Assert.Equal([], MapValidator.Validate(map));
    }
}
