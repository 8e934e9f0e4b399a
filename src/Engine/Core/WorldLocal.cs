namespace Engine.Core;

/// <summary>
/// A value that looks like a static but is kept separately in every <see cref="World"/>. Game statics
/// such as the local player or the ship instance are declared as <c>static readonly WorldLocal&lt;T&gt;</c>
/// so that two clients in one process never see each other's state.
/// </summary>
public sealed class WorldLocal<T>
{
    private readonly Func<T>? _initial;

    /// <param name="initial">Makes the value the first time a world reads it; default(T) when null.</param>
    public WorldLocal(Func<T>? initial = null) => _initial = initial;

    /// <summary>The value in <see cref="World.Current"/>.</summary>
    public T Value
    {
        get => Get(World.Current);
        set => Set(World.Current, value);
    }

    public T Get(World world)
    {
        if (world.TryGetLocal(this, out var value))
        {
            return (T)value!;
        }

        var initial = _initial != null ? _initial() : default!;
        world.SetLocal(this, initial);
        return initial;
    }

    public void Set(World world, T value) => world.SetLocal(this, value);

    /// <summary>Forgets the value in the current world, so the next read makes it again.</summary>
    public void Reset() => World.Current.RemoveLocal(this);
}
