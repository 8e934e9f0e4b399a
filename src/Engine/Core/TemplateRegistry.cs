/*
 * Keeps one world's templates in two lookup tables and turns them into live objects. Every
 * Instantiate overload goes straight to Build, which runs the template's builder with the world
 * current and inside a build scope, so the parent and position are set before any component wakes.
 * InstantiateAsync only queues an operation; CompletePending, which World.Step calls after the
 * frame hooks and before the fixed steps, builds the queued ones and hands each its result. A
 * failing builder throws to the caller of Instantiate, but is only logged for a queued operation.
 */
using System.Numerics;
using Engine.Diagnostics;

namespace Engine.Core;

/// <summary>The templates of one world, by name and by id, and the instantiation of them.</summary>
public sealed class TemplateRegistry
{
    private readonly World _world;
    /// <summary>
    /// Ordinal comparison makes names case-sensitive: "Door" and "door" are two templates.
    /// </summary>
    private readonly Dictionary<string, Template> _byName = new(StringComparer.Ordinal);
    private readonly Dictionary<int, Template> _byId = [];
    private readonly List<InstantiateOperation> _pending = [];

    internal TemplateRegistry(World world) => _world = world;

    /// <summary>Registers a template; a second one with the same name or id replaces the first.</summary>
    public Template Register(string name, Func<GameObject> build, int? id = null) => Register(new Template(name, build, id));

    public Template Register(Template template)
    {
        _byName[template.Name] = template;
        // Tests for null only, so an id of 0 is registered like any other number.
        if (template.Id is { } id)
        {
            _byId[id] = template;
        }

        return template;
    }

    public Template Get(string name) =>
        _byName.TryGetValue(name, out var template) ? template : throw new KeyNotFoundException($"No template named '{name}'.");

    public Template Get(int id) =>
        _byId.TryGetValue(id, out var template) ? template : throw new KeyNotFoundException($"No template with id {id}.");

    /// <summary>
    /// On a miss the out value is null in spite of its non-nullable type, so check the result
    /// before using it.
    /// </summary>
    public bool TryGet(string name, out Template template) => _byName.TryGetValue(name, out template!);

    public bool TryGet(int id, out Template template) => _byId.TryGetValue(id, out template!);

    /// <summary>Builds the template under <paramref name="parent"/> (keeping the built local placement); its components wake before this returns.</summary>
    public GameObject Instantiate(Template template, Transform? parent = null) => Build(template, parent, null);

    /// <summary>Builds the template and places it at a world position.</summary>
    public GameObject Instantiate(Template template, Vector3 position, Transform? parent = null) => Build(template, parent, position);

    /// <summary>Builds the template and returns its component of type <typeparamref name="T"/>; fails when the root has none.</summary>
    public T Instantiate<T>(Template template, Transform? parent = null)
        where T : Component
    {
        var gameObject = Build(template, parent, null);
        return gameObject.GetComponent<T>()
            ?? throw new InvalidOperationException($"Template '{template.Name}' has no {typeof(T).Name} on its root.");
    }

    public InstantiateOperation InstantiateAsync(Template template, Transform? parent = null)
    {
        var operation = new InstantiateOperation(template, parent);
        _pending.Add(operation);
        return operation;
    }

    internal void CompletePending()
    {
        if (_pending.Count == 0)
        {
            return;
        }

        // Copied and cleared before any build, because a builder, an Awake or a completion handler
        // may call InstantiateAsync again. With two operations queued, a third added by the first
        // one's handler waits for the next call.
        var batch = _pending.ToArray();
        _pending.Clear();
        foreach (var operation in batch)
        {
            GameObject? result = null;
            // An operation that was given a parent which now compares equal to null is not built
            // at the root instead; it completes with a null result.
            if (!operation.HasParent || operation.Parent != null)
            {
                try
                {
                    result = Build(operation.Template, operation.Parent, null);
                }
                catch (Exception ex)
                {
                    // The result stays null and control goes on to Complete, so the operation
                    // still ends and the rest of the batch is built.
                    Log.Error($"Templates: building '{operation.Template.Name}' failed: {ex}");
                }
            }

            try
            {
                operation.Complete(result);
            }
            catch (Exception ex)
            {
                Log.Error($"Templates: a completion handler of '{operation.Template.Name}' failed: {ex}");
            }
        }
    }

    private GameObject Build(Template template, Transform? parent, Vector3? position)
    {
        // The scopes close in reverse order: the build scope ends first, so the Awake and OnEnable
        // calls it releases still run with this world current.
        using (_world.MakeCurrent())
        using (_world.BeginBuild())
        {
            var gameObject = template.Build();
            if (!ReferenceEquals(gameObject.World, _world))
            {
                throw new InvalidOperationException($"Template '{template.Name}' built its object in another world.");
            }

            if (parent != null)
            {
                gameObject.Transform.SetParent(parent, worldPositionStays: false);
            }

            // Comes after parenting because the Position setter converts through the parent: under
            // an unrotated, unscaled parent at x = 10, a position of x = 12 is stored as local x =
            // 2.
            if (position is { } p)
            {
                gameObject.Transform.Position = p;
            }

            return gameObject;
        }
    }
}
