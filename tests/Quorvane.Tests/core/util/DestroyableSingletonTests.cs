/*
 * Checks that a singleton component belongs to the engine world that is current when it is asked
 * for. InstanceExists only looks, while Instance creates the component if none is alive. Each test
 * therefore makes a host's world current before it touches Manager, an empty subclass.
 */
using Engine.Core;
using Engine.Hosting;
using Quorvane.Core.Util;

namespace Quorvane.Tests.Core.Util;

public sealed class DestroyableSingletonTests
{
    [Fact]
    public void FirstInstanceRegistersAndALaterDuplicateDestroysItsOwnObject()
    {
        using var host = new HeadlessHost("singleton");
        using var scope = host.World.MakeCurrent();
        Assert.False(Manager.InstanceExists);

        var first = new GameObject("first").AddComponent<Manager>();
        var duplicateObject = new GameObject("second");
        duplicateObject.AddComponent<Manager>();
        host.RunFrames(1);

        Assert.Same(first, Manager.Instance);
        // The variable still holds a reference, so it can equal null only through an overloaded
        // operator; Assert.Null would fail here.
        Assert.True(duplicateObject == null);
    }

    [Fact]
    public void InstanceMakesOneWhenTheSceneHasNoneAndKeepsIt()
    {
        using var host = new HeadlessHost("singleton");
        using var scope = host.World.MakeCurrent();

        var made = Manager.Instance;
        Assert.True(Manager.InstanceExists);
        Assert.Same(made, Manager.Instance);
        Assert.Single(host.World.FindObjectsOfType<Manager>());
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void ADestroyedInstanceCountsAsAbsent(bool dontDestroy)
    {
        using var host = new HeadlessHost("singleton");
        using var scope = host.World.MakeCurrent();
        var first = Manager.Instance;
        first.DontDestroy = dontDestroy;

        EngineObject.Destroy(first.GameObject);
        // Absence must show at once, before any frame has run after the Destroy call.
        Assert.False(Manager.InstanceExists);
        host.RunFrames(1);

        var next = Manager.Instance;
        Assert.NotSame(first, next);
        Assert.True(Manager.InstanceExists);
    }

    [Fact]
    public void EachWorldHasItsOwnInstance()
    {
        using var a = new HeadlessHost("a");
        using var b = new HeadlessHost("b");
        Manager inA;
        using (a.World.MakeCurrent())
        {
            inA = Manager.Instance;
        }

        using (b.World.MakeCurrent())
        {
            Assert.False(Manager.InstanceExists);
            // The instance in the other world is still alive, yet this one must be newly made.
            Assert.NotSame(inA, Manager.Instance);
        }
    }

    private sealed class Manager : DestroyableSingleton<Manager>;
}
