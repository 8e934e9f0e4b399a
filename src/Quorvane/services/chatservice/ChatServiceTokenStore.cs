using System.Text;
using Engine.Core;
using Engine.Diagnostics;
using Engine.Storage;
using Quorvane.Core.Storage;

namespace Quorvane.Services.ChatService;

/// <summary>
/// The linked chat-service account's stored values. The expiry date is a plain preference ("key=value" lines in
/// <see cref="PlainFileName"/>); the access token is a credential, so it lives only in a device-sealed file. A token
/// an older build left in the plain preferences is read once, sealed and removed from them. Main thread only.
/// </summary>
public sealed class ChatServiceTokenStore
{
    public const string PlainFileName = "chatServicePrefs.txt";
    public const string SealedFileName = "chatServiceToken";

    private readonly string _plainPath;
    private readonly SecureDataFile _sealed;

    public ChatServiceTokenStore(string dataFolder)
    {
        _plainPath = Path.Combine(dataFolder, PlainFileName);
        _sealed = new SecureDataFile(Path.Combine(dataFolder, SealedFileName));
    }

    public static ChatServiceTokenStore ForCurrentWorld() => new(World.Current.Platform.DataFolder);

    /// <summary>The stored token, or empty.</summary>
    public string ReadToken()
    {
        var plain = ReadPlain();
        if (plain.TryGetValue(DiscordManager.TokenPrefKey, out var unsealed) && unsealed.Length > 0)
        {
            // Sealed first and removed from the plain file only once the sealed copy is written, so a failure loses nothing.
            if (TrySeal(unsealed))
            {
                plain.Remove(DiscordManager.TokenPrefKey);
                WritePlain(plain);
            }

            return unsealed;
        }

        var token = "";
        _sealed.LoadData(reader => token = reader.ReadString());
        return token;
    }

    /// <summary>The stored expiry text, or empty.</summary>
    public string ReadExpiry() => ReadPlain().GetValueOrDefault(DiscordManager.TokenExpiryDatePrefKey, "");

    public void Save(string token, string expiry)
    {
        TrySeal(token);
        var plain = ReadPlain();
        plain.Remove(DiscordManager.TokenPrefKey);
        plain[DiscordManager.TokenExpiryDatePrefKey] = expiry;
        WritePlain(plain);
    }

    public void DeleteToken()
    {
        _sealed.Delete();
        var plain = ReadPlain();
        if (plain.Remove(DiscordManager.TokenPrefKey))
        {
            WritePlain(plain);
        }
    }

    public void DeleteAll()
    {
        _sealed.Delete();
        var plain = ReadPlain();
        var removed = plain.Remove(DiscordManager.TokenPrefKey) | plain.Remove(DiscordManager.TokenExpiryDatePrefKey);
        if (removed)
        {
            WritePlain(plain);
        }
    }

    private bool TrySeal(string token)
    {
        try
        {
            _sealed.SaveData(token);
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Warning("DiscordManager: could not store the chat-service link: " + e.Message);
            return false;
        }
    }

    private Dictionary<string, string> ReadPlain()
    {
        var values = new Dictionary<string, string>(StringComparer.Ordinal);
        try
        {
            if (!File.Exists(_plainPath))
            {
                return values;
            }

            foreach (var line in File.ReadAllLines(_plainPath, Encoding.UTF8))
            {
                var cut = line.IndexOf('=', StringComparison.Ordinal);
                if (cut > 0)
                {
                    values[line[..cut]] = line[(cut + 1)..];
                }
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Warning("DiscordManager: could not read " + PlainFileName + ": " + e.Message);
        }

        return values;
    }

    private void WritePlain(Dictionary<string, string> values)
    {
        var text = string.Concat(values.Select(kv => kv.Key + "=" + kv.Value.ReplaceLineEndings(" ") + "\n"));
        try
        {
            SafeFile.WriteAllBytes(_plainPath, Encoding.UTF8.GetBytes(text));
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Warning("DiscordManager: could not write " + PlainFileName + ": " + e.Message);
        }
    }
}
