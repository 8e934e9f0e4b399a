using System.Numerics;
using Engine.Testing;
using Quorvane.Core.Localisation;
using Quorvane.Core.Vocabulary;
using Quorvane.Game.Records;
using Quorvane.Game.Ship;
using Quorvane.Game.Ship.Maps;
using Quorvane.Game.Ship.Objects;
using Quorvane.Game.Ship.Objects.Consoles;
using Quorvane.Game.Ship.Objects.Doors;
using Quorvane.Game.Ship.Systems;
using Quorvane.Game.Ship.Tasks;
using Quorvane.Game.Ship.Variants;
using Quorvane.Testing.Match;
using Quorvane.Testing.Net;
using Quorvane.Ui.Hud;
using TaskConsole = Quorvane.Game.Ship.Objects.Consoles.Console;

namespace Quorvane.Tests.Screens.Tasks;

/// <summary>
/// The screens only the airship and the planet base deal, each opened in a match of four apps: the host deals a
/// crewmate on another app the task (or sabotages the ship, or shuts a door), the crewmate stands at the console
/// the task names, and its HUD's use button opens the screen.
/// </summary>
public sealed class ConsoleScreensMatchTests : IDisposable
{
    private const int Seed = 5813;

    private readonly LogCapture _log;

    public ConsoleScreensMatchTests(Xunit.Abstractions.ITestOutputHelper output) => _log = new LogCapture(output).ExpectStoredForLater();

    public void Dispose() => _log.Dispose();

    /// <summary>
    /// The screen, the map, and what brings it up: a task template by its map name (at a step, for the screens of a
    /// second step), "sabotage" for the crash course, or "door" for the door panel. The upload container names the
    /// stage it shows.
    /// </summary>
    public static TheoryData<string, byte, string, int, string?> Screens() => new()
    {
        { "DuzezizAuthGame", ShipMapLoader.AirshipId, Sabotage, 0, null },
        { "DoorCardSwipeGame", ShipMapLoader.AirshipId, Door, 0, null },
        { "AutoMultistageMinigame", ShipMapLoader.AirshipId, "UploadDataArmory", 0, "UploadDataGame" },
        { "AutoMultistageMinigame", ShipMapLoader.AirshipId, "UploadDataMedical", 1, "DuzezizUploadGame" },
        { "DuzezizGarbageGame", ShipMapLoader.AirshipId, "EmptyGarbageKitchen", 0, null },
        { "DuzezizGarbageGame", ShipMapLoader.AirshipId, "EmptyGarbageMedical", 1, null },
        { "TowelMinigame", ShipMapLoader.AirshipId, "PickUpTowels", 0, null },
        { "ToiletMinigame", ShipMapLoader.AirshipId, "CleanToilet", 0, null },
        { "StowArms", ShipMapLoader.AirshipId, "PutAwayRifles", 0, null },
        { "StowArms", ShipMapLoader.AirshipId, "PutAwayPistols", 0, null },
        { "RecordsMinigame", ShipMapLoader.AirshipId, "SortRecords", 0, null },
        { "ElecLeverGame", ShipMapLoader.AirshipId, "ResetBreakers", 0, null },
        { "ShowerMinigame", ShipMapLoader.AirshipId, "Decontaminate", 0, null },
        { "WaterWheelGame", ShipMapLoader.PlanetBaseId, "OpenWaterways", 0, null },
        { "Weather1Game", ShipMapLoader.PlanetBaseId, "ActivateWeatherNodeCliff", 0, null },
        { "WeatherSwitchGame", ShipMapLoader.PlanetBaseId, "ActivateWeatherNodeRavine", 1, null },
    };

    private const string Sabotage = "sabotage";

    private const string Door = "door";

