namespace Engine.Physics;

/// <summary>
/// Which colliders a query may report: those on a layer of <see cref="LayerMask"/>, and trigger colliders only
/// when <see cref="IncludeTriggers"/> is set. Disabled colliders and colliders of disabled bodies are never
/// reported.
/// </summary>
/// <remarks><c>default(QueryFilter)</c> has an empty mask and finds nothing; start from <see cref="All"/> or
/// the constructor.</remarks>
public readonly record struct QueryFilter(int LayerMask, bool IncludeTriggers = true)
{
    /// <summary>Every layer, triggers included: what a plain query sees.</summary>
    public static QueryFilter All => new(Layers.Everything);

    /// <summary>Whether a collider on <paramref name="layer"/> with the given trigger flag passes.</summary>
    public bool Accepts(int layer, bool isTrigger) =>
        Layers.Contains(LayerMask, layer) && (IncludeTriggers || !isTrigger);
}
