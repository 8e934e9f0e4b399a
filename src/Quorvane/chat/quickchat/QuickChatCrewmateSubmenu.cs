using Quorvane.Core.Localisation;
using Quorvane.Game.Players;

namespace Quorvane.Chat.QuickChat;

/// <summary>The players page, refilled on every display: eight players a side, then the authored keys.</summary>
public sealed class QuickChatCrewmateSubmenu(QuickChatSubmenu menu, QuickChatMenu chatMenu)
{
    public const int PlayersPerSide = 8;

    public QuickChatSubmenu Menu { get; } = menu;

    public StringNames[] AlwaysDisplayedOptions { get; set; } = [];

    public void Rebuild()
    {
        Menu.MenuItems.Clear();

        // A player object whose record has not arrived yet has no name or id to offer.
        var players = PlayerControl.AllPlayerControls.Where(static p => p.Data != null).ToList();
        var twoSides = players.Count > PlayersPerSide;
        Menu.HasAlternateSet = twoSides;
        Menu.PrimarySetName = StringNames.QCMore;
        Menu.AlternateSetName = StringNames.QCMore;
        var first = twoSides ? PlayersPerSide : players.Count;
        for (var i = 0; i < first; i++)
        {
            var item = GeneratedItems.Make(chatMenu);
            var data = players[i].Data!;
            item.Text = data.PlayerName;
            item.PlayerID = data.PlayerId;
            if (twoSides && PlayersPerSide + i < players.Count)
            {
                var other = players[PlayersPerSide + i].Data!;
                item.AlternateText = other.PlayerName;
                item.AlternatePlayerID = other.PlayerId;
            }

            Menu.MenuItems.Add(item);
        }

        foreach (var key in AlwaysDisplayedOptions)
        {
            Menu.MenuItems.Add(GeneratedItems.FromKey(chatMenu, key));
        }
    }
}
