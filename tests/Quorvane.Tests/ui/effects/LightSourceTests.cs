/*
 * Checks the fan of triangles a LightSource builds from its rays, and what the rays hit on the
 * way. Most cases are rows of one table: FanGeometry finds a row by name, lets it place colliders,
 * adds a light of radius 2 at the origin, runs one frame and hands both to the row's check. The
 * remaining tests cover the sort key of the rays, array growth, the child object that draws the
 * fan, and the walls of a built ship. Expected counts follow one rule: 24 fixed rays, plus two for
 * every corner of a shadow collider in range.
 */
using System.Numerics;
using Engine.Core;
using Engine.Diagnostics;
using Engine.Physics;
using Quorvane.Game.Ship;
using Quorvane.Game.Ship.Maps;
using Quorvane.Ui.Effects;

namespace Quorvane.Tests.Ui.Effects;

public sealed class LightSourceTests
{
    private const float R = 2f;
    /// <summary>
    /// Rays run further than the light's radius: with a factor of 1.5 they end at 3. Colliders
    /// between R and this distance can stop a ray but add no corner rays.
    /// </summary>
    private const float Reach = R * LightSource.ReachFactor;
    private const float Eps = 1e-3f;

    private static readonly GeometryCase[] Table =
    [
        new("no collider in range", Arrange: _ => { }, Check: (_, light) =>
        {
            var fan = LightFixture.Fan(light);
            Assert.Equal(24, fan.Length);
            for (var k = 0; k < 24; k++)
            {
                // Clockwise from −x, 15 degrees apart (turning clockwise is turning by a negative angle).
                var angle = -k * 15f * MathF.PI / 180f;
                // For k = 0 this is (−3, 0). For k = 6 the angle is −90 degrees and the point is
                // (0, 3), so the fan goes from left over the top.
                var expected = new Vector2(-MathF.Cos(angle), -MathF.Sin(angle)) * Reach;
                Assert.True(Vector2.Distance(expected, fan[k]) < Eps, $"Vertex {k} is {fan[k]}, expected {expected}.");
            }

            var triangles = light.Triangles;
            for (var t = 0; t < 23; t++)
            {
                // Index 0 is the centre, and triangle t joins rim vertices t + 1 and t + 2.
                Assert.Equal(new[] { 0, t + 1, t + 2 }, triangles.Slice(3 * t, 3).ToArray());
            }

            // The last triangle wraps round to rim vertex 1; without it the fan would have a gap
            // of 15 degrees.
            Assert.Equal(new[] { 0, 24, 1 }, triangles.Slice(3 * 23, 3).ToArray());
            for (var t = 0; t < 24; t++)
            {
                Assert.True(SignedArea(light, triangles.Slice(3 * t, 3)) < 0f, $"Triangle {t} does not run clockwise.");
            }
        }),
        new("one box wall in range", Arrange: f => f.AddBox(new Vector2(1.5f, 0f), new Vector2(0.5f, 1f)), Check: (_, light) =>
        {
            var fan = LightFixture.Fan(light);
            // A box has four corners with two rays each, which makes the 8.
            Assert.Equal(24 + 8, fan.Length);
            var stopped = fan.Where(v => v.Length() < Reach - Eps).ToArray();
            // Assert.All passes on an empty list, so at least one shortened ray has to be there
            // first.
            Assert.NotEmpty(stopped);
            Assert.All(stopped, v => Assert.True(BoxSurfaceDistance(v, new Vector2(1.5f, 0f), new Vector2(0.5f, 1f)) < Eps, $"{v} is not on the wall."));
        }),
        new("a trigger on a shadow layer", Arrange: f =>
        {
            // A trigger neither adds corner rays nor stops a ray, yet its no-shadow behaviour must
            // still learn that it was hit.
            var trigger = f.AddBox(new Vector2(1f, 0f), new Vector2(0.4f, 0.4f), trigger: true, name: "Lit");
            AddLit(trigger);
        }, Check: (_, light) =>
        {
            var fan = LightFixture.Fan(light);
            Assert.Equal(24, fan.Length);
            Assert.All(fan, v => Assert.Equal(Reach, v.Length(), 3));
            Assert.True(Lit("Lit").DidHit);
        }),
        new("a one-way wall that ignores this light", Arrange: f =>
        {
            var wall = f.AddBox(new Vector2(1.5f, 0f), new Vector2(0.5f, 1f));
            // The room box spans −0.5 to 0.5 and so contains the light. It is a trigger on another
            // layer and casts no shadow itself.
            var room = f.AddBox(Vector2.Zero, new Vector2(1f, 1f), layer: Layers.Default, trigger: true, name: "Room");
            var oneWay = LightSource.SceneObjectOf(wall)!.AddComponent<OneWayShadows>();
            oneWay.RoomCollider = room;
        }, Check: (_, light) =>
        {
            var fan = LightFixture.Fan(light);
            // The ignored wall still contributes its 8 corner rays; they just run through to full
            // reach.
            Assert.Equal(24 + 8, fan.Length);
            Assert.All(fan, v => Assert.Equal(Reach, v.Length(), 3));
        }),
        new("a wall wholly between R and 1.5 R", Arrange: f => f.AddBox(new Vector2(2.6f, 0f), new Vector2(0.2f, 4f)), Check: (_, light) =>
        {
            var fan = LightFixture.Fan(light);
            Assert.Equal(24, fan.Length);
            var east = fan.Single(v => MathF.Abs(v.Y) < Eps && v.X > 0f);
            Assert.Equal(2.5f, east.X, 3);
        }),
        new("a no-shadow object behind the first wall or beyond R", Arrange: f =>
        {
            // The first wall covers x from 0.9 to 1.1 and hides the smaller box behind it. The far
            // box starts 2.5 away, within reach of the rays but outside R, so it must not count as
            // hit. The near box stands in the open at 1.1.
            f.AddBox(new Vector2(1f, 0f), new Vector2(0.2f, 1f));
            AddLit(f.AddBox(new Vector2(1.5f, 0f), new Vector2(0.2f, 0.4f), name: "Behind"));
            AddLit(f.AddBox(new Vector2(-2.6f, 0f), new Vector2(0.2f, 0.4f), name: "Far"));
            AddLit(f.AddBox(new Vector2(0f, 1.2f), new Vector2(0.4f, 0.2f), name: "Near"));
        }, Check: (_, _) =>
        {
            Assert.False(Lit("Behind").DidHit);
            Assert.False(Lit("Far").DidHit);
            Assert.True(Lit("Near").DidHit);
        }),
        new("many vertices, then fewer", Arrange: f =>
        {
            for (var i = 0; i < 10; i++)
            {
                // Even the farthest crate corner, (−1.55, 1.05), is about 1.87 away and so within
                // R. All ten crates count, for 10 · 4 · 2 = 80 extra rays.
                f.AddBox(new Vector2(-1.5f + (0.3f * i), 1f), new Vector2(0.1f, 0.1f), name: "Crate");
            }
        }, Check: (f, light) =>
        {
            var longest = light.Vertices.Length;
            // The one added entry is the centre vertex.
            Assert.Equal(24 + 80 + 1, longest);
            // The buffer has room for more than ten, so an unexpected extra collider would show in
            // the count.
            var crates = new Collider2D[16];
            var count = f.Physics.OverlapCircle(Vector2.Zero, 3f, crates, QueryFilter.All);
            Assert.Equal(10, count);
            for (var i = 0; i < count; i++)
            {
                crates[i].Body.Destroy();
            }

            f.Step();
            Assert.Equal(24, light.VertCount);
            // The arrays keep their size when fewer vertices are needed, which is why readers must
            // go by VertCount.
            Assert.Equal(longest, light.Vertices.Length);
            Assert.Equal(LightSource.InitialTriangleEntries, light.Triangles.Length);
            // The first frame filled 3 · 104 = 312 entries and this one needs 72. The rest must be
            // reset to 0, which gives triangles without area; stale indices would go on drawing
            // parts of the old fan.
            Assert.All(light.Triangles[(3 * 24)..].ToArray(), entry => Assert.Equal(0, entry));
        }),
        new("MinRays changed after start", Arrange: _ => { }, Check: (f, light) =>
        {
            // The ray count is taken when the light starts, so a later change leaves the fan at
            // 24.
            light.MinRays = 8;
            f.Step();
            Assert.Equal(24, light.VertCount);
        }),
        new("a corner at the light, a hit at the light", Arrange: f => f.AddEdge(Vector2.Zero, new Vector2(1f, 0.5f), new Vector2(-0.5f, 1f)), Check: (_, light) =>
        {
            // The corner at the light gives no rays; the other two give two each.
            Assert.Equal(24 + 4, light.VertCount);
            // A corner at the light has a direction of length zero, and dividing by that length
            // would put NaN into the mesh.
            Assert.All(light.Vertices.ToArray(), v => Assert.True(float.IsFinite(v.X) && float.IsFinite(v.Y), $"{v} is not finite."));
            Assert.All(light.Uvs.ToArray(), v => Assert.True(float.IsFinite(v.X) && float.IsFinite(v.Y), $"{v} is not finite."));
        }),
        new("60 triggers in front of a wall", Arrange: f =>
        {
            for (var i = 0; i < 60; i++)
            {
                // The triggers stand at x = 0.2 to 1.38, so the ray to the east crosses all sixty
                // before it meets the wall's face at 1.8 − 0.1 = 1.7. However many hits come
                // first, the wall must still be found.
                f.AddBox(new Vector2(0.2f + (0.02f * i), 0f), new Vector2(0.005f, 0.5f), trigger: true, name: "Haze");
            }

            f.AddBox(new Vector2(1.8f, 0f), new Vector2(0.2f, 0.5f));
        }, Check: (_, light) =>
        {
            var east = LightFixture.Fan(light).Single(v => MathF.Abs(v.Y) < Eps && v.X > 0f);
            Assert.Equal(1.7f, east.X, 3);
        }),
    ];

