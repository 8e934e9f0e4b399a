using System.Collections;
using Engine.Audio;
using Engine.Core;
using Quorvane.Game.Players;

namespace Quorvane.Net.Game.Client;

/// <summary>
/// What the players' roles and tasks need of the in-game HUD; the HUD registers it as a world service while it lives,
/// and callers treat its absence as no HUD.
/// </summary>
public interface IHudManager
{
    GameObject? MapButton { get; }

    GameObject? ReportButton { get; }

    GameObject? UseButton { get; }

    GameObject? KillButton { get; }

    /// <summary>The task panel.</summary>
    GameObject? TaskStuff { get; }

    /// <summary>Played once per finished step of a task that shows its steps.</summary>
    AudioClip? TaskUpdateSound { get; }

    /// <summary>Plays the task-complete banner.</summary>
    void ShowTaskComplete();

    /// <summary>The role reveal of the local player, showing <paramref name="yourTeam"/> with the local player first.</summary>
    IEnumerator CoShowIntro(List<PlayerControl> yourTeam);
}
