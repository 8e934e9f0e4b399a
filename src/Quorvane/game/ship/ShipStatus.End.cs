using Engine.Core;
using Engine.Diagnostics;
using Quorvane.Core.Localisation;
using Quorvane.Core.Vocabulary;
using Quorvane.Game.Players;
using Quorvane.Game.Players.Bodies;
using Quorvane.Game.Seams;
using Quorvane.Game.Ship.Systems;
using Quorvane.Game.Ship.Tasks;
using Quorvane.Game.Records;
using VornNet;

namespace Quorvane.Game.Ship;

public partial class ShipStatus
{
    /// <summary>Where the oxygen countdown is parked once it has ended the match, so it cannot end it again.</summary>
    public const float SpentOxygenCountdown = 10000f;

    /// <summary>Set on the host once the crew won by tasks: the ship stops stepping for the rest of the match.</summary>
    public bool SteppingStopped { get; private set; }

    private static readonly WorldLocal<bool> EndChecksHeldLocal = new();

    /// <summary>
    /// Tests of the network flow run matches of two or three players, which hold no impostor and would end at the first
    /// step; their test hosts hold the end checks of their world instead.
    /// </summary>
    internal static bool EndChecksHeld
    {
        get => EndChecksHeldLocal.Value;
        set => EndChecksHeldLocal.Value = value;
    }

    private bool InFreePlay => World.GetService<ITutorialScene>() != null;

    // The oxygen system is no critical sabotage by contract (nothing else treats it as one), so its countdown is
    // read from its own class; a stand-in critical system under its key is read the same way.
    private static float OxygenCountdown(ISystemType system) => system switch
    {
        LifeSuppSystemType oxygen => oxygen.Countdown,
        ICriticalSabotage critical => critical.Countdown,
        _ => float.PositiveInfinity,
    };

    private static void SetOxygenCountdown(ISystemType system, float countdown)
    {
        if (system is LifeSuppSystemType oxygen)
        {
            oxygen.Countdown = countdown;
        }
        else if (system is ICriticalSabotage critical)
        {
            critical.Countdown = countdown;
        }
    }

    /// <summary>Logs the end and sends it to everyone; the host's own end follows when the message comes back.</summary>
    public static void RpcEndGame(GameOverReason endReason, bool showAd)
    {
        Log.Info($"Endgame for {endReason}");
        if (VornNetClient.Instance is not { } client)
        {
            return;
        }

        var writer = client.StartEndGame();
        writer.Write((byte)endReason);
        writer.Write(showAd);
        client.FinishEndGame(writer);
    }

    /// <summary>
    /// Host only, each fixed step while the match runs: the critical sabotages, then the living and dead, then the
    /// crew's tasks. The first rule that ends the match is finished and no later rule runs in that step, so a step
    /// sends at most one end.
    /// </summary>
    public void CheckEndCriteria()
    {
        var records = GameData.Instance;
        if (records == null || EndChecksHeldLocal.Get(World))
        {
            return;
        }

        if (Systems != null && Systems.TryGetValue(SystemTypes.LifeSupp, out var oxygenSystem)
            && OxygenCountdown(oxygenSystem) < 0f)
        {
            var ended = EndGameForSabotage();
            SetOxygenCountdown(oxygenSystem, SpentOxygenCountdown);
            if (ended)
            {
                return;
            }
        }

        if (Systems != null && (Systems.TryGetValue(SystemTypes.Reactor, out var reactorSystem)
                || Systems.TryGetValue(SystemTypes.Laboratory, out reactorSystem))
            && reactorSystem is ICriticalSabotage { Countdown: < 0f } reactor)
        {
            var ended = EndGameForSabotage();
            reactor.ClearSabotage();
            if (ended)
            {
                return;
            }
        }

        var (impostors, livingImpostors, livingCrew) = Count(records);
        if (!InFreePlay)
        {
            if (livingImpostors == 0)
            {
                BeginCalled = false;
                RpcEndGame(GameOverReason.HumansByVote, false);
            }
            else if (livingCrew <= livingImpostors)
            {
                BeginCalled = false;
                RpcEndGame(TempData.LastDeathReason == DeathReason.Kill ? GameOverReason.ImpostorByKill : GameOverReason.ImpostorByVote, false);
            }
            else if (records.CompletedTasks >= records.TotalTasks)
            {
                SteppingStopped = true;
                RpcEndGame(GameOverReason.HumansByTask, false);
            }

            return;
        }

        var hud = World.GetService<IHudManager>();
        var translation = TranslationController.Instance;
        if (livingImpostors == 0 && impostors > 0)
        {
            if (World.GetService<ITaskScreens>()?.Open == null)
            {
                hud?.ShowPopUp(translation.GetString(StringNames.GameOverImpostorDead));
                ReviveEveryone();
            }
        }
        else if (livingCrew <= livingImpostors)
        {
            hud?.ShowPopUp(translation.GetString(StringNames.GameOverImpostorKills));
            ReviveEveryone();
        }
        else if (PlayerControl.LocalPlayer is { } local && PlayerTask.AllTasksCompleted(local))
        {
            hud?.ShowPopUp(translation.GetString(StringNames.GameOverTaskWin));
            Begin();
        }
    }

