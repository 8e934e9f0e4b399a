using System.Numerics;
using Pellux;
using Quorvane.Core.Vocabulary;
using Quorvane.Game.Players;
using Quorvane.Game.Players.Meetings;
using Quorvane.Game.Ship.Calls;
using Quorvane.Game.Ship.Maps;
using Quorvane.Game.Ship.Systems;
using VornNet;

namespace Quorvane.Game.Ship;

public partial class ShipStatus
{
    /// <summary>The highest system id; a call naming a higher one is dropped.</summary>
    public const byte MaxSystemId = (byte)SystemTypes.Medical;

    /// <summary>How far from a door its panel's user may stand: the console's reach beside the door, with room for lag.</summary>
    public const float DoorPanelReach = 3f;

    /// <summary>
    /// Closes the doors of a room: at once on the host (or without a connection, as in the check scenes), else by
    /// asking the host.
    /// </summary>
    public void RpcCloseDoorsOfType(SystemTypes room)
    {
        var client = VornNetClient.Instance;
        if (client is not { AmConnected: true } || client.AmHost)
        {
            CloseDoorsOfType(room);
            return;
        }

        var writer = client.StartRpcImmediately(NetId, (byte)RpcCalls.CloseDoorsOfType, SendOption.Reliable, client.HostId);
        new CloseDoorsCall(room).Write(writer);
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
        if (client is not { AmConnected: true } || client.AmHost)
        {
            RepairSystem(systemType, PlayerControl.LocalPlayer, code);
            return;
        }

        var writer = client.StartRpcImmediately(NetId, (byte)RpcCalls.RepairSystem, SendOption.Reliable, client.HostId);
        new RepairSystemCall(systemType, LocalPlayerNetId, code).Write(writer);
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
        if (client is not { AmConnected: true } || client.AmHost)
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
        new UpdateSystemCall(systemType, LocalPlayerNetId, payload).Write(writer);
        client.FinishRpcImmediately(writer);
    }

    public void UpdateSystem(SystemTypes systemType, PlayerControl? player, MessageReader msgReader)
    {
        if (Systems != null && Systems.TryGetValue(systemType, out var system))
        {
            system.UpdateSystem(player, msgReader);
        }
    }

    // One handler per ship call; another call id is ignored.
    private static readonly Dictionary<RpcCalls, Action<ShipStatus, MessageReader>> CallHandlers = new()
    {
        [RpcCalls.CloseDoorsOfType] = static (ship, r) => ship.HandleCloseDoors(CloseDoorsCall.Read(r)),
        [RpcCalls.RepairSystem] = static (ship, r) => ship.HandleRepairSystem(RepairSystemCall.Read(r)),
        [RpcCalls.UpdateSystem] = static (ship, r) => ship.HandleUpdateSystem(UpdateSystemCall.Read(r)),
    };

    // The acting player as a call names it: its object's id, or 0 without a local player.
    private static uint LocalPlayerNetId => PlayerControl.LocalPlayer?.NetId ?? 0;

    /// <summary>
    /// The host's side of calls 27, 28 and 35. A system byte above the highest id, or a player reference that names
    /// no player object, is a forged or broken call: it is logged and dropped.
    /// </summary>
    public override void HandleRpc(byte callId, MessageReader reader)
    {
        if (!CallHandlers.TryGetValue((RpcCalls)callId, out var handle))
        {
            return;
        }

        // The host decides doors, repairs and vents, and every other app takes the outcome from the ship's state; a
        // call that reaches another app would change its systems alone and split the match.
        if (VornNetClient.Instance is not { AmHost: true })
        {
            Refuse("not host", $"ShipStatus: dropped call {callId}, which only the host handles");
            return;
        }

        handle(this, reader);
    }

    private void HandleCloseDoors(CloseDoorsCall call)
    {
        if (!KnownSystem(call.Room, RpcCalls.CloseDoorsOfType))
        {
            return;
        }

        if (CanCloseDoors(call.Room))
        {
            CloseDoorsOfType(call.Room);
        }
        else
        {
            Refuse("doors", $"ShipStatus: refused to close the doors of {call.Room} now");
        }
    }

    private void HandleRepairSystem(RepairSystemCall call)
    {
        if (KnownSystem(call.System, RpcCalls.RepairSystem) && FindPlayer(call.PlayerNetId, RpcCalls.RepairSystem) is { } repairer
            && AcceptsRepairFrom(call.System, repairer, call.Code))
        {
            RepairSystem(call.System, repairer, call.Code);
        }
    }

