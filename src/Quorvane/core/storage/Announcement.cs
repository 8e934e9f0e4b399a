namespace Quorvane.Core.Storage;

/// <summary>The last announcement fetched; all zero when there is none.</summary>
public readonly record struct Announcement(uint Id, string? AnnounceText, DateTime DateFetched);
