using System.Numerics;
using Engine.Core;
using Engine.Diagnostics;
using Engine.Drawing;
using Engine.Input;
using Quorvane.Core.Localisation;
using Quorvane.Core.Platform;
using Quorvane.Core.Storage;
using Quorvane.Core.Util;
using Quorvane.Core.Vocabulary;
using Quorvane.Game.Lobby;
using Quorvane.Game.Players;
using Quorvane.Game.Players.Cosmetics;
using Quorvane.Client;
using Quorvane.Game.Records;
using Quorvane.Game.Seams;
using Quorvane.Ui.Effects;
using Quorvane.Ui.Input.Gamepad;
using VornNet;
using Quorvane.Services.ChatService;

namespace Quorvane.Frontend.Lobby;

/// <summary>
/// The lobby's start control: room code, player counter and public/private state on every client; on the host it
/// also spawns the lobby object, runs the start countdown and finally asks the game client to start the match.
/// Other clients mirror the host's countdown through <see cref="SetStartCounter"/>.
/// </summary>
public sealed class GameStartManager : DestroyableSingleton<GameStartManager>, IDisconnectHandler, IGameStartControl
{
    /// <summary>The lobby's start control; the composition root offers it as the world's service.</summary>
    internal static readonly SceneSlot<GameStartManager> Live = new();

    /// <summary>A hair over five seconds, so the countdown's first frame already sends 5.</summary>
    public const float CountdownDuration = 5.0001f;

    /// <summary>What a local game shows as its maximum, whatever the options say.</summary>
    public const int LocalGameMaxPlayers = 15;

    public const string YellowTag = "<color=#FFFF00FF>";
    public const string GreenTag = "<color=#00FF00FF>";
    public const string RedTag = "<color=#FF0000FF>";

    /// <summary>Where a game without a room code puts the start button and the counter.</summary>
    public static readonly Vector3 CodelessStartButtonPlace = new(0f, -0.2f, 0f);

    public static readonly Vector3 CodelessCounterPlace = new(0f, -0.8f, 0f);

    public enum StartingStates
    {
        NotStarting = 0,
        Countdown = 1,
        Starting = 2,
    }

    public int MinPlayers { get; set; } = 4;

    public TextRenderer? PlayerCounter { get; set; }

    /// <summary>The count shown last; -1 refreshes the counter on the next frame.</summary>
    public int LastPlayerCount { get; set; } = -1;

    public GameObject? GameSizePopup { get; set; }

    public TextRenderer? GameRoomName { get; set; }

    public Template? LobbyBlueprint { get; set; }

    public TextRenderer? GameStartText { get; set; }

    public TextRenderer? StartLabelText { get; set; }

    public Renderer? StartButton { get; set; }

    public Renderer? MakePublicButton { get; set; }

    public Renderer? PublicGameImage { get; set; }

    public Renderer? PrivateGameImage { get; set; }

    public TextRenderer? PrivatePublicText { get; set; }

    /// <summary>Shares the lobby through the chat service; shown only while the lobby can be shared there.</summary>
    public GameObject? ShareOnDiscordButton { get; set; }

    public StartingStates StartState { get; private set; }

    public float CountDownTimer { get; private set; }

    private bool? _shownPublic;

    private static QuorvaneClient? Client => QuorvaneClient.Instance;

    private static bool AmHost => Client is { AmHost: true };

    /// <summary>Host only: makes the game public or private.</summary>
    public void MakePublic()
    {
        if (Client is { AmHost: true } client)
        {
            client.ChangeGamePublic(!client.IsGamePublic);
        }
    }

    /// <summary>Shares the lobby through the chat service, when it is linked.</summary>
    public void ShareGameInvite()
    {
        if (DiscordManager.InstanceExists)
        {
            DiscordManager.Instance.ShareGameOnDiscord();
        }
    }

    public void ShowInviteMenu()
    {
    }

    public void BeginGame()
    {
        if (StartState != StartingStates.NotStarting)
        {
            return;
        }

        var count = PlayerCount;
        if (SaveManager.ShowMinPlayerWarning && count == MinPlayers)
        {
            GameSizePopup?.SetActive(true);
            return;
        }

        if (count < MinPlayers)
        {
            SwayCounter();
            return;
        }

        ReallyBegin(false);
    }

