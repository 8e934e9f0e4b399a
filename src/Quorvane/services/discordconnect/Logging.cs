/*
 * Forwards logging setup to whichever library ChatServicePlatform supplies at the call.
 */
namespace DiscordConnect;

public static class Logging
{
    public static void Init() => ChatServicePlatform.Library.LoggingInit();
}
