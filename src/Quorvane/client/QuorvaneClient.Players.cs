/*
 * Runs the arrival and departure of participants, with the host doing nearly all the making and
 * spawning. A join or a scene change leads to CreatePlayer, which needs the record set from
 * CreateGameData before it can take an id. A departure tells the disconnect handlers, then
 * destroys the character and clears unowned objects. When the host role moves to this client,
 * OnBecomeHost fills in whatever is missing: its own player, the records, or the removal of a
 * leftover lobby. The steps share GameData.Instance, ShipStatus.Instance and each participant's
 * Character, which marks that its player has been made.
 */
using System.Collections;
using System.Numerics;
using Engine.Core;
using Engine.Diagnostics;
using Quorvane.Game.Lobby;
using Quorvane.Core.Util;
using Quorvane.Game.Players;
using Quorvane.Game.Ship;
using Quorvane.Game.Records;
using VornNet;
using Quorvane.Game.Seams;

namespace Quorvane.Client;

public sealed partial class QuorvaneClient
{
    private static readonly Vector3 TutorialStartPosition = new(-1.9f, 3.25f, 0f);

    /// <summary>Host only: makes, places and spawns the participant's player and adds its record.</summary>
    public void CreatePlayer(ClientData clientData)
    {
        // Makes a repeated call harmless: a join and a scene change can both ask for the same
        // participant's player, and the second finds it here.
        if (clientData.Character != null)
        {
            return;
        }

        if (!AmHost)
        {
            Log.Info("Waiting for host to make my player");
            return;
        }

        var records = GameData.Instance ?? CreateGameData();
        if (records == null)
        {
            return;
        }

        // A negative id means none is free. This is settled before anything is instantiated, so a
        // refused participant leaves no player object behind.
        var id = records.GetAvailableId();
        if (id < 0)
        {
            SendLateRejection(clientData.Id, DisconnectReasons.GameFull);
            Log.Info("Overfilled room.");
            return;
        }

        if (PlayerBlueprint == null)
        {
            Log.Error("QuorvaneClient: there is no player template to make a player from");
            return;
        }

        var position = World.GetService<ITutorialScene>() != null ? TutorialStartPosition : Vector3.Zero;
        var player = World.Templates.Instantiate(PlayerBlueprint, position).GetComponent<PlayerControl>();
        if (player == null)
        {
            Log.Error("QuorvaneClient: the player template made no player");
            return;
        }

        player.PlayerId = (byte)id;
        clientData.Character = player;
        // With no ship, the player stays at the position it was instantiated with.
        ShipStatus.Instance?.SpawnPlayer(player, PlayerColorCount, false);
        Spawn(player, clientData.Id, SpawnFlags.IsClientCharacter);
        records.AddPlayer(player);
        var options = PlayerControl.GameOptions;
        // Stands after AddPlayer because the recommendations depend on the player count. Options
        // that are no longer the defaults are left alone, yet are still sent below.
        if (options.IsDefaults)
        {
            options.SetRecommendations(records.PlayerCount, GameMode);
        }

        player.RpcSyncSettings(options);
    }

    public override void OnPlayerJoined(ClientData data)
    {
        World.GetService<IGameStartControl>()?.ResetStartState();
        // A participant that has not reached its scene is skipped here and gets its player from
        // CoOnPlayerChangedScene.
        if (AmHost && data.InScene)
        {
            CreatePlayer(data);
        }
    }

    /// <summary>A participant reached a scene; in the online scene the host sends a newcomer every object, then makes its player.</summary>
    public override IEnumerator CoOnPlayerChangedScene(ClientData client, string targetScene)
    {
        // Set on every client, before the host check, because OnPlayerJoined reads it.
        client.InScene = true;
        if (!AmHost)
        {
            yield break;
        }

        if (targetScene == TutorialSceneName)
        {
            CreateGameData();
            var mapId = TutorialMapId;
            if (mapId == 0 && Constants.ShouldFlipRirad())
            {
                mapId = 3;
            }

            // Checked after the swap above: with three templates, a map 0 turned into 3 is out of
            // range, and the coroutine ends before a ship or player is made.
            if (mapId < 0 || mapId >= ShipBlueprints.Count)
            {
                Log.Error("QuorvaneClient: there is no ship template for map " + mapId);
                yield break;
            }

            var operation = World.Templates.InstantiateAsync(ShipBlueprints[mapId]);
            yield return operation;
            var ship = operation.Result == null ? null : operation.Result.GetComponent<VornNetObject>();
            if (ship == null)
            {
                Log.Error("QuorvaneClient: the ship template of map " + mapId + " made no networked ship");
                yield break;
            }

            Spawn(ship, HostInherit, SpawnFlags.None);
            CreatePlayer(client);
        }
        else if (targetScene == OnlineSceneName)
        {
            if (client.Id == ClientId)
            {
                // The advert may start before the records exist, since CoBroadcastManager waits
                // for GameData.Instance by itself.
                if (GameMode == GameModes.LocalGame && LocalGameSettings.Of(World).Advertise)
                {
                    StartCoroutine(CoBroadcastManager());
                }

                if (GameData.Instance == null)
                {
                    CreateGameData();
                }
            }
            else if (!client.HasInitialData)
            {
                // Marked before sending, so a second scene report does not send everything again.
                // The existing objects go out first, and the newcomer's own player follows as an
                // ordinary spawn.
                client.HasInitialData = true;
                SendInitialData(client.Id);
            }

            CreatePlayer(client);
        }
    }

