using Engine.Core;

namespace DiscordConnect;

/// <summary>
/// Where the wrapper finds the library and the phone-side class: the current world's services, else the offline
/// stand-in library and the desktop's intent-less phone class, so every flow runs without the real library.
/// </summary>
public static class ChatServicePlatform
{
    public static IChatServiceLibrary Library => World.Current.GetOrAddService<IChatServiceLibrary>(() => new FakeChatServiceLibrary());

    public static IChatServicePhoneClass PhoneClass => World.Current.GetService<IChatServicePhoneClass>() ?? DesktopChatServicePhoneClass.Instance;
}
