/*
 * Runs a file browser over the current map's tasks. Begin builds a hidden tree of folders from the
 * ship's three task pools, then ShowFolder lists one folder at a time by making visible copies
 * under TaskParent, so clearing the list leaves the tree intact. Heirarchy holds the way to the
 * shown folder; ShowFolder appends to it, so going back trims it first. The blueprints and
 * TaskParent must be set before Begin. The two Restore properties carry the last opened folder
 * over to the next root listing, where its button is highlighted again.
 */
using System.Numerics;
using Engine.Core;
using Engine.Drawing;
using Quorvane.Core.Localisation;
using Quorvane.Core.Vocabulary;
using Quorvane.Screens.Tasks.Weather;
using Quorvane.Game.Players;
using Quorvane.Game.Ship;
using Quorvane.Game.Ship.Tasks;
using Quorvane.Game.Ship.Variants;
using Quorvane.Ui.Input;
using Quorvane.Ui.Widgets;

namespace Quorvane.Screens.Tasks.Laptop;

/// <summary>
/// The free-play laptop: a file browser with a folder per room holding a file per task of the map that starts
/// there, and an impostor file at the top. Files give or take their task; the impostor file switches the role.
/// </summary>
public sealed class TaskAdderGame : Minigame
{
    public const string ScreenName = "TaskAdderGame";
    public const string ImpostorFileName = "Be_Impostor.exe";

    /// <summary>The height a label adds to its item's row.</summary>
    public const float ItemHeight = 1.1f;

    public TextRenderer? PathText { get; set; }

    /// <summary>Makes a folder object under a parent; the screen's art provides it.</summary>
    public Func<Transform, TaskFolder>? RootFolderBlueprint { get; set; }

    /// <summary>Makes a file object under a parent.</summary>
    public Func<Transform, TaskAddButton>? TaskBlueprint { get; set; }

    /// <summary>Makes the impostor file under a parent.</summary>
    public Func<Transform, TaskAddButton>? InfectedButton { get; set; }

    public Transform? TaskParent { get; set; }

    /// <summary>The path from the root to the shown folder.</summary>
    public List<TaskFolder> Heirarchy { get; } = [];

    /// <summary>
    /// The items Place has laid out for the shown folder, which ClearItems destroys; the hidden
    /// tree folders are not entered here.
    /// </summary>
    public List<Component> ActiveItems { get; } = [];

    public float FolderWidth { get; set; } = 1.35f;

    public float FileWidth { get; set; } = 1.35f;

    /// <summary>
    /// Compared with x after an item's width is added: at 1.35 each, three items bring x to 4.05
    /// and the fourth to 5.4, which passes 5, so a row holds four.
    /// </summary>
    public float LineWidth { get; set; } = 5f;

    /// <summary>
    /// Top of the hidden tree. It stays null when there is no folder blueprint, and Begin and
    /// GoToRoot then show nothing.
    /// </summary>
    public TaskFolder? Root { get; private set; }

    public UiElement? BackButton { get; set; }

    public UiElement? FolderBackButton { get; set; }

    public List<UiElement> ControllerSelectable { get; } = [];

    /// <summary>
    /// Kept from entering a folder until a root listing finds the folder of that name and hands the
    /// highlight to it.
    /// </summary>
    public string RestorePreviousSelectionByFolderName { get; private set; } = "";

    public UiElement? RestorePreviousSelectionFound { get; private set; }

    /// <summary>The element the navigation highlights after the last <see cref="ShowFolder"/>.</summary>
    public UiElement? DefaultSelection { get; private set; }

