using Engine.Diagnostics;

namespace Engine.Core;

/// <summary>
/// A value that looks like a static but is kept separately in every <see cref="World"/>. Game statics
/// such as the local player or the ship instance are declared as <c>static readonly WorldLocal&lt;T&gt;</c>
/// so that two clients in one process never see each other's state.
/// </summary>
public sealed class WorldLocal<T>
{
    private readonly Func<World, T>? _initial;
    private int _warned;

    /// <param name="initial">Makes the value the first time a world reads it; default(T) when null.</param>
    public WorldLocal(Func<T>? initial = null) => _initial = initial == null ? null : _ => initial();

    /// <param name="initial">Makes the value from the world that first reads it, for a value that belongs to that world.</param>
    public WorldLocal(Func<World, T> initial) => _initial = initial;

    /// <summary>
    /// The value in <see cref="World.Current"/>. Used on a thread where no world is current it resolves against the
    /// shared fallback world, which is almost always a mistake (a socket thread, or a test that forgot to enter its
    /// host), so the first such use of each value logs a warning.
    /// </summary>
    public T Value
    {
        get => Get(CurrentOrWarn());
        set => Set(CurrentOrWarn(), value);
    }

    public T Get(World world)
    {
        if (world.TryGetLocal(this, out var value))
        {
            return (T)value!;
        }

        var initial = _initial != null ? _initial(world) : default!;
        world.SetLocal(this, initial);
        return initial;
    }

    public void Set(World world, T value) => world.SetLocal(this, value);

    /// <summary>Forgets the value in the current world, so the next read makes it again.</summary>
    public void Reset() => CurrentOrWarn().RemoveLocal(this);

    private World CurrentOrWarn()
    {
        if (!World.HasCurrent && Interlocked.Exchange(ref _warned, 1) == 0)
        {
            Log.Warning($"WorldLocal<{typeof(T).Name}>: used on thread {Environment.CurrentManagedThreadId} with no current world; it resolves against the shared fallback world");
        }

        return World.Current;
    }
}
