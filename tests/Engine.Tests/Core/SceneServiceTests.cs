/*
 * Checks that a world can answer a service lookup through a source delegate backed by a SceneSlot,
 * and how that source is replaced or removed.
 */
using Engine.Core;

namespace Engine.Tests.Core;

public sealed class SceneServiceTests
{
    private interface IRole;

    private sealed class Holder : IRole;

    [Fact]
    public void AServiceFromASlotAnswersTheLiveHolderOfItsOwnWorldAtEachLookup()
    {
        var slot = new SceneSlot<Holder>();
        var first = new World("first");
        var second = new World("second");
        // The delegate is asked at each lookup, so later claims and releases show without
        // registering again. One slot serves both worlds and keeps a separate holder for each.
        first.SetServiceSource<IRole>(() => slot.In(first));
        second.SetServiceSource<IRole>(() => slot.In(second));
        var a = new Holder();
        var b = new Holder();

        Assert.Null(first.GetService<IRole>());

        slot.Claim(first, a);
        Assert.Same(a, first.GetService<IRole>());
        Assert.Null(second.GetService<IRole>());

        // A newer holder takes the slot; the old one letting go afterwards leaves it with the newer.
        slot.Claim(first, b);
        // Releasing takes effect only for the current holder; a is no longer that, so b stays.
        slot.Release(first, a);
        Assert.Same(b, first.GetService<IRole>());

        slot.Release(first, b);
        Assert.Null(first.GetService<IRole>());
    }

    [Fact]
    public void ARegisteredServiceOrARemovalReplacesTheSource()
    {
        var slot = new SceneSlot<Holder>();
        var world = new World();
        world.SetServiceSource<IRole>(() => slot.In(world));
        slot.Claim(world, new Holder());
        var fake = new Holder();

        // The fixed instance wins although the slot still has a live holder.
        world.SetService<IRole>(fake);
        Assert.Same(fake, world.GetService<IRole>());

        world.SetServiceSource<IRole>(() => slot.In(world));
        // Removal drops the source as well, so the lookup gives null while the slot is still
        // claimed.
        world.RemoveService<IRole>();
        Assert.Null(world.GetService<IRole>());
    }
}
