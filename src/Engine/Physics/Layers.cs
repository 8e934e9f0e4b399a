namespace Engine.Physics;

/// <summary>
/// The named layers of the scene setup and helpers for layer masks (one bit per layer, bit n = layer n).
/// A collider sits on exactly one layer; queries take a mask of the layers they look at.
/// </summary>
/// <remarks>The table is fixed for the whole process; every world shares it. Indices not named here are
/// free for the game's own use and have the empty name. The names and indices are Quorvane's own scene layers:
/// the engine carries them, rather than taking them from the game, because the physics facade, the collision
/// categories and the UI hit tests need them before any game code runs and this engine serves one game.</remarks>
public static class Layers
{
    /// <summary>Number of layers; valid indices are 0 to 31.</summary>
    public const int Count = 32;

    /// <summary>A mask with every layer.</summary>
    public const int Everything = -1;

    /// <summary>A mask with no layer.</summary>
    public const int Nothing = 0;

    public const int Default = 0;
    public const int UI = 1;
    public const int Ship = 2;
    public const int Objects = 3;
    public const int ShortObjects = 4;
    public const int Players = 5;
    public const int Ghost = 6;
    public const int Shadow = 10;
    public const int IlluminatedBlocking = 8;
    public const int UICollide = 9;

    private static readonly string[] Names = BuildNames();

    /// <summary>The name of a layer, or the empty string for an unnamed or out-of-range index.</summary>
    public static string NameOf(int layer) => IsValid(layer) ? Names[layer] : string.Empty;

    /// <summary>The index of a named layer (names are case-sensitive), or -1 when no layer has that name.</summary>
    public static int IndexOf(string name)
    {
        if (string.IsNullOrEmpty(name))
        {
            return -1;
        }

        return Array.IndexOf(Names, name);
    }

    /// <summary>The mask of one layer.</summary>
    /// <exception cref="ArgumentOutOfRangeException">The index is outside 0 to 31.</exception>
    public static int MaskOf(int layer)
    {
        ThrowIfInvalid(layer);
        return 1 << layer;
    }

    /// <summary>The mask of the named layers.</summary>
    /// <exception cref="ArgumentException">A name is not a layer of the table; a silently empty mask
    /// would make every query on it find nothing.</exception>
    public static int GetMask(params ReadOnlySpan<string> names)
    {
        var mask = 0;
        foreach (var name in names)
        {
            var layer = IndexOf(name);
            if (layer < 0)
            {
                throw new ArgumentException($"No layer is named \"{name}\".", nameof(names));
            }

            mask |= 1 << layer;
        }

        return mask;
    }

    /// <summary>Whether the mask includes the layer; false for an out-of-range index.</summary>
    public static bool Contains(int mask, int layer) => IsValid(layer) && (mask & (1 << layer)) != 0;

    /// <summary>Whether the index is a layer (0 to 31).</summary>
    public static bool IsValid(int layer) => (uint)layer < Count;

    internal static void ThrowIfInvalid(int layer)
    {
        if (!IsValid(layer))
        {
            throw new ArgumentOutOfRangeException(nameof(layer), layer, "A layer index lies in 0 to 31.");
        }
    }

    private static string[] BuildNames()
    {
        var names = new string[Count];
        Array.Fill(names, string.Empty);
        names[Default] = "Default";
        names[UI] = "UI";
        names[Ship] = "Ship";
        names[Objects] = "Objects";
        names[ShortObjects] = "ShortObjects";
        names[Players] = "Players";
        names[Ghost] = "Ghost";
        names[Shadow] = "Shadow";
        names[IlluminatedBlocking] = "IlluminatedBlocking";
        names[UICollide] = "UICollide";
        return names;
    }
}
