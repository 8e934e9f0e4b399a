/*
 * Fills one quick-chat page with the map's task kinds or with LobbyTasks, through the two
 * callbacks given to Refill. QuickChatTree runs Rebuild at build time and again whenever the page
 * is about to show.
 */
using Quorvane.Core.Localisation;
using Quorvane.Core.Vocabulary;

namespace Quorvane.Chat.QuickChat;

/// <summary>The map's task kinds, common first, then short, then long, each at its first place; the authored list in the lobby.</summary>
public sealed class QuickChatTasksSubmenu(QuickChatSubmenu menu, QuickChatMenu chatMenu)
{
    private readonly MapPageSource _source = new();

    public QuickChatSubmenu Menu { get; } = menu;

    public StringNames[] LobbyTasks { get; set; } = [];

    public void Rebuild() => _source.Refill(
        ship =>
        {
            var tr = TranslationController.Instance;
            var kinds = new List<TaskTypes>();
            foreach (var template in ship.CommonTasks.Concat(ship.NormalTasks).Concat(ship.LongTasks))
            {
                // Several templates can share a kind; the first one met sets its place, so a kind
                // both common and long is listed among the common ones. Nothing sorts the list
                // afterwards.
                if (!kinds.Contains(template.TaskType))
                {
                    kinds.Add(template.TaskType);
                }
            }

            GeneratedItems.FillSplit(Menu, chatMenu, [.. kinds.Select(k => (tr.GetString(k), tr.GetTaskName(k)))]);
        },
        () =>
        {
            Menu.HasAlternateSet = false;
            GeneratedItems.FillKeys(Menu, chatMenu, LobbyTasks);
        });
}