    /// <summary>A critical sabotage ran out: free play shows a popup, a match ends. True when the match ended.</summary>
    public bool EndGameForSabotage()
    {
        if (InFreePlay)
        {
            World.GetService<IHudManager>()?.ShowPopUp(TranslationController.Instance.GetString(StringNames.GameOverSabotage));
            return false;
        }

        BeginCalled = false;
        RpcEndGame(GameOverReason.ImpostorBySabotage, false);
        return true;
    }

    /// <summary>Host, just before a meeting opens: true when the crew's tasks are done, which ends the match instead.</summary>
    public bool CheckTaskCompletion()
    {
        if (InFreePlay)
        {
            if (PlayerControl.LocalPlayer is { } local && PlayerTask.AllTasksCompleted(local))
            {
                World.GetService<IHudManager>()?.ShowPopUp(TranslationController.Instance.GetString(StringNames.GameOverTaskWin));
                Begin();
            }

            return false;
        }

        if (GameData.Instance is not { } records)
        {
            return false;
        }

        records.RecomputeTaskCounts();
        if (records.CompletedTasks < records.TotalTasks)
        {
            return false;
        }

        BeginCalled = false;
        RpcEndGame(GameOverReason.HumansByTask, false);
        return true;
    }

    /// <summary>Whether the deaths so far end the match; sends nothing.</summary>
    public bool IsGameOverDueToDeath()
    {
        if (GameData.Instance is not { } records)
        {
            return false;
        }

        var (impostors, livingImpostors, livingCrew) = Count(records);
        if (livingImpostors == 0)
        {
            return !(InFreePlay && impostors == 0);
        }

        return livingImpostors >= livingCrew;
    }

    /// <summary>Free play: everyone lives again and the bodies go.</summary>
    public static void ReviveEveryone()
    {
        if (GameData.Instance is { } records)
        {
            for (var i = 0; i < records.PlayerCount; i++)
            {
                records.AllPlayers[i].Object?.Revive();
            }
        }

        foreach (var body in World.Current.FindObjectsOfType<DeadBody>(includeInactive: true))
        {
            Destroy(body.GameObject);
        }
    }

    private static (int Impostors, int LivingImpostors, int LivingCrew) Count(GameData records)
    {
        int impostors = 0, livingImpostors = 0, livingCrew = 0;
        for (var i = 0; i < records.PlayerCount; i++)
        {
            var record = records.AllPlayers[i];
            if (record.Disconnected)
            {
                continue;
            }

            if (record.IsImpostor)
            {
                impostors++;
                if (!record.IsDead)
                {
                    livingImpostors++;
                }
            }
            else if (!record.IsDead)
            {
                livingCrew++;
            }
        }

        return (impostors, livingImpostors, livingCrew);
    }
}
