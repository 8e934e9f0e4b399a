using System.Collections;
using System.Numerics;
using Engine.Diagnostics;
using Quorvane.Core.Audio;
using Quorvane.Core.Util;
using Quorvane.Game.Players.Calls;
using Quorvane.Game.Seams;
using Quorvane.Game.Ship;
using Quorvane.Game.Ship.Objects;
using Quorvane.Game.Ship.Systems;
using VornNet;

namespace Quorvane.Game.Players.Movement;

public sealed partial class PlayerPhysics
{
    /// <summary>Enters vent <paramref name="id"/> here (a game client) and on every other client.</summary>
    public void RpcEnterVent(int id) => SendVentMove(RpcCalls.EnterVent, id);

    public void RpcExitVent(int id) => SendVentMove(RpcCalls.ExitVent, id);

    /// <summary>The host throws the player out of vent <paramref name="ventId"/>, here (a game client) and everywhere.</summary>
    public void RpcBootFromVent(int ventId)
    {
        var client = VornNetClient.Instance;
        if (client is { AmClient: true })
        {
            BootFromVent(ventId);
        }

        if (client == null)
        {
            return;
        }

        var writer = client.StartRpc(NetId, (byte)RpcCalls.BootFromVent);
        new VentCall(ventId).Write(writer);
        writer.EndMessage();
    }

    /// <summary>The exit clip at the vent, on every client; only the owner hears the discovery sound.</summary>
    public void BootFromVent(int ventId)
    {
        if (FindVent(ventId) == null)
        {
            DropUnknownVent(RpcCalls.BootFromVent, ventId);
            return;
        }

        if (MyPlayer is { AmOwner: true })
        {
            Vent.HideAllArrows(ShipStatus.Instance);
            if (ImpostorDiscoveredSound != null && Constants.ShouldPlaySfx())
            {
                SoundManager.Instance.PlaySound(ImpostorDiscoveredSound, false, 0.8f);
            }
        }

        StopAllCoroutines();
        StartCoroutine(CoExitVent(ventId, sendExit: false));
    }

    /// <summary>Switches the scripted-move marker on, which keeps the gamepad cursor hidden until the player can move.</summary>
    public void HoldCursorHidden()
    {
        if (InputHandler != null)
        {
            InputHandler.Enabled = true;
        }
    }

    /// <summary>Returns the player from any vent to free movement, with the gamepad back in gameplay mode.</summary>
    public void ExitAllVents()
    {
        World.GetService<IGamepadMode>()?.Play();

        if (MyPlayer is { AmOwner: true })
        {
            Vent.HideAllArrows(ShipStatus.Instance);
        }

        ResetMoveState(true);
        if (MyPlayer != null)
        {
            MyPlayer.Moveable = true;
        }
    }

    public IEnumerator CoEnterVent(int id)
    {
        var player = MyPlayer;
        var vent = FindVent(id);
        if (player == null || vent == null)
        {
            yield break;
        }

        var owned = player.AmOwner;
        if (owned && InputHandler != null)
        {
            InputHandler.Enabled = true;
        }

        player.Moveable = false;
        var position = vent.Transform.Position;
        yield return WalkPlayerTo(new Vector2(position.X, position.Y) + vent.Offset, 0.01f, 1f);

        vent.EnterVent(player);
        Skin?.SetEnterVent(FacingLeft);
        Play(EnterVentAnim);
        yield return WaitForClip(EnterVentAnim);

        Skin?.SetIdle(FacingLeft);
        Play(IdleAnim);
        player.Visible = false;
        player.InVent = true;
        if (owned)
        {
            VentilationSystem.Update(VentilationSystem.Operation.Enter, id);
        }

        if (owned && InputHandler != null)
        {
            InputHandler.Enabled = false;
        }
    }

    public IEnumerator CoExitVent(int id) => CoExitVent(id, sendExit: true);

    /// <summary>A boot leaves without the Exit operation: the host already took the player off its table.</summary>
    private IEnumerator CoExitVent(int id, bool sendExit)
    {
        var player = MyPlayer;
        var vent = FindVent(id);
        if (player == null || vent == null)
        {
            yield break;
        }

        var owned = player.AmOwner;
        if (owned)
        {
            if (sendExit)
            {
                VentilationSystem.Update(VentilationSystem.Operation.Exit, id);
            }

            if (InputHandler != null)
            {
                InputHandler.Enabled = true;
            }
        }

        vent.ExitVent(player);

        player.Visible = true;
        player.InVent = false;
        Skin?.SetExitVent(FacingLeft);
        Play(ExitVentAnim);
        yield return WaitForClip(ExitVentAnim);

        Skin?.SetIdle(FacingLeft);
        Play(IdleAnim);
        player.Moveable = true;
        if (owned && InputHandler != null)
        {
            InputHandler.Enabled = false;
        }
    }

    private void SendVentMove(RpcCalls call, int id)
    {
        var client = VornNetClient.Instance;
        if (client is { AmClient: true })
        {
            StartVentMove(call, id);
        }

        if (client == null)
        {
            return;
        }

        var writer = client.StartRpc(NetId, (byte)call);
        new VentCall(id).Write(writer);
        writer.EndMessage();
    }

    /// <summary>
    /// Looks the vent up before anything is stopped: an id of no vent is logged and dropped, so a bad call cannot
    /// stop the player's routines and leave it held.
    /// </summary>
    private void StartVentMove(RpcCalls call, int id)
    {
        if (FindVent(id) == null)
        {
            DropUnknownVent(call, id);
            return;
        }

        StopAllCoroutines();
        StartCoroutine(call == RpcCalls.EnterVent ? CoEnterVent(id) : CoExitVent(id));
    }

    private void DropUnknownVent(RpcCalls call, int id) => Log.Warning($"PlayerPhysics: {call} names vent {id}, which this ship does not have; dropped");

    private IEnumerator WaitForClip(Engine.Drawing.Animation.SpriteAnimationClip clip)
    {
        while (Animator != null && Animator.IsPlayingClip(clip))
        {
            yield return null;
        }
    }

    /// <summary>The first vent of the ship with that id, or null.</summary>
    private static Vent? FindVent(int id)
    {
        var ship = ShipStatus.Instance;
        if (ship == null)
        {
            return null;
        }

        foreach (var vent in ship.AllVents)
        {
            if (Exists(vent) && vent.Id == id)
            {
                return vent;
            }
        }

        return null;
    }
}
