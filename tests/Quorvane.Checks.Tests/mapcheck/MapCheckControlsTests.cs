/*
 * Checks stepping between the map-check scenes at two levels. One theory calls the id arithmetic
 * directly; the other composes the game in a headless host, starts on the headquarters scene,
 * sends one input and waits for the expected scene to become active. Inputs supplies that theory's
 * rows, and each label must match an arm of the switch that turns it into a press, or the row
 * throws.
 */
using Quorvane.Checks.MapCheck;
using Engine.Hosting;
using Engine.Input;
using Quorvane.Frontend;
using Quorvane.Game.Ship.Maps;

namespace Quorvane.Checks.Tests.MapCheck;

public sealed class MapCheckControlsTests
{
    /// <summary>
    /// The ids form a ring: 1 on from the airship is the spaceship, and 1 back from the spaceship
    /// is the airship again.
    /// </summary>
    [Theory]
    [InlineData(ShipMapLoader.SpaceshipId, 1, ShipMapLoader.HeadquartersId)]
    [InlineData(ShipMapLoader.AirshipId, 1, ShipMapLoader.SpaceshipId)]
    [InlineData(ShipMapLoader.SpaceshipId, -1, ShipMapLoader.AirshipId)]
    [InlineData(ShipMapLoader.MirroredSpaceshipId, -1, ShipMapLoader.PlanetBaseId)]
    public void StepWrapsAroundTheMapIds(byte from, int by, byte expected) =>
        Assert.Equal(expected, MapCheckControls.Step(from, by));

    /// <summary>
    /// Starting from headquarters, forward inputs reach MapCheck2 and backward ones MapCheck0, so a
    /// reversed direction fails its row.
    /// </summary>
    public static TheoryData<string, string> Inputs() => new()
    {
        { "key Right", "MapCheck2" },
        { "left click", "MapCheck2" },
        { "pad right shoulder", "MapCheck2" },
        { "pad d-pad right", "MapCheck2" },
        { "key Left", "MapCheck0" },
        { "right click", "MapCheck0" },
        { "pad left shoulder", "MapCheck0" },
        { "key Escape", FrontEnd.MainMenuScene },
        { "pad East", FrontEnd.MainMenuScene },
    };

    [Theory]
    [MemberData(nameof(Inputs))]
    public void KeyboardMouseAndPadStepThroughTheMaps(string input, string scene)
    {
        using var host = new HeadlessHost("maps");
        using var current = host.Enter();
        QuorvaneGame.Compose(host.World);
        CheckScenes.Register(host.World);
        host.World.Scenes.LoadScene(MapCheckScene.SceneName(ShipMapLoader.HeadquartersId));
        host.Input.ConnectGamepad(0);
        host.RunFrames(2);

        // This only selects the press; nothing is sent until the delegate is invoked. Both clicks
        // hit the same point, so the mouse button alone decides the direction.
        Action press = input switch
        {
            "key Right" => () => host.Input.Press(Key.Right),
            "key Left" => () => host.Input.Press(Key.Left),
            "key Escape" => () => host.Input.Press(Key.Escape),
            "left click" => () => host.Input.ClickAt(new(10, 10)),
            "right click" => () => host.Input.ClickAt(new(10, 10), MouseButton.Right),
            "pad right shoulder" => () => host.Input.PressButton(0, GamepadButton.RightShoulder),
            "pad d-pad right" => () => host.Input.PressButton(0, GamepadButton.DpadRight),
            "pad left shoulder" => () => host.Input.PressButton(0, GamepadButton.LeftShoulder),
            "pad East" => () => host.Input.PressButton(0, GamepadButton.East),
            _ => throw new ArgumentOutOfRangeException(nameof(input)),
        };
        press();
        host.RunUntil(() => host.World.Scenes.ActiveSceneName == scene, 10, $"the {scene} scene after {input}");

        Assert.Equal(scene, host.World.Scenes.ActiveSceneName);
    }
}
