using System.Globalization;
using Engine.Core;
using Engine.Diagnostics;

namespace Quorvane.Core.Storage;

/// <summary>
/// The player's local date of birth, kept in the device-bound file "secureNew" of the data folder as one entry
/// "year-month-day" (month and day two digits). The file is read once, on first use.
/// </summary>
public sealed class SecureDateOfBirth
{
    public const string FileName = "secureNew";

    private readonly SecureDataFile _file;

    /// <param name="dataFolder">The folder of the file; the current world's data folder when null.</param>
    public SecureDateOfBirth(string? dataFolder = null)
    {
        _file = new SecureDataFile(Path.Combine(dataFolder ?? World.Current.Platform.DataFolder, FileName));
    }

    /// <summary>The held date-of-birth entry; empty when there is none.</summary>
    public string DobInfo { get; private set; } = "";

    public SecureDataFile SecureFile => _file;

    /// <summary>Reads the file unless it was read before; the last entry of three "-"-joined parts wins.</summary>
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
                    if (entry.Split('-').Length == 3)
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

    /// <summary>Writes the file with the date-of-birth entry as its one entry.</summary>
    /// <param name="saveNow">Ignored: the file is always written at once.</param>
    /// <exception cref="IOException">The file cannot be written.</exception>
    public void SaveSecureData(bool saveNow = true)
    {
        _ = saveNow;
        _file.SaveData(DobInfo.Length > 0 ? [DobInfo] : []);
    }

    /// <summary>Stores the date, replacing any earlier one, and writes the file.</summary>
    /// <exception cref="IOException">The file cannot be written.</exception>
    public void SaveLocalDoB(int year, int mo, int day)
    {
        LoadSecureData();
        DobInfo = year.ToString(CultureInfo.InvariantCulture) + "-" +
            mo.ToString("D2", CultureInfo.InvariantCulture) + "-" +
            day.ToString("D2", CultureInfo.InvariantCulture);
        SaveSecureData(saveNow: true);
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
}
