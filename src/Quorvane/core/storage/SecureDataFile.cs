using System.Security.Cryptography;
using System.Text;
using Engine.Core;
using Engine.Diagnostics;
using Engine.Storage;

namespace Quorvane.Core.Storage;

/// <summary>
/// A small record file bound to this device: length-prefixed texts that begin with the device id, sealed with
/// AES-GCM under the device's key (<see cref="SecureFileKey"/>). A file that cannot be opened, was written on
/// another device or is cut short is deleted when loaded.
/// </summary>
/// <remarks>Main thread only. The device id and key come from <see cref="World.Current"/>'s platform.</remarks>
public sealed class SecureDataFile(string filePath)
{
    private const int NonceSize = 12;
    private const int TagSize = 16;
    private static readonly byte[] AssociatedData = Encoding.UTF8.GetBytes("Quorvane secure file 1");

    public string FilePath { get; } = filePath;

    /// <summary>Set when a load is attempted, whatever its outcome; never cleared.</summary>
    public bool Loaded { get; private set; }

    /// <summary>
    /// Loads the file; <paramref name="performRead"/> gets a reader positioned after the device id and reads the
    /// entries up to the end of the data. What it took before a read failure stays with it.
    /// </summary>
    public void LoadData(Action<BinaryReader> performRead)
    {
        Loaded = true;
        Log.Info("Loading secure: " + FilePath);
        if (!File.Exists(FilePath))
        {
            return;
        }

        byte[] sealedBytes;
        try
        {
            sealedBytes = File.ReadAllBytes(FilePath);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Warning("Couldn't read secure file");
            Delete();
            return;
        }

        var platform = World.Current.Platform;
        var data = Open(SecureFileKey.GetOrCreate(platform.DataFolder), sealedBytes);
        if (data == null)
        {
            // Tampered, truncated or sealed under another device's key: nothing in it can be trusted.
            LogCorrupt();
            return;
        }

        using var reader = new BinaryReader(new MemoryStream(data, writable: false), Encoding.UTF8);
        try
        {
            if (!string.Equals(reader.ReadString(), platform.DeviceId, StringComparison.Ordinal))
            {
                Log.Warning("Invalid secure file");
                Delete();
                return;
            }

            performRead(reader);
        }
        catch (Exception e) when (e is EndOfStreamException or FormatException or IOException)
        {
            LogCorrupt();
        }
    }

    /// <summary>
    /// Writes the device id followed by <paramref name="items"/>: a long as 8 bytes little-endian, a text as one
    /// length-prefixed text, a sequence of texts as each of them in order; items of other kinds are skipped.
    /// </summary>
    /// <exception cref="IOException">The file cannot be written; the old file is kept.</exception>
    public void SaveData(params IEnumerable<object?> items)
    {
        using var buffer = new MemoryStream();
        using (var writer = new BinaryWriter(buffer, Encoding.UTF8, leaveOpen: true))
        {
            writer.Write(World.Current.Platform.DeviceId);
            foreach (var item in items)
            {
                switch (item)
                {
                    case long number:
                        writer.Write(number);
                        break;
                    case string text:
                        writer.Write(text);
                        break;
                    case IEnumerable<string> texts:
                        foreach (var text in texts)
                        {
                            writer.Write(text);
                        }

                        break;
                }
            }
        }

        WriteSealed(buffer.ToArray());
    }

    /// <summary>Deletes the file; a failure is ignored.</summary>
    public void Delete() => SafeFile.TryDelete(FilePath);

    /// <summary>Seals <paramref name="data"/> as it stands and writes it; tests use it to store damaged records.</summary>
    internal void WriteSealed(ReadOnlySpan<byte> data)
    {
        var key = SecureFileKey.GetOrCreate(World.Current.Platform.DataFolder);
        var sealedBytes = new byte[NonceSize + TagSize + data.Length];
        var nonce = sealedBytes.AsSpan(0, NonceSize);
        RandomNumberGenerator.Fill(nonce);
        using (var aes = new AesGcm(key, TagSize))
        {
            aes.Encrypt(nonce, data, sealedBytes.AsSpan(NonceSize + TagSize), sealedBytes.AsSpan(NonceSize, TagSize), AssociatedData);
        }

        SafeFile.WriteAllBytes(FilePath, sealedBytes);
    }

    private static byte[]? Open(byte[] key, byte[] sealedBytes)
    {
        if (sealedBytes.Length < NonceSize + TagSize)
        {
            return null;
        }

        var data = new byte[sealedBytes.Length - NonceSize - TagSize];
        try
        {
            using var aes = new AesGcm(key, TagSize);
            aes.Decrypt(
                sealedBytes.AsSpan(0, NonceSize),
                sealedBytes.AsSpan(NonceSize + TagSize),
                sealedBytes.AsSpan(NonceSize, TagSize),
                data,
                AssociatedData);
            return data;
        }
        catch (AuthenticationTagMismatchException)
        {
            return null;
        }
    }

    private void LogCorrupt()
    {
        Log.Warning("Deleted corrupt secure file inner");
        Delete();
    }
}
