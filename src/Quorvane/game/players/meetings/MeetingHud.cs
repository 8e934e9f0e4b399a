using System.Numerics;
using Engine.Audio;
using Engine.Core;
using Engine.Drawing;
using Quorvane.Core.Localisation;
using Quorvane.Core.Util;
using Quorvane.Game.Players.Cosmetics;
using Quorvane.Game.Seams;
using Quorvane.Game.Records;
using Quorvane.Ui.Effects;
using Quorvane.Ui.Input;
using Quorvane.Ui.Widgets;
using VornNet;

namespace Quorvane.Game.Players.Meetings;

/// <summary>
/// The networked meeting: one card per player, the discussion and voting timers, the host's count and the result.
/// The host builds and spawns it; clients follow its state and four calls. One exists at a time. The feature files
/// beside this one hold the wire side, the intro, the voting and the close.
/// </summary>
public sealed partial class MeetingHud : VornNetObject, IDisconnectHandler
{
    public const int NumColumns = 3;

    /// <summary>Seconds the result stays up in an online game before the host proceeds.</summary>
    public const float ResultsTime = 5f;

    public const float HiddenY = -10f;

    /// <summary>The owner id of objects the game owns rather than a client.</summary>
    public const int HostInheritOwner = VornNetClient.HostInherit;

    private static readonly WorldLocal<MeetingHud?> Current = new();

    private Coroutine? _timerPulse;

    public enum VoteStates
    {
        Animating = 0,
        Discussion = 1,
        NotVoted = 2,
        Voted = 3,
        Results = 4,
        Proceeding = 5,
    }

    /// <summary>The meeting in progress, or null.</summary>
    public static MeetingHud? Instance
    {
        get => InstanceIn(World.Current);
        set => Current.Value = value;
    }

    public List<Renderer> PlayerColoredParts { get; } = [];

    public MeetingIntroAnimation? MeetingIntro { get; set; }

    public GameObject? ButtonParent { get; set; }

    public TextRenderer? TitleText { get; set; }

    public Vector3 VoteOrigin { get; set; } = new(-3.6f, 1.75f, 0f);

    public Vector3 VoteButtonOffsets { get; set; } = new(3.6f, -0.91f, 0f);

    public PlayerVoteArea? SkipVoteButton { get; set; }

    public PlayerVoteArea[] PlayerStates { get; private set; } = [];

    /// <summary>Makes one vote area under the given parent.</summary>
    public Func<Transform, PlayerVoteArea>? PlayerButtonBlueprint { get; set; }

    /// <summary>Makes one vote token under the given parent.</summary>
    public Func<Transform, Renderer>? PlayerVoteBlueprint { get; set; }

    /// <summary>The shapes the glass takes for a dead viewer.</summary>
    public IReadOnlyList<Shape> CrackedGlass { get; set; } = [];

    public ShapeRenderer? Glass { get; set; }

    public PassiveButton? ProceedButton { get; set; }

    public AudioClip? VoteSound { get; set; }

    public AudioClip? VoteLockinSound { get; set; }

    public AudioClip? VoteEndingSound { get; set; }

    public VoteStates State { get; set; } = VoteStates.Animating;

    public GameObject? SkippedVoting { get; set; }

    public Renderer? HostIcon { get; set; }

    public GameData.PlayerInfo? ExiledPlayer { get; private set; }

    public bool WasTie { get; private set; }

    public TextRenderer? TimerText { get; set; }

    public float DiscussionTimer { get; set; }

    /// <summary>
    /// Seconds since this meeting began here, its intro included. The host judges an early vote by it: every app
    /// begins its meeting after the host's, and no honest app's voting opens before its own discussion has run out.
    /// </summary>
    public float SinceBegun { get; private set; }

    public byte ReporterId { get; private set; }

    public bool AmDead { get; private set; }

    public float ResultsStartedAt { get; private set; }

    public int LastSecond { get; private set; } = 10;