    /// <summary>
    /// The local player's held task that a file of <paramref name="template"/> stands for, searched from the end:
    /// same type, and for the kinds that repeat across rooms, nodes or targets, the same one.
    /// </summary>
    public static PlayerTask? FindTaskByType(PlayerControl player, TaskTemplate template)
    {
        for (var i = player.MyTasks.Count - 1; i >= 0; i--)
        {
            var task = player.MyTasks[i];
            if (!Exists(task) || task.TaskType != template.TaskType)
            {
                continue;
            }

            // Several files can share one of these types, so type alone would mark them all as
            // held. An upload file starting in one room, for example, matches only a held upload
            // task with the same StartAt.
            var same = template.TaskType switch
            {
                TaskTypes.UploadData or TaskTypes.EmptyGarbage or TaskTypes.RecordTemperature => task.StartAt == template.Data.StartAt,
                TaskTypes.DivertPower => task is DivertPowerTask power && power.TargetSystem == template.Data.TargetSystem,
                TaskTypes.ActivateWeatherNodes => task is WeatherNodeTask node && node.NodeId == template.Data.NodeId,
                _ => true,
            };
            if (same)
            {
                return task;
            }
        }

        return null;
    }

    /// <summary>The room folder a template is filed under: its target room for power, else where it starts; both engines share one.</summary>
    public static SystemTypes FolderRoom(TaskTemplate template)
    {
        // A power task without a target falls back to where it starts. Both engine rooms come out
        // as UpperEngine, the key for which BuildTree uses the shared Engines name.
        var room = template.TaskType == TaskTypes.DivertPower && template.Data.TargetSystem is { } target ? target : template.Data.StartAt;
        return room == SystemTypes.LowerEngine ? SystemTypes.UpperEngine : room;
    }

    /// <summary>The file's label for <paramref name="template"/>.</summary>
    public static string FileLabel(TaskTemplate template)
    {
        var translation = TranslationController.Instance;
        return template.TaskType switch
        {
            TaskTypes.DivertPower => translation.GetString(StringNames.DivertPowerTo, translation.GetString(template.Data.TargetSystem ?? template.Data.StartAt)),
            TaskTypes.ActivateWeatherNodes => translation.GetString(StringNames.FixWeatherNode) + " " + NodeName(template.Data.NodeId),
            _ => translation.GetString(template.TaskType),
        };
    }

    public override void Begin(PlayerTask? task)
    {
        base.Begin(task);
        SetupInput(disableCursor: false);
        // Must precede ShowFolder, since it sets Root. Without a ship Root is still made but has
        // no folders, so the listing holds just the impostor file.
        BuildTree();
        if (Root != null)
        {
            ShowFolder(Root);
        }
    }

    public override void Close()
    {
        // The menu is closed under the same object name ShowFolder opened it with; the two must
        // stay equal.
        ControllerManager.Instance.CloseOverlayMenu(GameObject.Name);
        base.Close();
    }

    public void ShowFolder(TaskFolder taskFolder)
    {
        // Read before the shown items go: the highlight is usually the folder button that was just clicked.
        var controller = ControllerManager.Instance;
        var highlightedFolder = controller.CurrentSelection is { } current && EngineObject.Exists(current)
            ? current.GetComponent<TaskFolder>()?.FolderName
            : null;
        // Appended before ShowPath and the root test below, as both read Heirarchy with the new
        // folder in it; a count of 1 means the root is shown.
        Heirarchy.Add(taskFolder);
        ShowPath();
        ClearItems();
        // The three helpers share this layout state by reference, so folders, files and the
        // impostor file run on in one grid.
        var x = 0f;
        var y = 0f;
        var rowHeight = 0f;
        // Reset so that the first file below the root can claim the highlight; a value left from
        // the previous listing would block it.
        DefaultSelection = null;
        ShowSubFolders(taskFolder, ref x, ref y, ref rowHeight);
        var atRoot = Heirarchy.Count == 1;
        ShowFiles(taskFolder, atRoot, highlightedFolder, ref x, ref y, ref rowHeight);
        if (atRoot && InfectedButton is { } infected && TaskParent is { } parent)
        {
            ShowImpostorFile(infected(parent), ref x, ref y, ref rowHeight);
        }

        var back = atRoot ? BackButton : FolderBackButton;
        // The menu is opened on the first listing only; later ones find it active and just change
        // the back button and default selection.
        if (!controller.IsMenuActiveAtAll(GameObject.Name))
        {
            controller.OpenOverlayMenu(GameObject.Name, back, null, ControllerSelectable, gridNav: false);
        }

        controller.SetBackButton(back);
        controller.SetDefaultSelection(DefaultSelection);
    }

