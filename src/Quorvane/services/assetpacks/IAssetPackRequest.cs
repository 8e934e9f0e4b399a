namespace Quorvane.Services.AssetPacks;

/// <summary>The retrieval of one pack, polled once per frame on the main thread.</summary>
public interface IAssetPackRequest
{
    bool IsDone { get; }

    AssetPackStatus Status { get; }

    AssetPackErrorCode Error { get; }

    /// <summary>From 0 to 1.</summary>
    float DownloadProgress { get; }
}
