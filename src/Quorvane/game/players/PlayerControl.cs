using System.Collections;
using System.Numerics;
using Engine.Core;
using Engine.Diagnostics;
using Engine.Drawing;
using Engine.Physics;
using Pellux;
using Quorvane.Game.Lobby;
using Quorvane.Core.Storage;
using Quorvane.Game.Players.Cosmetics;
using Quorvane.Game.Players.Figure;
using Quorvane.Game.Seams;
using Quorvane.Game.Ship.Objects;
using Quorvane.Game.Ship.Tasks;
using Quorvane.Game.Records;
using VornNet;
using Engine.Drawing.Animation;

namespace Quorvane.Game.Players;

/// <summary>
/// The networked player: one per participant, made by the host and owned by the participant's client. Its id links
/// it to the participant's record in the game records, which holds name, colour, cosmetics, role and tasks; the
/// object shows them. The feature files beside this one hold the calls by topic.
/// </summary>
public sealed partial class PlayerControl : VornNetObject
{
    public const float DefaultMaxReportDistance = 5f;
    public const int HitBufferSize = 40;

    /// <summary>The collider's offset from the object's position: the true position sits at the feet.</summary>
    public static readonly Vector2 DefaultColliderOffset = new(0f, -0.3636f);

    private static readonly WorldLocal<PlayerControl?> LocalPlayerLocal = new();
    private static readonly WorldLocal<List<PlayerControl>> AllPlayerControlsLocal = new(() => []);
    private static readonly WorldLocal<GameOptionsData> GameOptionsLocal = new(() => new GameOptionsData());

    private byte _playerId = GameData.InvalidPlayerId;
    private GameData.PlayerInfo? _cachedData;
    private bool _visible = true;

    /// <summary>The player object this client owns; none until it has started.</summary>
    public static PlayerControl? LocalPlayer
    {
        get
        {
            var player = LocalPlayerLocal.Value;
            return Exists(player) ? player : null;
        }

        set => LocalPlayerLocal.Value = value;
    }

    /// <summary>Every live player object that is a participant, in order of creation.</summary>
    public static List<PlayerControl> AllPlayerControls => AllPlayerControlsLocal.Value;

    /// <summary>The options of the current lobby or match.</summary>
    public static GameOptionsData GameOptions
    {
        get => GameOptionsLocal.Value;
        set => GameOptionsLocal.Value = value;
    }

    /// <summary>Sequence of the lobby countdown: the last one sent, or on receivers the last one accepted.</summary>
    public int LastStartCounter { get; set; }

    /// <summary>The player's id in the game records; 255 until the host assigns one.</summary>
    public byte PlayerId
    {
        get => _playerId;
        set
        {
            if (_playerId == value)
            {
                return;
            }

            _playerId = value;
            _cachedData = null;
            GameData.Instance?.MarkTaskCountsStale();
        }
    }

    /// <summary>Reach of the usables scan and of body reports, in world units.</summary>
    public float MaxReportDistance { get; set; } = DefaultMaxReportDistance;

    /// <summary>False while a scripted sequence (kill, vent, ladder, platform, spawn-in, match start) holds the player.</summary>
    public bool Moveable { get; set; } = true;

    /// <summary>True while the player hides in a vent; a closing dialogue must not free it there.</summary>
    public bool InVent { get; set; }

    /// <summary>Seconds until this impostor may kill again.</summary>
    public float KillTimer { get; set; }

    public int RemainingEmergencies { get; set; }

    /// <summary>Scratch buffer of the usables scan.</summary>
    public Collider2D[] HitBuffer { get; } = new Collider2D[HitBufferSize];

    /// <summary>The player's task objects; text-only entries stand first.</summary>
    public List<PlayerTask> MyTasks { get; } = [];

    /// <summary>The usables found per collider component by the scan, kept for the life of the player.</summary>
    public Dictionary<EngineObject, IUsable[]> Cache { get; } = new(ColliderComparer.Instance);

    /// <summary>True until the spawn-in has been started; travels in the initial state.</summary>
    public bool IsNew { get; set; } = true;

    /// <summary>A free-play dummy; its record's name is applied uncensored.</summary>
    public bool IsDummy { get; set; }

    /// <summary>A figure that is no participant; kept out of <see cref="AllPlayerControls"/>. Set on the template.</summary>
    public bool NotRealPlayer { get; set; }

    /// <summary>Roles have been applied through this object.</summary>
    public bool InfectedSet { get; set; }

    /// <summary>Sequence of the medical scanner's changes.</summary>
    public byte ScannerCount { get; set; }