    /// <summary>
    /// Only names are passed as theory data, since the rows hold delegates. The names must be
    /// unique, because FanGeometry looks a row up with Single.
    /// </summary>
    public static TheoryData<string> Cases => new(Table.Select(c => c.Name));

    [Theory]
    [MemberData(nameof(Cases))]
    public void FanGeometry(string name)
    {
        var geometry = Table.Single(c => c.Name == name);
        using var fixture = new LightFixture();
        // Colliders are placed before the light exists, so its first frame already sees them.
        geometry.Arrange(fixture);
        var light = fixture.AddLight(Vector2.Zero, R);
        fixture.Step();
        geometry.Check(fixture, light);
    }

    [Fact]
    public void PseudoAngleKeysRiseStrictlyClockwiseFromMinusX()
    {
        // The fixed seed makes every run test the same angles.
        var random = new Random(5309);
        var angles = new double[2000];
        for (var i = 0; i < angles.Length; i++)
        {
            angles[i] = random.NextDouble() * 2 * Math.PI;
        }

        // With the angles in rising order, the keys must rise from one to the next.
        Array.Sort(angles);
        var previous = float.NegativeInfinity;
        var previousAngle = double.NegativeInfinity;
        foreach (var angle in angles)
        {
            // Turning clockwise from −x by the angle.
            var x = (float)-Math.Cos(angle);
            var y = (float)Math.Sin(angle);
            var key = LightSource.PseudoAngle(y, x);
            Assert.InRange(key, -1f, 3f);
            // Angles closer than this can fall on the same float key, so such neighbours are not
            // compared. The first angle passes because the previous one is minus infinity.
            if (angle - previousAngle > 1e-5)
            {
                Assert.True(key > previous, $"The key {key} at {angle} rad does not rise above {previous}.");
            }

            previous = key;
            previousAngle = angle;
        }

        // The zero vector has no direction; it must give a plain 0 and not NaN.
        Assert.Equal(0f, LightSource.PseudoAngle(0f, 0f));
    }

