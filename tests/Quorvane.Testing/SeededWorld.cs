using Engine.Core;
using Quorvane.Core.Util;

namespace Quorvane.Testing;

/// <summary>
/// A fresh world, current until disposed, with its uniform and hash random sources seeded, so a test's
/// draws replay and never touch another test's world.
/// </summary>
public sealed class SeededWorld : IDisposable
{
    private readonly World.Scope _scope;

    public SeededWorld(int seed, string name = "test")
    {
        World = new World(name, PlatformInfo.Temporary());
        _scope = World.MakeCurrent();
        UniformRandom.Seed(seed);
        HashRandom.Reseed(unchecked((uint)seed));
    }

    public World World { get; }

    public void Dispose() => _scope.Dispose();
}
