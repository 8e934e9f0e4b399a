using Engine.Core;
using Engine.Diagnostics;
using Engine.Testing;

namespace Engine.Tests.Core;

public sealed class WorldTests
{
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

        Assert.Equal(1, Counter.Get(a));
        Assert.Equal(2, Counter.Get(b));
    }

    [Fact]
    public void AValueUsedWithNoCurrentWorldWarnsOnce()
    {
        var stray = new WorldLocal<int>(() => 3);
        var lines = new List<LogLine>();
        var thread = new Thread(() =>
        {
            using var log = new LogCapture();
            log.Expect(LogLevel.Warning, "no current world");
            _ = stray.Value;
            stray.Value = 4;
            _ = stray.Value;
            lines.AddRange(log.Lines);
        });
        thread.Start();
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
    public void DeviceIdIsKeptInTheDataFolder()
    {
        var platform = PlatformInfo.Temporary();
        var first = platform.DeviceId;
        var again = new PlatformInfo(platform.DataFolder, "English").DeviceId;
        Assert.Equal(32, first.Length);
        Assert.Equal(first, again);
    }
}
