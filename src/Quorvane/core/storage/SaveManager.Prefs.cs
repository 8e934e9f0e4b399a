using System.Globalization;
using Engine.Diagnostics;
using Quorvane.Core.Localisation;
using Quorvane.Core.Vocabulary;
using Quorvane.Services;

namespace Quorvane.Core.Storage;

public static partial class SaveManager
{
    /// <summary>
    /// The preference file's comma-separated fields, one row per place in file order. A row without a reader is
    /// read by hand in <see cref="LoadPlayerPrefs"/> (the name, control mode and colour with its random fallback,
    /// and the personal data), or is a place the file keeps with a fixed value. A missing field keeps the row's
    /// default; one that does not parse reads as zero, as the file has always been read.
    /// </summary>
    private static readonly PrefsField[] Fields =
    [
        new(s => s.PlayerName ?? string.Empty),
        new(s => Int((int)s.ControlMode)),
        new(s => Int(s.ColorConfig)),
        Fixed("1"),
        Fixed("False"),
        Fixed("False"),
        Fixed("False"),
        Fixed("0"),
        new(s => Bool(s.ShowMinPlayerWarning), (s, f, i) => TryGetBool(f, i, out s.ShowMinPlayerWarning)),
        new(s => Bool(s.ShowOnlineHelp), (s, f, i) => TryGetBool(f, i, out s.ShowOnlineHelp)),
        new(s => Int(s.LastHat), (s, f, i) => TryGetUint(f, i, out s.LastHat)),
        new(s => Int(s.SfxVolume), (s, f, i) => TryGetByte(f, i, out s.SfxVolume)),
        new(s => Int(s.MusicVolume), (s, f, i) => TryGetByte(f, i, out s.MusicVolume)),
        new(s => FormatFloat(s.JoystickSize), (s, f, i) => TryGetFloat(f, i, out s.JoystickSize, 1f)),
        Fixed("0"),
        new(s => Int(s.LastSkin), (s, f, i) => TryGetUint(f, i, out s.LastSkin)),
        new(s => Int(s.LastPet), (s, f, i) => TryGetUint(f, i, out s.LastPet)),
        new(s => Bool(s.CensorChat), (s, f, i) => TryGetBool(f, i, out s.CensorChat, true)),
        new(s => Int(s.LastLanguage), (s, f, i) => TryGetUint(f, i, out s.LastLanguage, uint.MaxValue)),
        new(s => Bool(s.VSync), (s, f, i) => TryGetBool(f, i, out s.VSync)),
        new(s => Int(s.ShowAdsScreen), (s, f, i) => TryGetByte(f, i, out s.ShowAdsScreen)),
        new(s => Int(s.AcceptedPrivacyPolicy), (s, f, i) => TryGetInt(f, i, out s.AcceptedPrivacyPolicy)),
        Fixed(string.Empty),

        // The date of birth (23 to 25) and the guardian's address (29) are a minor's personal data: they belong
        // in the device-bound store, so the plain file keeps their places empty, unless an older file's values
        // could not be moved there yet.
        new(s => PlainPersonal(s, 0)),
        new(s => PlainPersonal(s, 1)),
        new(s => PlainPersonal(s, 2)),
        new(s => s.BirthDateSetDate),
        new(s => Int(s.ChatModeType), (s, f, i) => TryGetInt(f, i, out s.ChatModeType)),
        new(s => Bool(s.IsGuest), (s, f, i) => TryGetBool(f, i, out s.IsGuest)),
        new(s => PlainPersonal(s, 3)),
        new(s => Bool(s.HasLoggedIn), (s, f, i) => TryGetBool(f, i, out s.HasLoggedIn)),
        new(s => Int(s.AccountLoginStatus), (s, f, i) => TryGetInt(f, i, out s.AccountLoginStatus)),
        new(s => Int(s.SchemaVersion), (s, f, i) => TryGetInt(f, i, out s.SchemaVersion)),
    ];

    private const int MaxNameLength = 10;

    /// <summary>Never empty once read: a blank name becomes a random one, held until the next save.</summary>
    public static string PlayerName
    {
        get
        {
            LoadPlayerPrefs();
            var name = S.PlayerName;
            if (string.IsNullOrWhiteSpace(name))
            {
                name = AccountManager.Instance.GetRandomName();
            }

            if (name.Length > MaxNameLength)
            {
                name = name[..MaxNameLength];
            }

            return S.PlayerName = name;
        }
        set => SetText(ref S.PlayerName, value);
    }

    public static ControlTypes ControlMode
    {
        get => Get(() => S.ControlMode);
        set => Set(() => S.ControlMode = value);
    }

    public static byte BodyColor
    {
        get => Get(() => (byte)S.ColorConfig);
        set => Set(() => S.ColorConfig = value);
    }

    public static bool ShowMinPlayerWarning
    {
        get => Get(() => S.ShowMinPlayerWarning);
        set => Set(() => S.ShowMinPlayerWarning = value);
    }

    public static bool ShowOnlineHelp
    {
        get => Get(() => S.ShowOnlineHelp);
        set => Set(() => S.ShowOnlineHelp = value);
    }

