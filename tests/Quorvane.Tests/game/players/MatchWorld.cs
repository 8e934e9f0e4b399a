using System.Numerics;
using Engine.Core;
using Engine.Physics;
using Quorvane.Game.Players;
using Quorvane.Game.Seams;
using Quorvane.Core.Vocabulary;
using Quorvane.Screens.Tasks;
using Quorvane.Game.Ship;
using Quorvane.Game.Ship.Maps.Consoles;
using Quorvane.Game.Ship.Tasks;
using Quorvane.Game.Records;
using Quorvane.Testing.Net;

namespace Quorvane.Tests.Game.Players;

/// <summary>
/// One offline game client that is its own host, with a code-made ship, records, a fake HUD with recording buttons
/// and players placed by hand; one of them may be the local player. Nothing is sent.
/// </summary>
internal sealed class MatchWorld : IDisposable
{
    // Offline, the client's own id is -1, so the others' players carry an id no client has.
    private const int OtherOwner = 99;

    public MatchWorld()
    {
        Client = new GameClientHost("match", endChecks: true);
        Client.In(() =>
        {
            Records = Client.World.Templates.Instantiate(Client.Client.GameDataBlueprint!).GetComponent<GameData>()!;
            Ship = new GameObject("Ship").AddComponent<ShipStatus>();
            ShipStatus.Instance = Ship;

            // Template 0, so that a list of [0] deals one task of two steps.
            Ship.NormalTasks.Add(new TaskTemplate(new TaskTemplateData { Name = "Download", TaskType = TaskTypes.UploadData, MaxStep = 2, Minigame = MinigameRegistry.DemoName }));
            Ship.AssignTaskIndexes();
            Hud = new GameObject("Hud").AddComponent<FakeHud>();
            Buttons = new GameObject("Buttons").AddComponent<RecordingButtons>();
            Hud.KillButton = Buttons;
            Hud.UseButton = Buttons;
            Hud.ReportButton = Buttons;
        });
    }

    public GameClientHost Client { get; }

    public World World => Client.World;

    public GameData Records { get; private set; } = null!;

    public ShipStatus Ship { get; private set; } = null!;

    public FakeHud Hud { get; private set; } = null!;

    public RecordingButtons Buttons { get; private set; } = null!;

    /// <summary>
    /// A player with a record at <paramref name="at"/> (its true position); the local one is owned here. Every
    /// player starts as another client's, so its start sends nothing, and only then becomes the local player.
    /// </summary>
    public PlayerControl AddPlayer(byte id, Vector2 at, bool impostor = false, bool local = false)
    {
        var player = Client.In(() =>
        {
            var made = Client.World.Templates.Instantiate(Client.Client.PlayerBlueprint!).GetComponent<PlayerControl>()!;
            made.OwnerId = OtherOwner;
            made.PlayerId = id;
            var record = Records.AddPlayer(made);
            record.PlayerName = $"P{id}";
            record.ColorId = id;
            record.HatId = 0;
            record.SkinId = 0;
            record.PetId = 0;
            record.IsImpostor = impostor;
            made.SnapTo(at - made.ColliderOffset);
            return made;
        });
        Step();
        if (local)
        {
            Client.In(() =>
            {
                player.OwnerId = Client.Client.ClientId;
                PlayerControl.LocalPlayer = player;
            });
        }

        return player;
    }

    /// <summary>A solid box wall on the ship layer.</summary>
    public GameObject Wall(Vector2 center, Vector2 size) => Client.In(() =>
    {
        var wall = new GameObject("Wall") { Layer = Layers.Ship };
        wall.Transform.Position = new Vector3(center, 0f);
        wall.AddComponent<BoxCollider2D>().Size = size;
        return wall;
    });

    /// <summary>A task console at <paramref name="at"/> serving the world's task kind, found by the scan through its trigger.</summary>
    public T AddConsole<T>(Vector2 at, float usableDistance = 1f)
        where T : Quorvane.Game.Ship.Objects.Consoles.Console, new() => Client.In(() =>
    {
        var holder = new GameObject(typeof(T).Name);
        holder.Transform.Position = new Vector3(at, 0f);
        var console = holder.AddComponent<T>();
        console.TaskTypes.Add(TaskTypes.UploadData);
        console.UsableDistance = usableDistance;
        console.Image = holder.AddComponent<Engine.Drawing.SpriteRenderer>();
        var trigger = holder.AddComponent<CircleCollider2D>();
        trigger.Radius = 0.3f;
        trigger.IsTrigger = true;
        return console;
    });

    public T In<T>(Func<T> action) => Client.In(action);

    public void In(Action action) => Client.In(action);

    public void Step(int frames = 1) => Client.Step(frames);

    public void Dispose() => Client.Dispose();

    /// <summary>The HUD's three buttons in one, recording what the scan hands them.</summary>
    internal sealed class RecordingButtons : Behaviour, IKillButton, IUseButton, IReportButton
    {
        public PlayerControl? KillTarget { get; private set; }

        public Quorvane.Game.Ship.Objects.IUsable? UseTarget { get; private set; }

        public bool ReportActive { get; private set; }

        public (float Timer, float Max)? CoolDown { get; private set; }

        public void PerformKill()
        {
        }

        public void SetCoolDown(float timer, float maxTimer) => CoolDown = (timer, maxTimer);

        public void SetTarget(PlayerControl? target) => KillTarget = target;

        public void SetTarget(Quorvane.Game.Ship.Objects.IUsable? target) => UseTarget = target;

        public void DoClick()
        {
        }

        public void SetActive(bool active) => ReportActive = active;
    }
}
