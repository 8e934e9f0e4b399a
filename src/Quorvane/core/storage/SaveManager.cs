using System.Globalization;
using System.Security.Cryptography;
using Engine.Core;
using Engine.Diagnostics;
using Quorvane.Core.Localisation;
using Quorvane.Core.Vocabulary;

namespace Quorvane.Core.Storage;

/// <summary>
/// The player's preferences and a few small records, each in a file of its own in the data folder. A record is
/// read once, on first use, and written whole after every change. Main thread only; the held values are per world.
/// </summary>
public static partial class SaveManager
{
    public const int SchemaVersion = 1;
    public const int QuickChatFavoriteSlots = 20;

    private const string PrefsFileName = "playerPrefs";
    private const string AnnouncementFileName = "announcement";
    private const string QuickChatFavoritesFileName = "quickChatFavorites";

    // The palette lives on a floor above storage, so its count is repeated here; a test keeps the two equal.
    internal const int PlayerColorCount = 18;

    private const NumberStyles FloatStyle = NumberStyles.AllowLeadingWhite | NumberStyles.AllowTrailingWhite
        | NumberStyles.AllowLeadingSign | NumberStyles.AllowDecimalPoint | NumberStyles.AllowThousands;

    private static readonly WorldLocal<State> Held = new(() => new State());

    private static State S => Held.Value;

    public static string GetPrefsName() => PrefsFileName;

    /// <summary>The default-name prompt in the current language.</summary>
    public static string GetDefaultName() => TranslationController.Instance.GetString(StringNames.EnterName);

    /// <summary>Deletes the preference file only; held values and other files stay.</summary>
    public static void DeleteAll()
    {
        var path = PathOf(PrefsFileName);
        if (!FileIO.Exists(path))
        {
            Log.Warning("File " + path + " did not exist, so didn't delete anything.");
            return;
        }

        try
        {
            FileIO.Delete(path);
            Log.Info("File " + path + " deleted!");
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            Log.Error("SaveManager: cannot delete " + path + ": " + ex.Message);
        }
    }

    public static bool TryGetUint(string[] fields, int index, out uint value, uint defaultValue = 0)
    {
        value = defaultValue;
        if (index >= fields.Length)
        {
            return false;
        }

        return uint.TryParse(fields[index], NumberStyles.Integer, CultureInfo.InvariantCulture, out value);
    }

    public static bool TryGetInt(string[] fields, int index, out int value, int defaultValue = 0)
    {
        value = defaultValue;
        if (index >= fields.Length)
        {
            return false;
        }

        return int.TryParse(fields[index], NumberStyles.Integer, CultureInfo.InvariantCulture, out value);
    }

    public static bool TryGetByte(string[] fields, int index, out byte value, byte defaultValue = 0)
    {
        value = defaultValue;
        if (index >= fields.Length)
        {
            return false;
        }

        return byte.TryParse(fields[index], NumberStyles.Integer, CultureInfo.InvariantCulture, out value);
    }

    public static bool TryGetBool(string[] fields, int index, out bool value, bool defaultValue = false)
    {
        value = defaultValue;
        if (index >= fields.Length)
        {
            return false;
        }

        return bool.TryParse(fields[index], out value);
    }

    public static bool TryGetFloat(string[] fields, int index, out float value, float defaultValue = 0f)
    {
        value = defaultValue;
        if (index >= fields.Length)
        {
            return false;
        }

        return float.TryParse(fields[index], FloatStyle, CultureInfo.InvariantCulture, out value);
    }

    /// <summary>Invariant date-and-time forms; a value without a zone is taken as UTC.</summary>
    public static bool TryGetDateTime(string[] fields, int index, out DateTime value)
    {
        value = default;
        if (index >= fields.Length)
        {
            return false;
        }

        return DateTime.TryParse(fields[index], CultureInfo.InvariantCulture,
            DateTimeStyles.AssumeUniversal | DateTimeStyles.AdjustToUniversal, out value);
    }

    internal static string PathOf(string fileName) => Path.Combine(World.Current.Platform.DataFolder, fileName);

    internal static bool TryWrite(string path, Action write)
    {
        try
        {
            write();
            return true;
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            Log.Error(ex.Message);
            return false;
        }
    }

    private static string? TryReadText(string path)
    {
        try
        {
            return FileIO.Exists(path) ? FileIO.ReadAllText(path) : null;
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            Log.Error("SaveManager: cannot read " + path + ": " + ex.Message);
            return null;
        }
    }

    private sealed class State
    {
        public bool Loaded;
        public string? PlayerName;
        // A desktop player walks with the keys from the first run; the on-screen sticks stay choices in the options.
        public ControlTypes ControlMode = ControlTypes.Keyboard;
        public uint ColorConfig;
        public bool ShowMinPlayerWarning = true;
        public bool ShowOnlineHelp = true;
        public uint LastHat;
        public byte SfxVolume = 255;
        public byte MusicVolume = 255;
        public float JoystickSize = 1f;
        public uint LastSkin;
        public uint LastPet;
        public bool CensorChat = true;
        public uint LastLanguage = uint.MaxValue;
        public bool VSync;
        public byte ShowAdsScreen;
        public int AcceptedPrivacyPolicy;
        public int BirthDateMonth = 1;
        public int BirthDateDay = 1;
        public int BirthDateYear = 2021;
        public string BirthDateSetDate = string.Empty;
        public int ChatModeType;
        public bool IsGuest;
        public string GuardianEmail = string.Empty;
        public bool HasLoggedIn;
        public int AccountLoginStatus;
        public int SchemaVersion;

        public bool LoadedQuickChatFavorites;
        public string[] QuickChatFavorites = Enumerable.Repeat(string.Empty, QuickChatFavoriteSlots).ToArray();

        public bool LoadedAnnouncement;
        public Announcement LastAnnouncement;

        public SecurePersonalData? Secure;
        public bool PersonalDataLoaded;

        // The personal fields of an older plain file as read, written back until the secure file has taken them.
        public string[]? PlainPersonalFields;

        public Random Random = new(RandomNumberGenerator.GetInt32(int.MaxValue));
    }
}