    /// <summary>The player's collider, taken from its object when it is made.</summary>
    public ColliderComponent? Collider { get; private set; }

    /// <summary>The offset of the player's collider; every range test measures from the position plus this.</summary>
    public Vector2 ColliderOffset => Collider != null ? Collider.Offset : DefaultColliderOffset;

    /// <summary>The template of the vision light, made for the local player only.</summary>
    public Template? LightBlueprint { get; set; }

    public ILightSource? MyLight { get; private set; }

    public TextRenderer? NameText { get; set; }

    public HatParent? HatRenderer { get; set; }

    public SpriteRenderer? MyRend { get; set; }

    public SpriteAnimationPlayer? MyAnim { get; set; }

    /// <summary>The skin drawn over the body.</summary>
    public SkinLayer? Skin { get; set; }

    public PetBehaviour? CurrentPet { get; set; }

    /// <summary>How many times this object began its spawn-in; a player shows it at most once.</summary>
    public int SpawnInsStarted { get; private set; }

    /// <summary>The player's record, looked up on first use and cached; none while no record exists.</summary>
    public GameData.PlayerInfo? Data
    {
        get
        {
            if (_cachedData != null)
            {
                return _cachedData;
            }

            var records = GameData.Instance;
            _cachedData = records?.GetPlayerById(PlayerId);
            return _cachedData;
        }
    }

    /// <summary>Whether the body is drawn; setting it shows or hides body, skin, hat, pet and name together.</summary>
    public bool Visible
    {
        get => MyRend != null ? MyRend.Visible : _visible;
        set
        {
            _visible = value;
            if (MyRend != null)
            {
                MyRend.Visible = value;
            }

            if (Skin != null)
            {
                Skin.Visible = value;
            }

            if (HatRenderer != null)
            {
                HatRenderer.GameObject.SetActive(value);
            }

            if (Exists(CurrentPet))
            {
                CurrentPet!.Visible = value;
            }

            if (NameText != null)
            {
                NameText.GameObject.SetActive(value);
            }
        }
    }

    /// <summary>
    /// The one test of whether this player may move and act now: held by no scripted move, and no screen, overlay or
    /// menu in front of the game.
    /// </summary>
    public bool CanMove
    {
        get
        {
            if (!Moveable || World.GetService<ITaskScreens>()?.Open != null)
            {
                return false;
            }

            var hud = World.GetService<IHudManager>();
            if (hud != null && (hud.Chat?.IsOpen == true || hud.KillOverlay?.IsOpen == true || hud.GameMenu?.IsOpen == true))
            {
                return false;
            }

            if (World.GetService<IMenuNavigation>()?.IsUiControllerActive == true)
            {
                return false;
            }

            if (World.GetService<IMapBehaviour>()?.IsOpenStopped == true)
            {
                return false;
            }

            if (Meetings.MeetingHud.Instance != null || Ejection.ExileController.Instance != null)
            {
                return false;
            }

            return World.GetService<ICustomPlayerMenu>() == null && World.GetService<IIntroCutscene>() == null;
        }
    }

    /// <summary>The point every range, report, kill and sight test measures from: the position plus the collider's offset.</summary>
    public Vector2 GetTruePosition()
    {
        var position = Transform.Position;
        return new Vector2(position.X, position.Y) + ColliderOffset;
    }

    public override bool Serialize(MessageWriter writer, bool initialState)
    {
        if (initialState)
        {
            writer.Write(IsNew);
        }

        writer.Write(PlayerId);
        return true;
    }

    public override void Deserialize(MessageReader reader, bool initialState)
    {
        if (initialState)
        {
            IsNew = reader.ReadBoolean();
        }

        var playerId = reader.ReadByte();
        if (!initialState && playerId != PlayerId && RefusedIdChange(playerId) is { } refusal)
        {
            Log.Warning($"PlayerControl: refused a state of object {NetId} naming player {playerId}: {refusal}");
            return;
        }

        PlayerId = playerId;
    }

    // The host gives every player its id in the spawn and never changes it, so a later state that does came from
    // the object's owner passing itself off as another player. Only the host may: the relay passes a state from the
    // owner or the host alone, so a state of an object the host owns is the host's. Without a network client there
    // is no other sender.
    private string? RefusedIdChange(byte playerId)
    {
        if (VornNetClient.Instance is not { } client || OwnerId == client.HostId)
        {
            return null;
        }

        if (PlayerId != GameData.InvalidPlayerId)
        {
            return $"it already is player {PlayerId}";
        }

        foreach (var other in AllPlayerControlsLocal.Get(World))
        {
            if (!ReferenceEquals(other, this) && other.PlayerId == playerId)
            {
                return $"object {other.NetId} holds that id";
            }
        }

        return null;
    }

