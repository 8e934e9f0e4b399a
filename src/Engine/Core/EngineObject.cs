using System.Numerics;

namespace Engine.Core;

/// <summary>
/// The base of everything that lives in a <see cref="World"/>: game objects and their components.
/// Once <see cref="Destroy"/> has been called on an object it compares equal to null with <c>==</c>, even
/// though the actual tear-down waits for the end of the frame; use <see cref="Exists"/> or <c>== null</c>,
/// not <c>is null</c> or <c>?.</c>, which only see the reference.
/// </summary>
public abstract class EngineObject
{
    private protected EngineObject(World world)
    {
        World = world;
        InstanceId = world.NextInstanceId();
    }

    /// <summary>The world this object was created in; it never moves to another.</summary>
    public World World { get; }

    /// <summary>Unique among the objects of its world, never reused.</summary>
    public int InstanceId { get; }

    public abstract string Name { get; set; }

    /// <summary>True once destruction was asked for, before and after the end of the frame.</summary>
    internal bool IsDestroyRequested { get; set; }

    /// <summary>True once the end-of-frame tear-down (or an immediate destroy) has run.</summary>
    internal bool IsTornDown { get; set; }

    /// <summary>True while the object is alive: not null and not asked to be destroyed.</summary>
    public static bool Exists(EngineObject? obj) => obj is not null && !obj.IsDestroyRequested;

    public static bool operator ==(EngineObject? left, EngineObject? right)
    {
        var leftAlive = Exists(left);
        var rightAlive = Exists(right);
        if (!leftAlive || !rightAlive)
        {
            return leftAlive == rightAlive;
        }

        return ReferenceEquals(left, right);
    }

    public static bool operator !=(EngineObject? left, EngineObject? right) => !(left == right);

    public override bool Equals(object? obj) => ReferenceEquals(this, obj);

    public override int GetHashCode() => InstanceId;

    public override string ToString() => $"{Name} ({GetType().Name})";

    /// <summary>
    /// Removes a game object (with its children) or a component at the end of the current frame. From this call on
    /// it compares equal to null and its routines stop; OnDisable and OnDestroy run at the end of the frame.
    /// A transform cannot be destroyed on its own: destroy its game object.
    /// </summary>
    public static void Destroy(EngineObject? obj)
    {
        if (obj is null || obj.IsDestroyRequested)
        {
            return;
        }

        obj.World.RequestDestroy(obj);
    }

    /// <summary>Removes a game object or component at once, running OnDisable and OnDestroy before returning.</summary>
    public static void DestroyImmediate(EngineObject? obj)
    {
        if (obj is null || obj.IsTornDown)
        {
            return;
        }

        obj.World.DestroyNow(obj);
    }

    /// <summary>Keeps the root of this object's hierarchy alive across scene loads.</summary>
    public static void DontDestroyOnLoad(EngineObject obj)
    {
        var gameObject = obj switch
        {
            GameObject go => go,
            Component component => component.GameObject,
            _ => throw new ArgumentException("Only game objects and components can be kept.", nameof(obj)),
        };
        gameObject.Transform.Root.GameObject.IsPersistent = true;
    }

    /// <summary>Builds a template in <see cref="World.Current"/>; see <see cref="TemplateRegistry.Instantiate(Template, Transform?)"/>.</summary>
    public static GameObject Instantiate(Template template, Transform? parent = null) =>
        World.Current.Templates.Instantiate(template, parent);

    /// <summary>Builds a template placed at a world position, optionally under a parent.</summary>
    public static GameObject Instantiate(Template template, Vector3 position, Transform? parent = null) =>
        World.Current.Templates.Instantiate(template, position, parent);

    /// <summary>Builds the template registered under <paramref name="templateName"/>.</summary>
    public static GameObject Instantiate(string templateName, Transform? parent = null) =>
        World.Current.Templates.Instantiate(World.Current.Templates.Get(templateName), parent);

    /// <summary>Builds a template and returns its component of type <typeparamref name="T"/>.</summary>
    public static T Instantiate<T>(Template template, Transform? parent = null)
        where T : Component =>
        World.Current.Templates.Instantiate<T>(template, parent);

    /// <summary>Builds a template at the start of the next frame; a routine can yield the handle to wait for it.</summary>
    public static InstantiateOperation InstantiateAsync(Template template, Transform? parent = null) =>
        World.Current.Templates.InstantiateAsync(template, parent);

    /// <summary>The first live component of type <typeparamref name="T"/> on an active object of the current world.</summary>
    public static T? FindObjectOfType<T>(bool includeInactive = false)
        where T : class =>
        World.Current.FindObjectOfType<T>(includeInactive);

    /// <summary>Every live component of type <typeparamref name="T"/> in the current world, in creation order.</summary>
    public static List<T> FindObjectsOfType<T>(bool includeInactive = false)
        where T : class =>
        World.Current.FindObjectsOfType<T>(includeInactive);
}
