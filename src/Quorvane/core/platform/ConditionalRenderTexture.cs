namespace Quorvane.Core.Platform;

/// <summary>A render texture per hardware family, named by the id a camera draws into (<c>Camera.RenderTarget</c>).</summary>
public sealed class ConditionalRenderTexture : PEW.ConditionalValue<string?>
{
    public ConditionalRenderTexture()
    {
    }

    public ConditionalRenderTexture(string? value)
        : base(value)
    {
    }
}
