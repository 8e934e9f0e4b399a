/*
 * Draws each map known to ShipMapLoader to a PNG in the map-images folder beside the test
 * binaries, where the pictures stay for viewing.
 */
using Quorvane.Game.Ship.Maps;
using Quorvane.Testing.Maps;

namespace Quorvane.Tests.Game.Ship;

public sealed class MapPainterTests
{
    public static string ImageFolder => Path.Combine(AppContext.BaseDirectory, "map-images");

    public static TheoryData<byte> MapIds() => [.. ShipMapLoader.MapIds];

    [Theory]
    [MemberData(nameof(MapIds))]
    public void DrawsEveryShipMapToAnImage(byte mapId)
    {
        var map = ShipMapLoader.Load(mapId);
        var path = Path.Combine(ImageFolder, $"map-{mapId}.png");

        MapPainter.Save(map, path);

        // FileInfo.Length throws if the file is missing, so this check covers that case as well.
        Assert.True(new FileInfo(path).Length > 1000, $"{path} is too small to hold a map picture");
    }
}
