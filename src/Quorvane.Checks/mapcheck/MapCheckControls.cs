using Quorvane.Frontend;
using Engine.Core;
using Engine.Input;
using Quorvane.Game.Ship.Maps;

namespace Quorvane.Checks.MapCheck;

/// <summary>
/// Steps through the map check scenes: the next map with Right, a left click or the pad's right shoulder or
/// d-pad right; the previous one with Left, a right click, the left shoulder or d-pad left; back to the title
/// with Escape or the pad's East button.
/// </summary>
public sealed class MapCheckControls : Behaviour
{
    public byte MapId { get; set; }

    protected override void Update()
    {
        var input = World.Input;
        if (input.WasKeyPressed(Key.Escape) || AnyPad(input, GamepadButton.East))
        {
            World.Scenes.LoadScene(FrontEnd.MainMenuScene);
        }
        else if (input.WasKeyPressed(Key.Right) || input.WasMousePressed(MouseButton.Left)
            || AnyPad(input, GamepadButton.RightShoulder) || AnyPad(input, GamepadButton.DpadRight))
        {
            World.Scenes.LoadScene(MapCheckScene.SceneName(Step(MapId, 1)));
        }
        else if (input.WasKeyPressed(Key.Left) || input.WasMousePressed(MouseButton.Right)
            || AnyPad(input, GamepadButton.LeftShoulder) || AnyPad(input, GamepadButton.DpadLeft))
        {
            World.Scenes.LoadScene(MapCheckScene.SceneName(Step(MapId, -1)));
        }
    }

    /// <summary>The map id so many places on in id order, wrapping at both ends.</summary>
    public static byte Step(byte mapId, int by)
    {
        var ids = ShipMapLoader.MapIds;
        var at = Math.Max(0, ids.ToList().IndexOf(mapId));
        return ids[(((at + by) % ids.Count) + ids.Count) % ids.Count];
    }

    private static bool AnyPad(InputState input, GamepadButton button)
    {
        for (var pad = 0; pad < InputSnapshot.MaxGamepads; pad++)
        {
            if (input.WasGamepadPressed(pad, button))
            {
                return true;
            }
        }

        return false;
    }
}
