/*
 * Checks how the star and cloud fields spread, drift and re-enter, by stepping real components and
 * reading their item positions. Each test builds its fields inside the runner's host and steps
 * before it reads or places items. It then steps again and compares positions or mesh sizes. Add
 * returns what it builds and In only runs an action, and both enter the host first.
 */
using System.Numerics;
using Engine.Core;
using Quorvane.Core.Util;
using Quorvane.Ui.Effects.Scenery;

namespace Quorvane.Tests.Ui.Effects.Scenery;

public sealed class DriftFieldTests
{
    [Theory]
    [InlineData(25f, false)]
    [InlineData(25.01f, true)]
    public void AStillStarReentersOnlyOnceItIsBeyondTheBand(float x, bool reenters)
    {
        using var runner = new RoutineRunner();
        var stars = Add(runner, () =>
        {
            var s = new GameObject("Stars").AddComponent<StarGen>();
            s.NumStars = 1;
            return s;
        });
        // With no direction the star does not drift, so a changed X can only come from re-entry.
        In(runner, () => stars.SetDirection(Vector2.Zero));
        runner.Step();
        In(runner, () => stars.Place(0, new Vector2(x, 0f)));

        runner.Step();

        // A star at 25.01 comes back at 0.99 × 25 = 24.75, on the side it was placed. A star at
        // exactly 25 is still inside the band and keeps its position.
        Assert.Equal(reenters ? 0.99f * 25f : x, stars.Items[0].PositionX, 4);
    }

    [Theory]
    [InlineData(25f, false)]
    [InlineData(25.01f, true)]
    public void AStillCloudReentersOnlyOnceItIsBeyondTheBand(float x, bool reenters)
    {
        using var runner = new RoutineRunner();
        var clouds = Add(runner, () =>
        {
            var c = new GameObject("Clouds").AddComponent<CloudGenerator>();
            c.NumClouds = 1;
            // A rate range of zero holds the cloud still while leaving the field's direction
            // untouched.
            c.Rates = new FloatRange(0f, 0f);
            return c;
        });
        runner.Step();
        In(runner, () => clouds.Place(0, new Vector2(x, 0f)));

        runner.Step();

        // Unlike the star, a cloud at 25.01 comes back on the opposite side, at -24.75.
        Assert.Equal(reenters ? -0.99f * 25f : x, clouds.Items[0].PositionX, 4);
    }

    [Fact]
    public void WithoutADirectionCloudsSitAtTheCentreAndStarsSpreadOverTheLeftwardBandAndNothingMoves()
    {
        using var runner = new RoutineRunner();
        var (clouds, stars) = Add(runner, () =>
        {
            var c = new GameObject("Clouds").AddComponent<CloudGenerator>();
            c.SetDirection(Vector2.Zero);
            var s = new GameObject("Stars").AddComponent<StarGen>();
            s.SetDirection(Vector2.Zero);
            return (c, s);
        });
        runner.Step();
        // This is a copy, so the comparison after ten more steps is made against the old values
        // and not the live collection.
        var before = stars.Items.ToArray();
        runner.Step(10);

        Assert.All(clouds.Items, c => Assert.Equal(Vector2.Zero, new Vector2(c.PositionX, c.PositionY)));
        Assert.Equal(before, stars.Items);
        Assert.Equal(new Vector2(-1f, 0f), stars.NormDir);
        // Stars beyond 12 to the left, to the right and below show a real spread, which a cluster
        // at the centre would fail.
        Assert.Contains(stars.Items, s => s.PositionX < -12f);
        Assert.Contains(stars.Items, s => s.PositionX > 12f);
        Assert.Contains(stars.Items, s => s.PositionY < -12f);
        Assert.All(stars.Items, s => Assert.InRange(s.PositionX, -25f, 25f));
    }

    [Fact]
    public void DepthOffLeavesEveryCloudFlatAndDepthOnSpreadsThem()
    {
        using var runner = new RoutineRunner();
        var (flat, deep) = Add(runner, () =>
        {
            var f = new GameObject("Flat").AddComponent<CloudGenerator>();
            var d = new GameObject("Deep").AddComponent<CloudGenerator>();
            d.Depth = true;
            return (f, d);
        });
        runner.Step(3);

        Assert.All(flat.Mesh!.Vertices, v => Assert.Equal(0f, v.Z));
        // With four corners and two triangles to a quad, 2000 vertices and 3000 indices both come
        // to 500 quads.
        Assert.Equal(2000, flat.Mesh.Vertices.Length);
        Assert.Equal(3000, flat.Mesh.Triangles.Length);
        Assert.Contains(deep.Items, c => c.PositionZ > 1f);
    }

    [Fact]
    public void ADirectionOfLengthTwoMovesItemsTwiceAsFast()
    {
        var moves = new List<(float Star, float Cloud)>();
        foreach (var length in new[] { 1f, 2f })
        {
            // Both passes use the same seed, so they get the same random draws and differ only in
            // the length of the direction.
            using var runner = new RoutineRunner(seed: 3);
            var (clouds, stars) = Add(runner, () =>
            {
                var c = new GameObject("Clouds").AddComponent<CloudGenerator>();
                // A long field gives the measured items room to move. A re-entry between the two
                // readings would be a jump and spoil the distance.
                c.Length = 1000f;
                // (0.6, 0.8) has length 1, so the scaled direction has a length of exactly 1 or 2.
                c.SetDirection(new Vector2(0.6f, 0.8f) * length);
                var s = new GameObject("Stars").AddComponent<StarGen>();
                s.Length = 1000f;
                s.SetDirection(new Vector2(0.6f, 0.8f) * length);
                return (c, s);
            });
            runner.Step();
            var star = stars.Items[0];
            var cloud = clouds.Items[0];
            runner.Step();
            moves.Add((
                Vector2.Distance(new Vector2(star.PositionX, star.PositionY), new Vector2(stars.Items[0].PositionX, stars.Items[0].PositionY)),
                Vector2.Distance(new Vector2(cloud.PositionX, cloud.PositionY), new Vector2(clouds.Items[0].PositionX, clouds.Items[0].PositionY))));
        }

        Assert.True(moves[0].Star > 0f && moves[0].Cloud > 0f);
        Assert.Equal(2f * moves[0].Star, moves[1].Star, 4);
        Assert.Equal(2f * moves[0].Cloud, moves[1].Cloud, 4);
    }

    private static T Add<T>(RoutineRunner runner, Func<T> build)
    {
        using (runner.Host.Enter())
        {
            return build();
        }
    }

    private static void In(RoutineRunner runner, Action action)
    {
        using (runner.Host.Enter())
        {
            action();
        }
    }
}
