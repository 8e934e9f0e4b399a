/*
 * Drives the sabotage panel by keyboard, mouse and gamepad on a real ship, and checks the ship's
 * systems and doors for the outcome. The constructor makes the local player an impostor and builds
 * the spaceship; the last two tests destroy that ship and build another map, whose door rules
 * differ. Input is queued on the host and takes effect in the frames run after it, while the Rpc
 * calls on a ship are checked at once, with no frame in between.
 */
using System.Numerics;
using Engine.Core;
using Engine.Input;
using Quorvane.Core.Vocabulary;
using Quorvane.Game.Ship;
using Quorvane.Game.Ship.Maps;
using Quorvane.Game.Ship.Objects.Doors;
using Quorvane.Game.Ship.Systems;
using Quorvane.Ui.Hud;
using Quorvane.Ui.Input;
using Quorvane.Testing;

namespace Quorvane.Tests.Ui.Hud;

// An impostor on the spaceship with nothing in reach, no network and no map overlay: the use button opens the
// sabotage panel, whose buttons start sabotages and shut doors on the ship at once.
public sealed class SabotageMenuTests : IDisposable
{
    private readonly HudFixture _f = new(frameDelta: 1.0 / 30.0);
    private readonly ShipStatus _ship;

    public SabotageMenuTests()
    {
        _f.LocalRecord.IsImpostor = true;

        // The panel stands in for the map overlay's sabotage layer; it shows only for a ship without the overlay,
        // as the ships built here are.
        _ship = ShipBuilder.Build(ShipMapLoader.SpaceshipId, 2).GetComponent<ShipStatus>()!;
        _f.Host.RunFrames(2);
    }

    private SabotageMenu Menu => _f.Hud.SabotageMenu!;

    private SabotageSystemType Sabotage => (SabotageSystemType)_ship.Systems![SystemTypes.Sabotage];

    public void Dispose()
    {
        // The control type is static and outlives the world, so the gamepad test would otherwise
        // leave later tests in joystick mode.
        ActiveInputManager.CurrentControlType = ActiveInputManager.InputType.Keyboard;
        _f.Dispose();
    }

    [Fact]
    public void TheKeyboardOpensThePanelPicksTheLightsAndEscapeClosesIt()
    {
        InputSources.TakeUp(_f.Host, ActiveInputManager.InputType.Keyboard);
        _f.Host.Input.Press(Key.Space);
        _f.Host.RunFrames(2);
        Assert.True(Menu.IsOpen);
        Assert.False(_f.Local.Moveable);
        Assert.Equal(
            ["Sabotage Reactor", "Sabotage O2", "Sabotage Electrical", "Sabotage Communications"],
            Menu.Entries.Where(e => e.Door == null).Select(e => e.Button.GameObject.Name));

        // Every press gets its own frames so that it is seen as a separate step. Two steps down
        // lead from the reactor past O2 to the lights.
        _f.Host.Input.Press(Key.Down);
        _f.Host.RunFrames(2);
        _f.Host.Input.Press(Key.Down);
        _f.Host.RunFrames(2);
        _f.Host.Input.Press(Key.Return);
        _f.Host.RunFrames(2);
        Assert.True(((SwitchSystem)_ship.Systems![SystemTypes.Electrical]).IsActive);
        // Compared to one decimal, which leaves room for the frames run since the sabotage began.
        Assert.Equal(SabotageSystemType.SpecialSabDelay, Sabotage.Timer, 1);

        // The cooldown dims every sabotage, and on the spaceship a running sabotage dims the doors too.
        Assert.All(Menu.Entries, e => Assert.Equal(SabotageMenu.WaitingColor, e.Face.Color));
        Assert.Equal("30", Menu.Entries[0].Wait.Text);
        _f.Host.Input.Press(Key.Escape);
        _f.Host.RunFrames(2);
        Assert.False(Menu.IsOpen);
        Assert.True(_f.Local.Moveable);
    }

    [Fact]
    public void AClickShutsTheCafeteriasDoorsAndAShutDoorBlocksTheSabotagesOnTheSpaceship()
    {
        Menu.Open();
        _f.Host.RunFrames(2);
        var doors = Menu.Entries.Single(e => e.Door == SystemTypes.Cafeteria);
        _f.Host.ClickAtWorld(Centre(doors.Button));
        _f.Host.RunFrames(3);
        Assert.All(_ship.AllDoors.Where(d => d.Room == SystemTypes.Cafeteria), d => Assert.False(d.Open));
        Assert.Equal("30", doors.Wait.Text);
        Assert.False(SabotageMenu.CanSabotage(_ship));

        // The first entry without a door is the reactor, as the order of names in the keyboard
        // test shows. The click lands on it, but the shut cafeteria doors keep the sabotage from
        // starting.
        var reactor = Menu.Entries.First(e => e.Door == null);
        _f.Host.ClickAtWorld(Centre(reactor.Button));
        _f.Host.RunFrames(3);
        Assert.False(((ReactorSystemType)_ship.Systems![SystemTypes.Reactor]).IsActive);
    }

