namespace Quorvane.Services;

/// <summary>A popup that shows one line of text, through which a service tells the player how a request went.</summary>
public interface INotePopup
{
    void Show(string text);
}
