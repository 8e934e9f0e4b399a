using Quorvane.Core.Vocabulary;
using Quorvane.Game.Records;
using Quorvane.Frontend.EndGame;

namespace Quorvane.Checks.EndGame;

/// <summary>
/// The end screen after a scripted match, for looking at it without playing one: two impostors won by kills and
/// the local crewmate lost, so the title reads as a defeat and the winners' names show in red.
/// </summary>
public static class EndGameCheckScene
{
    public const string SceneName = "EndGameCheck";

    /// <summary>The winners' colours, the first standing front and centre.</summary>
    public static readonly int[] WinnerColors = [2, 6];

    public static void Build()
    {
        TempData.EndReason = GameOverReason.ImpostorByKill;
        TempData.Winners =
        [
            new WinningPlayerData { Name = "Ivo", IsImpostor = true, ColorId = WinnerColors[0], HatId = 1 },
            new WinningPlayerData { Name = "Rhea", IsImpostor = true, ColorId = WinnerColors[1], IsDead = true },
        ];
        EndGameScene.Build();
    }
}
