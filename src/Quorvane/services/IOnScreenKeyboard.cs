namespace Quorvane.Services;

/// <summary>An open on-screen keyboard: the whole text it holds and whether it still shows.</summary>
public interface IOnScreenKeyboard
{
    string Text { get; set; }

    OnScreenKeyboardStatus Status { get; }

    void Close();
}
