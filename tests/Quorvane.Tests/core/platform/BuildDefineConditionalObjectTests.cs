/*
 * Checks that BuildDefineConditionalObject leaves its object active only while IsDefined is true.
 * Each test enters a headless host, builds the object through Build, steps frames, then reads both
 * ActiveSelf and the UpdateCounter beside it, so an object that is flagged off but still updated
 * would be caught. The host is entered first because new GameObject is given no world of its own.
 */
using Engine.Core;
using Engine.Hosting;
using Engine.Testing;
using Quorvane.Core.Platform;

namespace Quorvane.Tests.Core.Platform;

public sealed class BuildDefineConditionalObjectTests
{
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void ObjectIsActiveWhenCreatedExactlyWhenItsFlagIsDefined(bool isDefined)
    {
        using var log = new LogCapture();
        using var host = new HeadlessHost("define");
        using var scope = host.Enter();
        var (target, counter) = Build(host, isDefined);

        host.RunFrames(2);

        Assert.Equal(isDefined, target.ActiveSelf);
        // Two frames ran, so an object that stays on counts 2 and one switched off before its
        // first frame counts 0.
        Assert.Equal(isDefined ? 2 : 0, counter.Updates);
    }

    [Fact]
    public void UndefinedObjectTurnsItselfOffWhenOtherCodeEnablesIt()
    {
        using var log = new LogCapture();
        using var host = new HeadlessHost("define");
        using var scope = host.Enter();
        var (target, counter) = Build(host, isDefined: false);
        host.Step();

        // No frame runs between this call and the next assert, so the object must turn itself off
        // within SetActive.
        target.SetActive(true);

        Assert.False(target.ActiveSelf);
        host.RunFrames(2);
        Assert.False(target.ActiveSelf);
        Assert.Equal(0, counter.Updates);
    }

    [Fact]
    public void DefinedObjectCanBeSwitchedOffAndOnNormally()
    {
        using var log = new LogCapture();
        using var host = new HeadlessHost("define");
        using var scope = host.Enter();
        var (target, counter) = Build(host, isDefined: true);
        host.Step();

        target.SetActive(false);
        host.Step();
        target.SetActive(true);
        host.Step();

        Assert.True(target.ActiveSelf);
        // One update before the switch-off, none while off and one after it gives 2; the first
        // enable and the second give 2 enables.
        Assert.Equal(2, counter.Updates);
        Assert.Equal(2, counter.Enables);
    }

    private static (GameObject Target, UpdateCounter Counter) Build(HeadlessHost host, bool isDefined)
    {
        // The flag is set after AddComponent, so the build scope has to hold back the component's
        // start until the flag is in place.
        using (host.World.BeginBuild())
        {
            var target = new GameObject("target");
            target.AddComponent<BuildDefineConditionalObject>().IsDefined = isDefined;
            return (target, target.AddComponent<UpdateCounter>());
        }
    }
}
