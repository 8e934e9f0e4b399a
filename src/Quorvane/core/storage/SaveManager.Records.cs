using System.Globalization;
using Engine.Diagnostics;
using Quorvane.Game.Records;

namespace Quorvane.Core.Storage;

public static partial class SaveManager
{
    /// <summary>The host's saved options; every read clamps the impostor count to 1..3 and the kill distance to 0..2.</summary>
    public static GameOptionsData GameHostOptions
    {
        get
        {
            var options = S.HostOptions ??= LoadGameOptions(GameHostOptionsFileName);
            options.NumImpostors = Math.Clamp(options.NumImpostors, 1, 3);
            options.KillDistance = Math.Clamp(options.KillDistance, 0, 2);
            return options;
        }
        set
        {
            S.HostOptions = value;
            SaveGameOptions(value, GameHostOptionsFileName);
        }
    }

    /// <summary>The game-list search filter.</summary>
    public static GameOptionsData GameSearchOptions
    {
        get => S.SearchOptions ??= LoadGameOptions(GameSearchOptionsFileName);
        set
        {
            S.SearchOptions = value;
            SaveGameOptions(value, GameSearchOptionsFileName);
        }
    }

    /// <summary>
    /// The 20 quick-chat favourite slots, read by position: a short file is padded with empty slots and only the
    /// first 20 lines of a longer one are kept.
    /// </summary>
    public static string[] QuickChatFavorites
    {
        get
        {
            var s = S;
            if (!s.LoadedQuickChatFavorites)
            {
                s.LoadedQuickChatFavorites = true;
                var text = TryReadText(PathOf(QuickChatFavoritesFileName));
                if (text != null)
                {
                    s.QuickChatFavorites = FitFavoriteSlots(text.Split('\n'));
                }
            }

            return s.QuickChatFavorites;
        }
        set
        {
            var s = S;
            s.LoadedQuickChatFavorites = true;
            value = FitFavoriteSlots(value);
            s.QuickChatFavorites = value;
            var path = PathOf(QuickChatFavoritesFileName);
            TryWrite(path, () => FileIO.WriteAllText(path, string.Join('\n', value)));
            Log.Error("SaveQuickChatFavorites");
        }
    }

    private static string[] FitFavoriteSlots(string[] lines)
    {
        var slots = new string[QuickChatFavoriteSlots];
        for (var i = 0; i < slots.Length; i++)
        {
            slots[i] = i < lines.Length ? lines[i].TrimEnd('\r') : string.Empty;
        }

        return slots;
    }

    /// <summary>The last announcement; all zero when none was kept or the file has another shape.</summary>
    public static Announcement LastAnnouncement
    {
        get
        {
            var s = S;
            if (!s.LoadedAnnouncement)
            {
                s.LoadedAnnouncement = true;
                var text = TryReadText(PathOf(AnnouncementFileName));
                if (text != null)
                {
                    s.LastAnnouncement = ParseAnnouncement(text);
                }
            }

            return s.LastAnnouncement;
        }
        set
        {
            var s = S;
            s.LoadedAnnouncement = true;
            s.LastAnnouncement = value;
            var path = PathOf(AnnouncementFileName);
            var text = value.Id.ToString(CultureInfo.InvariantCulture) + "\0" + value.AnnounceText + "\0"
                + value.DateFetched.ToString("G", CultureInfo.InvariantCulture);
            TryWrite(path, () => FileIO.WriteAllText(path, text));
            Log.Info("SaveAnnouncements");
        }
    }

    /// <summary>Reads one options file of the data folder; a missing or unreadable file gives fresh defaults.</summary>
    public static GameOptionsData LoadGameOptions(string filename)
    {
        var path = PathOf(filename);
        try
        {
            if (FileIO.Exists(path))
            {
                using var stream = File.OpenRead(path);
                using var reader = new BinaryReader(stream);
                return GameOptionsData.Deserialize(reader) ?? new GameOptionsData();
            }
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            Log.Error("SaveManager: cannot read " + path + ": " + ex.Message);
        }

        return new GameOptionsData();
    }

    /// <summary>Writes the options in the newest format over the file. Every save is immediate, whatever <paramref name="saveNow"/> says.</summary>
    public static void SaveGameOptions(GameOptionsData data, string filename, bool saveNow = false)
    {
        var path = PathOf(filename);
        TryWrite(path, () => FileIO.WriteAllBytes(path, data.ToBytes(GameOptionsData.NewestVersion)));
    }

    private static Announcement ParseAnnouncement(string text)
    {
        var parts = text.Split('\0');
        if (parts.Length != 3)
        {
            return default;
        }

        TryGetUint(parts, 0, out var id);
        TryGetDateTime(parts, 2, out var date);
        return new Announcement(id, parts[1], date);
    }
}
