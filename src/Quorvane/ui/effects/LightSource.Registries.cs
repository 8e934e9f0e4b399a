using Engine.Core;
using Engine.Diagnostics;

namespace Quorvane.Ui.Effects;

public sealed partial class LightSource
{
    private static readonly WorldLocal<Dictionary<GameObject, OneWayShadows>> OneWayRegistry =
        new(static () => new Dictionary<GameObject, OneWayShadows>(ReferenceEqualityComparer.Instance));

    private static readonly WorldLocal<Dictionary<GameObject, NoShadowBehaviour>> NoShadowRegistry =
        new(static () => new Dictionary<GameObject, NoShadowBehaviour>(ReferenceEqualityComparer.Instance));

    /// <summary>The current world's walls that block only some lights, by scene object; they outlive scenes.</summary>
    public static IReadOnlyDictionary<GameObject, OneWayShadows> OneWayShadows => OneWayRegistry.Value;

    /// <summary>The current world's lit-only objects, by scene object; they outlive scenes.</summary>
    public static IReadOnlyDictionary<GameObject, NoShadowBehaviour> NoShadows => NoShadowRegistry.Value;

    internal static void Register(OneWayShadows wall) => Register(OneWayRegistry.Get(wall.World), wall);

    internal static void Unregister(OneWayShadows wall) => Unregister(OneWayRegistry.Get(wall.World), wall);

    internal static void Register(NoShadowBehaviour lit) => Register(NoShadowRegistry.Get(lit.World), lit);

    internal static void Unregister(NoShadowBehaviour lit) => Unregister(NoShadowRegistry.Get(lit.World), lit);

    /// <summary>One component of a kind per scene object: a second one is refused and stays unregistered.</summary>
    private static void Register<T>(Dictionary<GameObject, T> registry, T component)
        where T : Component
    {
        if (!registry.TryAdd(component.GameObject, component) && !ReferenceEquals(registry[component.GameObject], component))
        {
            Log.Error($"LightSource: {component.GameObject.Name} already has a registered {typeof(T).Name}; this one stays unregistered");
        }
    }

    private static void Unregister<T>(Dictionary<GameObject, T> registry, T component)
        where T : Component
    {
        if (registry.TryGetValue(component.GameObject, out var registered) && ReferenceEquals(registered, component))
        {
            registry.Remove(component.GameObject);
        }
    }
}
