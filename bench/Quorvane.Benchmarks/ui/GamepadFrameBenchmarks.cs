using System.Numerics;
using BenchmarkDotNet.Attributes;
using Engine.Core;
using Engine.Drawing;
using Engine.Input;
using Quorvane.Game.Players;
using Quorvane.Game.Ship.Objects;
using Quorvane.Game.Records;
using Quorvane.Ui.Hud;
using Quorvane.Ui.Input;
using Quorvane.Ui.Input.Gamepad;
using Quorvane.Ui.Widgets;

namespace Quorvane.Benchmarks.Ui;

/// <summary>
/// The gamepad's per-frame work: the HUD control's frame inside a vent (mode kept in step with the player, hint
/// panels, the HUD's button mappings and the vent-arrow selection with the stick swinging between arrows), and the
/// menu-navigation frame over a three-button menu with the stick swinging (the highlight moving at once, then on
/// the 0.25 s repeat). The navigation frame is a whole world frame, so it is measured beside the same frame with the
/// service paused: the difference is the navigation's own. Neither the control's frame nor the navigation should
/// allocate.
/// </summary>
[MemoryDiagnoser]
public class GamepadFrameBenchmarks
{
    private const double FrameSeconds = 1.0 / 30.0;

    private static readonly float[] Swing = [1f, -1f, 0f, 1f];

    private World? _world;
    private World? _menus;
    private HudManager? _hud;
    private int _frame;
    private int _menuFrame;
    private World.Scope _current;

    [GlobalSetup]
    public void Setup()
    {
        _world = new World("bench", PlatformInfo.Temporary());
        _world.Input.Current.Gamepads[0].Connected = true;
        using (_world.MakeCurrent())
        {
            ActiveInputManager.CurrentControlType = ActiveInputManager.InputType.Joystick;
            var camera = new GameObject("Main Camera") { Tag = Camera.MainCameraTag }.AddComponent<Camera>();
            camera.OrthographicSize = 3f;
            var records = new GameObject("GameData").AddComponent<GameData>();
            var local = World.Current.Templates.Instantiate(new Template("Local", () => PlayerTemplate.Build(0))).GetComponent<PlayerControl>()!;
            local.PlayerId = 0;
            records.AddPlayer(local).IsImpostor = true;
            PlayerControl.LocalPlayer = local;
            _hud = QuorvaneGame.BuildHud(camera);
            new GameObject("Pad").AddComponent<ConsoleJoystick>();
            var vent = MakeVent(0, Vector2.Zero);
            vent.Right = MakeVent(1, new Vector2(4f, 0.5f));
            vent.Left = MakeVent(2, new Vector2(-4f, 0.5f));
            vent.Center = MakeVent(3, new Vector2(0f, 5f));
        }

        for (var i = 0; i < 10; i++)
        {
            _world.Step(FrameSeconds);
        }

        using (_world.MakeCurrent())
        {
            var vent = World.Current.FindObjectOfType<Vent>()!;
            vent.SetButtons(true);
            Quorvane.Game.Ship.Objects.Vent.CurrentVent = vent;
            PlayerControl.LocalPlayer!.Moveable = false;
            ConsoleJoystick.SetMode_Vent();
        }

        _menus = new World("menus", PlatformInfo.Temporary());
        _menus.Input.Current.Gamepads[0].Connected = true;
        using (_menus.MakeCurrent())
        {
            ActiveInputManager.CurrentControlType = ActiveInputManager.InputType.Joystick;
            new GameObject("Main Camera") { Tag = Camera.MainCameraTag }.AddComponent<Camera>().OrthographicSize = 3f;
            var buttons = new List<UiElement>();
            for (var i = 0; i < 3; i++)
            {
                var node = new GameObject("Button " + i) { Transform = { Position = new Vector3((i - 1) * 2f, 0f, 0f) } };
                node.AddComponent<PointerArea>().Size = new Vector2(1f, 0.5f);
                buttons.Add(node.AddComponent<PassiveButton>());
            }

            ControllerManager.Instance.OpenOverlayMenu("Bench", null, buttons[0], buttons);
        }

        for (var i = 0; i < 10; i++)
        {
            NavigationFrame();
        }

        // The control's frame reads the current world; it stays current from here on, as in the app.
        _current = _world.MakeCurrent();
    }

    [GlobalCleanup]
    public void Cleanup() => _current.Dispose();

    /// <summary>One frame of the HUD's gamepad control inside a vent, the stick on a new arrow or at rest.</summary>
    [Benchmark]
    public int VentFrame()
    {
        _world!.Input.Current.Gamepads[0].SetAxis(GamepadAxis.LeftX, Swing[_frame++ & 3]);
        ConsoleJoystick.UpdateHintPanels(_hud!.ConsoleUIObjects);
        ConsoleJoystick.HandleHUD(_world);
        return VentArrowSelection.HighlightedVentIndex;
    }

    /// <summary>One world frame of a menu held by the gamepad, the stick swinging right and left every 16 frames.</summary>
    [Benchmark]
    public int NavigationFrame() => MenuFrame(navigating: true);

    /// <summary>The same frame with the navigation paused: what the rest of the world's frame costs.</summary>
    [Benchmark(Baseline = true)]
    public int NavigationPaused() => MenuFrame(navigating: false);

    private int MenuFrame(bool navigating)
    {
        var menus = _menus!;
        menus.Input.Current.Gamepads[0].SetAxis(GamepadAxis.LeftX, (_menuFrame++ & 16) == 0 ? 1f : -1f);
        using (menus.MakeCurrent())
        {
            ControllerManager.Instance.Enabled = navigating;
        }

        menus.Step(FrameSeconds);
        return _menuFrame;
    }

    private static Vent MakeVent(int id, Vector2 at)
    {
        var vent = new GameObject($"Vent {id}") { Transform = { Position = new Vector3(at, 0f) } }.AddComponent<Vent>();
        vent.Id = id;
        return vent;
    }
}
