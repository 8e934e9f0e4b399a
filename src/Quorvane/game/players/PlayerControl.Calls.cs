using Pellux;
using Quorvane.Chat;
using Quorvane.Core.Vocabulary;
using Quorvane.Game.Seams;
using Quorvane.Game.Ship;
using Quorvane.Game.Records;
using VornNet;

namespace Quorvane.Game.Players;

public sealed partial class PlayerControl
{
    /// <summary>Host only and outside practice mode: makes the options current and saved, and sends them to everyone.</summary>
    public void RpcSyncSettings(GameOptionsData gameOptions)
    {
        var client = VornNetClient.InstanceIn(World);
        if (client == null || !client.AmHost || World.GetService<ITutorialScene>() != null)
        {
            return;
        }

        GameOptions = gameOptions;
        GameOptionsFiles.GameHostOptions = gameOptions;
        var writer = client.StartRpc(NetId, (byte)RpcCalls.SyncSettings);
        writer.WriteBytesAndSize(gameOptions.ToBytes(GameOptionsData.NewestVersion));
        writer.EndMessage();
    }

    /// <summary>
    /// Sends the lobby countdown's seconds (-1 clears it) under the next sequence number; not applied here. The
    /// sequence counts from 1, since receivers take only numbers above the last one they accepted, which starts at 0.
    /// </summary>
    public void RpcSetStartCounter(int secondsLeft)
    {
        var client = VornNetClient.InstanceIn(World);
        if (client == null)
        {
            return;
        }

        LastStartCounter++;
        var writer = client.StartRpc(NetId, (byte)RpcCalls.SetStartCounter);
        writer.WritePacked(LastStartCounter);
        writer.Write((sbyte)secondsLeft);
        writer.EndMessage();
    }

    /// <summary>
    /// Shows a task's ship effect here and, while the visual-tasks option is on, on every other client too. The
    /// call is the one sent unreliably: a lost shot or shield flash costs nothing.
    /// </summary>
    public void RpcPlayAnimation(byte animType)
    {
        var client = VornNetClient.InstanceIn(World);
        if (client is { ClientId: >= 0 })
        {
            PlayAnimation(animType);
        }

        if (client == null || !GameOptions.VisualTasks)
        {
            return;
        }

        var writer = client.StartRpc(NetId, (byte)RpcCalls.PlayAnimation, SendOption.None);
        writer.Write(animType);
        writer.EndMessage();
    }

    /// <summary>Runs a task's effect on the ship; the value is a task kind, and kinds without an effect do nothing.</summary>
    public void PlayAnimation(byte animType)
    {
        var ship = ShipStatus.InstanceIn(World);
        switch ((TaskTypes)animType)
        {
            case TaskTypes.PrimeShields:
                ship?.StartShields();
                break;
            case TaskTypes.ClearAsteroids:
                ship?.FireWeapon();
                break;
            case TaskTypes.EmptyChute or TaskTypes.EmptyGarbage:
                ship?.OpenHatch();
                break;
        }
    }

    /// <summary>Asks to ride the moving platform: the host rides at once, any other client asks the host.</summary>
    public void RpcUsePlatform()
    {
        var client = VornNetClient.InstanceIn(World);
        if (client == null || client.AmHost)
        {
            UsePlatform();
            return;
        }

        client.SendRpc(NetId, (byte)RpcCalls.UsePlatform);
    }

