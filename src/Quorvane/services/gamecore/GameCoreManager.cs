using Engine.Core;

namespace GameCore;

/// <summary>
/// The console layer's one manager. This build talks to no console platform, so its managers stay empty; it exists
/// so that shared scene content naming it keeps working. A second one removes itself and the first stays registered.
/// </summary>
public sealed class GameCoreManager : Behaviour
{
    private static readonly WorldLocal<GameCoreManager?> Registered = new();

    /// <summary>The registered manager, or null.</summary>
    public static GameCoreManager? Instance
    {
        get
        {
            var current = Registered.Value;
            return Exists(current) ? current : null;
        }
    }

    public UserManager? UserManager { get; private set; }

    public NetworkManager? NetworkManager { get; private set; }

    public SaveManager? SaveManager { get; private set; }

    public LocalizationProvider? LocalizationProvider { get; set; }

    public Action? OnSuspend { get; set; }

    public Thread? DispatchJob { get; set; }

    public bool StopExecution { get; set; }

    protected override void Awake()
    {
        base.Awake();
        if (Instance != null && !ReferenceEquals(Instance, this))
        {
            Destroy(this);
            return;
        }

        Registered.Value = this;
        DontDestroyOnLoad(GameObject);
    }

    protected override void OnDestroy()
    {
        if (ReferenceEquals(Registered.Value, this))
        {
            Registered.Value = null;
        }

        base.OnDestroy();
    }
}