    private void HandleUpdateSystem(UpdateSystemCall call)
    {
        if (!KnownSystem(call.System, RpcCalls.UpdateSystem) || FindPlayer(call.PlayerNetId, RpcCalls.UpdateSystem) is not { } updater)
        {
            return;
        }

        var reader = MessageReader.Get(call.Payload);
        try
        {
            UpdateSystem(call.System, updater, reader);
        }
        finally
        {
            reader.Recycle();
        }
    }

    /// <summary>
    /// Whether the doors of <paramref name="room"/> may be shut now: the room has doors and its wait is over, no
    /// meeting screen is up, and no sabotage runs (the planet base lets doors shut during one).
    /// </summary>
    public bool CanCloseDoors(SystemTypes room)
    {
        if (Systems == null || !Systems.TryGetValue(SystemTypes.Doors, out var doors) || doors is not RunTimer timers)
        {
            return false;
        }

        var hasDoors = false;
        foreach (var door in AllDoors)
        {
            if (door.Room == room)
            {
                hasDoors = true;
                break;
            }
        }

        if (!hasDoors || timers.GetTimer(room) > 0f || MeetingHud.Instance != null)
        {
            return false;
        }

        return Type == MapType.Pb || Systems.GetValueOrDefault(SystemTypes.Sabotage) is not SabotageSystemType { AnyActive: true };
    }

    /// <summary>
    /// A client's repair code as the host sees it. Only an impostor, dead or alive, may start a sabotage; the codes
    /// that start or clear a sabotage on its target come from the host alone, so a client sending them straight to
    /// the target is refused; a fix must come from a living player at the console (see <see cref="FixRefusal"/>).
    /// </summary>
    private bool AcceptsRepairFrom(SystemTypes system, PlayerControl player, byte code)
    {
        // The airship's helicopter sits under the reactor's key with codes of its own: its start (0x80 with a console
        // id) comes from the host alone, while 16 is a player fixing console 0.
        var helicopter = Systems?.GetValueOrDefault(system) is HeliSabotageSystem;
        string? refusal = system switch
        {
            SystemTypes.Doors when (code & DoorsSystemType.ActionMask) == DoorsSystemType.OpenDoor => DoorPanelRefusal(player, code & DoorsSystemType.IdMask),
            SystemTypes.Sabotage when player.Data is not { IsImpostor: true } => "a crewmate may not sabotage",
            SystemTypes.Reactor when helicopter => (code & HeliSabotageSystem.TagMask) == (byte)HeliSabotageSystem.Tags.DamageBit
                ? "only the host starts the helicopter" : null,
            SystemTypes.Reactor or SystemTypes.Laboratory or SystemTypes.LifeSupp
                when code is ReactorSystemType.StartCountdown or ReactorSystemType.ClearCountdown => "only the host starts or clears it",
            SystemTypes.Electrical or SystemTypes.Comms when (code & 0x80) != 0 => "only the host sabotages it",
            _ => null,
        } ?? FixRefusal(system, player, code);
        if (refusal == null)
        {
            return true;
        }

        Refuse(refusal, $"ShipStatus: refused repair code {code} for {system} from player {player.PlayerId}: {refusal}");
        return false;
    }

    /// <summary>
    /// Why <paramref name="player"/> may not open door <paramref name="doorId"/> from its panel, or null: only a living
    /// player standing by that door works its panel.
    /// </summary>
    private string? DoorPanelRefusal(PlayerControl player, int doorId)
    {
        if (player.Data is not { IsDead: false })
        {
            return "a dead player works no door panel";
        }

        if (doorId < AllDoors.Count)
        {
            var at = AllDoors[doorId].Transform.Position;
            if (Vector2.Distance(player.GetTruePosition(), new Vector2(at.X, at.Y)) > DoorPanelReach)
            {
                return $"the player is not by door {doorId}";
            }
        }

        return null;
    }

    private bool KnownSystem(SystemTypes system, RpcCalls call)
    {
        if ((byte)system > MaxSystemId)
        {
            Refuse("no system", $"ShipStatus: dropped call {(byte)call} for system {(byte)system}, which does not exist");
            return false;
        }

        return true;
    }

    private PlayerControl? FindPlayer(uint netId, RpcCalls call)
    {
        var client = VornNetClient.Instance;
        var player = netId == 0 ? null : client?.FindObjectByNetId<PlayerControl>(netId);

        // An object of another type was dropped with the lookup's own warning.
        if (player == null && (netId == 0 || client?.HasNetObject(netId) != true))
        {
            Refuse("no player", $"ShipStatus: dropped call {(byte)call} whose player reference names no player");
        }

        return player;
    }
}