    public UiElement? DefaultButtonSelected { get; set; }

    public UiElement? ProceedButtonUi { get; set; }

    public List<UiElement> ControllerSelectable { get; } = [];

    /// <summary>Pitches of the last-seconds ticks, in order; the trace a test reads.</summary>
    public List<float> TickPitches { get; } = [];

    /// <summary>How many lock-in sounds the host played.</summary>
    public int LockinsPlayed { get; private set; }

    private string MenuName => GameObject.Name;

    /// <summary>This client counts the votes: it hosts the game, or there is no game connection and the meeting is its own.</summary>
    private bool AmHostHere => VornNetClient.Instance is not { AmConnected: true } client || client.AmHost;

    private static GameOptionsData Options => PlayerControl.GameOptions;

    /// <summary>
    /// The one living in <paramref name="world"/>, for code that stands outside that world's step, such as test
    /// support reading another client; game code asks <see cref="Instance"/>.
    /// </summary>
    public static MeetingHud? InstanceIn(World world)
    {
        var meeting = Current.Get(world);
        return Exists(meeting) ? meeting : null;
    }

    /// <summary>
    /// Host only: makes the meeting screen from <paramref name="blueprint"/> (or the client's registered meeting
    /// template), builds its cards for <paramref name="reporter"/> and spawns it owned by the game. Null while a
    /// meeting exists or no template is known.
    /// </summary>
    public static GameObject? OpenFor(World world, Template? blueprint, PlayerControl reporter)
    {
        if (Instance != null)
        {
            return null;
        }

        var client = VornNetClient.Instance;
        blueprint ??= client?.SpawnableObjects.Find(static t => t.Name == MeetingTemplate.ObjectName);
        if (blueprint == null)
        {
            return null;
        }

        using (world.MakeCurrent())
        {
            var screen = world.Templates.Instantiate(blueprint);
            if (screen.GetComponent<MeetingHud>() is { } meeting)
            {
                meeting.ServerStart(reporter.PlayerId);
                client?.Spawn(meeting, HostInheritOwner);
            }

            return screen;
        }
    }

    /// <summary>Host only: builds the cards for the meeting <paramref name="reporter"/> called.</summary>
    public void ServerStart(byte reporter)
    {
        ReporterId = reporter;
        PopulateButtons(reporter);
    }

    /// <summary>Whether the player with that id has voted; false for an id without a card.</summary>
    public bool DidVote(byte playerId)
    {
        foreach (var area in PlayerStates)
        {
            if (area.TargetPlayerId == playerId)
            {
                return area.DidVote;
            }
        }

        return false;
    }

    /// <summary>How many cards are neither dead nor voted.</summary>
    public int GetVotesRemaining()
    {
        var count = 0;
        foreach (var area in PlayerStates)
        {
            if (!area.AmDead && !area.DidVote)
            {
                count++;
            }
        }

        return count;
    }

    /// <summary>
    /// One card per record in list order, laid out living first, then dead, each group by id. The order is kept
    /// for the whole meeting, so a player who dies later keeps the card's place.
    /// </summary>
    public void PopulateButtons(byte reporter)
    {
        var records = GameData.Instance;
        if (records == null || PlayerButtonBlueprint == null)
        {
            return;
        }

        foreach (var old in PlayerStates)
        {
            if (Exists(old))
            {
                Destroy(old.GameObject);
            }
        }

        var parent = (ButtonParent ?? GameObject).Transform;
        var localData = PlayerControl.LocalPlayer?.Data;
        PlayerStates = new PlayerVoteArea[records.PlayerCount];
        for (var i = 0; i < records.PlayerCount; i++)
        {
            var record = records.AllPlayers[i];
            var area = PlayerButtonBlueprint(parent);
            area.Transform.LocalScale = Vector3.One;
            area.SetCosmetics(record);
            if (area.NameText != null)
            {
                // Names come from other players: the card never reads them as markup.
                area.NameText.RichText = false;
                area.NameText.Text = record.PlayerName ?? "";
                area.NameText.Color = localData is { IsImpostor: true } && record.IsImpostor ? Palette.ImpostorRed : Color.White;
            }

            area.Parent = this;
            area.SetTargetPlayerId(record.PlayerId);
            area.SetDead(record.PlayerId == reporter, record.Disconnected || record.IsDead);
            area.UpdateOverlay();
            PlayerStates[i] = area;
        }

        SortButtons();
    }

