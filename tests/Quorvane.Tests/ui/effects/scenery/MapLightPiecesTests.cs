using System.Numerics;
using System.Text.Json.Nodes;
using Engine.Drawing;
using Quorvane.Game.Ship;
using Quorvane.Game.Ship.Maps;
using Quorvane.Ui.Effects;
using Quorvane.Ui.Effects.Scenery;

namespace Quorvane.Tests.Ui.Effects.Scenery;

/// <summary>
/// One-way walls and lit-only shapes as a map file gives them, built into the ship and seen by a real light. No
/// shipped map places one yet, so the spaceship's file with one of each added stands in.
/// </summary>
public sealed class MapLightPiecesTests
{
    private const float R = 2f;
    private const float Eps = 1e-3f;

    /// <summary>A one-way wall across the cafeteria's east doorway, and a small lit-only square inside the cafeteria.</summary>
    private static ShipMapData Map(bool ignoreImpostor) =>
        ShipMapLoader.Parse(WithPieces(ignoreImpostor).ToJsonString(), "spaceship with light pieces");

    private static JsonNode WithPieces(bool ignoreImpostor)
    {
        var node = JsonNode.Parse(File.ReadAllText(ShipMapLoader.PathOf("spaceship")))!;
        node["OneWayWalls"] = JsonNode.Parse($$"""
            [{ "Points": [[7, -1], [7, 1]], "Room": "Cafeteria", "IgnoreImpostor": {{(ignoreImpostor ? "true" : "false")}} }]
            """);
        node["LitOnlyObjects"] = JsonNode.Parse("""
            [{ "Room": "Cafeteria", "Outline": [[2.8, 2.8], [3.2, 2.8], [3.2, 3.2], [2.8, 3.2]], "Color": "#FFD040FF" }]
            """);
        return node;
    }

    [Theory]
    [InlineData(false, false, 6f, false)]
    [InlineData(false, false, 8f, true)]
    [InlineData(true, false, 8f, true)]
    [InlineData(true, true, 8f, false)]
    [InlineData(false, true, 8f, true)]
    public void AOneWayWallCastsOnlyForLightsOutsideItsRoom(bool impostor, bool ignoreImpostor, float lightX, bool blocked)
    {
        using var fixture = new LightFixture();
        var map = Map(ignoreImpostor);
        Assert.Empty(MapValidator.Validate(map));
        var root = ShipScenery.Dress(ShipBuilder.Build(map, 2));
        fixture.AddLocalPlayer(impostor);
        var light = fixture.AddLight(new Vector2(lightX, 0f), R);
        fixture.Step();

        Assert.Single(root.GetComponentsInChildren<OneWayShadows>(includeInactive: true));

        // The ray from the light toward the doorway at x = 7, one unit away.
        var towardWall = MathF.Sign(7f - lightX);
        var ray = LightFixture.Fan(light).Single(v => MathF.Abs(v.Y) < Eps && MathF.Sign(v.X) == towardWall);
        Assert.Equal(blocked ? 1f : R * LightSource.ReachFactor, MathF.Abs(ray.X), 3);
    }

    [Fact]
    public void ALitOnlyShapeShowsInTheLightOnlyAndEverywhereToTheDead()
    {
        using var fixture = new LightFixture();
        var root = ShipScenery.Dress(ShipBuilder.Build(Map(ignoreImpostor: false), 2));
        var player = fixture.AddLocalPlayer();
        var light = fixture.AddLight(new Vector2(2f, 3f), R);
        var shape = root.GetComponentsInChildren<NoShadowBehaviour>(includeInactive: true).Single();
        Assert.Equal(ShipBuilder.ToColor(new MapColor(0xFF, 0xD0, 0x40, 0xFF)), ((ShapeRenderer)shape.Rend!).Shapes[0].Color);

        fixture.Step(2);
        Assert.True(shape.Rend!.IsDrawn);

        // Far across the cafeteria, out of the light's reach.
        light.Transform.LocalPosition = new Vector3(-5f, -4f, 0f);
        fixture.Step(2);
        Assert.False(shape.Rend.IsDrawn);

        player.Data!.IsDead = true;
        fixture.Step();
        Assert.True(shape.Rend.IsDrawn);
    }

    [Fact]
    public void TheMirroredMapMirrorsTheLightPieces()
    {
        var map = Map(ignoreImpostor: false);
        var mirrored = ShipMapMirror.Mirror(map);

        Assert.Equal(map.OneWayWalls[0].Points.Select(p => -p.X).Reverse(), mirrored.OneWayWalls[0].Points.Select(p => p.X));
        Assert.Equal(map.LitOnlyObjects[0].Outline.Select(p => -p.X).Reverse(), mirrored.LitOnlyObjects[0].Outline.Select(p => p.X));
        Assert.Empty(MapValidator.Validate(mirrored));
    }

    [Fact]
    public void NoShippedMapPlacesALightPieceYet()
    {
        Assert.All(ShipMapLoader.MapIds.Select(ShipMapLoader.Load), m => Assert.Empty(m.OneWayWalls.Cast<object>().Concat(m.LitOnlyObjects)));
    }
}
