/*
 * Exercises HeadlessHost, which steps a world frame by frame without a display. The tests cover
 * running until a condition holds or a frame budget runs out, who deletes the data folder, and
 * when the host's world is the current one.
 */
using Engine.Core;
using Engine.Hosting;

namespace Engine.Tests.Hosting;

public sealed class HeadlessHostTests
{
    [Fact]
    public void RunUntilStopsAsSoonAsTheConditionHolds()
    {
        using var host = new HeadlessHost();

        host.RunUntil(() => Time.FrameCount == 4, maxFrames: 10, "frame four");

        Assert.Equal(4, host.World.Time.FrameCount);
    }

    [Fact]
    public void RunUntilNamesWhatNeverHappened()
    {
        using var host = new HeadlessHost();

        // The one-second limit is counted in simulated frames, 30 to the second, so the test does
        // not wait in real time.
        var error = Assert.Throws<TimeoutException>(() => host.RunUntil(() => false, TimeSpan.FromSeconds(1), "the door opening"));

        Assert.Contains("the door opening did not happen within 30 frames", error.Message, StringComparison.Ordinal);
        Assert.Equal(30, host.World.Time.FrameCount);
    }

    [Fact]
    public void ATemporaryDataFolderIsRemovedOnDisposeButAGivenOneIsKept()
    {
        var given = PlatformInfo.Temporary();
        string temporary;
        // The inner block disposes the host before the folder is checked, so the path is kept in a
        // variable outside it.
        using (var host = new HeadlessHost())
        {
            temporary = host.World.Platform.DataFolder;
            _ = host.World.Platform.DeviceId;
            Assert.True(Directory.Exists(temporary));
        }

        using (var host = new HeadlessHost(platform: given))
        {
            _ = host.World.Platform.DeviceId;
        }

        Assert.False(Directory.Exists(temporary));
        Assert.True(Directory.Exists(given.DataFolder));
        // The host leaves a folder it was given, so the test has to delete it.
        Directory.Delete(given.DataFolder, recursive: true);
    }

    [Fact]
    public void TheWorldIsCurrentWhileSteppingAndNotAfter()
    {
        using var host = new HeadlessHost();
        World? seen = null;
        host.World.AddFrameHook(() => seen = World.Current);

        host.Step();

        Assert.Same(host.World, seen);
        // Current is read only if there is one; otherwise null is compared, which also differs
        // from the host's world.
        Assert.NotSame(host.World, World.HasCurrent ? World.Current : null);
    }
}
