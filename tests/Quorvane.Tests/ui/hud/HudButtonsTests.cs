/*
 * Checks the kill, use and report buttons: their look, their targets, and the presses that reach
 * them by key, gamepad and click. HudFixture builds the real HUD around local player 0 and swaps
 * the buttons' actions for a recorder, so a press shows up as text such as "kill 0 5", the acting
 * player's id and then the victim's. The fixture keeps its world entered until disposal, which
 * lets tests make objects directly. Input tests first call ArmButtons, then press and run frames
 * before reading the recorded calls.
 */
using System.Numerics;
using Engine.Core;
using Engine.Diagnostics;
using Engine.Drawing;
using Engine.Input;
using Quorvane.Core.Drawing;
using Quorvane.Core.Localisation;
using Quorvane.Game.Players;
using Quorvane.Game.Ship;
using Quorvane.Game.Ship.Maps;
using Quorvane.Game.Ship.Objects;
using Quorvane.Game.Records;
using Quorvane.Ui.Hud;
using Quorvane.Ui.Input;

namespace Quorvane.Tests.Ui.Hud;

public sealed class HudButtonsTests : IDisposable
{
    private readonly HudFixture _f = new();

    public void Dispose()
    {
        // The control type is static and the gamepad tests change it, so it is put back before the
        // next test can see it.
        ActiveInputManager.CurrentControlType = ActiveInputManager.InputType.Keyboard;
        _f.Dispose();
    }

    private KillButtonManager Kill => _f.Hud.KillButton!;

    private UseButtonManager Use => _f.Hud.UseButton!;

    private ReportButtonManager Report => _f.Hud.ReportButton!;

    /// <summary>
    /// The text rounds up, so 0.4 seconds reads 1 and 9.01 reads 10. The ring takes timer over max,
    /// capped at 1: 20 of 15 seconds still shows a full ring, while the text keeps the true 20.
    /// </summary>
    [Theory]
    [InlineData(0.4f, 15f, "1", 0.4f / 15f)]
    [InlineData(9.01f, 15f, "10", 9.01f / 15f)]
    [InlineData(20f, 15f, "20", 1f)]
    public void ACooldownShowsItsWholeSecondsRoundedUpAndItsShareOfTheRing(float timer, float max, string text, float percent)
    {
        Kill.SetCoolDown(timer, max);
        Assert.True(Kill.IsCoolingDown);
        Assert.True(Kill.TimerText!.GameObject.ActiveSelf);
        Assert.Equal(text, Kill.TimerText.Text);
        Assert.Equal(percent, Kill.Renderer!.Properties.GetFloat(CooldownHelpers.PercentProperty), 5);
    }

    [Fact]
    public void NoCooldownLeftHidesTheTimerAndEndsTheCooling()
    {
        // A running cooldown comes first, so the timer and ring have something to clear.
        Kill.SetCoolDown(3f, 15f);
        Kill.SetCoolDown(0f, 15f);
        Assert.False(Kill.IsCoolingDown);
        Assert.False(Kill.TimerText!.GameObject.ActiveSelf);
        Assert.Equal(0f, Kill.Renderer!.Properties.GetFloat(CooldownHelpers.PercentProperty));
    }

    [Fact]
    public void ANewTargetClearsTheOldOutlineAndTheSameTargetKeepsIt()
    {
        Kill.IsActive = true;
        var a = _f.AddPlayer(1);
        var b = _f.AddPlayer(2);

        Kill.SetTarget(a);
        Assert.Equal(1f, Outline(a));
        Assert.Equal(Color.Red, a.MyRend!.Properties.GetColor(KillButtonManager.OutlineColorProperty));
        Assert.Equal(0f, Kill.Renderer!.Properties.GetFloat(KillButtonManager.DesatProperty));

        Kill.SetTarget(b);
        Assert.Equal(0f, Outline(a));
        Assert.Equal(1f, Outline(b));

        // Setting the same target again must not run the clearing of the old outline after the new
        // one is drawn.
        Kill.SetTarget(b);
        Assert.Equal(1f, Outline(b));

        Kill.SetTarget(null);
        Assert.Equal(0f, Outline(b));
        Assert.Equal(1f, Kill.Renderer.Properties.GetFloat(KillButtonManager.DesatProperty));
        Assert.Equal(0.3f, Kill.Renderer.Color.A, 3);
    }

