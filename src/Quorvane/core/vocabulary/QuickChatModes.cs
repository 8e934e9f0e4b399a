namespace Quorvane.Core.Vocabulary;

/// <summary>The chat mode sent with HostGame, GetGameListV2 and the connection hello; one byte on the wire.</summary>
public enum QuickChatModes
{
    FreeChatOrQuickChat = 1,
    QuickChatOnly = 2,
}
