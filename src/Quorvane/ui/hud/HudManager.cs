using System.Text;
using Engine.Audio;
using Engine.Core;
using Engine.Drawing;
using Quorvane.Core.Util;
using Quorvane.Game.Players;
using Quorvane.Game.Seams;

namespace Quorvane.Ui.Hud;

/// <summary>
/// The local player's heads-up display in the lobby and the match: the hub that holds the camera follower, the
/// action buttons, the task list, the overlays and the trackers, and the game's one door to them (registered as
/// the world's <see cref="IHudManager"/>, fader and notifier while it is enabled). The feature files beside this
/// one hold the fades and flashes, the match start, and the movement control.
/// </summary>
public sealed partial class HudManager : DestroyableSingleton<HudManager>, IHudManager, IFullScreenFader, INotificationPopper
{
    /// <summary>The HUD in front while it is enabled; the composition root offers it as the world's service.</summary>
    internal static readonly SceneSlot<HudManager> Live = new();

    /// <summary>The map overlay this world's HUD last made; the composition root offers it as the world's service.</summary>
    internal static readonly SceneSlot<IMapBehaviour> LiveMap = new();

    /// <summary>The task text is rebuilt on the first frame after this much time has gathered.</summary>
    public const float TaskTextPeriod = 0.25f;

    private readonly StringBuilder _tasksString = new(256);
    private GameObject? _meeting;

    public FollowerCamera? PlayerCam { get; set; }

    public Camera? UICamera { get; set; }

    public Template? MeetingBlueprint { get; set; }

    public KillButtonManager? KillButton { get; set; }

    public UseButtonManager? UseButton { get; set; }

    public ReportButtonManager? ReportButton { get; set; }

    public TextRenderer? GameSettingsText { get; set; }

    public GameObject? GameSettings => GameSettingsText?.GameObject;

    public GameObject? TaskStuff { get; set; }

    public IChatWindow? Chat { get; set; }

    public DialogueBox? Dialogue { get; set; }

    /// <summary>The impostor's sabotage panel, used while the ship has no map overlay to show the sabotage layer.</summary>
    public SabotageMenu? SabotageMenu { get; set; }

    /// <summary>The task list; its parent is the task panel.</summary>
    public TextRenderer? TaskText { get; set; }

    public GameObject? TaskCompleteOverlay { get; set; }

    public float TaskDirtyTimer { get; private set; }

    /// <summary>The vision shadow's full-screen quad; the vision work fills it, the ship sets its "_Mask".</summary>
    public MeshRenderer? ShadowQuad { get; set; }

    public SpriteRenderer? FullScreen { get; set; }

    public GameObject? MapButton { get; set; }

    public IKillOverlay? KillOverlay { get; set; }

    public IOptionsMenu? GameMenu { get; set; }

    public NotificationPopper? Notifier { get; set; }

    public RoomTracker? RoomTracker { get; set; }

    public AudioClip? TaskCompleteSound { get; set; }

    public AudioClip? TaskUpdateSound { get; set; }

    public IReadOnlyList<GameObject?> ConsoleUIObjects { get; set; } = [];

    /// <summary>True while the match-start sequence runs; the map stays shut meanwhile.</summary>
    public bool IsIntroDisplayed { get; private set; }

    /// <summary>The text of the last task-list rebuild.</summary>
    public string TasksText => TaskText?.Text ?? "";

    /// <summary>The map overlay once made; it lives under the HUD until the scene ends.</summary>
    public IMapBehaviour? Map { get; private set; }

    /// <summary>The meeting the host opened, while it exists.</summary>
    public GameObject? Meeting => Exists(_meeting) ? _meeting : null;

    IReportButton? IHudManager.ReportButton => ReportButton;

    IUseButton? IHudManager.UseButton => UseButton;

    IKillButton? IHudManager.KillButton => KillButton;

    Renderer? IHudManager.ShadowQuad => ShadowQuad;

    IRoomTracker? IHudManager.RoomTracker => RoomTracker;

    protected override bool ClaimsOnEnable => true;

    /// <summary>Shows and hides the gameplay widgets; the map button, chat and notices stay as they are.</summary>
    public void SetHudActive(bool isActive)
    {
        if (UseButton != null)
        {
            UseButton.GameObject.SetActive(isActive);
            UseButton.Refresh();
        }

        ReportButton?.GameObject.SetActive(isActive);
        var data = PlayerControl.LocalPlayer?.Data;
        KillButton?.GameObject.SetActive(isActive && data is { IsImpostor: true, IsDead: false });
        TaskText?.Transform.Parent?.GameObject.SetActive(isActive);
        RoomTracker?.GameObject.SetActive(isActive);
    }

    public void ShowPopUp(string text) => Dialogue?.Show(text);

    public void AddItem(string text) => Notifier?.AddItem(text);