    public override void OnPlayerLeft(ClientData data, DisconnectReasons reason)
    {
        World.GetService<IGameStartControl>()?.ResetStartState();
        VoteBanSystem.Instance?.ForgetVoter(data.Id);
        // The reference can outlast the destroyed object, hence the Exists test. Handlers are told
        // before Destroy so they can still read the player.
        if (data.Character is PlayerControl player && Exists(player))
        {
            TellHandlers(h => h.HandleDisconnect(player, reason), "1");
            Destroy(player.GameObject);
        }
        else
        {
            Log.Warning($"A player without a character disconnected: {data.Id}: {data.InScene}");
            TellHandlers(h => h.HandleDisconnect(), "2");
        }

        if (AmHost)
        {
            var records = GameData.Instance;
            // A host without records cannot carry on, so it leaves the game and skips the cleanup
            // at the end.
            if (records == null)
            {
                ExitGame(DisconnectReasons.Error);
                return;
            }

            var options = PlayerControl.GameOptions;
            if (options.IsDefaults)
            {
                options.SetRecommendations(records.PlayerCount, GameMode);
                PlayerControl.LocalPlayer?.RpcSyncSettings(options);
            }
        }

        RemoveUnownedObjects();
    }

    public override void OnBecomeHost()
    {
        var self = FindClientById(ClientId);
        // Only a client without a character needs this: a running match makes the player directly,
        // while before the start the join path is run again.
        if (self != null && self.Character == null)
        {
            if (IsGameStarted)
            {
                CreatePlayer(self);
            }
            else
            {
                OnGameJoined(null, self);
            }
        }

        Log.Info("Became Host");
        RemoveUnownedObjects();
        // Tested after the step above, because CreatePlayer may already have made the records.
        if (GameData.Instance == null)
        {
            Log.Warning("Trying to recover from no game data");
            CreateGameData();
        }

        var lobby = LobbyBehaviour.Instance;
        // CoStartAsHost removes the lobby before making a ship; this covers a client that becomes
        // host when both are present.
        if (lobby != null && ShipStatus.Instance != null)
        {
            lobby.Despawn();
        }
    }

    /// <summary>
    /// Returns the live record set, or null when the template is missing or yields none. It relies
    /// on GameData.Instance being set during instantiation: the new set is spawned only if it
    /// became the instance.
    /// </summary>
    private GameData? CreateGameData()
    {
        if (GameDataBlueprint == null)
        {
            Log.Error("QuorvaneClient: there is no game data template");
            return null;
        }

        var records = World.Templates.Instantiate(GameDataBlueprint).GetComponent<GameData>();
        if (records == null)
        {
            Log.Error("QuorvaneClient: the game data template made no game data");
            return null;
        }

        // A second record set destroys itself as it wakes; the live one stays and is already spawned.
        if (!ReferenceEquals(GameData.Instance, records))
        {
            return GameData.Instance;
        }

        Spawn(records, HostInherit, SpawnFlags.None);
        return records;
    }

    // Walks from the end, so handlers that drop out (gone, or failing) never make the walk skip one.
    private void TellHandlers(Action<IDisconnectHandler> tell, string site)
    {
        for (var i = DisconnectHandlers.Count - 1; i >= 0; i--)
        {
            // A callback may remove several handlers at once: if five shrink to two while index 4
            // is told, indexes 3 and 2 are passed over and the walk resumes at 1.
            if (i >= DisconnectHandlers.Count)
            {
                continue;
            }

            var handler = DisconnectHandlers[i];
            if (handler is EngineObject engineObject && !Exists(engineObject))
            {
                DisconnectHandlers.RemoveAt(i);
                continue;
            }

            try
            {
                tell(handler);
            }
            catch (Exception ex)
            {
                Log.Error("QuorvaneClient::OnPlayerLeft: Exception: " + site + Environment.NewLine + ex);
                // Removed by reference, since the callback may have shifted the list and index i
                // could now hold another handler. A handler that throws is not told of later
                // departures.
                DisconnectHandlers.Remove(handler);
            }
        }
    }
}