    /// <summary>The local position of the card at <paramref name="index"/> in the sorted order.</summary>
    public Vector3 SlotPosition(int index) => new(
        VoteOrigin.X + (index % NumColumns * VoteButtonOffsets.X),
        VoteOrigin.Y + (index / NumColumns * VoteButtonOffsets.Y),
        VoteOrigin.Z - 0.9f - (0.01f * (index / NumColumns)));

    protected override void Awake()
    {
        base.Awake();
        if (Instance is { } other && !ReferenceEquals(other, this))
        {
            DespawnOnDestroy = false;
            Destroy(GameObject);
            return;
        }

        Instance = this;

        // Until the intro slides it in, the screen waits below the HUD, out of sight.
        if (World.GetService<IHudManager>() is Component hud)
        {
            Transform.SetParent(hud.Transform, worldPositionStays: false);
            Transform.LocalPosition = new Vector3(0f, HiddenY, 0f);
        }
    }

    protected override void Start()
    {
        base.Start();
        var local = PlayerControl.LocalPlayer?.Data;
        foreach (var part in PlayerColoredParts)
        {
            if (local != null)
            {
                PlayerControl.SetPlayerMaterialColors(local.ColorId, part);
            }
        }

        var hud = World.GetService<IHudManager>();
        hud?.Chat?.OnMeetingStarted(this);
        hud?.StopOxyFlash();
        hud?.StopReactorFlash();
        if (SkipVoteButton != null)
        {
            SkipVoteButton.SetTargetPlayerId(PlayerVoteArea.SkippedVote);
            SkipVoteButton.Parent = this;
        }

        if (World.GetService<IFollowerCamera>() is { } camera)
        {
            camera.Locked = true;
        }

        if (local is { IsDead: true })
        {
            SetForegroundForDead();
        }

        (VornNetClient.Instance as IDisconnectHandlers)?.DisconnectHandlers.AddUnique(this);
        foreach (var area in PlayerStates)
        {
            if (area.PlayerButton != null)
            {
                ControllerSelectable.Add(area.PlayerButton);
            }
        }
    }

    protected override void Update()
    {
        base.Update();
        SinceBegun += Time.DeltaTime;
        if (State == VoteStates.Animating)
        {
            return;
        }

        DiscussionTimer += Time.DeltaTime;
        UpdateButtons();
        switch (State)
        {
            case VoteStates.Discussion:
                UpdateDiscussion();
                break;
            case VoteStates.NotVoted or VoteStates.Voted:
                UpdateVoting();
                break;
            case VoteStates.Results:
                UpdateResults();
                break;
        }
    }

    protected override void OnDisable()
    {
        ControllerManager.Instance.CloseOverlayMenu(MenuName);
        base.OnDisable();
    }

    public override void HandleDestroy()
    {
        ControllerManager.Instance.CloseOverlayMenu(MenuName);
        (VornNetClient.Instance as IDisconnectHandlers)?.DisconnectHandlers.Remove(this);
        if (ReferenceEquals(Current.Get(World), this))
        {
            Current.Set(World, null);
        }

        base.HandleDestroy();
    }

    private void SortButtons()
    {
        var sorted = PlayerStates.OrderBy(static a => a.AmDead ? 50 : 0).ThenBy(static a => a.TargetPlayerId).ToArray();
        for (var i = 0; i < sorted.Length; i++)
        {
            sorted[i].Transform.LocalPosition = SlotPosition(i);
        }
    }

