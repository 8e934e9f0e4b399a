namespace Engine.Drawing;

/// <summary>A render backend that keeps a texture per camera render target and can give one back.</summary>
public interface IRenderTargetBackend
{
    /// <summary>
    /// Frees the texture of render target <paramref name="id"/> once no camera of the next frame draws into it; an
    /// unknown id is ignored. Main thread only.
    /// </summary>
    void ReleaseRenderTarget(string id);
}