    public override void HandleRpc(byte callId, MessageReader reader)
    {
        switch ((RpcCalls)callId)
        {
            case RpcCalls.SyncSettings:
                HandleSyncSettings(reader.ReadBytesAndSize());
                break;
            case RpcCalls.CompleteTask:
                CompleteTask(reader.ReadPackedUInt32());
                break;
            case RpcCalls.SetInfected:
                HandleSetInfected(reader.ReadBytesAndSize());
                break;
            case RpcCalls.CheckName:
                if (AmHostHere)
                {
                    CheckName(reader.ReadString());
                }

                break;
            case RpcCalls.SetName:
                SetName(reader.ReadString(), false);
                break;
            case RpcCalls.CheckColor:
                if (AmHostHere)
                {
                    CheckColor(reader.ReadByte());
                }

                break;
            case RpcCalls.SetColor:
                SetColor(reader.ReadByte());
                break;
            case RpcCalls.SetHat:
                SetHat(reader.ReadPackedUInt32(), Data?.ColorId ?? 0);
                break;
            case RpcCalls.SetSkin:
                SetSkin(reader.ReadPackedUInt32());
                break;
            case RpcCalls.SetPet:
                SetPet(reader.ReadPackedUInt32());
                break;
            case RpcCalls.SetStartCounter:
                HandleStartCounter(reader.ReadPackedInt32(), reader.ReadSByte());
                break;
            case RpcCalls.Exiled:
                Exiled();
                break;
            case RpcCalls.ReportDeadBody:
                HandleReportDeadBody(reader.ReadByte());
                break;
            case RpcCalls.StartMeeting:
                HandleStartMeeting(reader.ReadByte());
                break;
            case RpcCalls.MurderPlayer:
            {
                var client = VornNetClient.InstanceIn(World);
                var targetId = reader.ReadPackedUInt32();
                var target = client?.FindObjectByNetId<PlayerControl>(targetId);

                // A target of another type was dropped with the lookup's own warning; a second one for the kill adds nothing.
                if (target != null || client?.HasNetObject(targetId) != true)
                {
                    MurderPlayer(target);
                }

                break;
            }
            case RpcCalls.PlayAnimation:
                PlayAnimation(reader.ReadByte());
                break;
            case RpcCalls.UsePlatform:
                if (AmHostHere)
                {
                    UsePlatform();
                }

                break;
            case RpcCalls.SendChat:
                HandleChat(reader.ReadString());
                break;
            case RpcCalls.SendQuickChat:
                HandleQuickChat(reader);
                break;
            case RpcCalls.SendChatNote:
                HandleChatNote(reader.ReadByte(), (ChatNoteTypes)reader.ReadByte());
                break;
            case RpcCalls.SetScanner:
                SetScanner(reader.ReadBoolean(), reader.ReadByte());
                break;
        }
    }

    // A body report names a record; 255 is the emergency button, and an id without a record is dropped.
    private void HandleReportDeadBody(byte targetId)
    {
        GameData.PlayerInfo? target = null;
        if (targetId != EmergencyReportId)
        {
            target = GameData.InstanceIn(World)?.GetPlayerById(targetId);
            if (target == null)
            {
                Engine.Diagnostics.Log.Warning($"PlayerControl: dropped a report by player {PlayerId} over unknown player {targetId}");
                return;
            }
        }

        ReportDeadBody(target);
    }

    private bool AmHostHere => VornNetClient.InstanceIn(World) is { AmHost: true };

    // A record that does not parse would otherwise become the defaults: the options in force stay instead.
    private void HandleSyncSettings(byte[] bytes)
    {
        GameOptionsData? options;
        using (var stream = new MemoryStream(bytes, writable: false))
        using (var binary = new BinaryReader(stream))
        {
            options = GameOptionsData.Deserialize(binary);
        }

        if (options == null)
        {
            Engine.Diagnostics.Log.Warning($"PlayerControl: dropped settings of {bytes.Length} bytes from player {PlayerId} that do not parse");
            return;
        }

        GameOptions = options;
    }

    private void HandleStartCounter(int sequence, sbyte secondsLeft)
    {
        if (secondsLeft is < -1 or > 5)
        {
            Engine.Diagnostics.Log.Warning($"PlayerControl: dropped a start counter of {secondsLeft} seconds from player {PlayerId}");
            return;
        }

        var startControl = World.GetService<IGameStartControl>();
        if (startControl == null || sequence <= LastStartCounter)
        {
            return;
        }

        LastStartCounter = sequence;
        startControl.SetStartCounter(secondsLeft);
    }

    // The platform is registered only on the airship's map, so elsewhere this does nothing.
    private void UsePlatform() => World.GetService<IMovingPlatform>()?.Use(this);
}
