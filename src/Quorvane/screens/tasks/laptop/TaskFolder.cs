using Engine.Core;
using Engine.Drawing;
using Quorvane.Game.Ship.Tasks;
using Quorvane.Ui.Widgets;

namespace Quorvane.Screens.Tasks.Laptop;

/// <summary>One folder of the task laptop, and its button on screen: room folders hold files, the root holds rooms.</summary>
public sealed class TaskFolder : Behaviour
{
    public string FolderName { get; set; } = "";

    public TextRenderer? Text { get; set; }

    public TaskAdderGame? Parent { get; set; }

    public List<TaskFolder> SubFolders { get; } = [];

    /// <summary>The ship's task templates filed here.</summary>
    public List<TaskTemplate> Children { get; } = [];

    public PassiveButton? Button { get; private set; }

    public void OnClick() => Parent?.ShowFolder(this);

    protected override void Awake()
    {
        base.Awake();
        Button = GetComponent<PassiveButton>();
        Button?.OnClick.Add(OnClick);
    }

    protected override void Start()
    {
        base.Start();
        if (Text != null)
        {
            Text.Text = FolderName;
        }
    }
}