    /// <summary>
    /// The first row is the only one where everything allows the kill; each later row changes one
    /// condition, in turn the target, cooldown, death, movement and the button being shown.
    /// </summary>
    [Theory]
    [InlineData(true, false, false, true, true, 1)]
    [InlineData(false, false, false, true, true, 0)]
    [InlineData(true, true, false, true, true, 0)]
    [InlineData(true, false, true, true, true, 0)]
    [InlineData(true, false, false, false, true, 0)]
    [InlineData(true, false, false, true, false, 0)]
    public void AKillGoesThroughOnlyWithATargetNoCooldownAliveAndFree(bool target, bool cooling, bool dead, bool canMove, bool shown, int kills)
    {
        _f.LocalRecord.IsImpostor = true;
        _f.LocalRecord.IsDead = dead;
        _f.Local.Moveable = canMove;
        Kill.GameObject.SetActive(shown);
        var victim = _f.AddPlayer(3);
        Kill.SetTarget(target ? victim : null);
        Kill.SetCoolDown(cooling ? 5f : 0f, 15f);

        // The second press must add nothing: a kill clears the target, so even the allowed case
        // counts one call.
        Kill.PerformKill();
        Kill.PerformKill();

        Assert.Equal(kills, _f.Actions.Calls.Count(c => c == "kill 0 3"));
        if (kills > 0)
        {
            Assert.Null(Kill.CurrentTarget);
        }
    }

    /// <summary>
    /// The icon for an empty reach depends on both role and freedom to move. SetTarget(null) is
    /// repeated after each change so that the icon is chosen again from the new state.
    /// </summary>
    [Fact]
    public void WithNothingInReachAFreeImpostorSeesSabotageAndOthersADimmedUseIcon()
    {
        _f.LocalRecord.IsImpostor = true;
        Use.SetTarget(null);
        Assert.Equal(ImageNames.SabotageButton, Use.CurrentButtonShown!.ImageName);
        Assert.True(Use.CurrentButtonShown.Graphic!.Visible);
        Assert.False(Use.OtherButtons[ImageNames.UseButton].Graphic!.Visible);

        _f.Local.Moveable = false;
        Use.SetTarget(null);
        AssertDimmedUse();

        _f.Local.Moveable = true;
        _f.LocalRecord.IsImpostor = false;
        Use.SetTarget(null);
        AssertDimmedUse();
        Assert.False(Use.OtherButtons[ImageNames.SabotageButton].Graphic!.Visible);
    }

    [Fact]
    public void AnImpostorsEmptyPressOpensTheSabotageMapACrewmatesDoesNothing()
    {
        var calls = new List<string>();
        // The blueprint has to be set before MakeShip, which copies it to the ship; a later change
        // would not reach that ship.
        _f.MapBlueprint = StandInMap.Template(calls);
        _f.MakeShip();

        Use.SetTarget(null);
        Use.DoClick();
        Assert.Empty(calls);

        _f.LocalRecord.IsImpostor = true;
        // There is no new SetTarget after the role changes, so the press itself must look at the
        // role. The map opens without passing through the recorded actions.
        Use.DoClick();
        Assert.Equal(["sabotage"], calls);
        Assert.Empty(_f.Actions.Calls);
    }

    [Fact]
    public void APressWithATargetUsesItOnceAndAHiddenButtonIgnoresPresses()
    {
        var console = new StandInUsable(ImageNames.CamsButton, 0.25f);
        Use.SetTarget(console);
        Assert.Equal(ImageNames.CamsButton, Use.CurrentButtonShown!.ImageName);
        Assert.Equal(0.25f, Use.CurrentButtonShown.Graphic!.Properties.GetFloat(CooldownHelpers.PercentProperty));
        Assert.Equal(UseButtonManager.EnabledColor, Use.CurrentButtonShown.Graphic.Color);

        Use.DoClick();
        Assert.Equal(["use 0"], _f.Actions.Calls);

        // Both hidden buttons are pressed, and the list must still hold only the earlier use.
        Use.GameObject.SetActive(false);
        Use.DoClick();
        Report.GameObject.SetActive(false);
        Report.DoClick();
        Assert.Single(_f.Actions.Calls);
    }

