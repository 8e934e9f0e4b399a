using Engine.Core;

namespace Quorvane.Core.Util;

/// <summary>
/// Base of the managers of which one instance lives at a time. The first instance registers itself;
/// a later duplicate destroys its own object. <see cref="Instance"/> finds or creates the instance, so it never
/// returns none. Registration is kept per world, so two clients in one process each have their own managers.
/// </summary>
public abstract class DestroyableSingleton<T> : Behaviour
    where T : DestroyableSingleton<T>, new()
{
    private static readonly WorldLocal<T?> Registered = new();

    /// <summary>When set, the registered object survives scene loads.</summary>
    public bool DontDestroy { get; set; }

    /// <summary>The live registered instance; searches the scene, then creates one, when there is none.</summary>
    public static T Instance
    {
        get
        {
            var current = Registered.Value;
            if (Exists(current))
            {
                return current!;
            }

            var found = World.Current.FindObjectOfType<T>() ?? new GameObject("New Game Object").AddComponent<T>();
            Registered.Value = found;
            return found;
        }
    }

    /// <summary>Whether a live instance is registered; never searches and never creates.</summary>
    public static bool InstanceExists => Exists(Registered.Value);

    /// <summary>
    /// When true, the object claims the registration each time it is enabled instead of once when it is created, so
    /// the first one enabled wins and one enabled later, while another is live, removes itself.
    /// </summary>
    protected virtual bool ClaimsOnEnable => false;

    protected override void Awake()
    {
        base.Awake();
        if (!ClaimsOnEnable)
        {
            Claim();
        }
    }

    protected override void OnEnable()
    {
        base.OnEnable();
        if (ClaimsOnEnable)
        {
            Claim();
        }
    }

    protected override void OnDestroy()
    {
        if (!DontDestroy && ReferenceEquals(Registered.Value, this))
        {
            Registered.Value = null;
        }

        base.OnDestroy();
    }

    /// <summary>True when this object is the registered instance; derived creation steps stop when it is not.</summary>
    protected bool IsRegisteredInstance => ReferenceEquals(Registered.Value, this);

    private void Claim()
    {
        var current = Registered.Value;
        if (!Exists(current))
        {
            Registered.Value = (T)this;
            if (DontDestroy)
            {
                DontDestroyOnLoad(GameObject);
            }
        }
        else if (!ReferenceEquals(current, this))
        {
            Destroy(GameObject);
        }
    }
}
