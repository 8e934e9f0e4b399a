using Engine.Testing;
using Pellux;
using Quorvane.Game.Players;
using Quorvane.Testing.Net;
using VornNet;

namespace Quorvane.Tests.Net.Server;

/// <summary>
/// Raw clients on the local game server and the sub-messages they write, for tests of what the server lets through.
/// Clients join in order, so the first is the host (client 2); <see cref="JoinThreeAndSpawn"/> gives client 3 its
/// character (net id 20, player id 5), client 4 its own (30, player id 6), and the game an object (40).
/// </summary>
public abstract class LocalServerCallsFixture : IDisposable
{
    protected const uint OwnCharacter = 20;
    protected const byte OwnPlayerId = 5;
    protected const uint OtherCharacter = 30;
    protected const byte OtherPlayerId = 6;
    protected const uint GameObject = 40;

    private readonly List<RawGameClient> _clients = [];

    protected LogCapture Logged { get; } = new();

    protected LocalServerHost Server { get; } = new();

    public void Dispose()
    {
        foreach (var client in _clients)
        {
            client.Dispose();
        }

        Server.Dispose();
        Logged.Dispose();
        GC.SuppressFinalize(this);
    }

    protected RawGameClient Join()
    {
        var client = new RawGameClient(Server.Port);
        _clients.Add(client);
        return client.Join();
    }

    /// <summary>Three clients, the host's spawns of their objects (and <paramref name="more"/>) seen by the other two.</summary>
    protected (RawGameClient A, RawGameClient B, RawGameClient C) JoinThreeAndSpawn(Action<MessageWriter>? more = null)
    {
        var a = Join();
        var b = Join();
        var c = Join();
        a.SendGameData(s =>
        {
            Spawn(s, b.ClientId, OwnCharacter, SpawnFlags.IsClientCharacter, [1, OwnPlayerId]);
            Spawn(s, c.ClientId, OtherCharacter, SpawnFlags.IsClientCharacter, [1, OtherPlayerId]);
            Spawn(s, VornNetClient.HostInherit, GameObject, SpawnFlags.None, [0]);
            more?.Invoke(s);
        });
        b.WaitFor(Tags.GameData);
        c.WaitFor(Tags.GameData);
        return (a, b, c);
    }

    protected static void Sub(MessageWriter writer, byte tag, Action<MessageWriter> write) => RawGameClient.WriteMessage(writer, tag, write);

    protected static void Call(MessageWriter s, uint netId, RpcCalls call, Action<MessageWriter> payload) =>
        Sub(s, VornNetClient.RpcFlag, p =>
        {
            p.WritePacked(netId);
            p.Write((byte)call);
            payload(p);
        });

    // A character's first component carries the new-player flag and the player id.
    protected static void Spawn(MessageWriter writer, int ownerId, uint netId, SpawnFlags flags, byte[] state) =>
        Sub(writer, VornNetClient.SpawnFlag, p =>
        {
            p.WritePacked(1);
            p.WritePacked(ownerId);
            p.Write((byte)flags);
            p.WritePacked(1);
            p.WritePacked(netId);
            Sub(p, 1, s => s.Write(state));
        });

    /// <summary>The tags of a game-data message's sub-messages, in order.</summary>
    protected static List<byte> SubTags(RawGameMessage message)
    {
        var reader = message.Read();
        reader.ReadInt32();
        if (message.Tag == Tags.GameDataTo)
        {
            reader.ReadPackedInt32();
        }

        var tags = new List<byte>();
        while (reader.BytesRemaining > 0)
        {
            tags.Add(reader.ReadMessage().Tag);
        }

        return tags;
    }
}