    /// <summary>
    /// The popup's confirmation. The count is tested again: a popup opened at the minimum and confirmed after
    /// someone left would otherwise start a match below it.
    /// </summary>
    public void ReallyBegin(bool neverShow)
    {
        if (StartState != StartingStates.NotStarting)
        {
            return;
        }

        GameSizePopup?.SetActive(false);
        if (PlayerCount < MinPlayers)
        {
            SwayCounter();
            return;
        }

        StartState = StartingStates.Countdown;
        if (neverShow)
        {
            SaveManager.ShowMinPlayerWarning = false;
        }

        StartButton?.GameObject.SetActive(false);
        CountDownTimer = CountdownDuration;
    }

    /// <summary>Closes the minimum-players popup without starting.</summary>
    public void CancelBegin() => GameSizePopup?.SetActive(false);

    public void SetStartCounter(sbyte seconds)
    {
        if (GameStartText == null)
        {
            return;
        }

        GameStartText.Text = seconds == -1 ? "" : TranslationController.Instance.GetString(StringNames.GameStarting, (int)seconds);
    }

    public void ResetStartState()
    {
        StartState = StartingStates.NotStarting;
        StartButton?.GameObject.SetActive(AmHost);
        PlayerControl.LocalPlayer?.RpcSetStartCounter(-1);
    }

    public void FinallyBegin()
    {
        if (StartState != StartingStates.Countdown)
        {
            return;
        }

        StartState = StartingStates.Starting;
        var client = Client;
        client?.StartGame();
        client?.DisconnectHandlers.Remove(this);
        Destroy(GameObject);
    }

    public void HandleDisconnect(PlayerControl player, DisconnectReasons reason) => HandleDisconnect();

    public void HandleDisconnect()
    {
        if (!AmHost)
        {
            return;
        }

        LastPlayerCount = -1;
        StartButton?.GameObject.SetActive(true);
    }

    private static int PlayerCount => GameData.Instance?.PlayerCount ?? 0;

    protected override void Awake()
    {
        base.Awake();
        Live.Claim(World, this);
    }

    protected override void Start()
    {
        base.Start();
        if (World.GetService<ITutorialScene>() != null)
        {
            Destroy(GameObject);
            return;
        }

        var client = Client;
        var code = client != null ? GameCode.IntToGameName(client.GameId) : null;
        if (code != null)
        {
            if (GameRoomName != null)
            {
                GameRoomName.Text = TranslationController.Instance.GetString(StringNames.RoomCode) + "\r\n" + code;
            }
        }
        else
        {
            if (StartButton != null)
            {
                StartButton.Transform.LocalPosition = CodelessStartButtonPlace;
            }

            if (PlayerCounter != null)
            {
                PlayerCounter.Transform.LocalPosition = CodelessCounterPlace;
            }
        }

        if (client != null && !client.DisconnectHandlers.Contains(this))
        {
            client.DisconnectHandlers.Add(this);
        }

        if (client is { AmHost: true })
        {
            SpawnLobby(client);
        }
        else
        {
            StartButton?.GameObject.SetActive(false);
            if (MakePublicButton != null)
            {
                if (MakePublicButton.GetComponent<ControllerHeldButtonBehaviour>() is { } held)
                {
                    held.Enabled = false;
                }

                if (MakePublicButton.GetComponentInChildren<ActionMapGlyphDisplay>() is { } glyph)
                {
                    glyph.GameObject.SetActive(false);
                }
            }
        }

        MakePublicButton?.GameObject.SetActive(client?.GameMode == GameModes.OnlineGame);
        ShareOnDiscordButton?.SetActive(false);
    }

