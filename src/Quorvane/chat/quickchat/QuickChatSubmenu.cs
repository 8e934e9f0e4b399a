using Engine.Drawing;
using Quorvane.Core.Localisation;

namespace Quorvane.Chat.QuickChat;

/// <summary>One page of the quick-chat menu, with an optional second side.</summary>
public sealed class QuickChatSubmenu
{
    public QuickChatSubmenu(string name) => Name = name;

    public string Name { get; }

    public QuickChatSubmenu? ParentMenu { get; set; }

    public QuickChatMenu? ParentChatMenu { get; set; }

    public bool AllowBackspace { get; set; } = true;

    public bool HasAlternateSet { get; set; }

    public StringNames PrimarySetName { get; set; } = StringNames.QCMore;

    public StringNames AlternateSetName { get; set; } = StringNames.QCMore;

    public QuickChatColorSet AlternateColorSet { get; set; }

    public bool HasCustomColorSet { get; set; }

    public QuickChatColorSet CustomColorSet { get; set; }

    public List<QuickChatMenuItem> MenuItems { get; } = [];

    public List<QuickChatMenuItem> ActiveMenuItems { get; } = [];

    /// <summary>Run every time the page is about to be shown; generated pages rebuild here.</summary>
    public List<Action> OnWillDisplay { get; } = [];

    public List<string> MenuButtonStrings { get; } = [];

    public List<string> AltMenuButtonStrings { get; } = [];

    /// <summary>Offers the items with a text on that side that pass their display condition.</summary>
    public void UpdateActiveItems(bool doAlternate)
    {
        ActiveMenuItems.Clear();
        foreach (var item in MenuItems)
        {
            var text = doAlternate ? item.AlternateText : item.Text;
            if (!string.IsNullOrEmpty(text) && item.ShouldDisplay)
            {
                ActiveMenuItems.Add(item);
            }
        }
    }

    public IReadOnlyList<string> GetMenuButtonStrings(bool doAlternate)
    {
        var list = doAlternate ? AltMenuButtonStrings : MenuButtonStrings;
        list.Clear();
        foreach (var item in ActiveMenuItems)
        {
            list.Add(doAlternate ? item.AlternateText : item.Text);
        }

        return list;
    }

    /// <summary>Prepares each authored item once: its texts, and one click action by what it is.</summary>
    public void Prepare(QuickChatMenu menu)
    {
        ParentChatMenu = menu;
        foreach (var item in MenuItems)
        {
            if (item.Initialized)
            {
                continue;
            }

            item.Initialized = true;
            item.InitLocKeys();
            if (item.TargetSubmenu is { } target)
            {
                target.ParentMenu = this;
                item.OnClick.Add(() => menu.DisplayMenu(target, false));
            }
            else if (item.ItemType == QuickChatMenuItem.QuickChatMenuItemType.Text)
            {
                item.OnClick.Add(() => menu.QuickChat(item));
            }
            else
            {
                item.OnClick.Add(() => menu.BeginFillInBlank(item));
            }
        }
    }

    /// <summary>The wheel's colours of a page side.</summary>
    public readonly record struct QuickChatColorSet(Color FillColor, Color EdgeColor);
}
