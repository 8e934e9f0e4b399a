using System.Security.Cryptography;
using Engine.Storage;

namespace Quorvane.Core.Storage;

/// <summary>
/// The device's key for sealed files: 32 random bytes made once and kept in the data folder as "secureKey",
/// readable by its user only. Files sealed under it cannot be opened on another device or after a wipe.
/// </summary>
internal static class SecureFileKey
{
    public const string FileName = "secureKey";
    public const int Size = 32;

    public static byte[] GetOrCreate(string dataFolder)
    {
        var path = Path.Combine(dataFolder, FileName);
        try
        {
            if (File.Exists(path))
            {
                var existing = File.ReadAllBytes(path);
                if (existing.Length == Size)
                {
                    return existing;
                }
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // A key that cannot be read is as good as lost: the files sealed under it read as corrupt and are
            // written again under the new key.
        }

        var key = RandomNumberGenerator.GetBytes(Size);
        SafeFile.WriteAllBytes(path, key);
        return key;
    }
}