    [Fact]
    public void TheVentIconShowsTheVentsCooldownInItsOwnColour()
    {
        var ventEntry = Use.OtherButtons[ImageNames.VentButton];
        var own = new Color(0.2f, 0.9f, 0.4f);
        // Other icons take the enabled colour when a target is set, as the cams icon does; the
        // vent icon must keep this one while still showing its cooldown share.
        ventEntry.Graphic!.Color = own;
        Use.SetTarget(new StandInUsable(ImageNames.VentButton, 0.6f));
        Assert.Same(ventEntry, Use.CurrentButtonShown);
        Assert.Equal(0.6f, ventEntry.Graphic.Properties.GetFloat(CooldownHelpers.PercentProperty));
        Assert.Equal(own, ventEntry.Graphic.Color);
    }

    [Fact]
    public void TheUseButtonsOwnUseClearsTheTargetAfterwards()
    {
        // The real actions replace the recorder here. UseClosest is given only the player, so the
        // usable has to be set as the player's closest one as well as the button's target.
        Use.Actions = LocalPlayerActions.Instance;
        var usable = new StandInUsable(ImageNames.UseButton, 0f);
        _f.Local.ClosestUsable = usable;
        Use.SetTarget(usable);
        Use.DoClick();
        Assert.Equal(1, usable.Uses);
        Assert.Null(_f.Local.ClosestUsable);
        Assert.Null(Use.CurrentTarget);
    }

    [Fact]
    public void ReportLightsWithABodyInReachAndAPressReportsOnce()
    {
        Report.SetActive(true);
        Assert.Equal(1f, Report.Renderer!.Color.A);
        Assert.Equal(0f, Report.Renderer.Properties.GetFloat(KillButtonManager.DesatProperty));
        Report.SetActive(false);
        Assert.Equal(0.3f, Report.Renderer.Color.A, 3);
        Assert.Equal(1f, Report.Renderer.Properties.GetFloat(KillButtonManager.DesatProperty));

        // The look is all that changes: a dimmed button still asks the player, who checks for a body.
        Report.DoClick();
        Assert.Equal(["report 0"], _f.Actions.Calls);
    }

    /// <summary>
    /// Q gives no call for a crewmate because ArmButtons hides the kill button, although a victim
    /// is set and the cooldown is zero. Two frames run after each press, and the exact list also
    /// proves that one press isn't counted twice.
    /// </summary>
    [Theory]
    [InlineData(Key.R, false, "report 0")]
    [InlineData(Key.Space, false, "use 0")]
    [InlineData(Key.E, false, "use 0")]
    [InlineData(Key.Q, true, "kill 0 5")]
    [InlineData(Key.Q, false, null)]
    public void KeysPressTheButtons(Key key, bool impostor, string? call)
    {
        ArmButtons(impostor);
        _f.Host.Input.Press(key);
        _f.Host.RunFrames(2);
        Assert.Equal(call == null ? [] : [call], _f.Actions.Calls);
    }

    [Fact]
    public void WithTheMouseStickInstalledTheKeysStillPressTheButtonsAndEscapeClosesTheMap()
    {
        var calls = new List<string>();
        _f.MapBlueprint = StandInMap.Template(calls);
        _f.MakeShip();
        // The touch control is installed before the keys are pressed, to prove that it doesn't
        // take the keyboard's place.
        _f.Hud.Joysticks.Add(new Template("stick", static () => new GameObject("Stick").AddComponent<StandInStick>().GameObject));
        _f.Hud.SetTouchType(Quorvane.Core.Vocabulary.ControlTypes.VirtualJoystick);
        ArmButtons(impostor: false);
        _f.Host.Input.Press(Key.R);
        _f.Host.RunFrames(2);
        Assert.Equal(["report 0"], _f.Actions.Calls);

        _f.Host.Input.Press(Key.Tab);
        _f.Host.RunFrames(2);
        Assert.Equal(["normal"], calls);
        (_f.Hud.Map as StandInMap)!.GameObject.SetActive(true);
        _f.Host.Input.Press(Key.Escape);
        _f.Host.RunFrames(2);
        Assert.Equal(["normal", "close"], calls);
    }

