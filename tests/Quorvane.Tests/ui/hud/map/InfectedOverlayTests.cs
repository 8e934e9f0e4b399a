using System.Numerics;
using Engine.Core;
using Engine.Drawing;
using Engine.Input;
using Pellux;
using Quorvane.Core.Drawing;
using Quorvane.Core.Vocabulary;
using Quorvane.Game.Players;
using Quorvane.Game.Ship;
using Quorvane.Game.Ship.Maps;
using Quorvane.Game.Ship.Maps.Rooms;
using Quorvane.Game.Ship.Systems;
using Quorvane.Ui.Hud.Map;
using Quorvane.Ui.Input;
using Quorvane.Ui.Input.Gamepad;
using Quorvane.Ui.Widgets;

namespace Quorvane.Tests.Ui.Hud.Map;

public sealed class InfectedOverlayTests : IDisposable
{
    /// <summary>
    /// At 0.02 s a frame, the few frames run between steps take only hundredths of a second off a
    /// running timer.
    /// </summary>
    private readonly HudFixture _f = new(frameDelta: 0.02);
    private readonly StandInDoors _doors = new();

    public InfectedOverlayTests()
    {
        _f.LocalRecord.IsImpostor = true;
        var factory = ShipSystemFactory.In(_f.World);
        // Both door kinds return the same object, so a test need not know which kind its map uses.
        factory.Register(SystemKind.AutoDoorsSystemType, (_, _, _) => _doors);
        factory.Register(SystemKind.DoorsSystemType, (_, _, _) => _doors);
    }

    public void Dispose() => _f.Dispose();

    [Fact]
    public void WithOneDoorClosedEverySabotageButtonIsFullAndRefusesWhileDoorButtonsKeepTheirCooldowns()
    {
        var overlay = Open(ShipMapLoader.SpaceshipId);
        _doors.Closed = true;
        _doors.Timers[SystemTypes.Cafeteria] = 15f;
        _f.Host.RunFrames(3);

        foreach (var room in overlay.Rooms.Where(r => r.Special != null))
        {
            Assert.Equal(1f, room.Special!.Properties.GetFloat(CooldownHelpers.PercentProperty));
        }

        Assert.Equal(0.5f, Room(overlay, SystemTypes.Cafeteria).Door!.Properties.GetFloat(CooldownHelpers.PercentProperty), 4);
        Assert.Equal(0f, Room(overlay, SystemTypes.Electrical).Door!.Properties.GetFloat(CooldownHelpers.PercentProperty));

        // The handlers are called directly, so it is they that must refuse, not only the pointer:
        // the reactor because a door is closed, the cafeteria doors because of their 15 s wait.
        Room(overlay, SystemTypes.Reactor).SabotageReactor();
        Room(overlay, SystemTypes.Cafeteria).SabotageDoors();
        Assert.False(System<IActivatable>(SystemTypes.Reactor).IsActive);
        Assert.Empty(_doors.Closes);

        // The electrical doors have no wait: a click on their button closes them, as any door button does.
        ClickOn(Room(overlay, SystemTypes.Electrical).Door!);
        Assert.Equal([SystemTypes.Electrical], _doors.Closes);

        // With the doors open again, the sabotage timer is the only thing left that can block the
        // reactor.
        _doors.Closed = false;
        Sabotage.Timer = 15f;
        _f.Host.RunFrames(3);
        // The sabotage timer is a real one and may run down during the three frames, so a range
        // just under a half is checked instead of an exact value.
        Assert.InRange(Room(overlay, SystemTypes.Reactor).Special!.Properties.GetFloat(CooldownHelpers.PercentProperty), 0.45f, 0.5f);
        Room(overlay, SystemTypes.Reactor).SabotageReactor();
        Assert.False(System<IActivatable>(SystemTypes.Reactor).IsActive);

        // Cooled down, a click on the oxygen button starts the oxygen sabotage, and from then on every sabotage button is refused.
        Sabotage.Timer = 0f;
        ClickOn(Room(overlay, SystemTypes.LifeSupp).Special!);
        Assert.True(System<IActivatable>(SystemTypes.LifeSupp).IsActive);
        Room(overlay, SystemTypes.Reactor).SabotageReactor();
        Assert.False(System<IActivatable>(SystemTypes.Reactor).IsActive);
        _f.Host.RunFrames(3);
        // The cafeteria timer still holds 15, which alone would show 0.5; the running sabotage
        // fills the button to 1.
        Assert.Equal(1f, Room(overlay, SystemTypes.Cafeteria).Door!.Properties.GetFloat(CooldownHelpers.PercentProperty));
    }

