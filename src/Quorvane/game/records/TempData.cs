using Engine.Core;
using Quorvane.Core.Vocabulary;
using Quorvane.Game.Players;

namespace Quorvane.Game.Records;

/// <summary>What the last match left behind for the screens after it; kept per world.</summary>
public static class TempData
{
    /// <summary>The name of the end screen's stand-in winners, shown when it opens without a played match.</summary>
    public const string PlaceholderName = "WWWWWWWWWW";

    private static readonly WorldLocal<DeathReason> LastDeathReasonLocal = new(() => DeathReason.Exile);
    private static readonly WorldLocal<GameOverReason> EndReasonLocal = new(() => GameOverReason.HumansByTask);
    private static readonly WorldLocal<bool> ShowAdLocal = new();
    private static readonly WorldLocal<List<WinningPlayerData>> WinnersLocal = new(PlaceholderWinners);

    public static DeathReason LastDeathReason
    {
        get => LastDeathReasonLocal.Value;
        set => LastDeathReasonLocal.Value = value;
    }

    public static GameOverReason EndReason
    {
        get => EndReasonLocal.Value;
        set => EndReasonLocal.Value = value;
    }

    /// <summary>The ad flag of the last EndGame message, as received.</summary>
    public static bool ShowAd
    {
        get => ShowAdLocal.Value;
        set => ShowAdLocal.Value = value;
    }

    /// <summary>The winning players of the last match, in record order.</summary>
    public static List<WinningPlayerData> Winners
    {
        get => WinnersLocal.Value;
        set => WinnersLocal.Value = value;
    }

    public static bool DidHumansWin(GameOverReason reason) => reason is GameOverReason.HumansByVote or GameOverReason.HumansByTask;

    public static bool DidImpostorsWin(GameOverReason reason) =>
        reason is GameOverReason.ImpostorByVote or GameOverReason.ImpostorByKill or GameOverReason.ImpostorBySabotage;

    private static List<WinningPlayerData> PlaceholderWinners()
    {
        var winners = new List<WinningPlayerData>(9);
        for (var i = 0; i < 9; i++)
        {
            winners.Add(new WinningPlayerData
            {
                Name = PlaceholderName,
                ColorId = i,
                SkinId = i < 6 ? (uint)(i % 3) : 0u,
                IsDead = i < 3,
            });
        }

        return winners;
    }
}
