namespace Engine.Drawing;

/// <summary>A render backend that can draw one camera's view into a picture instead of the screen.</summary>
public interface ICameraPictureBackend
{
    /// <summary>Draws <paramref name="view"/> at <paramref name="width"/> x <paramref name="height"/> pixels and reads it back. Main thread only.</summary>
    RgbPicture RenderToPicture(RenderView view, int width, int height);
}
