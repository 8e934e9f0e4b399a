using Raylib_cs;

namespace Engine.Raylib;

/// <summary>
/// One page of a <see cref="TextureAtlas"/>: its render texture and what is placed on it. The texture is replaced
/// when the page grows, so it is read from here at each use rather than kept.
/// </summary>
internal sealed class AtlasPage(RenderTexture2D target, int maxHeight, int gutter)
{
    private readonly ShelfPacker _packer = new(target.Texture.Width, target.Texture.Height, gutter);

    public RenderTexture2D Target { get; private set; } = target;

    /// <summary>The height the page may grow to; its width never changes.</summary>
    public int MaxHeight { get; } = maxHeight;

    public bool CanGrow => Target.Texture.Height < MaxHeight;

    public bool TryPlace(int width, int height, out int x, out int y) => _packer.TryPlace(width, height, out x, out y);

    /// <summary>Takes the larger texture that now holds the page's texels, and the rows it adds for placing.</summary>
    public void Replace(RenderTexture2D target)
    {
        Target = target;
        _packer.Height = target.Texture.Height;
    }
}