    [Theory]
    [MemberData(nameof(Screens))]
    public void TheUseButtonAtTheConsoleOpensTheScreenInAMatch(string screen, byte mapId, string cause, int step, string? stage)
    {
        using var match = new MatchHarness(Seed + mapId);
        match.OpenMainMenus();
        match.HostAndJoinOverTheLocalNetwork();
        match.SetLobbyOptions([(StringNames.GameMapName, mapId)]);
        match.StartFromTheLobby();
        var host = match.HostClient;
        var crew = match.Joiners.First(c => c.In(() => !c.LocalPlayer!.Data!.IsImpostor));
        var crewId = crew.In(() => crew.LocalPlayer!.PlayerId);

        // The airship first lets each player choose where to come in; the chooser's countdown places whoever waits.
        match.StepUntil(() => match.Clients.All(c => c.In(() => Quorvane.Screens.Tasks.Minigame.Instance == null)), "every app's spawn chooser closed");

        IUsable console;
        switch (cause)
        {
            case Sabotage:
                host.In(() => ShipStatus.InstanceIn(host.World)!.RepairSystem(SystemTypes.Reactor, null, (byte)HeliSabotageSystem.Tags.DamageBit));
                match.StepUntil(() => crew.In(() => PlayerTask.PlayerHasTaskOfType<ReactorTask>(crew.LocalPlayer)), "the crewmate holds the crash-course repair");
                console = crew.In(() => crew.LocalPlayer!.MyTasks.OfType<ReactorTask>().Single().FindConsoles().Single(c => c.Room != SystemTypes.GapRoom));
                break;
            case Door:
                var doorId = host.In(() => ShipStatus.InstanceIn(host.World)!.AllDoors.FindIndex(d => d.Room == SystemTypes.MainHall));
                host.In(() => ShipStatus.InstanceIn(host.World)!.RpcCloseDoorsOfType(SystemTypes.MainHall));
                match.StepUntil(() => crew.In(() => !ShipStatus.InstanceIn(crew.World)!.AllDoors[doorId].Open), "the crewmate's app shut the main hall's door");
                console = crew.In(() => crew.World.FindObjectsOfType<DoorConsole>().Single(c => ReferenceEquals(c.MyDoor, ShipStatus.InstanceIn(crew.World)!.AllDoors[doorId])));
                break;
            default:
                var task = Deal(match, crew, crewId, cause);
                if (step > 0)
                {
                    // The earlier steps as their screens end them, so the console of this step is the one served.
                    crew.In(() =>
                    {
                        while (task.TaskStep < step)
                        {
                            task.NextStep();
                        }
                    });
                }

                if (task is TowelTask)
                {
                    PickUpEveryTowel(match, crew, task);
                }

                console = crew.In(() => task.FindConsoles().First());
                break;
        }

        StandAt(match, crew, console);
        match.PressUse(crew);
        match.StepUntil(
            () => crew.In(() => Quorvane.Screens.Tasks.Minigame.Instance?.GetType().Name == screen),
            () => crew.In(() => $"the use button opened {screen} (open: {Quorvane.Screens.Tasks.Minigame.Instance?.GetType().Name ?? "nothing"})"));
        if (stage != null)
        {
            match.StepUntil(
                () => crew.In(() => (Quorvane.Screens.Tasks.Minigame.Instance as Quorvane.Screens.Tasks.AutoMultistageMinigame)?.Stage?.GetType().Name == stage),
                $"the upload container showed its stage {stage}");
        }

        Assert.Empty(_log.Unexpected());
    }

    /// <summary>The host deals the crewmate the one template of that name; returns the task once the crewmate's app made it.</summary>
    private static NormalPlayerTask Deal(MatchHarness match, MatchClient crew, byte crewId, string template)
    {
        var host = match.HostClient;
        var index = host.In(() =>
        {
            var ship = ShipStatus.InstanceIn(host.World)!;
            return (byte)ship.CommonTasks.Concat(ship.LongTasks).Concat(ship.NormalTasks).Single(t => t.Data.Name == template).Index;
        });
        host.In(() => GameData.Instance!.RpcSetTasks(crewId, [index]));
        // The dealing replaces the short task every player of the quick match holds.
        match.StepUntil(() => MatchHarness.OpenTasks(crew) is [{ } made] && made.Index == index, $"the crewmate's app made its task {template} alone");
        return MatchHarness.OpenTasks(crew)[0];
    }

    /// <summary>Each towel the task lays out, used in turn from the HUD, so the basket takes the task next.</summary>
    private static void PickUpEveryTowel(MatchHarness match, MatchClient crew, NormalPlayerTask towels)
    {
        foreach (var towelId in crew.In(() => towels.Data.ToList()))
        {
            var towel = crew.In(() => ShipStatus.InstanceIn(crew.World)!.AllConsoles.Single(c => c is TowelTaskConsole && c.ConsoleId == towelId));
            StandAt(match, crew, towel);
            match.PressUse(crew);
            match.StepUntil(() => crew.In(() => !towels.Data.Contains(towelId)), $"towel {towelId} was picked up");
        }
    }

    /// <summary>Places the player at the console, as a walk there ends, and waits until its use button offers that console.</summary>
    private static void StandAt(MatchHarness match, MatchClient crew, IUsable console)
    {
        var at = crew.In(() => Place(console));
        match.PlaceEverywhere(crew, at);
        match.StepUntil(
            () => crew.In(() => ReferenceEquals((HudManager.Instance.UseButton as UseButtonManager)?.CurrentTarget, console)),
            () => crew.In(() => $"the use button offered {console} at {Place(console)} (the player at {crew.LocalPlayer!.GetTruePosition()}, offered {(HudManager.Instance.UseButton as UseButtonManager)?.CurrentTarget})"));
    }

    // A door's console stands in the shut door, so the player stands in the room beside it.
    private static Vector2 Place(IUsable console) => console switch
    {
        TaskConsole task => task.Position2D,
        DoorConsole { MyDoor: { } door } => new Vector2(door.Transform.Position.X, door.Transform.Position.Y) - new Vector2(0f, 0.6f),
        _ => throw new InvalidOperationException($"{console} is no console this test stands at"),
    };
}