    /// <summary>
    /// The button's room and the system it starts are separate arguments, though each row pairs
    /// equal keys. The press comes straight after Open, so a new ship must have no sabotage wait
    /// left.
    /// </summary>
    [Theory]
    [InlineData(ShipMapLoader.SpaceshipId, SystemTypes.Reactor, SystemTypes.Reactor)]
    [InlineData(ShipMapLoader.SpaceshipId, SystemTypes.Comms, SystemTypes.Comms)]
    [InlineData(ShipMapLoader.SpaceshipId, SystemTypes.Electrical, SystemTypes.Electrical)]
    [InlineData(ShipMapLoader.HeadquartersId, SystemTypes.LifeSupp, SystemTypes.LifeSupp)]
    [InlineData(ShipMapLoader.PlanetBaseId, SystemTypes.Laboratory, SystemTypes.Laboratory)]
    public void EachSpecialButtonStartsItsSabotage(byte mapId, SystemTypes room, SystemTypes system)
    {
        var overlay = Open(mapId);

        Room(overlay, room).PressSpecial();

        Assert.True(System<IActivatable>(system).IsActive);
        // No frame runs between the press and this check, so the timer must still hold its whole
        // starting value.
        Assert.Equal(SabotageSystemType.SpecialSabDelay, Sabotage.Timer);
    }

    [Theory]
    [InlineData(ShipMapLoader.SpaceshipId, false)]
    [InlineData(ShipMapLoader.PlanetBaseId, true)]
    public void DoorButtonsWorkDuringASabotageOnlyOnTheMapOfTypePb(byte mapId, bool usable)
    {
        var overlay = Open(mapId);
        Room(overlay, SystemTypes.Comms).SabotageComms();
        _f.Host.RunFrames(3);
        // Any room with a door will do: no timers are set, so only the sabotage can block it.
        var room = overlay.Rooms.First(r => r.Door != null);

        Assert.Equal(usable, overlay.CanUseDoors);
        Assert.False(overlay.CanUseSpecial);
        room.SabotageDoors();

        Assert.Equal(usable ? [room.Room] : [], _doors.Closes);
        Assert.Equal(usable ? 0f : 1f, room.Door!.Properties.GetFloat(CooldownHelpers.PercentProperty));
    }

