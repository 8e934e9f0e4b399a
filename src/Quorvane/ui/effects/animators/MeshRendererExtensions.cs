using Engine.Drawing;

namespace Quorvane.Ui.Effects.Animators;

public static class MeshRendererExtensions
{
    /// <summary>Shows <paramref name="texture"/> in full white, or nothing (clear) without one.</summary>
    public static void SetSprite(this MeshRenderer renderer, string? texture)
    {
        renderer.SetCutout(texture);
        renderer.Color = texture != null ? Color.White : Color.Clear;
    }

    /// <summary>Gives the renderer's own material the texture as "_MainTex" and as "_EmissionMap".</summary>
    public static void SetCutout(this MeshRenderer renderer, string? texture)
    {
        renderer.Properties.SetTexture("_MainTex", texture);
        renderer.Properties.SetTexture("_EmissionMap", texture);
    }
}
