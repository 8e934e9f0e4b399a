namespace Quorvane.Services.AssetPacks;

/// <summary>
/// The platform's on-demand delivery of content packs: the four calls the asset-pack prompt makes. The packs hold
/// content only; nothing loads code from one.
/// </summary>
public interface IAssetPackDelivery
{
    /// <summary>The configured pack names ("AssetPacks"), in order.</summary>
    IReadOnlyList<string> ConfiguredPacks { get; }

    bool IsDownloaded(string packName);

    /// <summary>The bytes still to download for the pack.</summary>
    IAssetPackOperation<long> GetDownloadSize(string packName);

    IAssetPackRequest Retrieve(string packName);

    /// <summary>Asks the player whether to go on over cellular data.</summary>
    IAssetPackOperation<CellularDataAnswer> ShowCellularDataConfirmation();
}