    [Fact]
    public void ArraysGrowWhenAFrameNeedsMoreAndTheResizeIsLogged()
    {
        using var fixture = new LightFixture();
        // The warning is announced before the frame that causes it, so that the capture treats it
        // as expected.
        fixture.Log.Expect(LogLevel.Warning, "Resized triangles to: ");
        for (var i = 0; i < 80; i++)
        {
            // The pebbles run from x = −1.6 to 1.56 at height 1, close enough for all their
            // corners to lie within R.
            fixture.AddBox(new Vector2(-1.6f + (0.04f * i), 1f), new Vector2(0.01f, 0.01f), name: "Pebble");
        }

        var light = fixture.AddLight(Vector2.Zero, R);
        fixture.Step();

        var n = 24 + (80 * 8);
        Assert.Equal(n, light.VertCount);
        // With n = 24 + 640 = 664 the array grows to exactly 3 · 664 = 1992 entries, with no spare
        // room.
        Assert.Equal(3 * n, light.Triangles.Length);
        fixture.Log.AssertLogged(LogLevel.Warning, $"Resized triangles to: {3 * n}");
    }

    [Fact]
    public void TheFanFollowsTheLightAndIsDrawnOnTheLightLayer()
    {
        using var fixture = new LightFixture();
        var light = fixture.AddLight(new Vector2(4f, -3f), R);
        fixture.Step();

        var child = Assert.IsType<GameObject>(light.Child);
        Assert.Equal("LightChild", child.Name);
        Assert.Equal(LightSource.LightLayer, child.Layer);
        // The child sits at the light's x and y, but at a depth of −7.
        Assert.Equal(new Vector3(4f, -3f, -7f), child.Transform.Position);
        Assert.Equal(R, light.Mesh!.Properties.GetFloat("_LightRadius"));

        light.Transform.LocalPosition = new Vector3(1f, 1f, 0f);
        light.LightRadius = 1f;
        fixture.Step();
        Assert.Equal(new Vector3(1f, 1f, -7f), child.Transform.Position);
        Assert.Equal(1f, light.Mesh.Properties.GetFloat("_LightRadius"));
        // The lengths are 1 · 1.5 although the light stands at (1, 1), so the vertices are
        // relative to the light and not world positions.
        Assert.All(LightFixture.Fan(light), v => Assert.Equal(1.5f, v.Length(), 3));
    }

