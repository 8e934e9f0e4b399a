using Engine.Core;
using Engine.Diagnostics;

namespace Quorvane.Core.Storage;

// A minor's personal data (date of birth, guardian's address) lives in the device-bound secure file; the held
// preference values are filled from it once per run, after the preference file, whose older copies it adopts.
public static partial class SaveManager
{
    /// <summary>The device-bound secure file of the current world's data folder, made on first use.</summary>
    public static SecurePersonalData SecureData => S.Secure ??= new SecurePersonalData(World.Current.Platform.DataFolder);

    /// <summary>Reads the secure file unless it was read before.</summary>
    public static void LoadSecureData() => SecureData.LoadSecureData();

    /// <summary>Writes the secure file with what it holds; a failure is logged.</summary>
    public static void SaveSecureData(bool saveNow = true) => TrySaveSecure(secure => secure.SaveSecureData(saveNow));

    /// <summary>Stores the date of birth in the secure file and holds it as the preferences' birth date.</summary>
    public static void SaveLocalDoB(int year, int mo, int day)
    {
        LoadPersonalData();
        S.BirthDateYear = year;
        S.BirthDateMonth = mo;
        S.BirthDateDay = day;
        TrySaveSecure(secure => secure.SaveLocalDoB(year, mo, day));
    }

    /// <summary>
    /// Reads the stored date of birth into <see cref="BirthDateYear"/>, <see cref="BirthDateMonth"/> and
    /// <see cref="BirthDateDay"/>; false, with the held values unchanged, when there is none or it is malformed.
    /// </summary>
    public static bool GetLocalDoB()
    {
        LoadPlayerPrefs();
        if (!SecureData.TryGetLocalDoB(out var year, out var month, out var day))
        {
            return false;
        }

        var s = S;
        (s.BirthDateYear, s.BirthDateMonth, s.BirthDateDay) = (year, month, day);
        return true;
    }

    private static T GetPersonal<T>(Func<T> read)
    {
        LoadPersonalData();
        return read();
    }

    private static void SetBirthDate(Action store)
    {
        LoadPersonalData();
        store();
        var s = S;
        TrySaveSecure(secure => secure.SaveLocalDoB(s.BirthDateYear, s.BirthDateMonth, s.BirthDateDay));
        SavePlayerPrefs();
    }

    private static void LoadPersonalData()
    {
        LoadPlayerPrefs();
        var s = S;
        if (s.PersonalDataLoaded)
        {
            return;
        }

        s.PersonalDataLoaded = true;
        GetLocalDoB();
        var secure = SecureData;
        if (secure.GuardianEmail.Length > 0)
        {
            s.GuardianEmail = secure.GuardianEmail;
        }
    }

    // True once the secure file is written; the values stay held either way. The message never carries them.
    private static bool TrySaveSecure(Action<SecurePersonalData> save)
    {
        try
        {
            save(SecureData);
            S.PlainPersonalFields = null;
            return true;
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            Log.Warning("SaveManager: cannot write the secure file: " + ex.Message);
            return false;
        }
    }

    private static string PlainPersonal(State s, int index) => s.PlainPersonalFields?[index] ?? string.Empty;

    private static string FieldOrEmpty(string[] fields, int index) => index < fields.Length ? fields[index] : string.Empty;
}
