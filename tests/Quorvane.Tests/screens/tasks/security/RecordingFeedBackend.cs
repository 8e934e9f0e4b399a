using Engine.Drawing;

namespace Quorvane.Tests.Screens.Tasks.Security;

/// <summary>A render backend that keeps what each camera of the last frame drew and the render targets given back.</summary>
internal sealed class RecordingFeedBackend : IRenderBackend, IRenderTargetBackend
{
    public Dictionary<Camera, List<Renderer>> LastFrame { get; } = [];

    public List<string> Released { get; } = [];

    public void Render(RenderFrame frame)
    {
        LastFrame.Clear();
        foreach (var view in frame.Views)
        {
            LastFrame[view.Camera] = [.. view.Items.Select(i => i.Renderer)];
        }
    }

    public void ReleaseRenderTarget(string id) => Released.Add(id);
}