    [Fact]
    public void ARightPushSelectsTheBestAlignedNearButtonAndMovesAgainEveryHalfSecondHeld()
    {
        var overlay = HandBuiltOverlay(out var buttons);
        UseGamepad();

        // As the sabotage map does when it opens: the right stick is the task map's.
        using (_f.Host.Enter())
        {
            ConsoleJoystick.SetMode_Sabotage();
        }

        overlay.GameObject.SetActive(true);
        Assert.Same(buttons["centre"], overlay.SelectedButton);
        Assert.Equal(InfectedOverlay.Selected, buttons["centre"].GetComponent<SpriteRenderer>()!.Color);

        _f.Host.Input.SetAxis(0, GamepadAxis.RightX, 1f);
        _f.Host.RunFrames(1);
        Assert.Same(buttons["near"], overlay.SelectedButton);
        Assert.Equal(Color.White, buttons["centre"].GetComponent<SpriteRenderer>()!.Color);

        // After 0.4 s held the repeat is not yet due; 0.2 s more passes the half second once, so
        // just one more move follows. From "near", "next" lies straight right at 1.1 (1 / 1.1 =
        // 0.91) and beats "far" (0.89 / 1.12 = 0.8).
        _f.Host.RunFor(TimeSpan.FromSeconds(0.4));
        Assert.Same(buttons["near"], overlay.SelectedButton);
        _f.Host.RunFor(TimeSpan.FromSeconds(0.2));
        Assert.Same(buttons["next"], overlay.SelectedButton);

        // Let go and push again: the move comes at once.
        _f.Host.Input.SetAxis(0, GamepadAxis.RightX, 0f);
        _f.Host.RunFrames(1);
        _f.Host.Input.SetAxis(0, GamepadAxis.RightX, -1f);
        _f.Host.RunFrames(1);
        Assert.Same(buttons["near"], overlay.SelectedButton);

        var pressed = new List<string>();
        buttons["near"].OnClick.Add(() => pressed.Add("near"));
        // The stick is let go before the press, so the selection cannot move off "near" first.
        _f.Host.Input.SetAxis(0, GamepadAxis.RightX, 0f);
        _f.Host.Input.PressButton(0, GamepadButton.South);
        _f.Host.RunFrames(2);
        Assert.Equal(["near"], pressed);
    }

    [Fact]
    public void ThePadCursorIsHiddenOnlyWhileTheSabotageMapIsOpen()
    {
        UseGamepad();
        Open(ShipMapLoader.SpaceshipId);
        var map = MapBehaviour.Instance!;
        Assert.False(VirtualCursor.IsShown);

        map.Close();
        _f.Host.RunFrames(1);
        Assert.True(VirtualCursor.IsShown);

        // The normal and admin maps are driven by the cursor, so they must not inherit the sabotage map's hiding.
        map.ShowNormalMap();
        _f.Host.RunFrames(1);
        Assert.True(map.IsOpen);
        Assert.True(VirtualCursor.IsShown);
        map.Close();
        map.ShowCountOverlay();
        _f.Host.RunFrames(1);
        Assert.True(VirtualCursor.IsShown);
        map.Close();

        map.ShowInfectedMap();
        _f.Host.RunFrames(1);
        Assert.False(VirtualCursor.IsShown);
        // Asking for the sabotage map while it is open closes it, and the cursor must return on
        // that path as well as after Close.
        map.ShowInfectedMap();
        _f.Host.RunFrames(1);
        Assert.False(map.IsOpen);
        Assert.True(VirtualCursor.IsShown);
    }

    /// <summary>
    /// Builds an overlay with six buttons and no ship. "steep" is there to prove the cone: its
    /// cosine of 0.64 at distance 0.78 gives 0.82, which would beat the 0.8 of "near" if the ratio
    /// alone decided.
    /// </summary>
    private InfectedOverlay HandBuiltOverlay(out Dictionary<string, ButtonBehavior> buttons)
    {
        var node = new GameObject("Overlay");
        // The node stays off while the buttons are added, so the overlay first becomes active with
        // the whole set in place.
        node.SetActive(false);
        var overlay = node.AddComponent<InfectedOverlay>();
        buttons = [];

        // From the centre: "near" has c 0.89 at r 1.12 (c/r 0.8), "far" c 1 at r 2 (0.5), "steep" is closer but outside the cone.
        foreach (var (name, at) in new[] { ("centre", new Vector2(0f, 0f)), ("far", new Vector2(2f, 0f)), ("near", new Vector2(1f, 0.5f)), ("steep", new Vector2(0.5f, 0.6f)), ("next", new Vector2(2.1f, 0.5f)), ("back", new Vector2(-1f, 0f)) })
        {
            var go = new GameObject(name);
            go.Transform.SetParent(node.Transform, worldPositionStays: false);
            go.Transform.LocalPosition = new Vector3(at, 0f);
            go.AddComponent<SpriteRenderer>();
            go.AddComponent<PointerArea>().Size = new Vector2(0.2f);
            buttons[name] = go.AddComponent<ButtonBehavior>();
        }

        return overlay;
    }

