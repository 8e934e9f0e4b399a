using System.Collections;
using Engine.Diagnostics;
using Quorvane.Core.Storage;
using Quorvane.Game.Analytics;
using Quorvane.Game.Players.Bodies;
using Quorvane.Game.Players.Calls;
using Quorvane.Game.Players.Meetings;
using Quorvane.Game.Seams;
using Quorvane.Game.Ship;
using Quorvane.Game.Records;
using VornNet;

namespace Quorvane.Game.Players;

public sealed partial class PlayerControl
{
    /// <summary>Host only: starts the meeting here and tells every other client at once.</summary>
    public void RpcStartMeeting(GameData.PlayerInfo? info)
    {
        var client = VornNetClient.Instance;
        if (client is not { AmConnected: true })
        {
            MeetingStarter.Begin(this, info);
            return;
        }

        if (client.ClientId >= 0)
        {
            MeetingStarter.Begin(this, info);
        }

        var writer = client.StartRpcImmediately(NetId, (byte)RpcCalls.StartMeeting, Pellux.SendOption.Reliable);
        new ReportCall(info?.PlayerId ?? EmergencyReportId).Write(writer);
        client.FinishRpcImmediately(writer);
    }

    /// <summary>
    /// The meeting's start on every client, once its screen has arrived: everyone gathers at the meeting spot, the
    /// bodies go, open screens close, and the intro runs. Runs on the client's meeting starter, not on this player,
    /// since gathering the players stops their own routines.
    /// </summary>
    public IEnumerator CoStartMeeting(GameData.PlayerInfo? target)
    {
        var emergency = target == null;
        Telemetry.Instance.WriteMeetingStarted(emergency);

        // A screen whose intro already ran belongs to an earlier start; this one waits for the next screen.
        while (MeetingHud.Instance is not { IntrosRun: 0 })
        {
            yield return null;
        }

        MeetingRoomManager.Instance.RemoveSelf();
        var ship = ShipStatus.Instance;
        var records = GameData.Instance;
        foreach (var player in AllPlayerControls.ToArray())
        {
            if (player.GetComponent<DummyBehaviour>() is not { Enabled: true })
            {
                player.MyPhysics?.ExitAllVents();
                ship?.SpawnPlayer(player, records?.PlayerCount ?? 1, false);
            }

            if (player.NetTransform is { } smoothing)
            {
                smoothing.Enabled = true;
            }

            player.MyPhysics?.ResetMoveState(true);
        }

        if (AmOwner)
        {
            if (emergency)
            {
                RemainingEmergencies--;
                StatsManager.Instance.EmergenciesCalled++;
            }
            else
            {
                StatsManager.Instance.BodiesReported++;
            }
        }

        if (World.GetService<IMapBehaviour>() is { IsOpen: true } map)
        {
            map.Close();
        }

        World.GetService<ITaskScreens>()?.Open?.ForceClose();
        ship?.OnMeetingCalled();
        KillAnimation.SetMovement(this, true);

        var bodies = World.FindObjectsOfType<DeadBody>();
        var found = new GameData.PlayerInfo?[bodies.Count];
        for (var i = 0; i < bodies.Count; i++)
        {
            found[i] = records?.GetPlayerById(bodies[i].ParentId);
            Destroy(bodies[i].GameObject);
        }

        if (MeetingHud.Instance is { } meeting)
        {
            meeting.StartCoroutine(meeting.CoIntro(Data, target, found));
        }
    }

    // A start names a record; 255 is an emergency call, and an id without a record is dropped.
    private void HandleStartMeeting(byte targetId)
    {
        GameData.PlayerInfo? target = null;
        if (targetId != EmergencyReportId)
        {
            target = GameData.Instance?.GetPlayerById(targetId);
            if (target == null)
            {
                Log.Warning($"PlayerControl: dropped a meeting start by player {PlayerId} over unknown player {targetId}");
                return;
            }
        }

        MeetingStarter.Begin(this, target);
    }
}
