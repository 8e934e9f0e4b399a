/*
 * Makes quick-chat items in code for pages that are filled at run time. Make supplies the item
 * with its click handler, FromKey adds a localisation key, and both Fill methods clear the page
 * first, so filling again replaces its items.
 */
using Quorvane.Core.Localisation;

namespace Quorvane.Chat.QuickChat;

/// <summary>Items that generated pages make: already prepared, each picking itself when clicked.</summary>
internal static class GeneratedItems
{
    public static QuickChatMenuItem Make(QuickChatMenu chatMenu)
    {
        var item = new QuickChatMenuItem { Initialized = true };
        // The handler holds the item itself, so text and keys set after Make are still what the
        // click passes on.
        item.OnClick.Add(() => chatMenu.QuickChat(item));
        return item;
    }

    public static QuickChatMenuItem FromKey(QuickChatMenu chatMenu, StringNames key)
    {
        var item = Make(chatMenu);
        item.LocStringKey = key;
        item.InitLocKeys();
        return item;
    }

    /// <summary>
    /// Fills a page from (name, key) pairs: more than eight split over two sides, the first ceil(n / 2) on the
    /// first side.
    /// </summary>
    public static void FillSplit(QuickChatSubmenu menu, QuickChatMenu chatMenu, IReadOnlyList<(string Name, StringNames Key)> pairs)
    {
        menu.MenuItems.Clear();
        var twoSides = pairs.Count > QuickChatCrewmateSubmenu.PlayersPerSide;
        menu.HasAlternateSet = twoSides;
        if (twoSides)
        {
            menu.PrimarySetName = StringNames.QCMore;
            menu.AlternateSetName = StringNames.QCMore;
        }

        // Rounding up gives the first side the odd entry. With 11 pairs k is 6: item 0 carries
        // pairs 0 and 6, and item 5 gets no alternate because 6 + 5 is past the end.
        var k = twoSides ? (pairs.Count + 1) / 2 : pairs.Count;
        for (var i = 0; i < k; i++)
        {
            var item = Make(chatMenu);
            (item.Text, item.LocStringKey) = pairs[i];
            if (twoSides && k + i < pairs.Count)
            {
                (item.AlternateText, item.LocStringAltKey) = pairs[k + i];
            }

            menu.MenuItems.Add(item);
        }
    }

    public static void FillKeys(QuickChatSubmenu menu, QuickChatMenu chatMenu, IEnumerable<StringNames> keys)
    {
        menu.MenuItems.Clear();
        foreach (var key in keys)
        {
            menu.MenuItems.Add(FromKey(chatMenu, key));
        }
    }
}
