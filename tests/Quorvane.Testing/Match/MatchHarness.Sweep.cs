using Pellux;
using Quorvane.Game.Players;
using Quorvane.Game.Records;
using VornNet;

namespace Quorvane.Testing.Match;

public sealed partial class MatchHarness
{
    /// <summary>
    /// What must stay the same on an app when a rogue's forged calls are dropped: every record (but the look of
    /// <paramref name="ownLook"/>, whose owner may change it), the options, the meeting and the scene.
    /// </summary>
    public static string MatchState(MatchClient client, byte ownLook) =>
        client.In(() => string.Join(";", GameData.Instance!.AllPlayers.OrderBy(p => p.PlayerId).Select(p =>
                $"{p.PlayerId}:{p.PlayerName}:{(p.PlayerId == ownLook ? "" : $"{p.ColorId}:{p.HatId}:{p.SkinId}:{p.PetId}")}:{p.IsImpostor}:{p.IsDead}:{string.Join(",", p.Tasks?.Select(t => $"{t.TypeId}{(t.Complete ? "+" : "-")}") ?? [])}"))
            + $"|{Convert.ToHexString(PlayerControl.GameOptions.ToBytes(GameOptionsData.ServerVersion))}|meeting {Game.Players.Meetings.MeetingHud.Instance != null}|{client.Scene}");

    /// <summary>Sends one remote call from <paramref name="client"/> as it stands, with the arguments <paramref name="write"/> puts after the call id.</summary>
    public static void SendRaw(MatchClient client, uint netId, RpcCalls call, Action<MessageWriter> write) =>
        client.In(() =>
        {
            var writer = VornNetClient.InstanceIn(client.World)!.StartRpc(netId, (byte)call);
            write(writer);
            writer.EndMessage();
        });

    /// <summary>Sends one remote call from <paramref name="client"/> in GameDataTo, to <paramref name="targetClientId"/> alone, at once.</summary>
    public static void SendRawTo(MatchClient client, int targetClientId, uint netId, RpcCalls call, Action<MessageWriter> write) =>
        client.In(() =>
        {
            var net = VornNetClient.InstanceIn(client.World)!;
            var writer = net.StartRpcImmediately(netId, (byte)call, SendOption.Reliable, targetClientId);
            write(writer);
            net.FinishRpcImmediately(writer);
        });

    /// <summary>Sends one state of object <paramref name="netId"/> from <paramref name="client"/> at once, its bytes as given.</summary>
    public static void SendRawState(MatchClient client, uint netId, byte[] state) =>
        client.In(() =>
        {
            var net = VornNetClient.InstanceIn(client.World)!;
            var writer = MessageWriter.Get(SendOption.Reliable);
            writer.StartMessage(Tags.GameData);
            writer.Write(net.GameId);
            writer.StartMessage(VornNetClient.DataFlag);
            writer.WritePacked(netId);
            writer.Write(state);
            writer.EndMessage();
            writer.EndMessage();
            net.SendOrDisconnect(writer);
            writer.Recycle();
        });

    /// <summary>Every player object an app holds, as net id and player id: what an impersonation would change.</summary>
    public static string PlayerObjects(MatchClient client) =>
        client.In(() => string.Join(",", PlayerControl.AllPlayerControls.OrderBy(p => p.NetId).Select(p => $"{p.NetId}={p.PlayerId}")));

    /// <summary>
    /// Each call the match uses, forged by <paramref name="rogue"/> on an object or in a name it may not use:
    /// another player's object for the owners' calls, the game's records for the host's, another player's name in
    /// the calls open to every member, and, for the door closing that only impostors may send, the ship from a
    /// crewmate (the rogue must be one). Returns the calls sent.
    /// </summary>
    public static List<RpcCalls> ForgeEveryCall(MatchClient rogue, PlayerControl other)
    {
        var records = rogue.In(() => GameData.Instance!.NetId);
        var otherNetId = rogue.In(() => other.NetId);
        var otherId = rogue.In(() => other.PlayerId);
        var hostId = rogue.In(() => VornNetClient.InstanceIn(rogue.World)!.HostId);
        var sent = new List<RpcCalls>();
        foreach (var call in Enum.GetValues<RpcCalls>())
        {
            var rule = RpcSenderRules.For((byte)call);
            switch (call)
            {
                case RpcCalls.CloseDoorsOfType:
                    SendRaw(rogue, rogue.In(() => Game.Ship.ShipStatus.InstanceIn(rogue.World)!.NetId), call, w => w.Write((byte)Quorvane.Core.Vocabulary.SystemTypes.Cafeteria));
                    break;
                case RpcCalls.CastVote:
                    SendRaw(rogue, records, call, w => { w.Write(otherId); w.Write(PlayerVoteAreaSkip); });
                    break;
                case RpcCalls.AddVote:
                    SendRaw(rogue, records, call, w => { w.Write(hostId); w.Write(hostId); });
                    break;
                case RpcCalls.RepairSystem or RpcCalls.UpdateSystem:
                    SendRaw(rogue, rogue.In(() => Game.Ship.ShipStatus.InstanceIn(rogue.World)!.NetId), call, w => { w.Write((byte)0); w.WritePacked(otherNetId); w.Write((byte)0); });
                    break;
                default:
                    // The host's calls on the game's records, the owners' on another player; a byte of argument each.
                    SendRaw(rogue, rule.Sender == RpcSender.Host ? records : otherNetId, call, w => w.Write((byte)0));
                    break;
            }

            sent.Add(call);
        }

        return sent;
    }

    private const byte PlayerVoteAreaSkip = Game.Players.Meetings.PlayerVoteArea.SkippedVote;
}
