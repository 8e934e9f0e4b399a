namespace Quorvane.Chat.QuickChat;

/// <summary>Authoring only: says for which item type an editing view shows the field. No effect at run time.</summary>
[AttributeUsage(AttributeTargets.Field | AttributeTargets.Property, AllowMultiple = true)]
public sealed class QuickChatMenuDisplayAttribute(QuickChatMenuItem.QuickChatMenuItemType displayType) : Attribute
{
    public QuickChatMenuItem.QuickChatMenuItemType PropertyMenuType { get; } = displayType;
}
