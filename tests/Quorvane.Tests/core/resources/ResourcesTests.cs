/*
 * Checks that an asset is registered once for all worlds but built and cached by each world
 * separately. Each test registers a builder under a path, then loads it from one or more worlds
 * made current in turn.
 */
using Engine.Core;
using Assets = Quorvane.Core.Resources.Resources;

namespace Quorvane.Tests.Core.Resources;

public sealed class ResourcesTests
{
    [Fact]
    public void AnAssetIsBuiltOncePerWorldAndLoadsOnlyAsItsOwnType()
    {
        var builds = 0;
        // Registrations outlive a single world, so a random path keeps this test apart from others
        // in the same process.
        var path = "Tests/" + Guid.NewGuid().ToString("N");
        Assets.Register(path, () => new List<int> { ++builds });

        using (new World("a").MakeCurrent())
        {
            var first = Assets.Load<List<int>>(path);
            Assert.Same(first, Assets.Load<List<int>>(path));
            Assert.Null(Assets.Load<string>(path));
        }

        using (new World("b").MakeCurrent())
        {
            // The second world ran the builder again, so its list holds 2. The failed load as a
            // string did not cause a build of its own.
            Assert.Equal([2], Assets.Load<List<int>>(path)!);
            Assert.Null(Assets.Load<List<int>>(path + "/missing"));
        }
    }

    [Fact]
    public void AWorldMayReplaceOrRemoveAnAssetForItselfAlone()
    {
        var path = "Tests/" + Guid.NewGuid().ToString("N");
        Assets.Register(path, () => "built in");

        using (new World("replacing").MakeCurrent())
        {
            Assert.Equal("built in", Assets.Load<string>(path));
            // Replace takes effect although the asset was already loaded, and a builder that
            // returns null removes it for this world.
            Assets.Replace(path, () => null);
            Assert.Null(Assets.Load<string>(path));
        }

        using (new World("other").MakeCurrent())
        {
            Assert.Equal("built in", Assets.Load<string>(path));
        }
    }
}
