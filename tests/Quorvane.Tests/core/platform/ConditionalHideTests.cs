/*
 * Tests the components that hide or move an object by platform, on a headless host that behaves as
 * platform 11 in these cases. The objects are built inside a build scope so that the lists are
 * filled before the components act, then frames are stepped. Hiding is judged by ActiveSelf
 * together with the updates counted on the object and on its child, and moving by the local
 * position.
 */
using System.Numerics;
using Engine.Core;
using Engine.Hosting;
using Engine.Testing;
using Quorvane.Core.Platform;

namespace Quorvane.Tests.Core.Platform;

public sealed class ConditionalHideTests
{
    /// <summary>
    /// A hide list holding 11 hides the object, and a non-empty only-show list without 11 does too.
    /// When both lists hold 11, as in the last row, the only-show list wins and the object stays
    /// active.
    /// </summary>
    [Theory]
    [InlineData(null, null, true)]
    [InlineData(new[] { 11 }, new int[0], false)]
    [InlineData(new[] { 2, 11 }, new int[0], false)]
    [InlineData(null, new[] { 2, 11 }, true)]
    [InlineData(null, new[] { 2 }, false)]
    [InlineData(new[] { 11 }, new[] { 11 }, true)]
    public void HidesTheObjectWhenCreatedOnlyWhereItsListsSay(int[]? hide, int[]? onlyShow, bool expectActive)
    {
        using var log = new LogCapture();
        using var host = new HeadlessHost("hide");
        using var scope = host.Enter();
        UpdateCounter sibling;
        UpdateCounter child;
        GameObject target;
        using (host.World.BeginBuild())
        {
            target = new GameObject("target");
            var conditional = target.AddComponent<ConditionalHide>();
            // A null list is not assigned, so the component keeps its own default; the first row
            // shows that this default leaves the object active.
            if (hide != null)
            {
                conditional.HideForPlatforms = hide;
            }

            if (onlyShow != null)
            {
                conditional.OnlyShowForPlatforms = onlyShow;
            }

            // The counter is added after the conditional component and another sits on a child, so
            // both must get no update at all when the object is hidden before its first frame.
            sibling = target.AddComponent<UpdateCounter>();
            var childObject = new GameObject("child");
            childObject.Transform.SetParent(target.Transform, worldPositionStays: false);
            child = childObject.AddComponent<UpdateCounter>();
        }

        host.RunFrames(2);

        Assert.Equal(expectActive, target.ActiveSelf);
        Assert.Equal(expectActive ? 2 : 0, sibling.Updates);
        Assert.Equal(expectActive ? 2 : 0, child.Updates);
    }

    [Fact]
    public void HiddenObjectCanBeShownAgainByOtherCode()
    {
        using var log = new LogCapture();
        using var host = new HeadlessHost("hide");
        using var scope = host.Enter();
        GameObject target;
        UpdateCounter counter;
        using (host.World.BeginBuild())
        {
            target = new GameObject("target");
            target.AddComponent<ConditionalHide>().HideForPlatforms = [RuntimePlatformIds.Android];
            counter = target.AddComponent<UpdateCounter>();
        }

        host.Step();
        // The component hides the object once, not on each enable: after this call the object
        // stays on and gets exactly the one update of the second step.
        target.SetActive(true);
        host.Step();

        Assert.True(target.ActiveSelf);
        Assert.Equal(1, counter.Updates);
    }

    [Fact]
    public void MoveKeepsThePhoneObjectWhereTheScenePutIt()
    {
        using var log = new LogCapture();
        using var host = new HeadlessHost("move");
        using var scope = host.Enter();
        var start = new Vector3(1f, 2f, 3f);
        GameObject target;
        using (host.World.BeginBuild())
        {
            target = new GameObject("target");
            target.Transform.LocalPosition = start;
            // Both entries hold a non-zero vector, so applying either one would show up as a
            // position other than (1, 2, 3).
            target.AddComponent<ConditionalMove>().MoveForPlatformsList =
            [
                new(RuntimePlatformIds.Android, new Vector3(5f, 0f, 0f)),
                new(RuntimePlatformIds.WindowsPlayer, new Vector3(0f, 5f, 0f)),
            ];
            // Added to the same object to show that it leaves the object active here.
            target.AddComponent<ConditionalStore>();
        }

        host.RunFrames(2);

        Assert.Equal(start, target.Transform.LocalPosition);
        Assert.True(target.ActiveSelf);
    }
}