    [Theory]
    [InlineData(GamepadButton.North, false, "report 0")]
    [InlineData(GamepadButton.South, false, "use 0")]
    [InlineData(GamepadButton.West, true, "kill 0 5")]
    [InlineData(GamepadButton.West, false, null)]
    public void GamepadButtonsPressTheButtons(GamepadButton button, bool impostor, string? call)
    {
        ArmButtons(impostor);
        // Set after arming and before the first frame, so that frame already runs in gamepad mode.
        ActiveInputManager.CurrentControlType = ActiveInputManager.InputType.Joystick;
        _f.Host.Input.ConnectGamepad(0);

        // The first frame takes the fresh world's menu mode to gameplay, and ends that frame's HUD handling.
        _f.Host.RunFrames(1);
        _f.Host.Input.PressButton(0, button);
        _f.Host.RunFrames(2);
        Assert.Equal(call == null ? [] : [call], _f.Actions.Calls);
    }

    [Fact]
    public void TheGamepadOpensTheMapTogglesThePanelAndItsCancelClosesTheMap()
    {
        var calls = new List<string>();
        _f.MapBlueprint = StandInMap.Template(calls);
        _f.MakeShip();
        ActiveInputManager.CurrentControlType = ActiveInputManager.InputType.Joystick;
        _f.Host.Input.ConnectGamepad(0);
        _f.Host.RunFrames(1);
        // Inactive parents are included because the panel's part of the HUD is only switched on
        // further down.
        var panel = _f.Hud.TaskText!.GetComponentInParent<TaskPanelBehaviour>(includeInactive: true)!;

        _f.Host.Input.PressButton(0, GamepadButton.Back);
        _f.Host.RunFrames(2);
        Assert.Equal(["normal"], calls);

        var map = _f.Hud.Map as StandInMap;
        map!.GameObject.SetActive(true);
        _f.Host.Input.PressButton(0, GamepadButton.East);
        _f.Host.RunFrames(2);
        Assert.Equal(["normal", "close"], calls);

        // The panel gets a frame while active before its state is read, so the comparison below
        // sees only what the shoulder button changed.
        _f.Hud.TaskStuff!.SetActive(true);
        _f.Host.RunFrames(1);
        var open = panel.Open;
        _f.Host.Input.PressButton(0, GamepadButton.LeftShoulder);
        _f.Host.RunFrames(2);
        Assert.NotEqual(open, panel.Open);
    }

    [Fact]
    public void ClicksOnTheButtonsPressThem()
    {
        ArmButtons(impostor: true);
        // Each click gets three frames to go through before the next, and the recorded order then
        // shows that each click reached its own button.
        _f.Host.ClickAtWorld(Centre(Use));
        _f.Host.RunFrames(3);
        _f.Host.ClickAtWorld(Centre(Report));
        _f.Host.RunFrames(3);
        _f.Host.ClickAtWorld(Centre(Kill));
        _f.Host.RunFrames(3);
        Assert.Equal(["use 0", "report 0", "kill 0 5"], _f.Actions.Calls);
    }

    [Fact]
    public void EveryMapsUsablesHaveExactlyOneIcon()
    {
        // The list is checked for repeats first, since an image listed twice would leave open
        // which icon belongs to it.
        var icons = HudBuilder.UseIcons.Select(i => i.Image).ToList();
        Assert.Equal(icons.Count, icons.Distinct().Count());
        foreach (var mapId in ShipMapLoader.MapIds)
        {
            var ship = ShipBuilder.Build(mapId, 2);
            foreach (var usable in ship.GetComponentsInChildren<IUsable>(includeInactive: true))
            {
                Assert.True(Use.OtherButtons.ContainsKey(usable.UseIcon), $"Map {mapId}: {usable} shows {usable.UseIcon}, which has no icon.");
            }

            // The old ship is removed and a frame is run before the next map is built, so two
            // ships don't stand in the world together.
            EngineObject.Destroy(ship);
            _f.Host.RunFrames(1);
        }

        _f.Log.AssertNotLogged(LogLevel.Error, "icon");
    }

