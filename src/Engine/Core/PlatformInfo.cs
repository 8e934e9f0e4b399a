using System.Globalization;

namespace Engine.Core;

/// <summary>Facts about the device: where data lives, the system language, headset state.</summary>
public sealed class PlatformInfo
{
    private string? _deviceId;

    public PlatformInfo(string dataFolder, string systemLanguage)
    {
        DataFolder = dataFolder;
        SystemLanguage = systemLanguage;
    }

    /// <summary>The folder that holds preferences, statistics and small records. Created on first write.</summary>
    public string DataFolder { get; }

    /// <summary>The system language as an English name ("English", "French", ...), as the game's language table keys it.</summary>
    public string SystemLanguage { get; set; }

    /// <summary>
    /// Whether sound goes to the player's own ear. Phones sharing a room in a local game stay quiet unless a headset
    /// is in; false until a platform says otherwise (the headless host has no sound output), and tests may change it.
    /// </summary>
    public bool HeadsetConnected { get; set; }

    /// <summary>
    /// A stable identifier of this device: made once from random bytes and kept in the data folder as "deviceId",
    /// so it survives restarts but not a wipe of the data folder.
    /// </summary>
    public string DeviceId
    {
        get
        {
            if (_deviceId != null)
            {
                return _deviceId;
            }

            var path = Path.Combine(DataFolder, "deviceId");
            try
            {
                if (File.Exists(path))
                {
                    var text = File.ReadAllText(path).Trim();
                    if (text.Length == 32 && text.All(char.IsAsciiHexDigit))
                    {
                        return _deviceId = text;
                    }
                }
            }
            catch (IOException)
            {
                // An unreadable id is replaced below; losing it only loses device binding.
            }

            var id = Convert.ToHexStringLower(System.Security.Cryptography.RandomNumberGenerator.GetBytes(16));
            Storage.SafeFile.WriteAllText(path, id);
            return _deviceId = id;
        }
    }

    /// <summary>
    /// The platform of a desktop run: the data folder is QUORVANE_DATA when set, else the user's
    /// application-data folder under "Quorvane"; the language comes from the current UI culture.
    /// </summary>
    public static PlatformInfo Default()
    {
        var folder = Environment.GetEnvironmentVariable("QUORVANE_DATA");
        if (string.IsNullOrEmpty(folder))
        {
            folder = Path.Combine(
                Environment.GetFolderPath(Environment.SpecialFolder.ApplicationData, Environment.SpecialFolderOption.Create),
                "Quorvane");
        }

        return new PlatformInfo(folder, LanguageName(CultureInfo.CurrentUICulture)).ForDesktop();
    }

    /// <summary>
    /// Gives this platform a desktop's answers and returns it. A desktop's speakers or headphones belong to the one
    /// player at that machine, as a phone's headset does, so the headset answer is yes: players of a local game on
    /// desktops hear their effects as in any other game, and the rule that keeps phones in one room quiet stays theirs.
    /// </summary>
    public PlatformInfo ForDesktop()
    {
        HeadsetConnected = true;
        return this;
    }

    /// <summary>A data folder of its own under the temp folder, for tests and tools.</summary>
    public static PlatformInfo Temporary(string systemLanguage = "English")
    {
        var folder = Path.Combine(Path.GetTempPath(), "quorvane-" + Guid.NewGuid().ToString("N"));
        return new PlatformInfo(folder, systemLanguage);
    }

    private static string LanguageName(CultureInfo culture)
    {
        while (!culture.IsNeutralCulture && culture.Parent != CultureInfo.InvariantCulture)
        {
            culture = culture.Parent;
        }

        var name = culture.EnglishName;
        return string.IsNullOrEmpty(name) || culture == CultureInfo.InvariantCulture ? "English" : name;
    }
}
