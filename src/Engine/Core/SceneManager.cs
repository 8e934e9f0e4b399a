using Engine.Diagnostics;

namespace Engine.Core;

/// <summary>
/// The scenes of one world, registered by name with a builder. A load asked for during a frame is applied at the
/// end of that frame, after end-of-frame destruction; one asked for between frames is applied at the start of the
/// next frame, before the frame hooks. A load destroys every object not kept by DontDestroyOnLoad (OnDisable and
/// OnDestroy run), runs the builder, wakes what it made, then raises <see cref="SceneLoaded"/> and
/// <see cref="ActiveSceneChanged"/>. A background load (<see cref="LoadSceneAsync"/>) reaches its held progress at the
/// first load point after it was asked for and is applied at the first load point at which its activation is allowed;
/// an additive one builds its scene beside the objects already there.
/// </summary>
public sealed class SceneManager
{
    private readonly World _world;
    private readonly Dictionary<string, Action> _builders = new(StringComparer.Ordinal);
    private readonly List<SceneLoadOperation> _background = [];
    private string? _pending;

    internal SceneManager(World world) => _world = world;

    /// <summary>The name of the scene loaded last; empty before the first load.</summary>
    public string ActiveSceneName { get; private set; } = "";

    /// <summary>How many single loads have begun; it moves on before the new scene's builder runs.</summary>
    public int SingleLoadCount { get; private set; }

    /// <summary>The scene waiting to be loaded, or null.</summary>
    public string? PendingSceneName => _pending;

    /// <summary>Raised after a load with the previous and the new scene name.</summary>
    public event Action<string, string>? ActiveSceneChanged;

    /// <summary>Raised after every load, single or additive, with the loaded scene's name and the mode.</summary>
    public event Action<string, LoadSceneMode>? SceneLoaded;

    /// <summary>The background loads not yet done, oldest first.</summary>
    public IReadOnlyList<SceneLoadOperation> BackgroundLoads => _background;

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

    /// <summary>Starts loading a scene in the background; it finishes at a load point once its activation is allowed.</summary>
    public SceneLoadOperation LoadSceneAsync(string name, LoadSceneMode mode = LoadSceneMode.Single)
    {
        if (!_builders.ContainsKey(name))
        {
            throw new ArgumentException($"No scene named '{name}' is registered.", nameof(name));
        }

        var operation = new SceneLoadOperation(name, mode);
        _background.Add(operation);
        return operation;
    }

    /// <summary>Makes a loaded scene the active one (what <see cref="ActiveSceneName"/> reports), raising the change event.</summary>
    public void SetActiveScene(string name)
    {
        if (string.Equals(ActiveSceneName, name, StringComparison.Ordinal))
        {
            return;
        }

        var previous = ActiveSceneName;
        ActiveSceneName = name;
        RaiseChanged(previous, name);
    }

    internal void ApplyPending()
    {
        ApplyBackground();
        while (_pending is { } name)
        {
            _pending = null;
            Load(name, LoadSceneMode.Single);
        }
    }

    private void ApplyBackground()
    {
        // Loads are applied in the order they were asked for: a held one keeps those behind it waiting.
        while (_background.Count > 0)
        {
            var operation = _background[0];
            if (!operation.AllowSceneActivation)
            {
                operation.Progress = SceneLoadOperation.HeldProgress;
                for (var i = 1; i < _background.Count; i++)
                {
                    _background[i].Progress = SceneLoadOperation.HeldProgress;
                }

                return;
            }

            _background.RemoveAt(0);
            Load(operation.SceneName, operation.Mode);
            operation.Progress = 1f;
            operation.IsDone = true;
        }
    }

    private void Load(string name, LoadSceneMode mode)
    {
        var previous = ActiveSceneName;
        if (mode == LoadSceneMode.Single)
        {
            _world.DestroyNonPersistent();
            ActiveSceneName = name;
            SingleLoadCount++;
        }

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
            SceneLoaded?.Invoke(name, mode);
        }
        catch (Exception ex)
        {
            Log.Error($"Scenes: a loaded handler for '{name}' failed: {ex}");
        }

        if (mode == LoadSceneMode.Single)
        {
            RaiseChanged(previous, name);
        }
    }

    private void RaiseChanged(string previous, string name)
    {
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
