/*
 * Checks how the current world is chosen, restored and carried across threads and tasks, and how
 * WorldLocal values depend on it. MakeCurrent returns a scope, and disposing it puts back
 * whichever world was current before, or none. Worlds are built directly, without a host, because
 * no frames are run. The last test is separate and covers the device id kept on disk by
 * PlatformInfo.
 */
using Engine.Core;
using Engine.Diagnostics;
using Engine.Testing;

namespace Engine.Tests.Core;

public sealed class WorldTests
{
    /// <summary>
    /// Shared by the whole class, but each new world starts from the factory's 7.
    /// </summary>
    private static readonly WorldLocal<int> Counter = new(() => 7);

    [Fact]
    public void WorldLocalsAreSeparatePerWorld()
    {
        var a = new World("a", PlatformInfo.Temporary());
        var b = new World("b", PlatformInfo.Temporary());

        using (a.MakeCurrent())
        {
            Assert.Equal(7, Counter.Value);
            Counter.Value = 1;
        }

        using (b.MakeCurrent())
        {
            Assert.Equal(7, Counter.Value);
            Counter.Value = 2;
        }

        // Get names its world, so it works here after both scopes have closed.
        Assert.Equal(1, Counter.Get(a));
        Assert.Equal(2, Counter.Get(b));
    }

    [Fact]
    public void AValueMadeFromItsWorldIsMadeFromTheWorldThatReadsItWhicheverIsCurrent()
    {
        var owners = new WorldLocal<string>(static world => world.Name);
        var a = new World("a", PlatformInfo.Temporary());
        var b = new World("b", PlatformInfo.Temporary());

        using (a.MakeCurrent())
        {
            Assert.Equal("a", owners.Value);
            // World a is current here, yet the factory receives b, the world being read.
            Assert.Equal("b", owners.Get(b));
        }
    }

    [Fact]
    public void AValueUsedWithNoCurrentWorldWarnsOnce()
    {
        var stray = new WorldLocal<int>(() => 3);
        var lines = new List<LogLine>();
        // The lines are copied out so that the checks run on the test's thread, where a failed
        // assertion is reported normally instead of escaping from the new thread.
        var thread = new Thread(() =>
        {
            using var log = new LogCapture();
            log.Expect(LogLevel.Warning, "no current world");
            // A read, a write and another read all happen without a world, and together they must
            // produce a single warning.
            _ = stray.Value;
            stray.Value = 4;
            _ = stray.Value;
            lines.AddRange(log.Lines);
        });
        thread.Start();
        // The join must succeed before the list is read, as the other thread fills it; the limit
        // turns a hang into a failure.
        Assert.True(thread.Join(TimeSpan.FromSeconds(10)), "the reading thread never finished");

        var warning = Assert.Single(lines, l => l.Level == LogLevel.Warning);
        Assert.Contains("WorldLocal<Int32>", warning.Message, StringComparison.Ordinal);
    }

    [Fact]
    public void ScopesRestoreThePreviousWorld()
    {
        var outer = new World("outer", PlatformInfo.Temporary());
        var inner = new World("inner", PlatformInfo.Temporary());
        using (outer.MakeCurrent())
        {
            using (inner.MakeCurrent())
            {
                Assert.Same(inner, World.Current);
            }

            Assert.Same(outer, World.Current);
        }
    }

    [Fact]
    public void RepeatedSwitchesKeepTheWorldAndOtherAsyncLocalsApart()
    {
        var a = new World("a", PlatformInfo.Temporary());
        var b = new World("b", PlatformInfo.Temporary());
        var other = new AsyncLocal<string?>();

        // Each round switches from the same context as the last, so the second and later ones take the kept pair.
        for (var round = 0; round < 3; round++)
        {
            using (a.MakeCurrent())
            {
                Assert.Same(a, World.Current);
                using (b.MakeCurrent())
                {
                    Assert.Same(b, World.Current);
                }

                Assert.Same(a, World.Current);
            }

            // Checked in each round: closing the outer scope must leave no world current, or the
            // next round would start from a different context.
            Assert.False(World.HasCurrent);
        }

        // A value set inside a scope outlives the scope; only the world goes back.
        using (a.MakeCurrent())
        {
            other.Value = "inside";
        }

        Assert.False(World.HasCurrent);
        Assert.Equal("inside", other.Value);

        // A switch from a context that differs from the kept one sees that context's values, not the kept ones.
        using (a.MakeCurrent())
        {
            Assert.Equal("inside", other.Value);
        }

        // Changes the surrounding context between two switches to the same world, so reusing the
        // kept context here would bring back "inside".
        other.Value = "changed";
        using (a.MakeCurrent())
        {
            Assert.Same(a, World.Current);
            Assert.Equal("changed", other.Value);
        }

        Assert.Equal("changed", other.Value);
        Assert.False(World.HasCurrent);
    }

    [Fact]
    public async Task TheCurrentWorldFlowsIntoAwaitedWorkAndStaysOnItsOwnFlow()
    {
        var a = new World("a", PlatformInfo.Temporary());
        var b = new World("b", PlatformInfo.Temporary());
        using (a.MakeCurrent())
        {
            // Making the current world current again changes nothing, and leaving that scope keeps it current.
            using (a.MakeCurrent())
            {
            }

            var seen = await Task.Run(() =>
            {
                var inside = World.Current;
                // Switches inside the task's own flow. The caller's world must still be a after
                // the await.
                using (b.MakeCurrent())
                {
                    // World.Current is read before the scope is disposed, so the result carries b.
                    return (Inside: inside, Switched: World.Current);
                }
            });

            Assert.Same(a, seen.Inside);
            Assert.Same(b, seen.Switched);
            Assert.Same(a, World.Current);
        }
    }

    [Fact]
    public void DeviceIdIsKeptInTheDataFolder()
    {
        var platform = PlatformInfo.Temporary();
        var first = platform.DeviceId;
        // A second instance over the same folder must give the same id, which it can only get from
        // what the first one stored there.
        var again = new PlatformInfo(platform.DataFolder, "English").DeviceId;
        Assert.Equal(32, first.Length);
        Assert.Equal(first, again);
    }
}
