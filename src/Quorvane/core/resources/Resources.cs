using System.Collections.Concurrent;
using Engine.Core;

namespace Quorvane.Core.Resources;

/// <summary>
/// Data assets looked up by resource path. There is no asset database: each asset is built by code, registered
/// once for the process under its path, and built at most once per world, on its first load. A world may replace
/// an asset (a test, a platform with other art), or remove it to play a missing one.
/// </summary>
public static class Resources
{
    private static readonly ConcurrentDictionary<string, Func<object>> BuiltIn = new(StringComparer.Ordinal);
    private static readonly WorldLocal<Dictionary<string, object?>> Loaded = new(static () => new(StringComparer.Ordinal));
    private static readonly WorldLocal<Dictionary<string, Func<object?>>> Replaced = new(static () => new(StringComparer.Ordinal));

    /// <summary>Registers the code that builds the asset at <paramref name="path"/>; a later registration of the same path wins.</summary>
    public static void Register(string path, Func<object> build) => BuiltIn[path] = build;

    /// <summary>For the current world only: builds the asset at <paramref name="path"/> with <paramref name="build"/>, which may give none.</summary>
    public static void Replace(string path, Func<object?> build)
    {
        Replaced.Value[path] = build;
        Loaded.Value.Remove(path);
    }

    /// <summary>The asset at <paramref name="path"/> as a <typeparamref name="T"/>, or none when there is none of that type.</summary>
    public static T? Load<T>(string path)
        where T : class
    {
        var loaded = Loaded.Value;
        if (!loaded.TryGetValue(path, out var asset))
        {
            asset = Replaced.Value.TryGetValue(path, out var replacement) ? replacement()
                : BuiltIn.TryGetValue(path, out var build) ? build()
                : null;
            loaded[path] = asset;
        }

        return asset as T;
    }
}
