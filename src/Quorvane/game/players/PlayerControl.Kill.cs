using System.Numerics;
using Engine.Core;
using Engine.Diagnostics;
using Engine.Physics;
using Pellux;
using Quorvane.Core.Achievements;
using Quorvane.Core.Audio;
using Quorvane.Core.Localisation;
using Quorvane.Core.Storage;
using Quorvane.Core.Util;
using Quorvane.Game.Analytics;
using Quorvane.Game.Players.Bodies;
using Quorvane.Game.Players.Calls;
using Quorvane.Game.Seams;
using Quorvane.Game.Records;
using VornNet;

namespace Quorvane.Game.Players;

public sealed partial class PlayerControl
{
    public const float KillSfxVolume = 0.8f;

    /// <summary>The name label's mask while the player lives; a ghost's label is unmasked.</summary>
    public const int DeadNameMask = 0;

    public Engine.Audio.AudioClip? KillSfx { get; set; }

    /// <summary>The kill scenes of this player's template; a kill draws one.</summary>
    public List<KillAnimation> KillAnimations => GetComponents<KillAnimation>();

    /// <summary>Kills <paramref name="target"/> here when this client has an id, then tells every other client at once with call 12.</summary>
    public void RpcMurderPlayer(PlayerControl target)
    {
        var client = VornNetClient.Instance;
        if (client == null || client.AmClient)
        {
            MurderPlayer(target);
        }

        if (client == null)
        {
            return;
        }

        var writer = client.StartRpcImmediately(NetId, (byte)RpcCalls.MurderPlayer, SendOption.Reliable);
        new MurderPlayerCall(target.NetId).Write(writer);
        client.FinishRpcImmediately(writer);
    }

    /// <summary>Runs a kill by this player on this client; refused kills change nothing.</summary>
    public void MurderPlayer(PlayerControl? target)
    {
        if (VornNetClient.Instance is { IsGameOver: true })
        {
            return;
        }

        // The kill target search never picks an impostor or the killer itself, so a call naming one is forged or stale.
        var killer = Data;
        if (target == null || killer == null || killer.IsDead || !killer.IsImpostor || killer.Disconnected
            || ReferenceEquals(target, this) || target.Data is { IsImpostor: true })
        {
            // Keyed by the line itself: a flood of one forged kill costs a line now and then, another target its own.
            var bad = $"Bad kill from {PlayerId} to {(target != null ? target.PlayerId : -1)}";
            _refusals.Warn(bad, bad);
            return;
        }

        var victim = target.Data;
        if (victim == null || victim.IsDead)
        {
            _refusals.Warn("Missing target data for kill", "Missing target data for kill");
            return;
        }

        NoteAcceptedKill();

        if (AmOwner)
        {
            StatsManager.Instance.ImpostorKills++;
            if (KillSfx != null && Constants.ShouldPlaySfx())
            {
                SoundManager.Instance.PlaySound(KillSfx, false, KillSfxVolume);
            }

            SetKillTimer(GameOptions.KillCooldown);
        }

        Telemetry.Instance.WriteMurder();
        target.GameObject.Layer = Layers.Ghost;
        var hud = World.GetService<IHudManager>();
        if (target.AmOwner)
        {
            StatsManager.Instance.TimesMurdered++;
            CloseOpenScreen();
            hud?.KillOverlay?.ShowKillAnimation(killer, victim);
            HideShadow(hud);
            target.NameText?.Properties.SetInt(MaskProperty, DeadNameMask);
            target.RpcSetScanner(false);
            target.AddGhostText(impostor: false);
        }

        AchievementManager.Instance.OnMurder(AmOwner, target.AmOwner);
        var scenes = KillAnimations;
        if (scenes.Count == 0)
        {
            Log.Warning($"PlayerControl: player {PlayerId} has no kill scene; the kill is applied without one");
            target.Die(DeathReason.Kill);
            return;
        }

        // On the killer's movement component, so that a vent, a ladder or a reset there stops the scene.
        var scene = scenes[UniformRandom.Range(0, scenes.Count)];
        var runner = (Engine.Core.Behaviour?)MyPhysics ?? this;
        runner.StartCoroutine(scene.CoPerformKill(this, target));
    }

