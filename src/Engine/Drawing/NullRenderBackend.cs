namespace Engine.Drawing;

/// <summary>Draws nothing; counts frames so tests can see rendering was asked for.</summary>
public sealed class NullRenderBackend : IRenderBackend
{
    public int FramesRendered { get; private set; }

    public void Render(RenderFrame frame) => FramesRendered++;
}
