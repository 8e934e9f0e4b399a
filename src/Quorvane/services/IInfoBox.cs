using Engine.Core;

namespace Quorvane.Services;

/// <summary>A one-button message box of the account windows.</summary>
public interface IInfoBox
{
    GameObject GameObject { get; }

    /// <summary>Shows the box with one button that closes it and then runs <paramref name="continuation"/>.</summary>
    void ShowOneButton(string title, string body, string buttonText, Action continuation);
}
