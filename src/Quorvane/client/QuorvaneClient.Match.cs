using System.Collections;
using Engine.Core;
using Engine.Diagnostics;
using Engine.Drawing;
using Quorvane.Core.Achievements;
using Quorvane.Core.Storage;
using Quorvane.Core.Util;
using Quorvane.Core.Vocabulary;
using Quorvane.Game.Analytics;
using Quorvane.Game.Lobby;
using Quorvane.Screens.Tasks;
using Quorvane.Game.Players;
using Quorvane.Game.Ship;
using Quorvane.Game.Records;
using VornNet;
using Quorvane.Services.ChatService;
using Quorvane.Game.Seams;

namespace Quorvane.Client;

public sealed partial class QuorvaneClient
{
    /// <summary>Frame time the host waits, from its own readiness, before it refuses participants that are still not ready.</summary>
    public const float ReadyWaitSeconds = 5f;

    public const float StartFadeSeconds = 0.2f;

    public const float EndFadeSeconds = 0.5f;

    /// <summary>Taken off the leave penalty by a match that ends normally.</summary>
    public const float FinishedMatchBanPoints = 1.5f;

    public const string EndGameSceneName = "EndGame";

    /// <summary>
    /// The match start on every client: everyone reports ready, the host waits for stragglers and refuses them,
    /// makes and spawns the ship, chooses the impostors and deals the tasks, and every player is put at the start.
    /// </summary>
    public override IEnumerator CoStartGame()
    {
        try
        {
            Telemetry.Instance.Init();
        }
        catch (Exception)
        {
            // Analytics never hold up a match.
        }

        Log.Info("Received game start: " + (AmHost ? "True" : "False"));
        if (DiscordManager.InstanceExists)
        {
            DiscordManager.Instance.SetPlayingGame();
        }

        yield return null;

        while (World.GetService<IFullScreenFader>() == null)
        {
            yield return null;
        }

        while (PlayerControl.LocalPlayer == null)
        {
            yield return null;
        }

        // The handler hides the gamepad cursor while the match is being set up.
        if (PlayerControl.LocalPlayer.MyPhysics?.InputHandler is { } setupHandler)
        {
            setupHandler.Enabled = true;
        }

        PlayerControl.LocalPlayer.Moveable = false;
        World.GetService<ICustomPlayerMenu>()?.Close(false);
        var startControl = World.GetService<IGameStartControl>();
        if (startControl != null)
        {
            if (startControl is IDisconnectHandler handler)
            {
                DisconnectHandlers.Remove(handler);
            }

            if (startControl is Component component)
            {
                Destroy(component.GameObject);
            }
        }

        var hud = World.GetService<IFullScreenFader>();
        if (hud != null)
        {
            yield return hud.CoFadeFullScreen(Color.Clear, Color.Black, StartFadeSeconds);
        }

        while (GameData.Instance == null)
        {
            yield return null;
        }

        // A client that becomes host while it waits carries on as host.
        var asHost = AmHost;
        if (!asHost)
        {
            while (!(asHost = AmHost) && PlayerControl.LocalPlayer?.Data == null)
            {
                yield return null;
            }

            if (!asHost)
            {
                SendClientReady();
                while (!(asHost = AmHost) && ShipStatus.Instance == null)
                {
                    yield return null;
                }

                if (!asHost)
                {
                    ShipStatus.Instance!.BeginCalled = true;
                }
            }
        }

        if (asHost)
        {
            var started = false;
            yield return CoStartAsHost(() => started = true);
            if (!started)
            {
                yield break;
            }
        }

        PlaceEveryPlayer();
        SendStartTelemetry();
    }

    /// <summary>The match ended: settles the leave penalty and the achievements, records the result and goes to the end screen.</summary>
    public override void OnGameEnd(GameOverReason reason, bool showAd)
    {
        var stats = StatsManager.Instance;
        stats.BanPoints -= FinishedMatchBanPoints;

        // The minimum date means no match is running, so leaving now abandons nothing.
        stats.LastGameStarted = DateTime.MinValue;
        AchievementManager.Instance.OnMatchEnd(reason);
        DisconnectHandlers.Clear();
        try
        {
            var open = Minigame.Instance;
            if (open != null)
            {
                // The first call starts the closing animation, the second ends the screen at once.
                open.Close();
                open.Close();
            }
        }
        catch (Exception ex)
        {
            Log.Error("QuorvaneClient::OnGameEnd Exception: 1" + Environment.NewLine + ex);
        }

        try
        {
            Telemetry.Instance.EndGame(reason);
        }
        catch (Exception ex)
        {
            Log.Error("QuorvaneClient::OnGameEnd Exception: 2" + Environment.NewLine + ex);
        }

        TempData.EndReason = reason;
        TempData.ShowAd = showAd;
        TempData.Winners = ListWinners(GameData.Instance, reason);
        StartCoroutine(CoEndGame());
    }