    protected override void Update()
    {
        base.Update();
        var records = GameData.Instance;
        if (records == null)
        {
            return;
        }

        var client = Client;
        var isPublic = client is { IsGamePublic: true };
        if (PublicGameImage != null)
        {
            PublicGameImage.Visible = isPublic;
        }

        if (PrivateGameImage != null)
        {
            PrivateGameImage.Visible = !isPublic;
        }

        // The label's lookup builds a new string, so it is redone only when the state it shows changes.
        if (PrivatePublicText != null && isPublic != _shownPublic)
        {
            _shownPublic = isPublic;
            PrivatePublicText.Text = TranslationController.Instance.GetString(isPublic ? StringNames.PublicHeader : StringNames.PrivateHeader);
        }

        if (DiscordManager.InstanceExists)
        {
            ShowShareButton(client, DiscordManager.Instance);
        }

        var input = World.Input;
        if ((input.IsKeyDown(Key.LeftControl) || input.IsKeyDown(Key.RightControl)) && input.WasKeyPressed(Key.C))
        {
            // A local game's id has no code: nothing goes on the clipboard rather than an empty or stale text.
            if (client != null && GameCode.IntToGameName(client.GameId) is { } code)
            {
                ClipboardHelper.PutClipboardString(World, code);
            }
        }

        if (records.PlayerCount != LastPlayerCount)
        {
            RefreshCounter(records.PlayerCount, client);
        }

        if (client is not { AmHost: true })
        {
            return;
        }

        if (StartState != StartingStates.Countdown)
        {
            if (GameStartText != null)
            {
                GameStartText.Text = "";
            }

            return;
        }

        var before = (int)MathF.Ceiling(CountDownTimer);
        CountDownTimer -= Time.DeltaTime;
        var left = (int)MathF.Ceiling(CountDownTimer);
        if (GameStartText != null)
        {
            GameStartText.Text = TranslationController.Instance.GetString(StringNames.GameStarting, left);
        }

        if (before != left)
        {
            PlayerControl.LocalPlayer?.RpcSetStartCounter(left);
        }

        if (left <= 0)
        {
            FinallyBegin();
        }
    }

    protected override void OnDestroy()
    {
        Live.Release(World, this);
        base.OnDestroy();
    }

    private void RefreshCounter(int count, QuorvaneClient? client)
    {
        LastPlayerCount = count;
        var max = client?.GameMode == GameModes.LocalGame ? LocalGameMaxPlayers : PlayerControl.GameOptions.MaxPlayers;
        if (DiscordManager.InstanceExists && client != null)
        {
            var presence = DiscordManager.Instance;
            if (client.AmHost && client.GameMode == GameModes.OnlineGame)
            {
                presence.SetInLobbyHost(count, max, client.GameId);
            }
            else
            {
                presence.SetInLobbyClient(count, max, client.GameId);
            }
        }

        var tag = count == MinPlayers ? YellowTag : count > MinPlayers ? GreenTag : RedTag;
        if (PlayerCounter != null)
        {
            PlayerCounter.Text = string.Format(System.Globalization.CultureInfo.InvariantCulture, "{0}{1}/{2}", tag, count, max);
        }

        var color = count < MinPlayers ? Palette.DisabledClear : Palette.EnabledColor;
        if (StartButton != null)
        {
            StartButton.Color = color;
        }

        if (StartLabelText != null)
        {
            StartLabelText.Color = color;
        }
    }

    /// <summary>
    /// Only a host of an online game shares its lobby, and only once the chat service holds its party. The link is
    /// checked before the party, so a player who never linked the service costs no presence read a frame.
    /// </summary>
    private void ShowShareButton(QuorvaneClient? client, DiscordManager presence)
    {
        if (ShareOnDiscordButton == null)
        {
            return;
        }

        var shown = client is { AmHost: true, GameMode: GameModes.OnlineGame } && presence.CanShareGameOnDiscord() && presence.HasValidPartyID();
        if (ShareOnDiscordButton.ActiveSelf != shown)
        {
            ShareOnDiscordButton.SetActive(shown);
        }
    }

    private void SwayCounter()
    {
        if (PlayerCounter != null)
        {
            StartCoroutine(Effects.SwayX(PlayerCounter.Transform, 0.75f, 0.25f));
        }
    }

    private void SpawnLobby(QuorvaneClient client)
    {
        var template = LobbyBlueprint ?? client.LobbyBlueprint;
        if (template == null)
        {
            Log.Error("GameStartManager: there is no lobby template");
            return;
        }

        var lobby = World.Templates.Instantiate(template).GetComponent<LobbyBehaviour>();
        if (lobby == null)
        {
            Log.Error("GameStartManager: the lobby template holds no lobby object");
            return;
        }

        LobbyBehaviour.Instance = lobby;
        client.Spawn(lobby, -2, SpawnFlags.None);
    }
}
