using Pellux;
using Quorvane.Core.Vocabulary;
using Quorvane.Game.Players.Calls;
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
        var client = VornNetClient.Instance;
        if (client == null || !client.AmHost || World.GetService<ITutorialScene>() != null)
        {
            return;
        }

        GameOptions = gameOptions;
        GameOptionsFiles.GameHostOptions = gameOptions;
        var writer = client.StartRpc(NetId, (byte)RpcCalls.SyncSettings);
        new SyncSettingsCall(gameOptions.ToBytes(GameOptionsData.NewestVersion)).Write(writer);
        writer.EndMessage();
    }

    /// <summary>
    /// Sends the lobby countdown's seconds (-1 clears it) under the next sequence number; not applied here. The
    /// sequence counts from 1, since receivers take only numbers above the last one they accepted, which starts at 0.
    /// </summary>
    public void RpcSetStartCounter(int secondsLeft)
    {
        var client = VornNetClient.Instance;
        if (client == null)
        {
            return;
        }

        LastStartCounter++;
        var writer = client.StartRpc(NetId, (byte)RpcCalls.SetStartCounter);
        new StartCounterCall(LastStartCounter, (sbyte)secondsLeft).Write(writer);
        writer.EndMessage();
    }

    /// <summary>
    /// Shows a task's ship effect here and, while the visual-tasks option is on, on every other client too. The
    /// call is the one sent unreliably: a lost shot or shield flash costs nothing.
    /// </summary>
    public void RpcPlayAnimation(byte animType)
    {
        var client = VornNetClient.Instance;
        if (client is { ClientId: >= 0 })
        {
            PlayAnimation(animType);
        }

        if (client == null || !GameOptions.VisualTasks)
        {
            return;
        }

        var writer = client.StartRpc(NetId, (byte)RpcCalls.PlayAnimation, SendOption.None);
        new PlayAnimationCall(animType).Write(writer);
        writer.EndMessage();
    }

    /// <summary>Runs a task's effect on the ship; the value is a task kind, and kinds without an effect do nothing.</summary>
    public void PlayAnimation(byte animType)
    {
        var ship = ShipStatus.Instance;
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
        var client = VornNetClient.Instance;
        if (client == null || client.AmHost)
        {
            UsePlatform();
            return;
        }

        client.SendRpc(NetId, (byte)RpcCalls.UsePlatform);
    }

    // The receiving side of each call; a call id without a row is no call of a player and is ignored. The host's
    // checks read their arguments only on the host.
    private static readonly Dictionary<RpcCalls, Action<PlayerControl, MessageReader>> CallHandlers = new()
    {
        [RpcCalls.SyncSettings] = static (p, r) => p.HandleSyncSettings(SyncSettingsCall.Read(r).Options),
        [RpcCalls.CompleteTask] = static (p, r) => p.CompleteTask(CompleteTaskCall.Read(r).TaskId),
        [RpcCalls.SetInfected] = static (p, r) => p.HandleSetInfected(SetInfectedCall.Read(r).Impostors),
        [RpcCalls.CheckName] = static (p, r) => p.OnlyOnHost(() => p.CheckName(NameCall.Read(r).Name)),
        [RpcCalls.SetName] = static (p, r) => p.SetName(NameCall.Read(r).Name, false),
        [RpcCalls.CheckColor] = static (p, r) => p.OnlyOnHost(() => p.CheckColor(ColorCall.Read(r).ColorId)),
        [RpcCalls.SetColor] = static (p, r) => p.SetColor(ColorCall.Read(r).ColorId),
        [RpcCalls.SetHat] = static (p, r) => p.SetHat(CosmeticCall.Read(r).ItemId, p.Data?.ColorId ?? 0),
        [RpcCalls.SetSkin] = static (p, r) => p.SetSkin(CosmeticCall.Read(r).ItemId),
        [RpcCalls.SetPet] = static (p, r) => p.SetPet(CosmeticCall.Read(r).ItemId),
        [RpcCalls.SetStartCounter] = static (p, r) => p.HandleStartCounter(StartCounterCall.Read(r)),
        [RpcCalls.Exiled] = static (p, _) => p.Exiled(),
        [RpcCalls.ReportDeadBody] = static (p, r) => p.HandleReportDeadBody(ReportCall.Read(r).TargetId),
        [RpcCalls.StartMeeting] = static (p, r) => p.HandleStartMeeting(ReportCall.Read(r).TargetId),
        [RpcCalls.MurderPlayer] = static (p, r) => p.HandleMurderPlayer(MurderPlayerCall.Read(r).TargetNetId),
        [RpcCalls.PlayAnimation] = static (p, r) => p.HandlePlayAnimation(PlayAnimationCall.Read(r).AnimType),
        [RpcCalls.UsePlatform] = static (p, _) => p.OnlyOnHost(p.UsePlatform),
        [RpcCalls.SendChat] = static (p, r) => p.HandleChat(SendChatCall.Read(r).Text),
        [RpcCalls.SendQuickChat] = static (p, r) => p.HandleQuickChat(r),
        [RpcCalls.SendChatNote] = static (p, r) => p.HandleChatNote(ChatNoteCall.Read(r)),
        [RpcCalls.SetScanner] = static (p, r) =>
        {
            var (on, count) = SetScannerCall.Read(r);
            p.HandleSetScanner(on, count);
        },
    };

    public override void HandleRpc(byte callId, MessageReader reader)
    {
        if (CallHandlers.TryGetValue((RpcCalls)callId, out var handle))
        {
            handle(this, reader);
        }
    }

    private void OnlyOnHost(Action handle)
    {
        if (AmHostHere)
        {
            handle();
        }
    }

    private void HandleMurderPlayer(uint targetNetId)
    {
        var client = VornNetClient.Instance;
        var target = client?.FindObjectByNetId<PlayerControl>(targetNetId);

        // A target of another type was dropped with the lookup's own warning; a second one for the kill adds nothing.
        if (target == null && client?.HasNetObject(targetNetId) == true)
        {
            return;
        }

        // A kill the role rules refuse keeps its own line; one they allow is held to the phase, cooldown and range.
        if (target != null && Data is { IsImpostor: true, IsDead: false, Disconnected: false } && target.Data is { IsImpostor: false, IsDead: false }
            && RefusedKill(target) is { } refusal)
        {
            _refusals.Warn("kill", refusal);
            return;
        }

        MurderPlayer(target);
    }

    // Only a ship effect has a task behind it; other values do nothing anyway.
    private void HandlePlayAnimation(byte animType)
    {
        if ((TaskTypes)animType is TaskTypes.PrimeShields or TaskTypes.ClearAsteroids or TaskTypes.EmptyChute or TaskTypes.EmptyGarbage
            && RefusedProof("a ship effect", (TaskTypes)animType) is { } refusal)
        {
            _refusals.Warn("effect", refusal);
            return;
        }

        PlayAnimation(animType);
    }

    // Switching the beam off proves nothing, and a player's own client does it when the player dies.
    private void HandleSetScanner(bool on, byte count)
    {
        if (on && RefusedProof("a scan beam", TaskTypes.SubmitScan) is { } refusal)
        {
            _refusals.Warn("scan", refusal);
            return;
        }

        SetScanner(on, count);
    }

    // A body report names a record; 255 is the emergency button, and an id without a record is dropped.
    private void HandleReportDeadBody(byte targetId)
    {
        GameData.PlayerInfo? target = null;
        if (targetId != EmergencyReportId)
        {
            target = GameData.Instance?.GetPlayerById(targetId);
            if (target == null)
            {
                Engine.Diagnostics.Log.Warning($"PlayerControl: dropped a report by player {PlayerId} over unknown player {targetId}");
                return;
            }
        }

        if (RefusedReport(target) is { } refusal)
        {
            _refusals.Warn("report", refusal);
            return;
        }

        ReportDeadBody(target);
    }

    private bool AmHostHere => VornNetClient.Instance is { AmHost: true };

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

    private void HandleStartCounter(StartCounterCall call)
    {
        var (sequence, secondsLeft) = call;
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
