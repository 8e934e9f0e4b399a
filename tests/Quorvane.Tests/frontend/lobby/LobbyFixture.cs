/*
 * Builds a running multiplayer lobby for tests and reads back what its clients sent. The
 * constructor hosts with the first client, joins the others to that game through one fake
 * matchmaker, and steps them together until each sees all the players. Tests then advance frames
 * with StepAll or StepAllUntil, drop a joiner with Leave, and inspect the messages the server
 * received through Calls and StartGamesSentBy. Clients[0] must stay the host, because Host,
 * HostStart and Leave find it by position.
 */
using Engine.Testing;
using Quorvane.Frontend.Lobby;
using Quorvane.Game.Lobby;
using Quorvane.Game.Players;
using Quorvane.Testing.Net;
using Xunit.Abstractions;

namespace Quorvane.Tests.Frontend.Lobby;

/// <summary>A hosted lobby over the fake matchmaker (room "ABCD") with <c>players</c> clients, each with the lobby scene.</summary>
public sealed class LobbyFixture : IDisposable
{
    private const byte GameDataTag = 5;
    private const byte GameDataToTag = 6;
    private const byte RpcTag = 2;

    public LobbyFixture(ITestOutputHelper output, int players, bool warning = false)
    {
        Log = new LogCapture(output).ExpectStoredForLater();
        for (var i = 0; i < players; i++)
        {
            var client = new GameClientHost(i == 0 ? "host" : "joiner" + i, "P" + i, lobby: true);
            client.In(() => Quorvane.Core.Storage.SaveManager.ShowMinPlayerWarning = warning);
            Clients.Add(client);
            // Joiners read the game id from Clients[0], so the host has to be created and hosting
            // before the second pass of the loop.
            if (i == 0)
            {
                client.HostGame(Server);
            }
            else
            {
                client.JoinGame(Server, Clients[0].Client.GameId);
            }
        }

        // A client whose Records is still null compares unequal to the count, so the wait goes on
        // instead of throwing.
        StepAllUntil(
            () => Clients.All(c => c.Players.Count == players && c.Records?.PlayerCount == players && LobbyBehaviour.InstanceIn(c.World) != null),
            "every client holds every player and the lobby object");
        foreach (var client in Clients)
        {
            client.Host.RunFor(TimeSpan.FromSeconds(0.3));
        }
    }

    public LogCapture Log { get; }

    public FakeMatchmaker Server { get; } = new();

    public List<GameClientHost> Clients { get; } = [];

    public GameClientHost Host => Clients[0];

    public static GameStartManager? Start(GameClientHost client) =>
        client.In(() => GameStartManager.InstanceExists ? GameStartManager.Instance : null);

    public GameStartManager HostStart => Start(Host) ?? throw new InvalidOperationException("The host has no start control.");

    public void StepAllUntil(Func<bool> condition, string what) => GameClientHost.StepAllUntil(condition, what, [.. Clients]);

    public void StepAll(int frames = 1)
    {
        for (var i = 0; i < frames; i++)
        {
            foreach (var client in Clients)
            {
                client.Step();
            }
        }
    }

    /// <summary>Disconnects one joiner and steps until everyone else has let its player go.</summary>
    public void Leave(int index)
    {
        // The ids are read before the client is disposed, and it leaves the list first so that the
        // stepping below no longer touches it. Pass 1 or more: for index 0 the host id sent would
        // be the leaver's own.
        var leaving = Clients[index];
        var leaverId = leaving.Client.ClientId;
        var gameId = Host.Client.GameId;
        var hostId = Host.Client.ClientId;
        Clients.RemoveAt(index);
        leaving.Dispose();

        // The fake matchmaker does not notice a peer going away: it tells the others as the real one would.
        foreach (var client in Clients)
        {
            Server.SendMessage(Server.PeerWithId(client.Client.ClientId), VornNet.Tags.RemovePlayer, true, w =>
            {
                w.Write(gameId);
                w.Write(leaverId);
                w.Write(hostId);
                w.Write((byte)VornNet.DisconnectReasons.ExitGame);
            });
        }

        var count = Clients.Count;
        StepAllUntil(() => Clients.All(c => c.Records?.PlayerCount == count), "the others dropped the leaver's player");
    }

    /// <summary>Payloads (after the call id) of call <paramref name="callId"/> that <paramref name="from"/> sent on its own player.</summary>
    public List<byte[]> Calls(GameClientHost from, byte callId)
    {
        var port = Server.PeerWithId(from.Client.ClientId).EndPoint.Port;
        var netId = from.In(() => PlayerControl.LocalPlayer!.NetId);
        var found = new List<byte[]>();
        foreach (var message in Server.Received.Where(m => m.From.Port == port && m.Tag is GameDataTag or GameDataToTag))
        {
            var reader = message.Read();
            reader.ReadInt32();
            // A message with this tag carries one more packed integer, which must be consumed
            // before the sub-messages can be read.
            if (message.Tag == GameDataToTag)
            {
                reader.ReadPackedInt32();
            }

            while (reader.BytesRemaining > 0)
            {
                var sub = reader.ReadMessage();
                // The conditions run left to right and each read advances the sub-message, so the
                // call id is read only after the tag and net id match, and what then remains is
                // the payload.
                if (sub.Tag == RpcTag && sub.ReadPackedUInt32() == netId && sub.ReadByte() == callId)
                {
                    found.Add(sub.ReadBytes(sub.BytesRemaining));
                }
            }
        }

        return found;
    }

    public int StartGamesSentBy(GameClientHost from)
    {
        var port = Server.PeerWithId(from.Client.ClientId).EndPoint.Port;
        // This 2 is matched against the tag of the whole message; RpcTag has the same value but is
        // matched against sub-messages inside game data.
        return Server.ReceivedWithTag(2).Count(m => m.From.Port == port);
    }

    public void Dispose()
    {
        // Joiners go before the host, and the server and log capture outlive the clients.
        for (var i = Clients.Count - 1; i >= 0; i--)
        {
            Clients[i].Dispose();
        }

        Server.Dispose();
        Log.Dispose();
    }
}