    private void SetForegroundForDead()
    {
        AmDead = true;
        SkipVoteButton?.GameObject.SetActive(false);
        if (Glass != null)
        {
            Glass.Shapes.Clear();
            Glass.Shapes.AddRange(CrackedGlass);
            Glass.Color = Color.White;
        }
    }

    private void UpdateButtons()
    {
        if (PlayerControl.LocalPlayer?.Data is { IsDead: true } && !AmDead)
        {
            SetForegroundForDead();
        }

        if (!AmHostHere)
        {
            return;
        }

        var records = GameData.Instance;
        foreach (var area in PlayerStates)
        {
            var record = records?.GetPlayerById(area.TargetPlayerId);
            if (record == null)
            {
                area.SetDisabled();
                continue;
            }

            var dead = record.Disconnected || record.IsDead;
            if (area.AmDead != dead)
            {
                area.SetDead(area.TargetPlayerId == ReporterId, dead);
                SetDirtyBit(1);
            }
        }
    }

    private void UpdateDiscussion()
    {
        if (DiscussionTimer >= Options.DiscussionTime)
        {
            State = VoteStates.NotVoted;
            if (TimerText != null)
            {
                TimerText.Visible = Options.VotingTime > 0;
            }

            SetAllEnabled(true);
            return;
        }

        if (TimerText != null)
        {
            TimerText.Text = Translate(StringNames.MeetingVotingBegins, (int)MathF.Ceiling(Options.DiscussionTime - DiscussionTimer));
        }

        SetAllEnabled(false);
    }

    private void UpdateVoting()
    {
        if (Options.VotingTime <= 0)
        {
            return;
        }

        var elapsed = DiscussionTimer - Options.DiscussionTime;
        var remaining = MathF.Max(0f, Options.VotingTime - elapsed);
        var whole = (int)MathF.Ceiling(remaining);
        if (TimerText != null)
        {
            TimerText.Text = Translate(StringNames.MeetingVotingEnds, whole);
        }

        if (State == VoteStates.NotVoted && whole <= LastSecond)
        {
            LastSecond--;
            if (TimerText != null)
            {
                if (_timerPulse != null)
                {
                    StopCoroutine(_timerPulse);
                }

                _timerPulse = StartCoroutine(Effects.PulseColor(TimerText, Color.Red, Color.White, 0.25f));
            }

            var pitch = float.Lerp(1.5f, 0.8f, Math.Clamp(LastSecond / 10f, 0f, 1f));
            TickPitches.Add(pitch);
            Core.Audio.SoundManager.Instance.PlaySoundImmediate(VoteEndingSound, false, 1f, pitch);
        }

        if (AmHostHere && elapsed >= Options.VotingTime)
        {
            ForceSkipAll();
        }
    }

    private void UpdateResults()
    {
        if (VornNetClient.Instance?.GameMode != GameModes.OnlineGame)
        {
            return;
        }

        var remaining = MathF.Max(0f, ResultsStartedAt - DiscussionTimer + ResultsTime);
        if (TimerText != null)
        {
            TimerText.Text = Translate(StringNames.MeetingProceeds, (int)MathF.Ceiling(remaining));
        }

        if (AmHostHere && remaining <= 0f)
        {
            HandleProceed();
        }
    }

    private void SetAllEnabled(bool enabled)
    {
        foreach (var area in PlayerStates)
        {
            Toggle(area, enabled);
        }

        if (SkipVoteButton != null && !AmDead)
        {
            Toggle(SkipVoteButton, enabled);
        }

        static void Toggle(PlayerVoteArea area, bool on)
        {
            if (on)
            {
                area.SetEnabled();
            }
            else
            {
                area.SetDisabled();
            }
        }
    }

    private static string Translate(StringNames id, params object?[] parts) =>
        TranslationController.Instance.GetString(id, parts);
}