    [Fact]
    public void TheBuiltShipsHullWallsCastShadows()
    {
        using var fixture = new LightFixture();
        // The ship is built into the world the fixture has entered, so the fixture must exist
        // first.
        ShipBuilder.Build(ShipMapLoader.SpaceshipId, 2);

        // Below the hull line y = 12 in the upper corridor: straight up the light stops at the hull.
        var light = fixture.AddLight(new Vector2(1.5f, 10.6f), 5f);
        fixture.Step();

        // Straight up is one of the fixed rays, so exactly one vertex matches. From 10.6 to the
        // hull at 12 is 1.4.
        var up = LightFixture.Fan(light).Single(v => MathF.Abs(v.X) < Eps && v.Y > 0f);
        Assert.Equal(1.4f, up.Y, 3);

        var hits = new Collider2D[64];
        var shadows = fixture.Physics.OverlapCircle(Vector2.Zero, 100f, hits, new QueryFilter(Layers.MaskOf(Layers.Shadow)));
        var map = ShipMapLoader.Load(ShipMapLoader.SpaceshipId);
        // The map's own list gives the expected number, so a Ship collider that was left out or
        // put on another layer shows as a difference.
        Assert.Equal(map.Colliders.Count(c => c.Layer == ColliderLayer.Ship), shadows);
    }

    private static float SignedArea(LightSource light, ReadOnlySpan<int> triangle)
    {
        var a = light.Vertices[triangle[0]];
        var b = light.Vertices[triangle[1]];
        var c = light.Vertices[triangle[2]];
        // This is twice the signed area, and only its sign matters: negative means clockwise with
        // y pointing up. For the first open triangle, (0, 0), (−3, 0) and (−2.90, 0.78), it is −3
        // · 0.78, about −2.3.
        return ((b.X - a.X) * (c.Y - a.Y)) - ((c.X - a.X) * (b.Y - a.Y));
    }

    private static float BoxSurfaceDistance(Vector2 p, Vector2 center, Vector2 size)
    {
        // Per axis, d is how far the point lies beyond the box's side, negative when inside. For
        // the wall at (1.5, 0) sized 0.5 by 1, the point (1.25, 0.2) gives d = (0, −0.3) and
        // distance 0, while the centre gives 0.25. Taking the absolute value makes points inside
        // the box count as off the surface too.
        var d = Vector2.Abs(p - center) - (size / 2f);
        var outside = Vector2.Max(d, Vector2.Zero).Length();
        var inside = MathF.Min(MathF.Max(d.X, d.Y), 0f);
        return MathF.Abs(outside + inside);
    }

    private static void AddLit(Collider2D collider)
    {
        var owner = LightSource.SceneObjectOf(collider)!;
        owner.AddComponent<NoShadowBehaviour>();
    }

    private static NoShadowBehaviour Lit(string name) =>
        World.Current.FindObjectsOfType<NoShadowBehaviour>().Single(l => l.GameObject.Name == name);

    /// <summary>One row of the geometry table: what stands around a light of radius 2 at the origin, and what its fan must be.</summary>
    private sealed record GeometryCase(string Name, Action<LightFixture> Arrange, Action<LightFixture, LightSource> Check)
    {
        public override string ToString() => Name;
    }
}
