namespace Engine.Drawing;

/// <summary>
/// Draws a world's frame. Called once per frame on the main thread, after LateUpdate; the frame's views are
/// collected only when read, so a backend that draws nothing costs nothing.
/// </summary>
public interface IRenderBackend
{
    void Render(RenderFrame frame);
}
