using Engine.Diagnostics;
using Pellux;
using Quorvane.Core.Vocabulary;
using Quorvane.Game.Players;
using Quorvane.Game.Ship.Systems;
using VornNet;

namespace Quorvane.Game.Ship;

public partial class ShipStatus
{
    /// <summary>The highest system id; a call naming a higher one is dropped.</summary>
    public const byte MaxSystemId = (byte)SystemTypes.Medical;

    /// <summary>Closes the doors of a room: at once on the host, else by asking the host.</summary>
    public void RpcCloseDoorsOfType(SystemTypes room)
    {
        var client = VornNetClient.Instance;
        if (client == null || client.AmHost)
        {
            CloseDoorsOfType(room);
            return;
        }

        var writer = client.StartRpcImmediately(NetId, (byte)RpcCalls.CloseDoorsOfType, SendOption.Reliable, client.HostId);
        writer.Write((byte)room);
        client.FinishRpcImmediately(writer);
    }

    public void CloseDoorsOfType(SystemTypes room)
    {
        if (Systems != null && Systems.TryGetValue(SystemTypes.Doors, out var system) && system is IDoorSystem doors)
        {
            doors.CloseDoorsOfType(room);
        }
    }

    /// <summary>A one-byte repair of a system: applied at once on the host, else sent to it naming the local player.</summary>
    public void RpcRepairSystem(SystemTypes systemType, int amount)
    {
        var code = (byte)amount;
        var client = VornNetClient.Instance;
        if (client == null || client.AmHost)
        {
            RepairSystem(systemType, PlayerControl.LocalPlayer, code);
            return;
        }

        var writer = client.StartRpcImmediately(NetId, (byte)RpcCalls.RepairSystem, SendOption.Reliable, client.HostId);
        writer.Write((byte)systemType);
        writer.WriteNetObject(PlayerControl.LocalPlayer);
        writer.Write(code);
        client.FinishRpcImmediately(writer);
    }

    /// <summary>Hands the code to the system; the change reaches the clients in the system's state.</summary>
    public void RepairSystem(SystemTypes systemType, PlayerControl? player, byte amount)
    {
        if (Systems != null && Systems.TryGetValue(systemType, out var system))
        {
            system.RepairDamage(player, amount);
        }
    }

    /// <summary>An operation with its own payload: the bytes <paramref name="msgWriter"/> holds after its header.</summary>
    public void RpcUpdateSystem(SystemTypes systemType, MessageWriter msgWriter)
    {
        var payload = msgWriter.ToByteArray(includeHeader: false);
        var client = VornNetClient.Instance;
        if (client == null || client.AmHost)
        {
            var reader = MessageReader.Get(payload);
            try
            {
                UpdateSystem(systemType, PlayerControl.LocalPlayer, reader);
            }
            finally
            {
                reader.Recycle();
            }

            return;
        }

        var writer = client.StartRpcImmediately(NetId, (byte)RpcCalls.UpdateSystem, SendOption.Reliable, client.HostId);
        writer.Write((byte)systemType);
        writer.WriteNetObject(PlayerControl.LocalPlayer);
        writer.Write(payload);
        client.FinishRpcImmediately(writer);
    }

    public void UpdateSystem(SystemTypes systemType, PlayerControl? player, MessageReader msgReader)
    {
        if (Systems != null && Systems.TryGetValue(systemType, out var system))
        {
            system.UpdateSystem(player, msgReader);
        }
    }

    /// <summary>
    /// The host's side of calls 27, 28 and 35. A system byte above the highest id, or a player reference that names
    /// no player object, is a forged or broken call: it is logged and dropped.
    /// </summary>
    public override void HandleRpc(byte callId, MessageReader reader)
    {
        switch ((RpcCalls)callId)
        {
            case RpcCalls.CloseDoorsOfType:
                if (ReadSystem(reader, callId) is { } room)
                {
                    CloseDoorsOfType(room);
                }

                break;
            case RpcCalls.RepairSystem:
                if (ReadSystem(reader, callId) is { } repaired && ReadPlayer(reader, callId) is { } repairer)
                {
                    var code = reader.ReadByte();
                    if (StartsHelicopter(repaired, code))
                    {
                        Log.Warning($"ShipStatus: dropped the helicopter's start code from player {repairer.PlayerId}; only the sabotage control starts it");
                        break;
                    }

                    RepairSystem(repaired, repairer, code);
                }

                break;
            case RpcCalls.UpdateSystem:
                if (ReadSystem(reader, callId) is { } updated && ReadPlayer(reader, callId) is { } updater)
                {
                    UpdateSystem(updated, updater, reader);
                }

                break;
        }
    }

    // Only the host's own sabotage control starts the helicopter; a player sending the code would restart it at will.
    private bool StartsHelicopter(SystemTypes system, byte code) =>
        system == SystemTypes.Reactor && (code & HeliSabotageSystem.TagMask) == (byte)HeliSabotageSystem.Tags.DamageBit
        && Systems != null && Systems.TryGetValue(system, out var target) && target is HeliSabotageSystem;

    private static SystemTypes? ReadSystem(MessageReader reader, byte callId)
    {
        var value = reader.ReadByte();
        if (value > MaxSystemId)
        {
            Log.Warning($"ShipStatus: dropped call {callId} for system {value}, which does not exist");
            return null;
        }

        return (SystemTypes)value;
    }

    private static PlayerControl? ReadPlayer(MessageReader reader, byte callId)
    {
        var player = reader.ReadNetObject<PlayerControl>();
        if (player == null)
        {
            Log.Warning($"ShipStatus: dropped call {callId} whose player reference names no player");
        }

        return player;
    }
}
