using Quorvane.Core.Storage;

namespace Quorvane.Chat.QuickChat;

/// <summary>
/// The player's favourites, 1 to 10 on the first side and 11 to 20 on the second; filled once, when the chat
/// window is made. A favourite is free text and goes out as free chat.
/// </summary>
public sealed class QuickChatFavoritesSubmenu(QuickChatSubmenu menu, QuickChatMenu chatMenu)
{
    public const int PerSide = 10;

    public QuickChatSubmenu Menu { get; } = menu;

    public void Rebuild()
    {
        var favourites = SaveManager.QuickChatFavorites;
        Menu.MenuItems.Clear();
        for (var i = 0; i < PerSide; i++)
        {
            var item = GeneratedItems.Make(chatMenu);
            item.IsFreeText = true;
            item.Text = favourites[i];
            item.AlternateText = favourites[PerSide + i];
            Menu.MenuItems.Add(item);
        }
    }
}
