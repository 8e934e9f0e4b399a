/*
 * Turns the authored JSON file into the linked pages that the quick-chat menu walks. LoadFor runs
 * the whole path: Read parses the file, Check lists its faults, and Build creates the pages, or
 * Empty supplies a bare top page when an earlier step fails. Build trusts what Check has verified
 * and looks up names without testing them again, so a new rule in one usually needs its match in
 * the other. Pages refer to one another by name in the file and by reference once built.
 */
using System.Globalization;
using System.Text.Json;
using System.Text.RegularExpressions;
using Engine.Diagnostics;
using Engine.Drawing;
using Quorvane.Core.Localisation;
using Quorvane.Core.Storage;
using Quorvane.Core.Vocabulary;

namespace Quorvane.Chat.QuickChat;

/// <summary>
/// The quick-chat tree of one chat window, built from the authored file: its pages by name, the top page, and
/// the pages filled from the game. The file is checked before it is built, and a tree that fails the check is
/// not used.
/// </summary>
public sealed partial class QuickChatTree
{
    public const string FileName = "quickChatMenu.json";

    public static string DefaultPath => Path.Combine(AppContext.BaseDirectory, "content", "chat", FileName);

    /// <summary>
    /// Names are compared ordinally, here and in Check, so "Top" and "top" are two pages.
    /// </summary>
    public Dictionary<string, QuickChatSubmenu> Pages { get; } = new(StringComparer.Ordinal);

    public QuickChatSubmenu? TopLevel { get; private set; }

    /// <summary>
    /// This and the four generated pages below stay null unless a page in the file names their
    /// generator.
    /// </summary>
    public QuickChatCrewmateSubmenu? Crewmates { get; private set; }

    public QuickChatLocationSubmenu? Locations { get; private set; }

    public QuickChatSystemsSubmenu? Systems { get; private set; }

    public QuickChatTasksSubmenu? Tasks { get; private set; }

    public QuickChatFavoritesSubmenu? Favorites { get; private set; }

    /// <summary>
    /// Null when the file gives no default colours or when the tree came from Empty.
    /// </summary>
    public QuickChatSubmenu.QuickChatColorSet? DefaultColorSet { get; private set; }

    /// <summary>Reads the file; null, with the reason logged, when it is missing or not a tree.</summary>
    public static QuickChatTreeFile? Read(string path)
    {
        try
        {
            var file = JsonSerializer.Deserialize<QuickChatTreeFile>(File.ReadAllText(path));
            // The JSON literal null parses without an exception, so it needs its own log line; the
            // caller gets null either way.
            if (file == null)
            {
                Log.Error("Quick chat tree " + path + " is empty");
            }

            return file;
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or JsonException)
        {
            // Only file, access and JSON errors end here as null; other exceptions pass on to the
            // caller.
            Log.Error("Quick chat tree " + path + " could not be read: " + ex.Message);
            return null;
        }
    }

