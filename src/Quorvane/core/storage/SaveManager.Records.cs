/*
 * Keeps two small records, the quick-chat favourites and the last announcement, each in its own
 * file apart from the preferences. Each getter reads its file on first use, under a loaded flag,
 * and then answers from the held state. Each setter replaces the held value first and then writes
 * the whole file.
 */
using System.Globalization;
using Engine.Diagnostics;

namespace Quorvane.Core.Storage;

public static partial class SaveManager
{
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
                // Set before the read, so a file that gives no text is not tried again and the
                // slots already held stand.
                s.LoadedQuickChatFavorites = true;
                var text = TryReadText(PathOf(QuickChatFavoritesFileName));
                if (text != null)
                {
                    s.QuickChatFavorites = FitFavoriteSlots(text.Split('\n'));
                }
            }

            // This is the held array itself: a slot changed in place reaches the file only when
            // the array is assigned back.
            return s.QuickChatFavorites;
        }
        set
        {
            var s = S;
            // Keeps a later first read from replacing the new value with the file's.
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
            // Splitting "a\r\nb" at the line feed leaves "a\r", hence the trim; slots 2 to 19 then
            // become empty.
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
            // The "G" date has whole seconds, so fractions are lost on reading back, and a null
            // text returns as empty.
            var text = value.Id.ToString(CultureInfo.InvariantCulture) + "\0" + value.AnnounceText + "\0"
                + value.DateFetched.ToString("G", CultureInfo.InvariantCulture);
            TryWrite(path, () => FileIO.WriteAllText(path, text));
            Log.Info("SaveAnnouncements");
        }
    }

    private static Announcement ParseAnnouncement(string text)
    {
        var parts = text.Split('\0');
        if (parts.Length != 3)
        {
            return default;
        }

        // The results are ignored, so a malformed id or date does not discard the text.
        TryGetUint(parts, 0, out var id);
        TryGetDateTime(parts, 2, out var date);
        return new Announcement(id, parts[1], date);
    }
}
