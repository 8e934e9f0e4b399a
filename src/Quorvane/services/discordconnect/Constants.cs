/*
 * Keeps the library name a compile-time constant, so attributes can use it.
 */
namespace DiscordConnect;

public static class Constants
{
    public const string DllName = "discord_connect_sdk";
}
