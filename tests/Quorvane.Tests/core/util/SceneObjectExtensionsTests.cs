/*
 * Tests the helpers that move, turn, search and destroy scene objects, against a real world run
 * without a display. The constructor makes the host's world current, and the GameObjects built
 * afterwards land in it, where FindObjectsOfType can count them. Destruction is checked twice,
 * right after the call and again after RunFrames(1), because some effects only arrive when the
 * frame ends. Family builds the parent and children for those tests, and Marker is the component
 * they look for.
 */
using System.Numerics;
using Engine.Core;
using Engine.Hosting;
using Quorvane.Core.Util;

namespace Quorvane.Tests.Core.Util;

public sealed class SceneObjectExtensionsTests : IDisposable
{
    private readonly HeadlessHost _host = new("scene-objects");
    private readonly World.Scope _scope;

    public SceneObjectExtensionsTests()
    {
        // Must precede the creation of any GameObject, since the objects take their world from the
        // current scope.
        _scope = _host.World.MakeCurrent();
    }

    public void Dispose()
    {
        // The scope ends before the host that owns its world goes away.
        _scope.Dispose();
        _host.Dispose();
    }

    [Fact]
    public void EachCoordinateSetterChangesOnlyItsOwnCoordinate()
    {
        var parent = new GameObject("parent").Transform;
        parent.LocalPosition = new Vector3(10, 20, 30);
        var t = new GameObject("t").Transform;
        t.SetParent(parent, worldPositionStays: false);
        t.LocalPosition = new Vector3(1, 2, 3);

        t.SetLocalX(7);
        t.SetLocalY(8);
        t.SetLocalZ(9);
        Assert.Equal(new Vector3(7, 8, 9), t.LocalPosition);

        // The parent sits at (10, 20, 30), so world x and y read 10 + 7 and 20 + 8, while a world
        // z of -5 needs a local z of -35.
        t.SetWorldZ(-5);
        Assert.Equal(new Vector3(17, 28, -5), t.Position);
    }

    // The target lies at another depth as well: only the direction in the plane counts.
    [Theory]
    [InlineData(1, 1, 0, 0)]
    [InlineData(1, 0, 1, 90)]
    [InlineData(1, 0, -1, -90)]
    [InlineData(1, -1, 0, 180)]
    [InlineData(-1, 1, 0, 180)]
    [InlineData(-1, 0, 1, 270)]
    public void LookAt2dPointsTheXAxisOrAMirroredBackAtTheTarget(float scaleX, float dx, float dy, float expectedDegrees)
    {
        var t = new GameObject("t").Transform;
        t.LocalPosition = new Vector3(2, 3, 4);
        t.LocalScale = new Vector3(scaleX, 1, 1);

        t.LookAt2d(new Vector3(2 + dx, 3 + dy, 0));

        Assert.Equal(expectedDegrees, t.Rotation, 3);
    }

    [Fact]
    public void LookAt2dAtItsOwnPlaceKeepsTheRotation()
    {
        var t = new GameObject("t").Transform;
        t.LocalRotation = 33;
        var other = new GameObject("other").Transform;

        // Both objects lie at the origin, so there is no direction to turn to and the 33 degrees
        // must remain instead of falling to 0.
        t.LookAt2d(other);

        Assert.Equal(33, t.Rotation);
    }

    [Fact]
    public void DestroyChildrenOfATransformDetachesEachInPlaceThenDestroysIt()
    {
        var (parent, children) = Family(3);
        parent.Transform.LocalPosition = new Vector3(5, 0, 0);

        parent.Transform.DestroyChildren();

        // The Transform overload empties the child list at once, with no frame in between.
        Assert.Equal(0, parent.Transform.ChildCount);
        // The == of engine objects reports a destroyed object as null while the reference still
        // exists; Assert.Null would look at the reference and fail.
        Assert.All(children, c => Assert.True(c == null));
        _host.RunFrames(1);
        Assert.Empty(_host.World.FindObjectsOfType<Marker>());
    }