    /// <summary>
    /// What is wrong with a tree, one line per fault: unknown pages and keys, a go-to item without its target, a
    /// phrase without a key, a sentence side without its format or without one blank page per placeholder, and a
    /// blank page offering keyless items (which no receiver could read).
    /// </summary>
    public static List<string> Check(QuickChatTreeFile file, Func<StringNames, string> textOf)
    {
        // Faults are gathered instead of stopping at the first, so a single log entry can show the
        // author everything to correct.
        var faults = new List<string>();
        var pages = new Dictionary<string, QuickChatTreeFile.PageFile>(StringComparer.Ordinal);
        foreach (var page in file.Pages)
        {
            // The first page keeps the name for the lookups below. In Build a second one would
            // replace it, and the items of both would land on the same page.
            if (!pages.TryAdd(page.Name, page))
            {
                faults.Add("page " + page.Name + " is named twice");
            }

            // Build's switch has no default case, so an unknown generator would otherwise leave
            // the page unfilled without a word.
            if (page.Generator is { } generator && !IsGenerator(generator))
            {
                faults.Add("page " + page.Name + " has an unknown generator " + generator);
            }
        }

        if (!pages.ContainsKey(file.TopLevel))
        {
            faults.Add("the top page " + file.TopLevel + " does not exist");
        }

        // Keys drops names it cannot parse, so a misspelt entry would silently vanish from its
        // list if it were not reported here.
        foreach (var list in new[] { file.AlwaysDisplayedOptions, file.LobbyLocations, file.LobbySystems, file.LobbyTasks })
        {
            foreach (var name in list)
            {
                if (ParseKey(name) == null)
                {
                    faults.Add("unknown key " + name);
                }
            }
        }

        // CheckSide collects the pages used for blanks here. They are examined after the loop,
        // because a later item may still add one.
        var blankPages = new HashSet<string>(StringComparer.Ordinal);
        foreach (var page in file.Pages)
        {
            for (var i = 0; i < page.Items.Count; i++)
            {
                var item = page.Items[i];
                var where = page.Name + " item " + i.ToString(CultureInfo.InvariantCulture);
                if (!Enum.TryParse<QuickChatMenuItem.QuickChatMenuItemType>(item.Type, out var type))
                {
                    faults.Add(where + " has an unknown type " + item.Type);
                    // The remaining checks depend on the type, so the item is left after this one
                    // fault.
                    continue;
                }

                // BuildItem reads this with Enum.Parse, which would throw on an unknown name.
                if (item.Display != null && !Enum.TryParse<QuickChatMenuItem.QuickChatMenuItemDisplayType>(item.Display, out _))
                {
                    faults.Add(where + " has an unknown display " + item.Display);
                }

                foreach (var name in new[] { item.Key, item.AltKey })
                {
                    if (name != null && ParseKey(name) == null)
                    {
                        faults.Add(where + " has an unknown key " + name);
                    }
                }

                if (item.Target != null && !pages.ContainsKey(item.Target))
                {
                    faults.Add(where + " leads to a missing page " + item.Target);
                }

                // A target outranks the type: Prepare makes such an item open its page whatever
                // its type, so the phrase and sentence rules apply only without one.
                switch (type)
                {
                    // Without a target, Prepare would fall through to its last branch and start a
                    // sentence instead.
                    case QuickChatMenuItem.QuickChatMenuItemType.GoToSubmenu when item.Target == null:
                        faults.Add(where + " goes to no page");
                        break;
                    // Picking a phrase stores its key in the pending message, and a keyless one
                    // would store 0.
                    case QuickChatMenuItem.QuickChatMenuItemType.Text when item.Target == null && item.Key == null:
                        faults.Add(where + " is a phrase without a key");
                        break;
                    // Both types share the check because Prepare gives both the click that begins
                    // a sentence.
                    case QuickChatMenuItem.QuickChatMenuItemType.FillInBlank or QuickChatMenuItem.QuickChatMenuItemType.CustomButton when item.Target == null:
                        CheckSide(faults, where, item.Key, item.FillInText, item.Blanks, pages, blankPages, textOf, required: true);
                        if (item.AltKey != null || item.AltFillInText != null)
                        {
                            CheckSide(faults, where + " (second side)", item.AltKey, item.AltFillInText, item.AltBlanks, pages, blankPages, textOf, required: false);
                        }

                        break;
                }
            }
        }

        foreach (var name in blankPages)
        {
            // CheckSide has already reported a missing blank page, so it is not reported twice.
            if (!pages.TryGetValue(name, out var page))
            {
                continue;
            }

            if (page.Generator == "favorites")
            {
                faults.Add("blank page " + name + " offers keyless favourites");
            }

            foreach (var item in page.Items)
            {
                // An item with a target may be keyless, since clicking it opens another page and
                // adds no entry to the sentence.
                if (item.Key == null && item.Target == null)
                {
                    faults.Add("blank page " + name + " offers a keyless item");
                }
            }
        }

        return faults;
    }

    /// <summary>Loads, checks and builds the shipped tree for a chat window's menu; an empty tree when any of it fails.</summary>
    public static QuickChatTree LoadFor(QuickChatMenu menu, string? path = null)
    {
        path ??= DefaultPath;
        var file = Read(path);
        if (file == null)
        {
            return Empty(menu);
        }

        var tr = TranslationController.Instance;
        // Placeholders are counted in the texts the translation controller returns at this moment,
        // so a faulty translation can also refuse the tree.
        var faults = Check(file, key => tr.GetString(key));
        if (faults.Count > 0)
        {
            // One fault is enough to refuse the whole tree, because Build has no way to leave out
            // a single bad item.
            Log.Error("Quick chat tree " + path + " refused: " + string.Join("; ", faults));
            return Empty(menu);
        }

        return Build(file, menu);
    }

