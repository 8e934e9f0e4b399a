namespace Quorvane.Services.AssetPacks;

/// <summary>An asynchronous asset-pack call, polled once per frame on the main thread.</summary>
public interface IAssetPackOperation<out T>
{
    bool IsDone { get; }

    AssetPackErrorCode Error { get; }

    /// <summary>The answer once done without error.</summary>
    T Value { get; }
}