    /// <summary>Marks this player dead on this client: a ghost on the ghost layer, and its pet mourns.</summary>
    public void Die(DeathReason reason)
    {
        if (!InFreePlay)
        {
            var stats = StatsManager.Instance;
            stats.LastGameStarted = DateTime.MinValue;
            stats.BanPoints -= 1f;
        }

        TempData.LastDeathReason = reason;
        if (Exists(CurrentPet))
        {
            CurrentPet!.SetMourning();
        }

        if (Data is { } record)
        {
            record.IsDead = true;
        }

        GameObject.Layer = Layers.Ghost;
        NameText?.Properties.SetInt(MaskProperty, DeadNameMask);
        if (AmOwner)
        {
            World.GetService<IHudManager>()?.Chat?.OnLocalPlayerDied();
        }
    }

    /// <summary>The ejected player dies; on its own client it also gets the ghost's note.</summary>
    public void Exiled()
    {
        Die(DeathReason.Exile);
        if (!AmOwner)
        {
            return;
        }

        StatsManager.Instance.TimesEjected++;
        HideShadow(World.GetService<IHudManager>());
        AddGhostText(impostor: Data is { IsImpostor: true });
    }

    /// <summary>Free play's return from death: alive, on the players' layer, and followed by its pet again.</summary>
    public void Revive()
    {
        if (Data is { } record)
        {
            record.IsDead = false;
        }

        GameObject.Layer = Layers.Players;

        MyPhysics?.ResetMoveState(true);
        if (Exists(CurrentPet))
        {
            CurrentPet!.Source = this;
        }

        NameText?.Properties.SetInt(MaskProperty, AliveNameMask);
        if (!AmOwner)
        {
            return;
        }

        var hud = World.GetService<IHudManager>();
        if (hud?.ShadowQuad != null)
        {
            hud.ShadowQuad.Visible = true;
        }

        ShowButton(hud?.KillButton, Data is { IsImpostor: true });
        hud?.Chat?.OnLocalPlayerRevived();
    }

    /// <summary>Puts the player at <paramref name="position"/> at once through its smoothing, which outranks the states in flight.</summary>
    public void SnapTo(Vector2 position)
    {
        if (NetTransform is { } sync)
        {
            sync.SnapTo(position);
            return;
        }

        // A figure without smoothing (a picture of a player) is only placed.
        Transform.Position = new Vector3(position, position.Y / 1000f);
    }

    /// <summary>Stops the player where it stands.</summary>
    public void Halt() => NetTransform?.Halt();

    private void CloseOpenScreen()
    {
        if (World.GetService<ITaskScreens>()?.Open is not { } screen)
        {
            return;
        }

        // The first close starts the closing, the second removes the screen at once; a broken screen must not stop the kill.
        try
        {
            screen.Close();
            if (screen.IsShown)
            {
                screen.Close();
            }
        }
        catch (Exception e)
        {
            Log.Info($"PlayerControl: closing the screen at a kill failed: {e.Message}");
        }
    }

    /// <summary>
    /// How much nearer than its depth the local player's own ghost is drawn: a world unit's worth, in front of its
    /// body and of a killer standing on its spot, both of which take the same depth.
    /// </summary>
    public const float OwnGhostLift = 0.001f;

    // A new ghost rises where it fell, under its own body and its killer, who end on its spot; drawn at its depth
    // it would not see itself until it moved away. Only the figure is lifted: the player keeps its depth rule.
    private void LiftOwnGhost(bool lifted)
    {
        if (MyRend == null)
        {
            return;
        }

        var body = MyRend.Transform;
        var z = lifted ? -OwnGhostLift : 0f;
        if (body.LocalPosition.Z != z)
        {
            body.LocalPosition = body.LocalPosition with { Z = z };
        }
    }

    private static void HideShadow(IHudManager? hud)
    {
        if (hud?.ShadowQuad != null)
        {
            hud.ShadowQuad.Visible = false;
        }
    }

    private void AddGhostText(bool impostor)
    {
        var translation = TranslationController.Instance;
        StringNames text;
        if (impostor)
        {
            ClearTasks();
            text = StringNames.GhostImpostor;
        }
        else if (!GameOptions.GhostsDoTasks)
        {
            ClearTasks();
            text = StringNames.GhostIgnoreTasks;
        }
        else
        {
            text = StringNames.GhostDoTasks;
        }

        MyTasks.Insert(0, CreateTextEntry(translation.GetString(text)));
    }
}
