namespace Quorvane.Services.AssetPacks;

/// <summary>The player's answer to the platform's question whether to download over cellular data.</summary>
public enum CellularDataAnswer
{
    NotGiven = 0,
    Accepted = 1,
    Denied = 2,
}
