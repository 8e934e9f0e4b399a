/*
 * Checks polygon and edge colliders set up through their components. Build creates the object
 * inside a host scope and then steps the host, so the collider exists by the time it returns; In
 * runs a later query inside a new scope. The tests then compare overlap and ray results with the
 * outline in world coordinates.
 */
using System.Numerics;
using Engine.Core;
using Engine.Hosting;
using Engine.Physics;

namespace Engine.Tests.Physics;

public sealed class ShapeColliderComponentTests : IDisposable
{
    private readonly HeadlessHost _host = new("shapes");

    public void Dispose() => _host.Dispose();

    // An L-shaped floor: concave, so it is split into convex pieces that answer as one collider.
    [Theory]
    [InlineData(11.5f, 11.5f, true)]
    [InlineData(13.5f, 10.5f, true)]
    [InlineData(13.5f, 13.5f, false)]
    [InlineData(9.5f, 10.5f, false)]
    public void APolygonSitsAtItsObjectAndOffsetAndKeepsItsConcaveOutline(float x, float y, bool inside)
    {
        // Position (10, 10) and offset (0.5, 0) move the outline to x 10.5 to 14.5 and y 10 to 13.
        // Point (11.5, 11.5) is in the upright part and (13.5, 10.5) in the foot, while (13.5,
        // 13.5) is above the top and (9.5, 10.5) left of the outline.
        var polygon = Build(() =>
        {
            var holder = new GameObject("Floor") { Layer = Layers.Ship };
            holder.Transform.Position = new Vector3(10f, 10f, 1f);
            var collider = holder.AddComponent<PolygonCollider2D>();
            collider.Points = [new(0f, 0f), new(4f, 0f), new(4f, 1f), new(2f, 1f), new(2f, 3f), new(0f, 3f)];
            collider.Offset = new Vector2(0.5f, 0f);
            collider.IsTrigger = true;
            return collider;
        });

        Assert.Equal(inside, In(() => polygon.OverlapPoint(new Vector2(x, y))));
        Assert.True(polygon.Collider!.IsTrigger);
        Assert.Equal(Layers.Ship, polygon.Collider.Layer);
    }

    [Fact]
    public void ALineIsHitByCastsButHasNoInside()
    {
        var edge = Build(() =>
        {
            var holder = new GameObject("Wall") { Layer = Layers.Ship };
            var collider = holder.AddComponent<EdgeCollider2D>();
            collider.Points = [new(-2f, 2f), new(2f, 2f), new(2f, -2f), new(-2f, -2f)];
            // Loop adds the side from the last point back to the first, here x = -2, which the
            // leftward ray below must hit.
            collider.Loop = true;
            return collider;
        });

        var walls = new QueryFilter(Layers.MaskOf(Layers.Ship));
        // A miss becomes NaN, which equals neither expected coordinate, so a missed side fails the
        // assertions below.
        var (up, left) = In<(float, float)>(() => (
            Physics2D.Raycast(Vector2.Zero, Vector2.UnitY, 5f, walls, out var a) ? a.Point.Y : float.NaN,
            Physics2D.Raycast(Vector2.Zero, -Vector2.UnitX, 5f, walls, out var b) ? b.Point.X : float.NaN));

        Assert.Equal(2f, up, 3);
        Assert.Equal(-2f, left, 3);
        // The origin is surrounded by the four lines but lies on none of them, and an edge
        // collider encloses no area.
        Assert.False(In(() => edge.OverlapPoint(Vector2.Zero)));
    }

    [Fact]
    public void AnOpenLineLeavesItsLastSideOpen()
    {
        Build(() =>
        {
            var collider = new GameObject("Wall") { Layer = Layers.Ship }.AddComponent<EdgeCollider2D>();
            collider.Points = [new(-2f, 2f), new(2f, 2f), new(2f, -2f), new(-2f, -2f)];
            return collider;
        });

        var walls = new QueryFilter(Layers.MaskOf(Layers.Ship));
        // Loop is not set here, so there is no side at x = -2 and the same leftward ray leaves the
        // shape through the gap.
        Assert.False(In(() => Physics2D.Raycast(Vector2.Zero, -Vector2.UnitX, 5f, walls, out _)));
    }

    /// <summary>
    /// The result is computed before the scope is disposed, so the action may use calls that need
    /// the host's world to be current.
    /// </summary>
    private T In<T>(Func<T> action)
    {
        using (_host.Enter())
        {
            return action();
        }
    }

    private T Build<T>(Func<T> make)
    {
        T made;
        using (_host.Enter())
        {
            made = make();
        }

        // The step runs only after the scope has closed; callers rely on it when they read
        // Collider or cast rays straight afterwards.
        _host.Step();
        return made;
    }
}
