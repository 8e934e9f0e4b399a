/*
 * Shows the player's statistics as two side-by-side texts, captions in one and values in the
 * other. Enabling the object runs OnEnable, which walks Rows once, writes both texts from the
 * current StatsManager and registers the popup as an overlay for controller navigation. Close only
 * deactivates the object; OnDisable then removes the overlay. Row order, and which value belongs
 * to which caption, is decided by Rows alone.
 */
using System.Text;
using Engine.Core;
using Engine.Drawing;
using Quorvane.Core.Localisation;
using Quorvane.Core.Storage;
using Quorvane.Core.Vocabulary;
using Quorvane.Ui.Input;
using Quorvane.Ui.Widgets;

namespace Quorvane.Frontend.Online;

/// <summary>The player's stored statistics, read again at every opening so a finished game shows at once.</summary>
public sealed class StatsPopup : Behaviour
{
    /// <summary>The rows in their shown order: caption and value.</summary>
    public static readonly IReadOnlyList<(StringNames Caption, Func<StatsManager, uint> Value)> Rows =
    [
        (StringNames.StatsBodiesReported, s => s.BodiesReported),
        (StringNames.StatsEmergenciesCalled, s => s.EmergenciesCalled),
        (StringNames.StatsTasksCompleted, s => s.TasksCompleted),
        (StringNames.StatsAllTasksCompleted, s => s.CompletedAllTasks),
        (StringNames.StatsSabotagesFixed, s => s.SabsFixed),
        (StringNames.StatsImpostorKills, s => s.ImpostorKills),
        (StringNames.StatsTimesMurdered, s => s.TimesMurdered),
        (StringNames.StatsTimesEjected, s => s.TimesEjected),
        (StringNames.StatsCrewmateStreak, s => s.CrewmateStreak),
        (StringNames.StatsGamesImpostor, s => s.TimesImpostor),
        (StringNames.StatsGamesCrewmate, s => s.TimesCrewmate),
        (StringNames.StatsGamesStarted, s => s.GamesStarted),
        (StringNames.StatsGamesFinished, s => s.GamesFinished),
        (StringNames.StatsImpostorVoteWins, s => s.GetWinReason(GameOverReason.ImpostorByVote)),
        (StringNames.StatsImpostorKillsWins, s => s.GetWinReason(GameOverReason.ImpostorByKill)),
        (StringNames.StatsImpostorSabotageWins, s => s.GetWinReason(GameOverReason.ImpostorBySabotage)),
        (StringNames.StatsCrewmateVoteWins, s => s.GetWinReason(GameOverReason.HumansByVote)),
        (StringNames.StatsCrewmateTaskWins, s => s.GetWinReason(GameOverReason.HumansByTask)),
    ];

    /// <summary>
    /// Receives the captions, one per line; if null, the captions are skipped and the rest still
    /// runs.
    /// </summary>
    public TextRenderer? StatsText { get; set; }

    /// <summary>
    /// Receives the values, whose line breaks must fall at the same heights as those in StatsText,
    /// so both need matching font size and line spacing.
    /// </summary>
    public TextRenderer? NumbersText { get; set; }

    public UiElement? BackButton { get; set; }

    public void Close() => GameObject.SetActive(false);

    protected override void OnEnable()
    {
        var captions = new StringBuilder(1024);
        var numbers = new StringBuilder(256);
        var stats = StatsManager.Instance;
        // Each pass adds exactly one line break to both builders, which keeps value n beside
        // caption n; a caption that wraps or holds a line break of its own would shift the ones
        // below it.
        foreach (var (caption, value) in Rows)
        {
            captions.Append(TranslationController.Instance.GetString(caption)).Append('\n');
            numbers.Append(value(stats)).Append('\n');
        }

        if (StatsText != null)
        {
            StatsText.Text = captions.ToString();
        }

        if (NumbersText != null)
        {
            NumbersText.Text = numbers.ToString();
        }

        // BackButton serves both as the way out and as the initial selection.
        ControllerManager.Instance.OpenOverlayMenu(GameObject.Name, BackButton, BackButton);
    }

    /// <summary>
    /// Closes by the same name OnEnable opened with, so the object must not be renamed while shown.
    /// </summary>
    protected override void OnDisable() => ControllerManager.Instance.CloseOverlayMenu(GameObject.Name);
}
