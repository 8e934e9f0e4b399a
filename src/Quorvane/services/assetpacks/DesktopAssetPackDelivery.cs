namespace Quorvane.Services.AssetPacks;

/// <summary>
/// The desktop build ships all its content, so its pack list is empty and every pack reads as present; the prompt
/// then ends after one frame.
/// </summary>
public sealed class DesktopAssetPackDelivery : IAssetPackDelivery
{
    public static DesktopAssetPackDelivery Instance { get; } = new();

    public IReadOnlyList<string> ConfiguredPacks { get; } = [];

    public bool IsDownloaded(string packName) => true;

    public IAssetPackOperation<long> GetDownloadSize(string packName) => new Done<long>(0);

    public IAssetPackRequest Retrieve(string packName) => new Present();

    public IAssetPackOperation<CellularDataAnswer> ShowCellularDataConfirmation() => new Done<CellularDataAnswer>(CellularDataAnswer.NotGiven);

    private sealed class Done<T>(T value) : IAssetPackOperation<T>
    {
        public bool IsDone => true;

        public AssetPackErrorCode Error => AssetPackErrorCode.NoError;

        public T Value => value;
    }

    private sealed class Present : IAssetPackRequest
    {
        public bool IsDone => true;

        public AssetPackStatus Status => AssetPackStatus.Available;

        public AssetPackErrorCode Error => AssetPackErrorCode.NoError;

        public float DownloadProgress => 1f;
    }
}
