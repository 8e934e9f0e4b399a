namespace Quorvane.Services.AssetPacks;

/// <summary>Why an asset-pack operation failed; the prompt tells the network and storage failures apart.</summary>
public enum AssetPackErrorCode
{
    NoError = 0,
    NetworkError = 1,
    InsufficientStorage = 2,
    PackUnavailable = 3,
    AccessDenied = 4,
    InternalError = 5,
}
