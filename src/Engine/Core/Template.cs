namespace Engine.Core;

/// <summary>
/// A recipe that builds one game object hierarchy in code, registered by name and optionally by a numeric id.
/// The builder runs inside <see cref="World.BeginBuild"/>, so the components it makes wake only after it returns
/// and the instance is placed.
/// </summary>
public sealed class Template
{
    private readonly Func<GameObject> _build;

    public Template(string name, Func<GameObject> build, int? id = null)
    {
        ArgumentException.ThrowIfNullOrEmpty(name);
        Name = name;
        Id = id;
        _build = build;
    }

    public string Name { get; }

    public int? Id { get; }

    internal GameObject Build() => _build() ?? throw new InvalidOperationException($"Template '{Name}' built nothing.");
}
