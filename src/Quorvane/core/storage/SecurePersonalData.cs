using System.Globalization;
using Engine.Core;
using Engine.Diagnostics;

namespace Quorvane.Core.Storage;

/// <summary>
/// A minor's personal data, kept in the device-bound file "secureNew" of the data folder rather than in the plain
/// preferences: the date of birth as one entry "year-month-day" (month and day two digits), and the guardian's
/// e-mail address as an entry that starts with <see cref="GuardianEmailTag"/>. The file is read once, on first use.
/// </summary>
public sealed class SecurePersonalData
{
    public const string FileName = "secureNew";

    /// <summary>
    /// Marks the address entry. An address may hold two hyphens, so without the mark it could pass for a date;
    /// the tag holds none, so a tagged entry is never read as one.
    /// </summary>
    public const string GuardianEmailTag = "guardianEmail:";

    private readonly SecureDataFile _file;

    /// <param name="dataFolder">The folder of the file; the current world's data folder when null.</param>
    public SecurePersonalData(string? dataFolder = null)
    {
        _file = new SecureDataFile(Path.Combine(dataFolder ?? World.Current.Platform.DataFolder, FileName));
    }

    /// <summary>The held date-of-birth entry; empty when there is none.</summary>
    public string DobInfo { get; private set; } = "";

    /// <summary>The held guardian's address; empty when there is none.</summary>
    public string GuardianEmail { get; private set; } = "";

    public SecureDataFile SecureFile => _file;

    /// <summary>
    /// Reads the file unless it was read before: the last tagged entry is the address, and of the others the last
    /// of three "-"-joined parts is the date.
    /// </summary>
    public void LoadSecureData()
    {
        if (_file.Loaded)
        {
            return;
        }

        try
        {
            _file.LoadData(reader =>
            {
                while (reader.BaseStream.Position < reader.BaseStream.Length)
                {
                    var entry = reader.ReadString();
                    if (entry.StartsWith(GuardianEmailTag, StringComparison.Ordinal))
                    {
                        GuardianEmail = entry[GuardianEmailTag.Length..];
                    }
                    else if (entry.Split('-').Length == 3)
                    {
                        DobInfo = entry;
                    }
                }
            });
        }
        catch (Exception e)
        {
            Log.Error("Deleted corrupt secure file outer: " + e.Message);
            _file.Delete();
        }
    }

    /// <summary>Writes the file with the date-of-birth entry and the address entry, each when held.</summary>
    /// <param name="saveNow">Ignored: the file is always written at once.</param>
    /// <exception cref="IOException">The file cannot be written.</exception>
    public void SaveSecureData(bool saveNow = true)
    {
        _ = saveNow;
        var entries = new List<string>(2);
        if (DobInfo.Length > 0)
        {
            entries.Add(DobInfo);
        }

        if (GuardianEmail.Length > 0)
        {
            entries.Add(GuardianEmailTag + GuardianEmail);
        }

        _file.SaveData(entries);
    }

    /// <summary>Stores the date, replacing any earlier one, and writes the file.</summary>
    /// <exception cref="IOException">The file cannot be written.</exception>
    public void SaveLocalDoB(int year, int mo, int day)
    {
        LoadSecureData();
        DobInfo = FormatDate(year, mo, day);
        SaveSecureData(saveNow: true);
    }

    /// <summary>Stores the address (none when empty), replacing any earlier one, and writes the file.</summary>
    /// <exception cref="IOException">The file cannot be written.</exception>
    public void SaveGuardianEmail(string? address)
    {
        LoadSecureData();
        GuardianEmail = address ?? string.Empty;
        SaveSecureData(saveNow: true);
    }

    /// <summary>
    /// Takes over values found in an older plain preference file, each only where this file holds none yet, and
    /// writes the file when anything was taken.
    /// </summary>
    /// <exception cref="IOException">The file cannot be written; the held values have changed all the same.</exception>
    public void Adopt(int? year, int? month, int? day, string? guardianEmail)
    {
        LoadSecureData();
        var changed = false;
        if (DobInfo.Length == 0 && year is { } y && month is { } m && day is { } d)
        {
            DobInfo = FormatDate(y, m, d);
            changed = true;
        }

        if (GuardianEmail.Length == 0 && !string.IsNullOrEmpty(guardianEmail))
        {
            GuardianEmail = guardianEmail;
            changed = true;
        }

        if (changed)
        {
            SaveSecureData(saveNow: true);
        }
    }

    /// <summary>The held date; false when there is none or it is malformed.</summary>
    public bool TryGetLocalDoB(out int year, out int month, out int day)
    {
        LoadSecureData();
        year = month = day = 0;
        if (DobInfo.Length == 0)
        {
            return false;
        }

        var parts = DobInfo.Split('-');
        if (parts.Length == 3 &&
            int.TryParse(parts[0], NumberStyles.Integer, CultureInfo.InvariantCulture, out year) &&
            int.TryParse(parts[1], NumberStyles.Integer, CultureInfo.InvariantCulture, out month) &&
            int.TryParse(parts[2], NumberStyles.Integer, CultureInfo.InvariantCulture, out day))
        {
            return true;
        }

        year = month = day = 0;
        return false;
    }

    private static string FormatDate(int year, int month, int day) =>
        year.ToString(CultureInfo.InvariantCulture) + "-" +
        month.ToString("D2", CultureInfo.InvariantCulture) + "-" +
        day.ToString("D2", CultureInfo.InvariantCulture);
}
