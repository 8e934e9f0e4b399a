using System.Numerics;
using Engine.Core;
using Engine.Input;
using Quorvane.Game.Players;
using Quorvane.Game.Seams;
using Quorvane.Game.Ship.Objects;
using Quorvane.Ui.Input.Gamepad;

namespace Quorvane.Ui.Input.Sticks;

/// <summary>
/// The keyboard's movement control: arrows or WASD walk, R reports, Space or E uses, Tab shows the map, Q kills
/// (impostors only), and Escape closes the open task screen, else the open map, else the customisation menu.
/// The gamepad's cancel also closes an open screen when no gamepad menu is being navigated (a menu's cancel
/// presses its back button instead). Nothing happens while there is no local player.
/// </summary>
public sealed class KeyboardJoystick : Behaviour, IVirtualJoystick
{
    private Vector2 _del;

    public Vector2 Delta => _del;

    /// <summary>The keyboard shortcuts of the HUD buttons; nothing while there is no HUD.</summary>
    public static void HandleHud(World world)
    {
        var hud = world.GetService<IHudManager>();
        if (hud == null)
        {
            return;
        }

        var input = world.Input;
        if (input.WasKeyPressed(Key.R))
        {
            hud.ReportButton?.DoClick();
        }

        var use = input.WasKeyPressed(Key.Space) || input.WasKeyPressed(Key.E);
        if (Vent.CurrentVent is { } vent && PlayerControl.LocalPlayer is { InVent: true })
        {
            // Inside a vent the movement keys pick an arrow and the use key takes it, or leaves with no key held.
            VentArrowSelection.Step(vent, KeyDelta(input), use, hud.UseButton);
        }
        else if (use)
        {
            hud.UseButton?.DoClick();
        }

        if (input.WasKeyPressed(Key.Tab))
        {
            hud.ShowMap(map => map.ShowNormalMap());
        }

        if (input.WasKeyPressed(Key.Q) && PlayerControl.LocalPlayer?.Data is { IsImpostor: true })
        {
            hud.KillButton?.PerformKill();
        }
    }

    protected override void Update()
    {
        if (PlayerControl.LocalPlayer == null)
        {
            return;
        }

        var input = World.Input;
        var del = KeyDelta(input);
        HandleHud(World);
        if (input.WasKeyPressed(Key.Escape))
        {
            CloseTopmost(World);
        }
        else if (World.GetService<ITaskScreens>()?.Open is { } screen
            && ActiveInputManager.CurrentControlType == ActiveInputManager.InputType.Joystick
            && !ControllerManager.IsMenuNavigationActive
            && !ControllerManager.Instance.CancelHandledThisFrame
            && input.WasGamepadPressed(0, GamepadButton.East))
        {
            screen.Close();
        }

        _del = del == Vector2.Zero ? del : Vector2.Normalize(del);
    }

    /// <summary>The arrow keys and WASD as a direction, each axis −1, 0 or 1.</summary>
    public static Vector2 KeyDelta(Engine.Input.InputState input)
    {
        var del = Vector2.Zero;
        if (input.IsKeyDown(Key.Right) || input.IsKeyDown(Key.D))
        {
            del.X += 1f;
        }

        if (input.IsKeyDown(Key.Left) || input.IsKeyDown(Key.A))
        {
            del.X -= 1f;
        }

        if (input.IsKeyDown(Key.Up) || input.IsKeyDown(Key.W))
        {
            del.Y += 1f;
        }

        if (input.IsKeyDown(Key.Down) || input.IsKeyDown(Key.S))
        {
            del.Y -= 1f;
        }

        return del;
    }

    /// <summary>
    /// Escape's closing for the other movement controls: a desktop player steering with the mouse still closes
    /// screens with the key. Nothing while there is no local player, as with the keyboard control.
    /// </summary>
    public static void HandleEscape(World world)
    {
        if (PlayerControl.LocalPlayer != null && world.Input.WasKeyPressed(Key.Escape))
        {
            CloseTopmost(world);
        }
    }

    private static void CloseTopmost(World world)
    {
        if (world.GetService<ITaskScreens>()?.Open is { } screen)
        {
            screen.Close();
            return;
        }

        if (world.GetService<IHudManager>() != null && world.GetService<IMapBehaviour>() is { IsOpen: true } map)
        {
            map.Close();
            return;
        }

        world.GetService<ICustomPlayerMenu>()?.Close(true);
    }
}
