namespace Engine.Core;

/// <summary>
/// One running game client: its objects, scenes, singletons, routines, clocks, input and services.
/// Several worlds may live in one process (a test runs a server and several clients side by side);
/// the one the calling code sees is <see cref="Current"/>, which a host sets while it steps its world.
/// </summary>
/// <remarks>Worlds are stepped on the main thread only. <see cref="Current"/> is per thread of execution
/// (async-local), so a host stepping world A never sees world B's statics.</remarks>
public sealed partial class World
{
    private static readonly AsyncLocal<World?> CurrentWorld = new();
    private static World? _fallback;

    // Setting an async-local builds a new execution context (72 bytes) every time; a host that makes its world
    // current once a frame from the same context gets the same result, so the pair is kept and restored instead.
    private ContextSwitch? _lastSwitch;

    private readonly Dictionary<Type, object> _services = [];
    private readonly Dictionary<object, object?> _locals = new(ReferenceEqualityComparer.Instance);

    public World(string name = "world", PlatformInfo? platform = null)
    {
        Name = name;
        Platform = platform ?? PlatformInfo.Default();
    }

    /// <summary>A label for logs and test failures.</summary>
    public string Name { get; }

    /// <summary>Facts about the device this world runs on: data folder, language, device id.</summary>
    public PlatformInfo Platform { get; }

    /// <summary>
    /// The world that statics resolve against. When no host has made a world current, a process-wide
    /// fallback world is created on first use, so tools and simple tests need no set-up.
    /// </summary>
    public static World Current
    {
        get
        {
            var world = CurrentWorld.Value;
            if (world != null)
            {
                return world;
            }

            return _fallback ??= new World("default");
        }
    }

    /// <summary>True when a host or test has made a world current on this flow of execution.</summary>
    public static bool HasCurrent => CurrentWorld.Value != null;

    /// <summary>Makes this world current until the returned scope is disposed; scopes nest.</summary>
    public Scope MakeCurrent()
    {
        var previous = CurrentWorld.Value;
        if (previous == this)
        {
            return new Scope(previous, null, null);
        }

        // Capture hands back the live context without copying it; null while the flow is suppressed.
        var from = ExecutionContext.Capture();
        var last = _lastSwitch;
        if (from != null && last != null && ReferenceEquals(last.From, from))
        {
            ExecutionContext.Restore(last.To);
            return new Scope(previous, from, last.To);
        }

        CurrentWorld.Value = this;
        var to = ExecutionContext.Capture();
        if (from == null || to == null)
        {
            return new Scope(previous, null, null);
        }

        _lastSwitch = new ContextSwitch(from, to);
        return new Scope(previous, from, to);
    }

    /// <summary>Returns this world's service of type <typeparamref name="T"/>, or null.</summary>
    public T? GetService<T>() where T : class =>
        _services.TryGetValue(typeof(T), out var service)
            ? service is ServiceSource<T> source ? source.Resolve() : (T)service
            : null;

    /// <summary>Registers (or replaces) this world's service of type <typeparamref name="T"/>.</summary>
    public void SetService<T>(T service) where T : class => _services[typeof(T)] = service;

    /// <summary>
    /// Registers (or replaces) this world's service of type <typeparamref name="T"/> as whatever
    /// <paramref name="source"/> answers at each lookup: for a service held by a scene object, which comes and goes
    /// with its scene, so the world's list of services stays in one place while the holder changes.
    /// </summary>
    public void SetServiceSource<T>(Func<T?> source) where T : class => _services[typeof(T)] = new ServiceSource<T>(source);

    /// <summary>Removes this world's service of type <typeparamref name="T"/>.</summary>
    public void RemoveService<T>() where T : class => _services.Remove(typeof(T));

    /// <summary>Returns this world's service of type <typeparamref name="T"/>, creating it on first use.</summary>
    public T GetOrAddService<T>(Func<T> create) where T : class
    {
        if (_services.TryGetValue(typeof(T), out var service))
        {
            return (T)service;
        }

        var created = create();
        _services[typeof(T)] = created;
        return created;
    }

    private sealed class ServiceSource<T>(Func<T?> resolve)
        where T : class
    {
        public T? Resolve() => resolve();
    }

    internal bool TryGetLocal(object key, out object? value) => _locals.TryGetValue(key, out value);

    internal void SetLocal(object key, object? value) => _locals[key] = value;

    internal void RemoveLocal(object key) => _locals.Remove(key);

    /// <summary>Restores the previously current world when disposed.</summary>
    public readonly struct Scope : IDisposable
    {
        private readonly World? _previous;
        private readonly ExecutionContext? _from;
        private readonly ExecutionContext? _to;

        internal Scope(World? previous, ExecutionContext? from, ExecutionContext? to)
        {
            _previous = previous;
            _from = from;
            _to = to;
        }

        public void Dispose()
        {
            // Untouched since the switch: the context from before it is exactly this one with the old world.
            // Anything else set an async-local meanwhile, which must survive, so only the world is put back.
            if (_from != null && ReferenceEquals(ExecutionContext.Capture(), _to))
            {
                ExecutionContext.Restore(_from);
                return;
            }

            CurrentWorld.Value = _previous;
        }
    }

    // The context a switch started from and the one it produced; both are immutable, so the pair can be reused.
    private sealed class ContextSwitch(ExecutionContext from, ExecutionContext to)
    {
        public ExecutionContext From { get; } = from;

        public ExecutionContext To { get; } = to;
    }
}