    public static uint LastHat
    {
        get => Get(() => S.LastHat);
        set => Set(() => S.LastHat = value);
    }

    public static uint LastSkin
    {
        get => Get(() => S.LastSkin);
        set => Set(() => S.LastSkin = value);
    }

    public static uint LastPet
    {
        get => Get(() => S.LastPet);
        set => Set(() => S.LastPet = value);
    }

    /// <summary>0..1, kept as a byte: 0.5 is stored as 127.</summary>
    public static float SfxVolume
    {
        get => Get(() => S.SfxVolume / 255f);
        set => Set(() => S.SfxVolume = VolumeByte(value));
    }

    /// <summary>0..1, kept as a byte like <see cref="SfxVolume"/>.</summary>
    public static float MusicVolume
    {
        get => Get(() => S.MusicVolume / 255f);
        set => Set(() => S.MusicVolume = VolumeByte(value));
    }

    public static float JoystickSize
    {
        get => Get(() => S.JoystickSize);
        set => Set(() => S.JoystickSize = value);
    }

    public static bool CensorChat
    {
        get => Get(() => S.CensorChat);
        set => Set(() => S.CensorChat = value);
    }

    /// <summary>An index into the language list; an unset or unknown value gives the system language's choice.</summary>
    public static uint LastLanguage
    {
        get
        {
            LoadPlayerPrefs();
            if (S.LastLanguage >= TranslationController.SelectableLanguageCount)
            {
                S.LastLanguage = TranslationController.SelectDefaultLanguage();
            }

            return S.LastLanguage;
        }
        set => Set(() => S.LastLanguage = value);
    }

    public static bool VSync
    {
        get => Get(() => S.VSync);
        set => Set(() => S.VSync = value);
    }

    public static ShowAdsState ShowAdsScreen
    {
        get => Get(() => (ShowAdsState)S.ShowAdsScreen);
        set => Set(() => S.ShowAdsScreen = (byte)value);
    }

    /// <summary>The accepted privacy-policy version; 0 when none was accepted.</summary>
    public static int AcceptedPrivacyPolicy
    {
        get => Get(() => S.AcceptedPrivacyPolicy);
        set => Set(() => S.AcceptedPrivacyPolicy = value);
    }

    /// <summary>Kept in the device-bound secure file, never in the preference file.</summary>
    public static int BirthDateYear
    {
        get => GetPersonal(() => S.BirthDateYear);
        set => SetBirthDate(() => S.BirthDateYear = value);
    }

    /// <summary>Kept as <see cref="BirthDateYear"/>.</summary>
    public static int BirthDateMonth
    {
        get => GetPersonal(() => S.BirthDateMonth);
        set => SetBirthDate(() => S.BirthDateMonth = value);
    }

    /// <summary>Kept as <see cref="BirthDateYear"/>.</summary>
    public static int BirthDateDay
    {
        get => GetPersonal(() => S.BirthDateDay);
        set => SetBirthDate(() => S.BirthDateDay = value);
    }

    public static string BirthDateSetDate
    {
        get => Get(() => S.BirthDateSetDate);
        set => SetTextOrEmpty(ref S.BirthDateSetDate, value);
    }

    /// <summary>The stored chat mode: 1 free or quick chat, 2 quick chat only; an unset 0 reads as 1.</summary>
    /// <remarks>A plain number of <see cref="QuickChatModes"/>, as the preference file has always held it.</remarks>
    public static int ChatModeType
    {
        get
        {
            LoadPlayerPrefs();
            if (S.ChatModeType == 0)
            {
                S.ChatModeType = 1;
            }

            return S.ChatModeType;
        }
        set => Set(() => S.ChatModeType = value);
    }

    /// <summary>Kept in the device-bound secure file, never in the preference file.</summary>
    public static string GuardianEmail
    {
        get => GetPersonal(() => S.GuardianEmail);
        set
        {
            LoadPersonalData();
            S.GuardianEmail = value?.Replace(",", string.Empty, StringComparison.Ordinal) ?? string.Empty;
            TrySaveSecure(secure => secure.SaveGuardianEmail(S.GuardianEmail));
            SavePlayerPrefs();
        }
    }

    public static AccountLoginStatus AccountLoginStatus
    {
        get => Get(() => (AccountLoginStatus)S.AccountLoginStatus);
        set => Set(() => S.AccountLoginStatus = (int)value);
    }

    /// <summary>True when the file's schema version predates the current one.</summary>
    public static bool RunMigrations() => S.SchemaVersion <= 0;

