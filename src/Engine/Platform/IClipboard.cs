namespace Engine.Platform;

/// <summary>
/// The system clipboard. A world finds it as a service (<c>world.GetService&lt;IClipboard&gt;()</c>): the window
/// host registers the desktop's, the headless host a <see cref="RecordingClipboard"/>. Main thread only.
/// </summary>
public interface IClipboard
{
    /// <summary>Replaces the clipboard's text.</summary>
    void SetText(string text);
}