    /// <summary>Fades to black, then loads the end screen.</summary>
    public IEnumerator CoEndGame()
    {
        var hud = World.GetService<IFullScreenFader>();
        if (hud != null)
        {
            yield return hud.CoFadeFullScreen(Color.Clear, Color.Black, EndFadeSeconds);
        }

        LoadSceneNamed(EndGameSceneName);
    }

    /// <summary>
    /// The winners, in record order: everyone when the match ended by a disconnect, else the crewmates when they won
    /// and the impostors when they did.
    /// </summary>
    internal static List<WinningPlayerData> ListWinners(GameData? records, GameOverReason reason)
    {
        var winners = new List<WinningPlayerData>();
        if (records == null)
        {
            return winners;
        }

        var everyone = reason is GameOverReason.ImpostorDisconnect or GameOverReason.HumansDisconnect;
        var humansWon = TempData.DidHumansWin(reason);
        for (var i = 0; i < records.PlayerCount; i++)
        {
            var record = records.AllPlayers[i];
            if (record != null && (everyone || humansWon != record.IsImpostor))
            {
                winners.Add(new WinningPlayerData(record));
            }
        }

        return winners;
    }

    /// <summary>The ship template to build for a map id: ids past the last map use the last; the first map is mirrored on its day.</summary>
    internal static int ChooseShipMapId(int mapId, Func<bool> shouldFlip)
    {
        var clamped = Math.Clamp(mapId, 0, GameOptionsData.MapNames.Length - 1);
        try
        {
            return clamped is 0 or 3 ? (shouldFlip() ? 3 : 0) : clamped;
        }
        catch (Exception ex)
        {
            Log.Error("QuorvaneClient::CoStartGame: Exception: " + ex);
            return clamped;
        }
    }

    private IEnumerator CoStartAsHost(Action onStarted)
    {
        GameData.Instance?.SetDirty();
        SendClientReady();
        var timer = 0f;
        while (true)
        {
            var stopWaiting = CheckReadiness(timer, ReadyWaitSeconds);
            yield return null;
            if (stopWaiting)
            {
                break;
            }

            timer += Time.DeltaTime;
        }

        LobbyBehaviour.Instance?.Despawn();
        var ship = ShipStatus.Instance;
        if (ship == null)
        {
            var mapId = ChooseShipMapId(PlayerControl.GameOptions.MapId, Constants.ShouldFlipRirad);
            if (mapId >= ShipBlueprints.Count)
            {
                Log.Error("QuorvaneClient: there is no ship template for map " + mapId);
                yield break;
            }

            var operation = World.Templates.InstantiateAsync(ShipBlueprints[mapId]);
            yield return operation;
            ship = operation.Result == null ? null : operation.Result.GetComponent<ShipStatus>();
            if (ship == null)
            {
                Log.Error("QuorvaneClient: the ship template of map " + mapId + " made no ship");
                Destroy(operation.Result);
                yield break;
            }

            ShipStatus.Instance = ship;
        }

        Spawn(ship, HostInherit, SpawnFlags.None);
        ship.SelectInfected();
        ship.Begin();
        onStarted();
    }

    private void PlaceEveryPlayer()
    {
        var records = GameData.Instance;
        var ship = ShipStatus.Instance;
        if (records == null)
        {
            return;
        }

        for (var i = 0; i < records.PlayerCount; i++)
        {
            var player = records.AllPlayers[i].Object;
            if (player == null)
            {
                continue;
            }

            player.Moveable = true;
            if (player.NetTransform != null)
            {
                player.NetTransform.Enabled = true;
            }

            if (player.MyPhysics is { } physics)
            {
                physics.Enabled = true;
                physics.Initialize();
                physics.ResetMoveState(true);
            }

            if (player.Collider != null)
            {
                player.Collider.Enabled = true;
            }

            ship?.SpawnPlayer(player, records.PlayerCount, true);
        }
    }

    private void SendStartTelemetry()
    {
        try
        {
            var telemetry = Telemetry.Instance;
            var stats = StatsManager.Instance;
            telemetry.StartGame(AmHost, GameData.Instance?.PlayerCount ?? 0, PlayerControl.GameOptions.NumImpostors, GameMode, stats.TimesImpostor, stats.GamesStarted, stats.CrewmateStreak);
            var self = PlayerControl.LocalPlayer?.Data;
            if (self != null)
            {
                telemetry.StartGameCosmetics(self.ColorId, self.HatId, self.SkinId, self.PetId);
            }
        }
        catch (Exception)
        {
            // Analytics never hold up a match, and their failures are not worth a line in the log.
        }
    }
}
