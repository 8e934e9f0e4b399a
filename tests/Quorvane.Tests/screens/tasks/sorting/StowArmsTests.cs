/*
 * Checks the weapon-stowing task: which set of weapons a console shows, and how a dragged weapon
 * hangs on its hook. Open takes the console id that decides the set, and item i belongs to slot i.
 * A drop close to the hook snaps on and locks, and the step counts once every slot is filled.
 */
using System.Numerics;
using Quorvane.Core.Vocabulary;
using Quorvane.Screens.Tasks.Sorting;
using Quorvane.Testing.Minigames;

namespace Quorvane.Tests.Screens.Tasks.Sorting;

public sealed class StowArmsTests : IDisposable
{
    private readonly MinigameHarness _harness = new();

    public void Dispose() => _harness.Dispose();

    [Theory]
    [InlineData(1, true)]
    [InlineData(0, false)]
    [InlineData(2, false)]
    public void ConsoleOneShowsThePistolsAndEveryOtherTheRifles(int console, bool pistols)
    {
        var screen = Open(console);

        // Both sets are read, so a screen that showed the two together would fail as well.
        Assert.Equal(pistols, _harness.In(() => screen.GunContent.ActiveSelf));
        Assert.Equal(!pistols, _harness.In(() => screen.RifleContent.ActiveSelf));
    }

    [Fact]
    public void AHungWeaponIsLockedAndOneLetGoFarFromItsHookStaysWhereItFell()
    {
        var screen = Open(1);
        var hook = At(screen.Slots[0].TargetPosition);
        // Let go about 0.11 from the hook, the weapon must end exactly on it and be the slot's
        // occupant.
        _harness.Drag(At(screen.Items[0].Transform.Position), hook + new Vector2(0.1f, 0.05f));
        Assert.Same(screen.Items[0], screen.Slots[0].Occupant);
        Assert.Equal(hook, At(screen.Items[0].Transform.Position));

        _harness.Drag(hook, hook + new Vector2(0f, -1.5f));
        Assert.Equal(hook, At(screen.Items[0].Transform.Position));

        var from = At(screen.Items[1].Transform.Position);
        // A miss of 0.6 is too far to catch, so the slot stays empty and the weapon keeps its drop
        // point.
        var drop = At(screen.Slots[1].TargetPosition) + new Vector2(0f, -0.6f);
        _harness.Drag(from, drop);
        Assert.Null(screen.Slots[1].Occupant);
        Assert.Equal(drop.X, At(screen.Items[1].Transform.Position).X, 3);
        Assert.Equal(0, _harness.Task!.NextStepCalls);

        // Starts at 1 because item 0 is already locked; item 1 is picked up from where it fell.
        for (var i = 1; i < StowArms.ItemCount; i++)
        {
            _harness.Drag(At(screen.Items[i].Transform.Position), At(screen.Slots[i].TargetPosition));
        }

        Assert.Equal(1, _harness.Task.NextStepCalls);
    }

    private Vector2 At(Vector3 world) => new(world.X, world.Y);

    private StowArms Open(int console)
    {
        var screen = (StowArms)_harness.OpenTask(nameof(StowArms), TaskTypes.PutAwayPistols, consoleId: console)!;
        _harness.RunFor(0.4);
        return screen;
    }
}
