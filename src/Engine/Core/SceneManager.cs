using Engine.Diagnostics;

namespace Engine.Core;

/// <summary>
/// The scenes of one world, registered by name with a builder. A load asked for during a frame is applied at the
/// end of that frame, after end-of-frame destruction; one asked for between frames is applied at the start of the
/// next frame, before the frame hooks. A load destroys every object not kept by DontDestroyOnLoad (OnDisable and
/// OnDestroy run), runs the builder, wakes what it made, then raises <see cref="ActiveSceneChanged"/>.
/// </summary>
public sealed class SceneManager
{
    private readonly World _world;
    private readonly Dictionary<string, Action> _builders = new(StringComparer.Ordinal);
    private string? _pending;

    internal SceneManager(World world) => _world = world;

    /// <summary>The name of the scene loaded last; empty before the first load.</summary>
    public string ActiveSceneName { get; private set; } = "";

    /// <summary>The scene waiting to be loaded, or null.</summary>
    public string? PendingSceneName => _pending;

    /// <summary>Raised after a load with the previous and the new scene name.</summary>
    public event Action<string, string>? ActiveSceneChanged;

    /// <summary>Registers (or replaces) the builder of a scene; it makes the scene's objects in the current world.</summary>
    public void Register(string name, Action build)
    {
        ArgumentException.ThrowIfNullOrEmpty(name);
        _builders[name] = build;
    }

    public bool IsRegistered(string name) => _builders.ContainsKey(name);

    /// <summary>Asks for a scene; a later request before it is applied replaces this one.</summary>
    public void LoadScene(string name)
    {
        if (!_builders.ContainsKey(name))
        {
            throw new ArgumentException($"No scene named '{name}' is registered.", nameof(name));
        }

        _pending = name;
    }

    internal void ApplyPending()
    {
        while (_pending is { } name)
        {
            _pending = null;
            var previous = ActiveSceneName;
            _world.DestroyNonPersistent();
            ActiveSceneName = name;
            using (_world.BeginBuild())
            {
                try
                {
                    _builders[name]();
                }
                catch (Exception ex)
                {
                    Log.Error($"Scenes: building '{name}' failed: {ex}");
                }
            }

            try
            {
                ActiveSceneChanged?.Invoke(previous, name);
            }
            catch (Exception ex)
            {
                Log.Error($"Scenes: a change handler for '{name}' failed: {ex}");
            }
        }
    }
}