    /// <summary>
    /// Makes the ship's map overlay on first use and hands it to <paramref name="mapAction"/>; nothing during the
    /// match start or without a ship.
    /// </summary>
    public void ShowMap(Action<IMapBehaviour> mapAction)
    {
        var ship = Game.Ship.ShipStatus.Instance;
        if (IsIntroDisplayed || ship == null)
        {
            return;
        }

        if (Map == null || !Exists(Map as EngineObject))
        {
            if (ship.MapBlueprint == null)
            {
                return;
            }

            var map = World.Templates.Instantiate(ship.MapBlueprint, Transform);
            Map = map.GetComponent<IMapBehaviour>();
            if (Map == null)
            {
                return;
            }

            LiveMap.Claim(World, Map);
            map.SetActive(false);
        }

        mapAction(Map);
    }

    /// <summary>The impostor's way to sabotage: the map's sabotage layer, or on a ship without a map overlay the sabotage panel.</summary>
    public void ShowSabotage()
    {
        if (Game.Ship.ShipStatus.Instance is { MapBlueprint: null } && SabotageMenu != null)
        {
            if (!IsIntroDisplayed && !SabotageMenu.ToggledThisFrame)
            {
                SabotageMenu.Toggle();
            }

            return;
        }

        ShowMap(static map => map.ShowInfectedMap());
    }

    public void OpenMap()
    {
        if (PlayerControl.LocalPlayer?.Data == null)
        {
            return;
        }

        ShowMap(static map => map.ShowNormalMap());
    }

    /// <summary>Host only: opens one meeting for the reporter; nothing while one exists.</summary>
    public void OpenMeetingRoom(PlayerControl reporter)
    {
        if (Meeting != null || Game.Players.Meetings.MeetingHud.Instance != null)
        {
            return;
        }

        Engine.Diagnostics.Log.Info("Opening meeting room: " + ReporterText(reporter));
        Game.Ship.ShipStatus.Instance?.RepairGameOverSystems();
        _meeting = Game.Players.Meetings.MeetingHud.OpenFor(World, MeetingBlueprint, reporter);
    }

    public void ShowTaskComplete() => StartCoroutine(CoTaskComplete());

    protected override void OnEnable()
    {
        base.OnEnable();
        if (!IsRegisteredInstance)
        {
            return;
        }

        Live.Claim(World, this);
    }

    protected override void OnDisable()
    {
        Live.Release(World, this);
        base.OnDisable();
    }

    protected override void Start()
    {
        base.Start();
        ChooseMovementControl();
    }

    protected override void Update()
    {
        base.Update();
        UpdateTaskText(Time.DeltaTime);
        HandleInput();
    }

    /// <summary>Adds the frame time and rebuilds the task list once more than a period has gathered.</summary>
    internal void UpdateTaskText(float deltaTime)
    {
        TaskDirtyTimer += deltaTime;
        if (TaskDirtyTimer <= TaskTextPeriod)
        {
            return;
        }

        TaskDirtyTimer = 0f;
        var local = PlayerControl.LocalPlayer;
        if (local == null)
        {
            if (TaskText != null)
            {
                TaskText.Text = "";
            }

            return;
        }

        var data = local.Data;
        if (data == null)
        {
            return;
        }

        var isImpostor = data.IsImpostor;
        _tasksString.Clear();
        var tasks = local.MyTasks;
        if (tasks.Count == 0)
        {
            _tasksString.Append("None");
        }
        else
        {
            for (var i = 0; i < tasks.Count; i++)
            {
                var task = tasks[i];
                if (!Exists(task))
                {
                    continue;
                }

                if (!isImpostor && task.TaskType == Core.Vocabulary.TaskTypes.FixComms)
                {
                    _tasksString.Clear();
                    task.AppendTaskText(_tasksString);
                    break;
                }

                task.AppendTaskText(_tasksString);
            }

            TrimEnd(_tasksString);
        }

        if (TaskText != null && !StringBuilderEquals(_tasksString, TaskText.Text))
        {
            TaskText.Text = _tasksString.ToString();
        }
    }

    private static void TrimEnd(StringBuilder builder)
    {
        var end = builder.Length;
        while (end > 0 && builder[end - 1] is '\t' or '\n' or '\r' or ' ')
        {
            end--;
        }

        builder.Length = end;
    }

    // The text is kept when nothing changed, so a steady list makes no new string every period.
    private static bool StringBuilderEquals(StringBuilder builder, string text)
    {
        if (builder.Length != text.Length)
        {
            return false;
        }

        for (var i = 0; i < text.Length; i++)
        {
            if (builder[i] != text[i])
            {
                return false;
            }
        }

        return true;
    }

    private static string ReporterText(PlayerControl reporter) =>
        reporter.Data is { } data ? $"{data.PlayerName} ({reporter.PlayerId})" : $"player {reporter.PlayerId}";
}