    /// <summary>
    /// Reads the preference file once (again with <paramref name="overrideLoad"/>); while the file does not exist,
    /// every call tests it again.
    /// </summary>
    public static void LoadPlayerPrefs(bool overrideLoad = false)
    {
        var s = S;
        if (s.Loaded && !overrideLoad)
        {
            return;
        }

        // Logged only for a file that is there to read: while there is none, every call tests again.
        var path = PathOf(PrefsFileName);
        if (!FileIO.Exists(path))
        {
            return;
        }

        Log.Info("Loading save file " + path);
        var text = TryReadText(path);
        if (text == null)
        {
            return;
        }

        s.Loaded = true;
        var fields = text.Split(',');
        s.PlayerName = fields[0];
        if (fields.Length < 2)
        {
            s.ColorConfig = RandomColor(s);
        }
        else
        {
            if (int.TryParse(fields[1], NumberStyles.Integer, CultureInfo.InvariantCulture, out var mode))
            {
                s.ControlMode = (ControlTypes)mode;
            }

            if (fields.Length < 3 || !TryGetUint(fields, 2, out s.ColorConfig))
            {
                s.ColorConfig = RandomColor(s);
            }
        }

        for (var i = 0; i < Fields.Length; i++)
        {
            Fields[i].Read?.Invoke(s, fields, i);
        }

        int? month = null, day = null, year = null;
        string? guardianEmail = null;
        if (fields.Length >= 26)
        {
            month = ReadPersonalInt(fields, 23, ref s.BirthDateMonth);
            day = ReadPersonalInt(fields, 24, ref s.BirthDateDay);
            year = ReadPersonalInt(fields, 25, ref s.BirthDateYear);
        }

        if (fields.Length >= 27)
        {
            s.BirthDateSetDate = fields[26];
        }

        if (fields.Length >= 30 && fields[29].Length > 0)
        {
            guardianEmail = s.GuardianEmail = fields[29];
        }


        // Personal data of an older file moves to the secure file; the plain places are cleared only once it
        // holds them, so a failed write loses nothing.
        var foundPersonalData = month != null || day != null || year != null || guardianEmail != null;
        var adopted = foundPersonalData && AdoptPersonalData(year, month, day, guardianEmail);
        s.PlainPersonalFields = foundPersonalData && !adopted ? [FieldOrEmpty(fields, 23), FieldOrEmpty(fields, 24), FieldOrEmpty(fields, 25), FieldOrEmpty(fields, 29)] : null;
        if (RunMigrations() || adopted)
        {
            SavePlayerPrefs();
        }
    }

    // Its own method: the locals a lambda captures live in an object made on entry to the method that declares
    // them, and the loader is entered on every preference read, mostly to return at once.
    private static bool AdoptPersonalData(int? year, int? month, int? day, string? guardianEmail) =>
        TrySaveSecure(secure => secure.Adopt(year, month, day, guardianEmail));

    /// <summary>
    /// Writes the whole preference record; an I/O failure is logged and the held values stay. Every save is
    /// immediate, whatever <paramref name="saveNow"/> says.
    /// </summary>
    public static void SavePlayerPrefs(bool saveNow = false)
    {
        LoadPlayerPrefs();
        var s = S;
        s.SchemaVersion = SchemaVersion;
        var fields = new string[Fields.Length];
        for (var i = 0; i < Fields.Length; i++)
        {
            fields[i] = Fields[i].Write(s);
        }

        var path = PathOf(PrefsFileName);
        TryWrite(path, () => FileIO.WriteAllText(path, string.Join(',', fields)));
    }

    /// <summary>
    /// The invariant general form with up to 7 significant digits, never with an exponent, which the reader
    /// does not accept.
    /// </summary>
    internal static string FormatFloat(float value)
    {
        var text = value.ToString("G7", CultureInfo.InvariantCulture);
        if (text.Contains('E', StringComparison.Ordinal))
        {
            text = decimal.TryParse(text, NumberStyles.Float, CultureInfo.InvariantCulture, out var exact)
                ? exact.ToString(CultureInfo.InvariantCulture)
                : "0";
        }

        return text;
    }

    private static T Get<T>(Func<T> read)
    {
        LoadPlayerPrefs();
        return read();
    }

    private static void Set(Action store)
    {
        LoadPlayerPrefs();
        store();
        SavePlayerPrefs();
    }

    // The record has no escaping, so a comma inside a text would shift every later field.
    private static void SetText(ref string? field, string? value)
    {
        LoadPlayerPrefs();
        field = value?.Replace(",", string.Empty, StringComparison.Ordinal);
        SavePlayerPrefs();
    }

    private static void SetTextOrEmpty(ref string field, string? value)
    {
        LoadPlayerPrefs();
        field = value?.Replace(",", string.Empty, StringComparison.Ordinal) ?? string.Empty;
        SavePlayerPrefs();
    }

    // An empty place is what this game writes; only a value an older file still holds is taken.
    private static int? ReadPersonalInt(string[] fields, int index, ref int held)
    {
        if (fields[index].Length == 0)
        {
            return null;
        }

        TryGetInt(fields, index, out held);
        return held;
    }

    private static uint RandomColor(State s) => (uint)s.Random.Next(PlayerColorCount);

    private static byte VolumeByte(float value) => (byte)Math.Clamp(value * 255f, 0f, 255f);

    private static string Int(long value) => value.ToString(CultureInfo.InvariantCulture);

    private static PrefsField Fixed(string value) => new(_ => value);

    private static string Bool(bool value) => value ? "True" : "False";

    /// <summary>One place of the preference file: how it is written and, unless read by hand, how it is read.</summary>
    private sealed record PrefsField(Func<State, string> Write, Action<State, string[], int>? Read = null);
}
