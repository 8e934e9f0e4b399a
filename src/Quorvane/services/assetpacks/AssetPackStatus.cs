namespace Quorvane.Services.AssetPacks;

/// <summary>Where a pack's retrieval stands.</summary>
public enum AssetPackStatus
{
    Pending = 0,
    Retrieving = 1,
    Available = 2,
    Loading = 3,
    Loaded = 4,
    Failed = 5,
    WaitingForWifi = 6,
}
