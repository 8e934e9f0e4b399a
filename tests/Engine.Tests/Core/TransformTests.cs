/*
 * Checks transform arithmetic and hierarchy rules on small parent and child pairs. World values
 * are read through the child and compared to four decimals, since rotation goes through
 * floating-point trigonometry. The later tests cover the tree itself: reparenting, refused cycles,
 * and how sibling order and active state steer component searches. Objects are made with the host
 * entered because GameObject is constructed without naming a world.
 */
using System.Numerics;
using Engine.Core;
using Engine.Hosting;

namespace Engine.Tests.Core;

public sealed class TransformTests
{
    /// <summary>
    /// A local point is scaled, then rotated, then moved. In the last row (1, 0) is doubled to (2,
    /// 0), turned by 180 degrees to (-2, 0) and moved by (1, 1) to (-1, 1). The 90 degree row takes
    /// (1, 0) to (0, 1), so positive angles turn counter-clockwise with y up.
    /// </summary>
    [Theory]
    // parent position, rotation, scale x, scale y; child local point; expected world point
    [InlineData(0f, 0f, 0f, 1f, 1f, 1f, 0f, 1f, 0f)]
    [InlineData(2f, 3f, 0f, 1f, 1f, 1f, 1f, 3f, 4f)]
    [InlineData(0f, 0f, 90f, 1f, 1f, 1f, 0f, 0f, 1f)]
    [InlineData(0f, 0f, 0f, -1f, 1f, 1f, 2f, -1f, 2f)]
    [InlineData(1f, 1f, 180f, 2f, 2f, 1f, 0f, -1f, 1f)]
    public void TransformPointComposesScaleRotationAndPosition(
        float px, float py, float rotation, float sx, float sy, float lx, float ly, float wx, float wy)
    {
        using var host = new HeadlessHost();
        using var enter = host.Enter();
        var parent = new GameObject("parent").Transform;
        parent.LocalPosition = new Vector3(px, py, 0f);
        parent.LocalRotation = rotation;
        parent.LocalScale = new Vector3(sx, sy, 1f);
        var child = new GameObject("child").Transform;
        child.SetParent(parent, worldPositionStays: false);
        // A depth of 0.5 must come through unchanged, as the parent has z 0 and z scale 1 and
        // rotation acts in the xy plane.
        child.LocalPosition = new Vector3(lx, ly, 0.5f);

        var world = child.Position;

        Assert.Equal(wx, world.X, 4);
        Assert.Equal(wy, world.Y, 4);
        Assert.Equal(0.5f, world.Z, 4);
        // Going back through the parent must give the starting local point, including for the
        // mirrored row with x scale -1.
        var back = parent.InverseTransformPoint(world);
        Assert.Equal(lx, back.X, 4);
        Assert.Equal(ly, back.Y, 4);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void SetParentKeepsWorldOrLocalPlacementAsAsked(bool worldPositionStays)
    {
        using var host = new HeadlessHost();
        using var enter = host.Enter();
        var parent = new GameObject("parent").Transform;
        parent.LocalPosition = new Vector3(5f, 0f, 0f);
        parent.LocalRotation = 90f;
        parent.LocalScale = new Vector3(2f, 2f, 1f);
        var child = new GameObject("child").Transform;
        child.LocalPosition = new Vector3(1f, 1f, 0f);
        child.LocalRotation = 10f;

        // With true the local values are recomputed: the offset (-4, 1) turned back by 90 degrees
        // is (1, 4), and halved it is (0.5, 2), with a local rotation of -80 and a scale of 0.5.
        // With false they are left as they were.
        child.SetParent(parent, worldPositionStays);

        if (worldPositionStays)
        {
            Assert.Equal(1f, child.Position.X, 4);
            Assert.Equal(1f, child.Position.Y, 4);
            Assert.Equal(10f, child.Rotation, 4);
            Assert.Equal(1f, child.LossyScale.X, 4);
        }
        else
        {
            Assert.Equal(new Vector3(1f, 1f, 0f), child.LocalPosition);
            // The child's own 10 degrees are now added to the parent's 90, and its scale of 1 is
            // multiplied by the parent's 2.
            Assert.Equal(100f, child.Rotation, 4);
            Assert.Equal(2f, child.LossyScale.X, 4);
        }

        Assert.Same(parent, child.Parent);
        Assert.Equal([child], parent.Children);
    }

    [Fact]
    public void AParentCannotMoveUnderItsOwnChild()
    {
        using var host = new HeadlessHost();
        using var enter = host.Enter();
        var parent = new GameObject("parent").Transform;
        var child = new GameObject("child").Transform;
        child.SetParent(parent);

        // Both a descendant and the transform itself are refused, since either would make a loop
        // in the hierarchy.
        Assert.Throws<InvalidOperationException>(() => parent.SetParent(child));
        Assert.Throws<InvalidOperationException>(() => parent.SetParent(parent));
    }

    [Fact]
    public void ChildrenKeepTheirOrderAndComponentSearchesFollowIt()
    {
        using var host = new HeadlessHost();
        using var enter = host.Enter();
        var root = new GameObject("root");
        var first = new GameObject("first");
        var second = new GameObject("second");
        first.Transform.SetParent(root.Transform);
        second.Transform.SetParent(root.Transform);
        // Added in the opposite order to the siblings, so the first search below can tell
        // hierarchy order from the order of creation.
        var secondRunner = second.AddComponent<Runner>();
        var firstRunner = first.AddComponent<Runner>();

        Assert.Same(firstRunner, root.GetComponentInChildren<Runner>());
        // Moving the sibling changes the search result without touching any component.
        second.Transform.SetAsFirstSibling();
        Assert.Same(secondRunner, root.GetComponentInChildren<Runner>());
        Assert.Equal([secondRunner, firstRunner], root.GetComponentsInChildren<Runner>());
        Assert.Same(second.Transform, root.Transform.Find("second"));

        second.SetActive(false);
        // The default search passes over the inactive object even though it is first in order; the
        // next line has to ask for it.
        Assert.Same(firstRunner, root.GetComponentInChildren<Runner>());
        Assert.Same(secondRunner, root.GetComponentInChildren<Runner>(includeInactive: true));
        // Null because no ancestor has the component yet. Once the root gets one, the same kind of
        // search finds it from a child.
        Assert.Null(secondRunner.GetComponentInParent<Hooks>());
        var rootHooks = root.AddComponent<Hooks>();
        Assert.Same(rootHooks, firstRunner.GetComponentInParent<Hooks>());
    }
}
