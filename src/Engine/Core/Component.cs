namespace Engine.Core;

/// <summary>
/// A part of a <see cref="GameObject"/>. Made only by <see cref="GameObject.AddComponent{T}"/>, so the owner is
/// known even inside the constructor. Awake runs once, the first time the owner is active (after a template or
/// scene has been built); OnDestroy runs when the component or its object is torn down, if Awake ran.
/// </summary>
public abstract class Component : EngineObject
{
    [ThreadStatic]
    private static GameObject? _pendingOwner;

    protected Component()
        : base(_pendingOwner?.World ?? throw new InvalidOperationException("Components are made with GameObject.AddComponent."))
    {
        GameObject = _pendingOwner;
    }

    public GameObject GameObject { get; }

    public Transform Transform => GameObject.Transform;

    public override string Name
    {
        get => GameObject.Name;
        set => GameObject.Name = value;
    }

    public string Tag
    {
        get => GameObject.Tag;
        set => GameObject.Tag = value;
    }

    public bool CompareTag(string tag) => GameObject.CompareTag(tag);

    internal static GameObject? PendingOwner
    {
        get => _pendingOwner;
        set => _pendingOwner = value;
    }

    internal bool IsAwake { get; set; }

    public T? GetComponent<T>()
        where T : class => GameObject.GetComponent<T>();

    public bool TryGetComponent<T>(out T component)
        where T : class => GameObject.TryGetComponent(out component);

    public List<T> GetComponents<T>()
        where T : class => GameObject.GetComponents<T>();

    public T? GetComponentInChildren<T>(bool includeInactive = false)
        where T : class => GameObject.GetComponentInChildren<T>(includeInactive);

    public List<T> GetComponentsInChildren<T>(bool includeInactive = false)
        where T : class => GameObject.GetComponentsInChildren<T>(includeInactive);

    public T? GetComponentInParent<T>(bool includeInactive = false)
        where T : class => GameObject.GetComponentInParent<T>(includeInactive);

    internal void InvokeAwake() => Awake();

    internal void InvokeOnDestroy() => OnDestroy();

    /// <summary>Called once, when the component first finds its object active.</summary>
    protected virtual void Awake()
    {
    }

    /// <summary>Called when the component or its object is torn down, if <see cref="Awake"/> ran.</summary>
    protected virtual void OnDestroy()
    {
    }
}
