namespace Engine.Core;

/// <summary>
/// A named object of the scene: a transform in the hierarchy and an ordered list of components.
/// Created in <see cref="World.Current"/> unless a world is given. Main thread only.
/// </summary>
public sealed class GameObject : EngineObject
{
    private readonly List<Component> _components = [];
    private string _name;
    private int _layer;

    public GameObject(string name = "GameObject")
        : this(World.Current, name)
    {
    }

    public GameObject(World world, string name = "GameObject")
        : base(world)
    {
        _name = name;
        world.Register(this);
        Transform = AddComponent<Transform>();
    }

    public override string Name
    {
        get => _name;
        set => _name = value;
    }

    /// <summary>Free text the game compares with <see cref="CompareTag"/>; "Untagged" by default.</summary>
    public string Tag { get; set; } = "Untagged";

    /// <summary>The layer number, 0 to 31; cameras and physics filter by it.</summary>
    public int Layer
    {
        get => _layer;
        set
        {
            ArgumentOutOfRangeException.ThrowIfNegative(value);
            ArgumentOutOfRangeException.ThrowIfGreaterThan(value, 31);
            _layer = value;
        }
    }

    public Transform Transform { get; }

    /// <summary>The object's own active flag, whatever its parents say.</summary>
    public bool ActiveSelf { get; private set; } = true;

    /// <summary>True when this object and every parent are active; only then do its components get calls.</summary>
    public bool ActiveInHierarchy { get; internal set; } = true;

    /// <summary>Set by <see cref="EngineObject.DontDestroyOnLoad"/> on a root: the hierarchy survives scene loads.</summary>
    public bool IsPersistent { get; internal set; }

    public IReadOnlyList<Component> Components => _components;

    /// <summary>The live list, for engine passes that copy it without allocating.</summary>
    internal List<Component> ComponentList => _components;

    public bool CompareTag(string tag) => string.Equals(Tag, tag, StringComparison.Ordinal);

    /// <summary>
    /// Activates or deactivates the object. Deactivation calls OnDisable on the enabled behaviours of this object and
    /// of its children that were active, and stops their routines; activation wakes components not yet awake and calls OnEnable.
    /// </summary>
    public void SetActive(bool value)
    {
        if (ActiveSelf == value || IsTornDown)
        {
            return;
        }

        ActiveSelf = value;
        World.RefreshActivation(this);
    }

    /// <summary>Adds a component; it wakes (Awake, OnEnable) at once when the object is active and no template is being built.</summary>
    public T AddComponent<T>()
        where T : Component, new()
    {
        Component.PendingOwner = this;
        T component;
        try
        {
            component = new T();
        }
        finally
        {
            Component.PendingOwner = null;
        }

        Attach(component);
        return component;
    }

    /// <summary>Adds a component of a runtime type, which needs a public parameterless constructor.</summary>
    public Component AddComponent(Type type)
    {
        if (!typeof(Component).IsAssignableFrom(type))
        {
            throw new ArgumentException($"{type.Name} is not a component.", nameof(type));
        }

        Component.PendingOwner = this;
        Component component;
        try
        {
            component = (Component)Activator.CreateInstance(type)!;
        }
        finally
        {
            Component.PendingOwner = null;
        }

        Attach(component);
        return component;
    }

    /// <summary>The first live component assignable to <typeparamref name="T"/>, or null.</summary>
    public T? GetComponent<T>()
        where T : class
    {
        foreach (var component in _components)
        {
            if (component is T match && !component.IsDestroyRequested)
            {
                return match;
            }
        }

        return null;
    }

    public bool TryGetComponent<T>(out T component)
        where T : class
    {
        component = GetComponent<T>()!;
        return component != null;
    }

    public List<T> GetComponents<T>()
        where T : class
    {
        var result = new List<T>();
        GetComponents(result);
        return result;
    }

    /// <summary>Appends this object's live components of type <typeparamref name="T"/> to <paramref name="results"/>.</summary>
    public void GetComponents<T>(List<T> results)
        where T : class
    {
        foreach (var component in _components)
        {
            if (component is T match && !component.IsDestroyRequested)
            {
                results.Add(match);
            }
        }
    }

    /// <summary>Searches this object, then its children depth first; inactive objects are skipped unless asked.</summary>
    public T? GetComponentInChildren<T>(bool includeInactive = false)
        where T : class
    {
        if (!includeInactive && !ActiveInHierarchy)
        {
            return null;
        }

        var own = GetComponent<T>();
        if (own != null)
        {
            return own;
        }

        // By index: a foreach over the children's interface boxes an enumerator at every node it walks.
        var children = Transform.Children;
        for (var i = 0; i < children.Count; i++)
        {
            var found = children[i].GameObject.GetComponentInChildren<T>(includeInactive);
            if (found != null)
            {
                return found;
            }
        }

        return null;
    }

    public List<T> GetComponentsInChildren<T>(bool includeInactive = false)
        where T : class
    {
        var result = new List<T>();
        CollectInChildren(result, includeInactive);
        return result;
    }

    /// <summary>Searches this object, then its parents up to the root; inactive objects are skipped unless asked.</summary>
    public T? GetComponentInParent<T>(bool includeInactive = false)
        where T : class
    {
        for (var t = Transform; t != null; t = t.Parent)
        {
            if (!includeInactive && !t.GameObject.ActiveInHierarchy)
            {
                continue;
            }

            var found = t.GameObject.GetComponent<T>();
            if (found != null)
            {
                return found;
            }
        }

        return null;
    }

    internal void RemoveComponent(Component component) => _components.Remove(component);

    private void CollectInChildren<T>(List<T> result, bool includeInactive)
        where T : class
    {
        if (!includeInactive && !ActiveInHierarchy)
        {
            return;
        }

        GetComponents(result);
        var children = Transform.Children;
        for (var i = 0; i < children.Count; i++)
        {
            children[i].GameObject.CollectInChildren(result, includeInactive);
        }
    }

    private void Attach(Component component)
    {
        if (IsDestroyRequested)
        {
            throw new InvalidOperationException($"Cannot add {component.GetType().Name} to destroyed object '{Name}'.");
        }

        _components.Add(component);
        World.OnComponentAdded(component);
    }
}
