using Pellux;

namespace Quorvane.Net.Announcements;

/// <summary>What an <see cref="AnnouncementClient"/> hears, called on the transport's receive thread.</summary>
public interface IAnnouncementListener
{
    /// <summary>The server has nothing newer than the announcement the request named.</summary>
    void OnCurrent();

    /// <summary>The server's announcement; id 0 when it has none.</summary>
    void OnAnnouncement(uint id, string text);

    /// <summary>The chat-language table: a byte count, then a name and a 32-bit flag for each.</summary>
    void OnLanguages(MessageReader table);

    /// <summary>The connection ended before any reply.</summary>
    void OnFailed();
}