    [Fact]
    public void AnIconWithoutAnEntryLogsOnceAndShowsThePlainUseIcon()
    {
        // The error is announced as expected beforehand. Setting the same target twice then shows
        // that it is logged once, not at each call.
        _f.Log.Expect(LogLevel.Error, "no icon for ExitRoomButton");
        var odd = new StandInUsable(ImageNames.ExitRoomButton, 0f);
        Use.SetTarget(odd);
        Use.SetTarget(odd);
        Assert.Equal(ImageNames.UseButton, Use.CurrentButtonShown!.ImageName);
        Assert.Equal(UseButtonManager.EnabledColor, Use.CurrentButtonShown.Graphic!.Color);
        Assert.Equal(1, _f.Log.Lines.Count(l => l.Message.Contains("no icon for ExitRoomButton", StringComparison.Ordinal)));
    }

    [Fact]
    public void ASecondEntryForOneImageIsLoggedAndTheFirstKept()
    {
        _f.Log.Expect(LogLevel.Error, "two icons for UseButton");
        UseButtonManager manager;
        UseButton first;
        // The names and the list are filled in during the build, before the frame below in which
        // the manager sorts its buttons by image.
        using (_f.World.BeginBuild())
        {
            manager = new GameObject("Use2").AddComponent<UseButtonManager>();
            first = new GameObject("A").AddComponent<UseButton>();
            first.ImageName = ImageNames.UseButton;
            var second = new GameObject("B").AddComponent<UseButton>();
            second.ImageName = ImageNames.UseButton;
            manager.UseButtons.AddRange([first, second]);
        }

        _f.Host.RunFrames(1);
        Assert.Same(first, manager.OtherButtons[ImageNames.UseButton]);
        _f.Log.AssertLogged(LogLevel.Error, "two icons for UseButton");
    }

    /// <summary>
    /// Puts all three buttons in a state where a press can go through: a use target, a kill target
    /// with id 5 and no cooldown. The role decides whether the kill button is shown at all, so with
    /// a crewmate only use and report can answer.
    /// </summary>
    private void ArmButtons(bool impostor)
    {
        _f.LocalRecord.IsImpostor = impostor;
        Kill.GameObject.SetActive(impostor);

        // Shown buttons start on the next frame, and the kill button starts without a target.
        _f.Host.RunFrames(1);
        var victim = _f.AddPlayer(5);
        Kill.SetTarget(victim);
        Kill.SetCoolDown(0f, 15f);
        Use.SetTarget(new StandInUsable(ImageNames.UseButton, 0f));
    }

    private void AssertDimmedUse()
    {
        Assert.Equal(ImageNames.UseButton, Use.CurrentButtonShown!.ImageName);
        Assert.Equal(UseButtonManager.DisabledColor, Use.CurrentButtonShown.Graphic!.Color);
        Assert.Equal(UseButtonManager.DisabledColor, Use.CurrentButtonShown.Text!.Color);
    }

    private static float Outline(PlayerControl player) => player.MyRend!.Properties.GetFloat(KillButtonManager.OutlineProperty);

    private static Vector2 Centre(Component button) => new(button.Transform.Position.X, button.Transform.Position.Y);

    /// <summary>
    /// A usable that can be used by anyone at distance 0, with the icon and cooldown share given by
    /// the test. It counts its uses, which matters only when the real actions run, as the recorder
    /// never calls Use.
    /// </summary>
    private sealed class StandInUsable(ImageNames icon, float percentCool) : IUsable
    {
        public int Uses { get; private set; }

        public ImageNames UseIcon => icon;

        public float PercentCool => percentCool;

        public float UsableDistance => 1f;

        public void SetOutline(bool on, bool mainTarget)
        {
        }

        public float CanUse(GameData.PlayerInfo pc, out bool canUse, out bool couldUse)
        {
            canUse = couldUse = true;
            return 0f;
        }

        public void Use() => Uses++;
    }
}
