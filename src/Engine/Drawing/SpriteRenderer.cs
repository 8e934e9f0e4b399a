namespace Engine.Drawing;

/// <summary>Draws a <see cref="ProceduralSprite"/> at its transform, tinted by <see cref="Renderer.Color"/>.</summary>
public sealed class SpriteRenderer : Renderer
{
    public ProceduralSprite? Sprite { get; set; }

    public bool FlipX { get; set; }

    public bool FlipY { get; set; }
}
