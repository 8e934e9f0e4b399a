/*
 * Fills one quick-chat page with room names or, in the lobby, with LobbyLocations; Refill is
 * handed a callback for each case and picks between them. QuickChatTree calls Rebuild while
 * building and hooks it to OnWillDisplay, so it runs before the menu chooses its active items.
 */
using Quorvane.Core.Localisation;

namespace Quorvane.Chat.QuickChat;

/// <summary>The rooms of the map by name, each once; the authored list in the lobby.</summary>
public sealed class QuickChatLocationSubmenu(QuickChatSubmenu menu, QuickChatMenu chatMenu)
{
    private readonly MapPageSource _source = new();

    public QuickChatSubmenu Menu { get; } = menu;

    public StringNames[] LobbyLocations { get; set; } = [];

    public string CurrentMap => _source.CurrentMap;

    public void Rebuild() => _source.Refill(
        ship =>
        {
            var tr = TranslationController.Instance;
            var pairs = new List<(string Name, StringNames Key)>();
            foreach (var room in ship.AllRooms)
            {
                var pair = (tr.GetString(room.RoomId), tr.GetSystemName(room.RoomId));
                // Compares name and key together, so rooms with equal text but different keys both
                // stay.
                if (!pairs.Contains(pair))
                {
                    pairs.Add(pair);
                }
            }

            GeneratedItems.FillSplit(Menu, chatMenu, [.. pairs.OrderBy(static p => p.Name, StringComparer.CurrentCulture)]);
        },
        () =>
        {
            // Stops ToggleAlternateMenu from flipping the lobby list.
            Menu.HasAlternateSet = false;
            GeneratedItems.FillKeys(Menu, chatMenu, LobbyLocations);
        });
}