    /// <summary>Builds a checked tree: the pages, their items and the generated pages, each page prepared once.</summary>
    public static QuickChatTree Build(QuickChatTreeFile file, QuickChatMenu menu)
    {
        var tree = new QuickChatTree { DefaultColorSet = ToColorSet(file.DefaultColorSet) };
        // All pages are created before any item, so targets and blank pages can point forwards,
        // backwards or in a circle whatever the order in the file.
        foreach (var page in file.Pages)
        {
            var submenu = new QuickChatSubmenu(page.Name)
            {
                HasAlternateSet = page.HasAlternateSet,
                AllowBackspace = page.AllowBackspace,
                PrimarySetName = ParseKey(page.PrimarySetName) ?? StringNames.QCMore,
                AlternateSetName = ParseKey(page.AlternateSetName) ?? StringNames.QCMore,
            };
            if (ToColorSet(page.ColorSet) is { } colors)
            {
                submenu.HasCustomColorSet = true;
                submenu.CustomColorSet = colors;
            }

            // Must follow the custom colours above, which serve as the fallback for the second
            // side.
            submenu.AlternateColorSet = ToColorSet(page.AlternateColorSet) ?? submenu.CustomColorSet;
            tree.Pages[page.Name] = submenu;
        }

        foreach (var page in file.Pages)
        {
            var submenu = tree.Pages[page.Name];
            foreach (var item in page.Items)
            {
                submenu.MenuItems.Add(BuildItem(item, tree.Pages));
            }
        }

        tree.TopLevel = tree.Pages.GetValueOrDefault(file.TopLevel);
        // Generators run in a third pass, once the authored items are in place. Prepare closes
        // each turn so that it also meets items a generator has just added; it skips those already
        // marked Initialized.
        foreach (var page in file.Pages)
        {
            var submenu = tree.Pages[page.Name];
            switch (page.Generator)
            {
                case "crewmate":
                    tree.Crewmates = new QuickChatCrewmateSubmenu(submenu, menu) { AlwaysDisplayedOptions = Keys(file.AlwaysDisplayedOptions) };
                    // Build does not fill this page itself; the hook does so when the page is
                    // about to be shown.
                    submenu.OnWillDisplay.Add(tree.Crewmates.Rebuild);
                    break;
                case "location":
                    tree.Locations = new QuickChatLocationSubmenu(submenu, menu) { LobbyLocations = Keys(file.LobbyLocations) };
                    submenu.OnWillDisplay.Add(tree.Locations.Rebuild);
                    // Filled once now as well as through the hook, so the page has its content
                    // before Prepare runs.
                    tree.Locations.Rebuild();
                    break;
                case "systems":
                    tree.Systems = new QuickChatSystemsSubmenu(submenu, menu) { LobbySystems = Keys(file.LobbySystems) };
                    submenu.OnWillDisplay.Add(tree.Systems.Rebuild);
                    tree.Systems.Rebuild();
                    break;
                case "tasks":
                    tree.Tasks = new QuickChatTasksSubmenu(submenu, menu) { LobbyTasks = Keys(file.LobbyTasks) };
                    submenu.OnWillDisplay.Add(tree.Tasks.Rebuild);
                    tree.Tasks.Rebuild();
                    break;
                case "favorites":
                    tree.Favorites = new QuickChatFavoritesSubmenu(submenu, menu);
                    // Filled at build time with no display hook added here; a later refill can be
                    // made by calling Rebuild through Favorites.
                    tree.Favorites.Rebuild();
                    break;
            }

            submenu.Prepare(menu);
        }

        return tree;
    }

    /// <summary>The number of blanks a format asks for: one past its highest placeholder number.</summary>
    public static int PlaceholderCount(string format)
    {
        // The highest number counts, not the number of matches, because string.Format needs an
        // argument for every index up to it: "{1} near {0}, {1}" gives 2, "{2}" alone gives 3, and
        // a text without placeholders gives 0.
        var count = 0;
        foreach (Match match in Placeholder().Matches(format))
        {
            count = Math.Max(count, int.Parse(match.Groups[1].Value, CultureInfo.InvariantCulture) + 1);
        }

        return count;
    }

    /// <summary>
    /// Gives the menu a top page without items, so TopLevel is set even after a failed load; the
    /// generated pages stay null.
    /// </summary>
    private static QuickChatTree Empty(QuickChatMenu menu)
    {
        var tree = new QuickChatTree();
        var top = new QuickChatSubmenu("Top");
        top.Prepare(menu);
        tree.Pages[top.Name] = top;
        tree.TopLevel = top;
        return tree;
    }

    private static void CheckSide(List<string> faults, string where, string? key, string? fillInText, List<string> blanks,
        Dictionary<string, QuickChatTreeFile.PageFile> pages, HashSet<string> blankPages, Func<StringNames, string> textOf, bool required)
    {
        // A format written in the file is checked in preference to the key's text; with neither,
        // the format is null.
        var format = fillInText ?? (ParseKey(key) is { } parsed ? textOf(parsed) : null);
        if (string.IsNullOrEmpty(format) || format == TranslationController.MissingText)
        {
            // An optional side with neither format nor blank pages passes; blank pages without a
            // sentence to hold them are a fault on either side.
            if (required || blanks.Count > 0)
            {
                faults.Add(where + " has no sentence format");
            }

            return;
        }

        var count = PlaceholderCount(format);
        // "{0} in {1}" with one page listed is reported as 1 blank pages for 2 blanks. Zero is
        // refused even when the counts agree, as a sentence without blanks has no page to show and
        // no pick to complete it.
        if (count == 0 || count != blanks.Count)
        {
            faults.Add(where + " has " + blanks.Count.ToString(CultureInfo.InvariantCulture) + " blank pages for "
                + count.ToString(CultureInfo.InvariantCulture) + " blanks");
        }

        foreach (var blank in blanks)
        {
            if (!pages.ContainsKey(blank))
            {
                faults.Add(where + " has a missing blank page " + blank);
            }

            // Added even when missing; the final loop in Check skips names it cannot find.
            blankPages.Add(blank);
        }
    }

