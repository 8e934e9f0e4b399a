using Engine.Core;
using Engine.Storage;

namespace Quorvane.Services.Accounts;

/// <summary>
/// The preference key "token": nothing in the game writes it, but an earlier sign-in may have left it, and a
/// rejected identity must not be offered again. It is kept as a file of that name in the data folder.
/// </summary>
public static class TokenPreference
{
    public const string Key = "token";

    public static string PathIn(World world) => Path.Combine(world.Platform.DataFolder, Key);

    public static bool Exists(World world) => File.Exists(PathIn(world));

    public static void Delete(World world) => SafeFile.TryDelete(PathIn(world));
}
