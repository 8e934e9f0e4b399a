using Quorvane.Frontend.FreePlay;
using Quorvane.Frontend.MainMenu;
using Quorvane.Frontend.Options;
using Quorvane.Screens.Tasks;
using Quorvane.Screens.Tasks.Laptop;
using Quorvane.Game.Ship.Maps.Consoles;
using Quorvane.Game.Ship.Objects.Consoles;
using Quorvane.Game.Tutorial;
using Quorvane.Client;
using Quorvane.Ui.Hud;
using System.Numerics;

namespace Quorvane.Testing.Match;

public sealed partial class MatchHarness
{
    /// <summary>Main menu, Free Play, then the first map's button; returns once free play is ready with its dummies.</summary>
    public void StartFreePlay()
    {
        var player = HostClient;
        Click(player, MainMenuScene.FreePlayButtonName);
        Click(player, FreeplayPopoverBuilder.MapButtonName(0));
        StepUntil(() => player.Scene == QuorvaneClient.TutorialSceneName && player.In(() => TutorialManager.InstanceExists && TutorialManager.Instance.Ready), "free play was ready");
        StepUntil(() => player.In(() => HudManager.InstanceExists && !HudManager.Instance.IsIntroDisplayed && player.LocalPlayer?.CanMove == true), "the free-play player could move");
    }

    /// <summary>
    /// Walks to the free-play laptop, opens it with the use button, and adds, through a room folder and its file,
    /// the first task of a kind the player does not hold yet; returns the kind added.
    /// </summary>
    public Core.Vocabulary.TaskTypes AddTaskOnTheLaptop()
    {
        var player = HostClient;
        var laptop = player.In(() => player.World.FindObjectsOfType<SystemConsole>().Single(c => c.Kind == SystemConsoleKind.FreeplayLaptop));
        var place = player.In(() => new Vector2(laptop.Transform.Position.X, laptop.Transform.Position.Y));
        WalkTo(player, place, () => player.In(() => ReferenceEquals(UseTarget(), laptop)), "the use button offered the free-play laptop");
        PressUse(player);
        StepUntil(() => player.In(() => Minigame.Instance is TaskAdderGame), "the laptop opened");
        var screen = player.In(() => (TaskAdderGame)Minigame.Instance!);
        Step(10);
        foreach (var folder in player.In(() => screen.ActiveItems.OfType<TaskFolder>().ToList()))
        {
            player.PointerClick(player.In(() => folder.Button!.GameObject));
            Step(5);
            var file = player.In(() => screen.ActiveItems.OfType<TaskAddButton>()
                .FirstOrDefault(f => !f.ImpostorTask && f.MyTask != null && TaskAdderGame.FindTaskByType(player.LocalPlayer!, f.MyTask) == null));
            if (file != null)
            {
                var kind = player.In(() => file.MyTask!.TaskType);
                player.PointerClick(player.In(() => file.Button!.GameObject));
                Step(5);
                player.PointerClick(player.In(() => screen.BackButton!.GameObject));
                StepUntil(() => player.In(() => Minigame.Instance == null), "the laptop closed");
                return kind;
            }

            player.PointerClick(player.In(() => screen.FolderBackButton!.GameObject));
            Step(5);
        }

        throw new InvalidOperationException("the laptop offered no task the player lacked");
    }

    /// <summary>Opens the HUD's menu with its button and presses its leave button; returns once the main menu shows.</summary>
    public void LeaveToTheMainMenu(MatchClient player)
    {
        Click(player, InGameMenu.ButtonName);

        // The menu grows open; its leave button is pressed once it stands still.
        Step(15);
        Click(player, OptionsMenuArt.LeaveButtonName);
        StepUntil(() => player.Scene == Quorvane.Frontend.FrontEnd.MainMenuScene, () => $"{player.World.Name} was back on the main menu (in {player.Scene}, menu open {player.In(() => HudManager.InstanceExists && HudManager.Instance.GameMenu?.IsOpen == true)})");
    }
}