    public override void HandleDestroy()
    {
        if (Exists(CurrentPet))
        {
            Destroy(CurrentPet!.GameObject);
        }

        if (!NotRealPlayer)
        {
            AllPlayerControls.Remove(this);
        }

        if (ReferenceEquals(LocalPlayerLocal.Get(World), this))
        {
            LocalPlayerLocal.Set(World, null);
        }

        GameData.Instance?.MarkTaskCountsStale();
        base.HandleDestroy();
    }

    protected override void Awake()
    {
        base.Awake();

        // The catalogue is up wherever players are shown.
        _ = HatManager.Instance;
        Collider = GetComponent<ColliderComponent>();
        if (!NotRealPlayer)
        {
            AllPlayerControls.Add(this);
        }

        GameData.Instance?.MarkTaskCountsStale();
    }

    protected override void Start()
    {
        base.Start();
        MyAnim?.AddOperation(StepSoundOperation, PlayStepSound);
        StartCoroutine(CoStart());
    }

    private IEnumerator CoStart()
    {
        while (PlayerId == GameData.InvalidPlayerId)
        {
            yield return null;
        }

        RemainingEmergencies = GameOptions.NumEmergencyMeetings;
        if (AmOwner)
        {
            if (LightBlueprint != null)
            {
                var light = World.Templates.Instantiate(LightBlueprint, Transform);
                light.Transform.LocalPosition = new Vector3(ColliderOffset, 0f);
                MyLight = light.GetComponent<ILightSource>();
            }

            // At the 30-frame pace every frame already follows two whole physics steps; only a faster pace needs
            // the body drawn between them.
            if (World.TargetFrameRate > 30)
            {
                MyPhysics?.EnableInterpolation();
            }

            LocalPlayer = this;
            World.GetService<IFollowerCamera>()?.SetTarget(this);
            SetName(SaveManager.PlayerName, false);
            SetColor(SaveManager.BodyColor);
            CmdCheckName(SaveManager.PlayerName);
            CmdCheckColor(SaveManager.BodyColor);
            RpcSetPet(SaveManager.LastPet);
            RpcSetHat(SaveManager.LastHat);
            RpcSetSkin(SaveManager.LastSkin);
            yield return null;
            UpdatePlatformIcon();
        }
        else
        {
            StartCoroutine(ClientInitialize());
        }

        if (IsNew)
        {
            IsNew = false;
            SpawnInsStarted++;
            if (MyPhysics is { } physics)
            {
                physics.StartCoroutine(physics.CoSpawnPlayer(LobbyBehaviour.Instance));
            }
            else
            {
                StartCoroutine(CoSpawnIn());
            }
        }
    }

    /// <summary>Shows a player owned by another client once its record is complete.</summary>
    public IEnumerator ClientInitialize()
    {
        Visible = false;
        while (Data is not { IsIncomplete: false })
        {
            yield return null;
        }

        var data = Data!;
        SetName(data.PlayerName, IsDummy);
        SetColor(data.ColorId);
        SetHat(data.HatId, data.ColorId);
        SetSkin(data.SkinId);
        SetPet(data.PetId);
        Visible = true;
        yield return null;
        UpdatePlatformIcon();
    }

    // A figure without the movement component (a picture of a player) only plays the clip.
    private IEnumerator CoSpawnIn()
    {
        var clips = FigureClips.Instance;
        if (MyAnim != null)
        {
            FigureAnimation.Play(MyAnim, MyRend, clips.Spawn);
        }

        Skin?.SetSpawn(MyRend != null && MyRend.FlipX, 0f);
        for (var waited = 0f; waited < clips.Spawn.Length; waited += Time.DeltaTime)
        {
            yield return null;
        }

        if (MyAnim != null)
        {
            FigureAnimation.Play(MyAnim, MyRend, clips.Idle);
        }

        Skin?.SetIdle(MyRend != null && MyRend.FlipX);
    }

    /// <summary>Compares colliders as engine objects: the same object, with a destroyed one equal to none.</summary>
    public sealed class ColliderComparer : IEqualityComparer<EngineObject>
    {
        public static readonly ColliderComparer Instance = new();

        private ColliderComparer()
        {
        }

        public bool Equals(EngineObject? x, EngineObject? y) => x == y;

        public int GetHashCode(EngineObject obj) => Exists(obj) ? obj.InstanceId : 0;
    }
}
