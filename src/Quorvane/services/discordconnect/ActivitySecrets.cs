/*
 * Holds the presence's two optional secrets, null in a default Activity.
 */
namespace DiscordConnect;

public struct ActivitySecrets
{
    public string? Join;
    public string? Spectate;
}
