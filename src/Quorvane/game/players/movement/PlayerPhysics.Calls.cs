using System.Collections;
using System.Numerics;
using Engine.Core;
using Engine.Diagnostics;
using Pellux;
using Quorvane.Core.Audio;
using Quorvane.Core.Util;
using Quorvane.Game.Players.Calls;
using Quorvane.Game.Ship;
using Quorvane.Game.Ship.Objects;
using VornNet;

namespace Quorvane.Game.Players.Movement;

public sealed partial class PlayerPhysics
{
    /// <summary>Climbs from <paramref name="source"/> here (a game client) and on every other client, under the next 8-bit climb id.</summary>
    public void RpcClimbLadder(Ladder source)
    {
        var next = unchecked((byte)(LastClimbLadderSid + 1));
        var client = VornNetClient.Instance;
        if (client is { AmClient: true })
        {
            ClimbLadder(source, next);
        }
        else
        {
            LastClimbLadderSid = next;
        }

        if (client == null)
        {
            return;
        }

        var writer = client.StartRpc(NetId, (byte)RpcCalls.ClimbLadder);
        new ClimbLadderCall(source.Id, LastClimbLadderSid).Write(writer);
        writer.EndMessage();
    }

    /// <summary>Starts the climb when <paramref name="climbLadderSid"/> is newer than the last one (1 to 127 ahead modulo 256); an older or repeated id is dropped.</summary>
    public void ClimbLadder(Ladder source, byte climbLadderSid)
    {
        if (!NetHelpers.SidGreaterThan(climbLadderSid, LastClimbLadderSid))
        {
            return;
        }

        LastClimbLadderSid = climbLadderSid;
        ResetMoveState(true);
        StartCoroutine(CoClimbLadder(source));
    }

    public IEnumerator CoClimbLadder(Ladder source)
    {
        var player = MyPlayer;
        if (player == null)
        {
            yield break;
        }

        var owned = player.AmOwner;
        SetCollider(false);
        player.Moveable = false;
        if (player.NetTransform != null)
        {
            player.NetTransform.Enabled = false;
        }

        if (owned && InputHandler != null)
        {
            InputHandler.Enabled = true;
        }

        // A call that stops this component's routines (a vent, a snap, a murder) may end the climb early; the
        // player must not stay frozen without collider or network transform until the next meeting.
        try
        {
            yield return WalkPlayerTo(Flat(source.Transform.Position), 0.001f, 1f);
            yield return new WaitForSeconds(0.1f);

            var down = source.IsTop;
            if (Rend != null)
            {
                Rend.FlipX = false;
            }

            if (Skin != null)
            {
                Skin.Flipped = false;
            }

            Play(down ? ClimbDownAnim : ClimbAnim);
            Skin?.SetClimb(down);
            player.HatRenderer?.SetClimbAnim();
            if (Exists(player.CurrentPet))
            {
                player.CurrentPet!.Visible = false;
            }

            if (owned && source.UseSound != null && Constants.ShouldPlaySfx() && SoundManager.InstanceExists)
            {
                SoundManager.Instance.PlaySound(source.UseSound, loop: true);
            }

            if (source.Destination != null)
            {
                yield return WalkPlayerTo(Flat(source.Destination.Transform.Position), 0.001f, down ? 2f : 1f);
            }

            if (Exists(player.CurrentPet))
            {
                player.CurrentPet!.Transform.Position = player.Transform.Position;
                player.CurrentPet.Visible = true;
            }

            ResetAnimState();
            yield return new WaitForSeconds(0.1f);
        }
        finally
        {
            if (owned && source.UseSound != null && SoundManager.InstanceExists)
            {
                SoundManager.Instance.StopSound(source.UseSound);
            }

            SetCollider(true);
            player.Moveable = true;
            if (player.NetTransform != null)
            {
                player.NetTransform.Enabled = true;
            }
        }
    }

    // The receiving side of each movement call; another call id is ignored.
    private static readonly Dictionary<RpcCalls, Action<PlayerPhysics, MessageReader>> CallHandlers = new()
    {
        [RpcCalls.ClimbLadder] = static (p, r) => p.HandleClimbLadder(ClimbLadderCall.Read(r)),
        [RpcCalls.EnterVent] = static (p, r) => p.HandleVentMove(RpcCalls.EnterVent, VentCall.Read(r).VentId),
        [RpcCalls.ExitVent] = static (p, r) => p.HandleVentMove(RpcCalls.ExitVent, VentCall.Read(r).VentId),
        [RpcCalls.BootFromVent] = static (p, r) => p.BootFromVent(VentCall.Read(r).VentId),
    };

    private void HandleCall(byte callId, MessageReader reader)
    {
        if (CallHandlers.TryGetValue((RpcCalls)callId, out var handle))
        {
            handle(this, reader);
        }
    }

    private void HandleClimbLadder(ClimbLadderCall call)
    {
        var ladder = FindLadder(call.LadderId);
        if (ladder == null)
        {
            Log.Error($"PlayerPhysics: no ladder {call.LadderId} on this ship");
            return;
        }

        // The climber stood within reach on its own screen; here its position lags.
        if (MyPlayer is { } player)
        {
            var distance = Vector2.Distance(player.GetTruePosition(), ladder.Position2D);
            if (distance > Ladder.Reach + PlayerControl.ReachSlack + (2f * player.LagReach))
            {
                _refusals.Warn("ladder", $"PlayerPhysics: dropped a climb by player {player.PlayerId} of ladder {call.LadderId} from {distance:0.0} away");
                return;
            }
        }

        ClimbLadder(ladder, call.ClimbId);
    }

    // Only an impostor's client vents; the owner's own call never comes this way. A vent this ship lacks keeps its own line.
    private void HandleVentMove(RpcCalls call, int id)
    {
        if (FindVent(id) != null && MyPlayer?.Data is not { IsImpostor: true, IsDead: false })
        {
            _refusals.Warn("vent", $"PlayerPhysics: dropped {call} on vent {id} from player {MyPlayer?.PlayerId}, who is no living impostor");
            return;
        }

        StartVentMove(call, id);
    }

    private static Ladder? FindLadder(byte id) => (ShipStatus.Instance as DuzezizStatus)?.FindLadder(id);

    private static Vector2 Flat(Vector3 v) => new(v.X, v.Y);
}
