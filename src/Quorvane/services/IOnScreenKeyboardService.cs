namespace Quorvane.Services;

/// <summary>
/// The platform's on-screen keyboard, a world service where the platform has one. The desktop has none, so no
/// service is registered there and text boxes take typed characters instead.
/// </summary>
public interface IOnScreenKeyboardService
{
    IOnScreenKeyboard Open(string text);
}