    [Fact]
    public void TheGamepadOpensThePanelStartsTheReactorAndItsCancelClosesIt()
    {
        ActiveInputManager.CurrentControlType = ActiveInputManager.InputType.Joystick;
        _f.Host.Input.ConnectGamepad(0);

        // The first frame takes the fresh world's menu mode to gameplay, and ends that frame's HUD handling.
        _f.Host.RunFrames(1);
        _f.Host.Input.PressButton(0, GamepadButton.South);
        _f.Host.RunFrames(2);
        Assert.True(Menu.IsOpen);
        // The press that opens the panel must not also pick the selected entry; the reactor starts
        // only with the second press.
        Assert.False(((ReactorSystemType)_ship.Systems![SystemTypes.Reactor]).IsActive);

        _f.Host.Input.PressButton(0, GamepadButton.South);
        _f.Host.RunFrames(2);
        Assert.True(((ReactorSystemType)_ship.Systems![SystemTypes.Reactor]).IsActive);
        Assert.True(Menu.IsOpen);

        _f.Host.Input.PressButton(0, GamepadButton.East);
        _f.Host.RunFrames(2);
        Assert.False(Menu.IsOpen);
    }

    [Fact]
    public void ACrewmatesUseButtonOpensNoPanel()
    {
        // Undoes the constructor's impostor role, the one condition that differs from the keyboard
        // test, where the same key opens the panel.
        _f.LocalRecord.IsImpostor = false;
        _f.Host.Input.Press(Key.Space);
        _f.Host.RunFrames(2);
        Assert.False(Menu.IsOpen);
    }

    [Fact]
    public void OnThePlanetBaseShutDoorsBlockNoSabotageAndDoorsShutDuringOne()
    {
        EngineObject.Destroy(_ship.GameObject);
        // Lets a frame pass after the destroy, so that the old ship is gone before the next one is
        // built.
        _f.Host.RunFrames(1);
        var planet = ShipBuilder.Build(ShipMapLoader.PlanetBaseId, 2).GetComponent<ShipStatus>()!;
        _f.Host.RunFrames(2);

        planet.RpcCloseDoorsOfType(SystemTypes.Office);
        // The same check is false on the spaceship once a door is shut; here the shut office doors
        // do not count.
        Assert.True(SabotageMenu.CanSabotage(planet));
        planet.RpcRepairSystem(SystemTypes.Sabotage, SabotageSystemType.CommsAmount);
        Assert.True(((HudOverrideSystemType)planet.Systems![SystemTypes.Comms]).IsActive);
        // A running sabotage does not stop doors from closing on this map. The office is refused
        // only because its own wait is still running.
        Assert.True(planet.CanCloseDoors(SystemTypes.Admin));
        Assert.False(planet.CanCloseDoors(SystemTypes.Office));

        // A planet-base door stays shut after its room's wait until its console opens it.
        for (var i = 0; i < 31 * 30; i++)
        {
            planet.Systems[SystemTypes.Doors].Detoriorate(1f / 30f);
        }

        // The office may be closed again although its doors never opened, so the answer depends on
        // the wait and not on the state of the doors.
        Assert.True(planet.CanCloseDoors(SystemTypes.Office));
        Assert.All(planet.AllDoors.Where(d => d.Room == SystemTypes.Office), d => Assert.False(d.Open));
    }

    [Fact]
    public void TheAirshipsDoorConsoleOpensItsDoorAtOnce()
    {
        EngineObject.Destroy(_ship.GameObject);
        _f.Host.RunFrames(1);
        var airship = ShipBuilder.Build(ShipMapLoader.AirshipId, 2).GetComponent<ShipStatus>()!;
        _f.Host.RunFrames(2);
        airship.RpcCloseDoorsOfType(SystemTypes.Kitchen);
        var console = airship.GetComponentsInChildren<OpenDoorConsole>().First(c => c.MyDoor!.Room == SystemTypes.Kitchen);
        Assert.False(console.MyDoor!.Open);

        // Puts the player right at the console so that distance cannot be the reason for a
        // refusal.
        _f.Local.Transform.Position = console.Transform.Position;
        console.CanUse(_f.LocalRecord, out var canUse, out _);
        Assert.True(canUse);
        console.Use();
        Assert.True(console.MyDoor.Open);
        console.CanUse(_f.LocalRecord, out canUse, out var couldUse);
        // With the door open there is nothing left to use, so both flags turn false although the
        // player has not moved.
        Assert.False(couldUse || canUse);
    }

    private static Vector2 Centre(Component button) => new(button.Transform.Position.X, button.Transform.Position.Y);
}