    public void GoToRoot()
    {
        Heirarchy.Clear();
        if (Root != null)
        {
            ShowFolder(Root);
        }
    }

    public void GoUpOne()
    {
        if (Heirarchy.Count <= 1)
        {
            return;
        }

        // Drops the shown folder and its parent, because ShowFolder appends the parent again. From
        // root, A, B the list shrinks to root and ends as root, A.
        var target = Heirarchy[^2];
        Heirarchy.RemoveRange(Heirarchy.Count - 2, 2);
        ShowFolder(target);
    }

    protected override void OnDisable()
    {
        ControllerManager.Instance.ResetAll();
        base.OnDisable();
    }

    /// <summary>
    /// Ends each name with a backslash, so the root reads "Tasks\" and a room adds its own name and
    /// another backslash.
    /// </summary>
    private void ShowPath()
    {
        if (PathText != null)
        {
            var path = new System.Text.StringBuilder();
            foreach (var entry in Heirarchy)
            {
                path.Append(entry.FolderName).Append('\\');
            }

            PathText.Text = path.ToString();
        }
    }

    private void ClearItems()
    {
        foreach (var item in ActiveItems)
        {
            if (Exists(item))
            {
                Destroy(item.GameObject);
            }
        }

        ActiveItems.Clear();
        // Goes by component, so the bar's root, up and close buttons stay while folder and file
        // buttons leave. Exists is tested first, so GetComponent is not called on a destroyed
        // element.
        ControllerSelectable.RemoveAll(e => !Exists(e) || e.GetComponent<TaskFolder>() != null || e.GetComponent<TaskAddButton>() != null);
    }

    private void ShowSubFolders(TaskFolder taskFolder, ref float x, ref float y, ref float rowHeight)
    {
        foreach (var sub in taskFolder.SubFolders)
        {
            if (RootFolderBlueprint == null || TaskParent == null)
            {
                break;
            }

            // The copy takes over the name and list contents of the tree's folder, so it can be
            // shown in turn after a click, while the original stays hidden and is not destroyed by
            // ClearItems.
            var copy = RootFolderBlueprint(TaskParent);
            copy.FolderName = sub.FolderName;
            copy.SubFolders.AddRange(sub.SubFolders);
            copy.Children.AddRange(sub.Children);
            copy.Parent = this;
            if (copy.Text != null)
            {
                copy.Text.Text = sub.FolderName;
            }

            Place(copy, ref x, ref y, ref rowHeight, FolderWidth, copy.Text);
            if (copy.Button != null)
            {
                ControllerSelectable.Add(copy.Button);
                if (RestorePreviousSelectionByFolderName.Length > 0 && RestorePreviousSelectionByFolderName == copy.FolderName)
                {
                    RestorePreviousSelectionFound = copy.Button;
                }
            }
        }
    }

    // Below the root the first file takes the highlight, and the folder the click left is remembered, so that going
    // back up highlights it again.
    private void ShowFiles(TaskFolder taskFolder, bool atRoot, string? highlightedFolder, ref float x, ref float y, ref float rowHeight)
    {
        // OrderBy is stable, so files of the same type keep the order BuildTree added them in:
        // common, long, then normal tasks.
        var files = taskFolder.Children.OrderBy(t => (int)t.TaskType).ToList();
        foreach (var template in files)
        {
            if (TaskBlueprint == null || TaskParent == null)
            {
                break;
            }

            var file = TaskBlueprint(TaskParent);
            file.MyTask = template;
            if (file.Text != null)
            {
                file.Text.Text = FileLabel(template);
            }

            // Needs MyTask set first, since the mark is looked up by that template.
            file.RefreshMark();
            Place(file, ref x, ref y, ref rowHeight, FileWidth, file.Text);
            if (file.Button != null)
            {
                ControllerSelectable.Add(file.Button);
                if (!atRoot && DefaultSelection == null)
                {
                    if (highlightedFolder != null)
                    {
                        RestorePreviousSelectionByFolderName = highlightedFolder;
                    }

                    DefaultSelection = file.Button;
                }
            }
        }
    }