    /// <summary>
    /// Needs a checked file and a full page dictionary: an unknown type or page name throws here.
    /// </summary>
    private static QuickChatMenuItem BuildItem(QuickChatTreeFile.ItemFile file, Dictionary<string, QuickChatSubmenu> pages)
    {
        // Key 0 means no key, and InitLocKeys then leaves the authored texts alone. An absent
        // display falls back to Always, the enum's zero value.
        var item = new QuickChatMenuItem
        {
            ItemType = Enum.Parse<QuickChatMenuItem.QuickChatMenuItemType>(file.Type),
            DisplayType = file.Display != null ? Enum.Parse<QuickChatMenuItem.QuickChatMenuItemDisplayType>(file.Display) : default,
            LocStringKey = ParseKey(file.Key) ?? 0,
            LocStringAltKey = ParseKey(file.AltKey) ?? 0,
            Text = file.Text ?? string.Empty,
            AlternateText = file.AltText ?? string.Empty,
            FillInText = file.FillInText ?? string.Empty,
            AlternateFillInText = file.AltFillInText ?? string.Empty,
            TargetSubmenu = file.Target != null ? pages[file.Target] : null,
            FillBlankSelectionsInOder = [.. file.Blanks.Select(b => pages[b])],
            AlternateFillBlankSelectionsInOder = [.. file.AltBlanks.Select(b => pages[b])],
        };
        // InitLocKeys labels only sentences that have a key, so a keyless one gets its label here;
        // with an empty Text the page would not offer it. "{1} saw {0}" becomes "(A) saw (B)",
        // lettered in reading order.
        if (item.ItemType == QuickChatMenuItem.QuickChatMenuItemType.FillInBlank && file.Key == null && item.FillInText.Length > 0)
        {
            item.Text = QuickChatMenuItem.GeneratePreviewText(item.FillInText);
        }

        if (file.FreeChatOnly)
        {
            // Read whenever the page picks its active items, so a changed chat mode takes effect
            // the next time the page is shown.
            item.ExtraCondition = static () => SaveManager.ChatModeType == (int)QuickChatModes.FreeChatOrQuickChat;
        }

        return item;
    }

    /// <summary>
    /// Enum.TryParse also accepts numbers and comma-joined names. IsDefined rejects values without
    /// a name, and the int test rejects "12" even where 12 is a defined value. Null gives null.
    /// </summary>
    private static StringNames? ParseKey(string? name) =>
        name != null && Enum.TryParse<StringNames>(name, out var key) && Enum.IsDefined(key) && !int.TryParse(name, out _) ? key : null;

    /// <summary>
    /// Keeps the file's order and any repeats, and drops names that do not parse.
    /// </summary>
    private static StringNames[] Keys(List<string> names) => [.. names.Select(ParseKey).Where(static k => k != null).Select(static k => k!.Value)];

    /// <summary>
    /// Null stays null so that callers can tell absent colours from given ones and choose their own
    /// fallback.
    /// </summary>
    private static QuickChatSubmenu.QuickChatColorSet? ToColorSet(QuickChatTreeFile.ColorSetFile? file) =>
        file == null ? null : new QuickChatSubmenu.QuickChatColorSet(ParseColor(file.Fill), ParseColor(file.Edge));

    /// <summary>
    /// "#2E5E9E" becomes the number 0x2E5E9E; shifting by 16 and 8 bits and cutting to a byte
    /// yields 2E, 5E and 9E. Anything but six hex digits, such as "#FFF", turns white, and Check
    /// does not report it.
    /// </summary>
    private static Color ParseColor(string hex)
    {
        var digits = hex.TrimStart('#');
        if (digits.Length == 6 && uint.TryParse(digits, NumberStyles.HexNumber, CultureInfo.InvariantCulture, out var rgb))
        {
            return Color.FromBytes((byte)(rgb >> 16), (byte)(rgb >> 8), (byte)rgb);
        }

        return Color.White;
    }

    /// <summary>
    /// Must list the same names as the switch in Build, in the same letter case.
    /// </summary>
    private static bool IsGenerator(string name) => name is "crewmate" or "location" or "systems" or "tasks" or "favorites";

    /// <summary>
    /// Matches bare numbers only, so "{0:D2}" is not counted; group 1 holds the digits that
    /// PlaceholderCount parses.
    /// </summary>
    [GeneratedRegex(@"\{(\d+)\}")]
    private static partial Regex Placeholder();
}
