using Engine.Core;
using Quorvane.Frontend.Options;
using Quorvane.Game.Tutorial;

namespace Quorvane.Frontend.FreePlay;

/// <summary>The free-play scene: the game's HUD and the manager that sets up practice once the ship and player exist.</summary>
public static class TutorialScene
{
    public const string ManagerName = "TutorialManager";

    /// <summary>Builds the scene around the HUD that <paramref name="buildHud"/> makes.</summary>
    public static void Build(Action buildHud)
    {
        buildHud();
        InGameMenu.Attach();
        new GameObject(ManagerName).AddComponent<TutorialManager>();
    }
}