    /// <summary>
    /// Comes last on the root listing and also settles its highlight: the folder found by
    /// ShowSubFolders if there is one, else the impostor file.
    /// </summary>
    private void ShowImpostorFile(TaskAddButton impostor, ref float x, ref float y, ref float rowHeight)
    {
        // Set before RefreshMark, which then reads the player's role instead of looking for a held
        // task.
        impostor.ImpostorTask = true;
        if (impostor.Text != null)
        {
            impostor.Text.Text = ImpostorFileName;
        }

        impostor.RefreshMark();
        Place(impostor, ref x, ref y, ref rowHeight, FileWidth, impostor.Text);
        if (impostor.Button != null)
        {
            ControllerSelectable.Add(impostor.Button);
        }

        if (RestorePreviousSelectionFound != null)
        {
            DefaultSelection = RestorePreviousSelectionFound;
            // Both are cleared once used, so a later root listing does not highlight this folder
            // again unless it is entered anew.
            RestorePreviousSelectionByFolderName = "";
            RestorePreviousSelectionFound = null;
        }
        else
        {
            DefaultSelection = impostor.Button;
        }
    }

    private static string NodeName(int nodeId)
    {
        var names = WeatherSwitchGame.ControlNames;
        // An id outside the list of names is shown as its number, so the label still tells nodes
        // apart.
        return nodeId >= 0 && nodeId < names.Count ? TranslationController.Instance.GetString(names[nodeId]) : nodeId.ToString(System.Globalization.CultureInfo.InvariantCulture);
    }

    private void BuildTree()
    {
        if (RootFolderBlueprint == null)
        {
            return;
        }

        Root = RootFolderBlueprint(Transform);
        // Tree folders are hidden because they serve as data; Place activates only the copies made
        // for a listing.
        Root.GameObject.SetActive(false);
        Root.FolderName = "Tasks";
        var ship = ShipStatus.Instance;
        if (ship == null)
        {
            return;
        }

        var byRoom = new Dictionary<SystemTypes, TaskFolder>();
        foreach (var pool in (List<TaskTemplate>[])[ship.CommonTasks, ship.LongTasks, ship.NormalTasks])
        {
            foreach (var template in pool)
            {
                var room = FolderRoom(template);
                // The first template of a room creates its folder and later ones join it, so a
                // room without tasks gets no folder.
                if (!byRoom.TryGetValue(room, out var folder))
                {
                    folder = RootFolderBlueprint(Transform);
                    folder.GameObject.SetActive(false);
                    folder.FolderName = room == SystemTypes.UpperEngine
                        ? TranslationController.Instance.GetString(StringNames.Engines)
                        : TranslationController.Instance.GetString(room);
                    byRoom[room] = folder;
                    Root.SubFolders.Add(folder);
                }

                folder.Children.Add(template);
            }
        }

        // Sorted by the translated names, so the order can differ between languages; ordinal
        // comparison goes by character code and puts capitals before small letters.
        var sorted = Root.SubFolders.OrderBy(f => f.FolderName, StringComparer.Ordinal).ToList();
        Root.SubFolders.Clear();
        Root.SubFolders.AddRange(sorted);
    }

    private void Place(Component item, ref float x, ref float y, ref float rowHeight, float width, TextRenderer? label)
    {
        item.GameObject.SetActive(true);
        item.Transform.LocalPosition = new Vector3(x, y, 0f);
        item.Transform.LocalScale = Vector3.One;
        // The tallest item so far sets the step to the next row; an item without a label counts as
        // ItemHeight alone.
        rowHeight = MathF.Max(rowHeight, (label?.FontSize ?? 0f) + ItemHeight);
        ActiveItems.Add(item);
        x += width;
        // Wraps after placing, so the item that crosses the limit stays on its row. With a label
        // of 0.17, the fifth item lands at x 0, y -1.27.
        if (x > LineWidth)
        {
            x = 0f;
            y -= rowHeight;
            rowHeight = 0f;
        }
    }
}