    [Fact]
    public void DestroyChildrenOfAComponentLeavesThemHangingUntilTheFrameEnds()
    {
        var (parent, children) = Family(2);
        var holder = parent.AddComponent<Marker>();

        holder.DestroyChildren();

        // Called on a component, the children already compare equal to null but still count as
        // children until the frame has run.
        Assert.Equal(2, parent.Transform.ChildCount);
        Assert.All(children, c => Assert.True(c == null));
        _host.RunFrames(1);
        Assert.Equal(0, parent.Transform.ChildCount);
        // The survivor is the holder on the parent itself; only the children's markers went.
        Assert.Single(_host.World.FindObjectsOfType<Marker>());
    }

    [Fact]
    public void ChildWalksGoFromTheLastChildToTheFirstAndSkipChildrenWithoutTheBehaviour()
    {
        var (parent, children) = Family(3);
        // DestroyImmediate removes the component now, so the walk below already finds c1 without a
        // Marker.
        EngineObject.DestroyImmediate(children[1].GetComponent<Marker>());
        var seen = new List<string>();
        var marked = new List<string>();

        parent.ForEachChild(c => seen.Add(c.Name));
        parent.Transform.ForEachChildBehavior<Marker>(m => marked.Add(m.GameObject.Name));

        Assert.Equal(["c2", "c1", "c0"], seen);
        Assert.Equal(["c2", "c0"], marked);
    }

    [Fact]
    public void ChildWalksMayDestroyTheChildTheyAreGiven()
    {
        var (parent, _) = Family(3);
        var count = 0;

        parent.Transform.ForEachChildBehavior<Marker>(m =>
        {
            count++;
            // The callback detaches its child, which shrinks the list during the walk. Going from
            // last to first keeps the remaining indices valid: removing index 2 leaves 0 and 1 in
            // place.
            m.Transform.SetParent(null);
        });

        Assert.Equal(3, count);
        Assert.Equal(0, parent.Transform.ChildCount);
    }

    [Fact]
    public void FindGivesTheFirstListedComponentOfTheObjectAndSetActiveReachesEveryObject()
    {
        var a = new GameObject("a");
        var b = new GameObject("b");
        var list = new List<Marker> { a.AddComponent<Marker>(), b.AddComponent<Marker>(), b.AddComponent<Marker>() };

        // The argument is a GameObject, not a predicate, so this is the extension and not List's
        // own Find. Object b has two markers, at index 1 and 2, and the earlier one wins.
        Assert.Same(list[1], list.Find(b));
        Assert.Null(list.Find(new GameObject("c")));

        list.SetAllSceneObjectsActive(false);
        Assert.False(a.ActiveSelf);
        Assert.False(b.ActiveSelf);
    }

    [Fact]
    public void DestroyAllDestroysEveryListedObjectAndEmptiesTheList()
    {
        var a = new GameObject("a");
        var b = new GameObject("b");
        var list = new List<Marker> { a.AddComponent<Marker>(), b.AddComponent<Marker>() };
        // The list still holds the marker of b, which is already gone, so DestroyAll has to cope
        // with dead entries.
        EngineObject.DestroyImmediate(b);

        list.DestroyAll();

        Assert.Empty(list);
        Assert.True(a == null);
        _host.RunFrames(1);
        Assert.Empty(_host.World.FindObjectsOfType<Marker>());
    }

    /// <summary>
    /// Children are named c0, c1 and so on in sibling order, and each carries a Marker; the parent
    /// has none, so marker counts refer to children alone.
    /// </summary>
    private static (GameObject Parent, List<GameObject> Children) Family(int count)
    {
        var parent = new GameObject("parent");
        var children = new List<GameObject>();
        for (var i = 0; i < count; i++)
        {
            var child = new GameObject("c" + i);
            child.AddComponent<Marker>();
            child.Transform.SetParent(parent.Transform);
            children.Add(child);
        }

        return (parent, children);
    }

    private sealed class Marker : Behaviour
    {
    }
}
