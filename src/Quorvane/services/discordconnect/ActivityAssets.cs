/*
 * Carries four optional image fields inside an Activity, all null by default.
 */
namespace DiscordConnect;

public struct ActivityAssets
{
    public string? LargeImage;
    public string? LargeText;
    public string? SmallImage;
    public string? SmallText;
}
