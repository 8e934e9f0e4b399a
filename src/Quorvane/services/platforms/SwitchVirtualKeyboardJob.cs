namespace Quorvane.Services.Platforms;

/// <summary>The handheld console's on-screen keyboard job; never started on this build.</summary>
public sealed class SwitchVirtualKeyboardJob
{
    public string Text { get; set; } = "";

    public bool Active { get; set; }

    public OnScreenKeyboardStatus Status { get; set; } = OnScreenKeyboardStatus.Done;
}
