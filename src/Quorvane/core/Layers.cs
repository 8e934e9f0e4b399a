namespace Quorvane.Core;

/// <summary>
/// The scene's named physics layers and the bit each occupies. Only the names and the masks built from them
/// matter to the game; the numbers are this table's choice.
/// </summary>
public static class Layers
{
    public const int Default = 0;
    public const int Ship = 8;
    public const int Objects = 9;
    public const int Shadow = 10;
    public const int ShortObjects = 11;
    public const int Players = 12;
    public const int Ghost = 13;
    public const int IlluminatedBlocking = 14;
    public const int UICollide = 15;
    public const int UI = 16;

    private static readonly Dictionary<string, int> ByName = new(StringComparer.Ordinal)
    {
        ["Default"] = Default,
        ["Ship"] = Ship,
        ["Objects"] = Objects,
        ["Shadow"] = Shadow,
        ["ShortObjects"] = ShortObjects,
        ["Players"] = Players,
        ["Ghost"] = Ghost,
        ["IlluminatedBlocking"] = IlluminatedBlocking,
        ["UICollide"] = UICollide,
        ["UI"] = UI,
    };

    /// <summary>The layer index of a name; −1 for a name the scene setup does not have.</summary>
    public static int NameToLayer(string name) => ByName.TryGetValue(name, out var layer) ? layer : -1;

    /// <summary>One bit per named layer; unknown names add nothing.</summary>
    public static int GetMask(params string[] names)
    {
        var mask = 0;
        foreach (var name in names)
        {
            var layer = NameToLayer(name);
            if (layer >= 0)
            {
                mask |= 1 << layer;
            }
        }

        return mask;
    }
}