    private void UseGamepad()
    {
        // Connecting a pad does not change the control type by itself, so the type is set
        // directly.
        _f.Host.Input.ConnectGamepad(0);
        ActiveInputManager.CurrentControlType = ActiveInputManager.InputType.Joystick;
        _f.Host.RunFrames(1);
    }

    /// <summary>
    /// Gives the ship a map blueprint, without which the HUD opens no map, and runs a frame before
    /// asking for the map. The last two frames let the overlay update before a test reads its
    /// buttons.
    /// </summary>
    private InfectedOverlay Open(byte mapId)
    {
        using (_f.World.BeginBuild())
        {
            ShipBuilder.Build(ShipMapLoader.Load(mapId), 2).GetComponent<ShipStatus>()!.MapBlueprint = MapBehaviour.Blueprint();
        }

        _f.Host.RunFrames(1);
        _f.Hud.ShowMap(static m => m.ShowInfectedMap());
        var map = MapBehaviour.Instance!;
        Assert.True(map.IsOpen);
        var overlay = map.InfectedOverlay!.GetComponent<InfectedOverlay>()!;
        _f.Host.RunFrames(2);
        return overlay;
    }

    /// <summary>
    /// Clicks at the button's place in the world, so the pointer has to find it, then runs frames
    /// for the click to take effect.
    /// </summary>
    private void ClickOn(SpriteRenderer button)
    {
        var p = button.Transform.Position;
        _f.Host.ClickAtWorld(new Vector2(p.X, p.Y));
        _f.Host.RunFrames(3);
    }

    private SabotageSystemType Sabotage => System<SabotageSystemType>(SystemTypes.Sabotage);

    /// <summary>
    /// Looks the system up on the current ship at each call; a missing key or a system of another
    /// type throws and fails the test.
    /// </summary>
    private T System<T>(SystemTypes key) => (T)ShipStatus.InstanceIn(_f.World)!.Systems![key];

    private static MapRoom Room(InfectedOverlay overlay, SystemTypes room) => overlay.Rooms.First(r => r.Room == room);

    /// <summary>
    /// A system whose active flag changes only when a test sets it: time, repairs and messages do
    /// nothing.
    /// </summary>
    private class StandInSystem : ISystemType, IActivatable
    {
        public bool Active { get; set; }

        public bool IsActive => Active;

        public bool IsDirty => false;

        public void Detoriorate(float deltaTime)
        {
        }

        public void RepairDamage(PlayerControl? player, byte amount)
        {
        }

        public void UpdateSystem(PlayerControl? player, MessageReader reader)
        {
        }

        public void Serialize(MessageWriter writer, bool initialState)
        {
        }

        public void Deserialize(MessageReader reader, bool initialState)
        {
        }
    }

    private sealed class StandInDoors : StandInSystem, RunTimer, IDoorSystem
    {
        /// <summary>
        /// Closed and IsActive share one flag, so closing a door makes the door system active, and
        /// that is what holds back the sabotage buttons.
        /// </summary>
        public bool Closed
        {
            get => Active;
            set => Active = value;
        }

        public Dictionary<SystemTypes, float> Timers { get; } = [];

        public List<SystemTypes> Closes { get; } = [];

        /// <summary>
        /// A room with no entry gives 0, meaning no wait.
        /// </summary>
        public float GetTimer(SystemTypes room) => Timers.GetValueOrDefault(room);

        /// <summary>
        /// Only notes the request; neither Closed nor the timers change, so one press does not
        /// affect the next check.
        /// </summary>
        public void CloseDoorsOfType(SystemTypes room) => Closes.Add(room);
    }
}
