/*
 * Checks that a scene registered through FrontEnd.InMenuMode moves a connected pad from the
 * gameplay controller map back to the menu map as it loads. Gameplay mode is set first, so the
 * final asserts can only hold if the load switched it.
 */
using Engine.Hosting;
using Quorvane.Frontend;
using Quorvane.Ui.Input;
using Quorvane.Ui.Input.Gamepad;

namespace Quorvane.Tests.Frontend;

public sealed class MenuModeTests : IDisposable
{
    private readonly HeadlessHost _host = new("menus");

    public void Dispose() => _host.Dispose();

    [Fact]
    public void AMenuSceneLoadedFromPlayPutsThePadBackOnItsMenuMap()
    {
        var built = false;
        _host.Input.ConnectGamepad(0);
        _host.Step();
        using (_host.Enter())
        {
            ConsoleJoystick.SetMode_Gameplay();
            Assert.False(InputPlayer.IsControllerMapEnabled(InputPlayer.Joystick(0), InputConsts.Category.Menu));
            _host.World.Scenes.Register("Menu", FrontEnd.InMenuMode(_host.World, () => built = true));
            _host.World.Scenes.LoadScene("Menu");
        }

        // The load is judged only after this step; the built flag shows that the wrapped callback
        // ran as well as the mode switch.
        _host.Step();
        using (_host.Enter())
        {
            Assert.True(built);
            Assert.Equal(ConsoleJoystickMode.Menu, ConsoleJoystick.Mode);
            Assert.True(InputPlayer.IsControllerMapEnabled(InputPlayer.Joystick(0), InputConsts.Category.Menu));
            Assert.False(InputPlayer.IsControllerMapEnabled(InputPlayer.Joystick(0), InputConsts.Category.Gameplay));
        }
    }
}
