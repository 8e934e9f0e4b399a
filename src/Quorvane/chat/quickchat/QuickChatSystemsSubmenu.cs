using Quorvane.Core.Localisation;
using Quorvane.Core.Vocabulary;

namespace Quorvane.Chat.QuickChat;

/// <summary>The map's system names by name; the authored list in the lobby. The page's sides stay as authored.</summary>
public sealed class QuickChatSystemsSubmenu(QuickChatSubmenu menu, QuickChatMenu chatMenu)
{
    private readonly MapPageSource _source = new();

    public QuickChatSubmenu Menu { get; } = menu;

    public StringNames[] LobbySystems { get; set; } = [];

    public void Rebuild() => _source.Refill(
        ship =>
        {
            var tr = TranslationController.Instance;
            var pairs = new List<(string Name, StringNames Key)>();
            foreach (var name in ship.SystemNames)
            {
                if (KeyOf(name, tr) is { } key)
                {
                    pairs.Add((tr.GetString(key), key));
                }
            }

            Menu.MenuItems.Clear();
            foreach (var (text, key) in pairs.OrderBy(static p => p.Name, StringComparer.CurrentCulture))
            {
                var item = GeneratedItems.Make(chatMenu);
                item.Text = text;
                item.LocStringKey = key;
                Menu.MenuItems.Add(item);
            }
        },
        () => GeneratedItems.FillKeys(Menu, chatMenu, LobbySystems));

    /// <summary>A map's system name is a text key, or a room whose name key stands in for it.</summary>
    private static StringNames? KeyOf(string name, TranslationController tr)
    {
        if (Enum.TryParse<StringNames>(name, out var key))
        {
            return key;
        }

        return Enum.TryParse<SystemTypes>(name, out var room) ? tr.GetSystemName(room) : null;
    }
}
