using System.Numerics;

namespace Engine.Drawing;

/// <summary>
/// Named shader properties of one renderer ("_Color", "_Percent", "_Mask", "_MainTex", ...), which a backend maps to
/// its materials. Reading a missing property gives the supplied default.
/// </summary>
public sealed class PropertyBag
{
    private readonly Dictionary<string, Color> _colors = new(StringComparer.Ordinal);
    private readonly Dictionary<string, float> _floats = new(StringComparer.Ordinal);
    private readonly Dictionary<string, int> _ints = new(StringComparer.Ordinal);
    private readonly Dictionary<string, string> _textures = new(StringComparer.Ordinal);
    private readonly Dictionary<string, Vector2> _textureOffsets = new(StringComparer.Ordinal);
    private readonly Dictionary<string, Vector4> _vectors = new(StringComparer.Ordinal);
    private readonly Dictionary<string, PixelTexture> _pixelTextures = new(StringComparer.Ordinal);

    public IReadOnlyDictionary<string, Color> Colors => _colors;

    public IReadOnlyDictionary<string, float> Floats => _floats;

    public IReadOnlyDictionary<string, int> Ints => _ints;

    /// <summary>Textures by property name; the value names a texture (a camera's render target id or a baked sprite).</summary>
    public IReadOnlyDictionary<string, string> Textures => _textures;

    public void SetColor(string name, Color value) => _colors[name] = value;

    public Color GetColor(string name, Color fallback = default) => _colors.TryGetValue(name, out var value) ? value : fallback;

    public void SetFloat(string name, float value) => _floats[name] = value;

    public float GetFloat(string name, float fallback = 0f) => _floats.TryGetValue(name, out var value) ? value : fallback;

    public IReadOnlyDictionary<string, Vector4> Vectors => _vectors;

    public void SetVector(string name, Vector4 value) => _vectors[name] = value;

    public Vector4 GetVector(string name, Vector4 fallback = default) => _vectors.TryGetValue(name, out var value) ? value : fallback;

    public void SetInt(string name, int value) => _ints[name] = value;

    public int GetInt(string name, int fallback = 0) => _ints.TryGetValue(name, out var value) ? value : fallback;

    public void SetTexture(string name, string? textureName)
    {
        if (textureName == null)
        {
            _textures.Remove(name);
        }
        else
        {
            _textures[name] = textureName;
        }
    }

    public string? GetTexture(string name) => _textures.TryGetValue(name, out var value) ? value : null;

    /// <summary>Run-time textures by property name; a backend prefers one over a named texture of the same property.</summary>
    public IReadOnlyDictionary<string, PixelTexture> PixelTextures => _pixelTextures;

    public void SetPixelTexture(string name, PixelTexture? texture)
    {
        if (texture == null)
        {
            _pixelTextures.Remove(name);
        }
        else
        {
            _pixelTextures[name] = texture;
        }
    }

    public PixelTexture? GetPixelTexture(string name) => _pixelTextures.TryGetValue(name, out var value) ? value : null;

    /// <summary>Shifts a texture's coordinates by whole texture sizes (1 is one full width or height); it wraps, so a scroller can add time for ever.</summary>
    public void SetTextureOffset(string name, Vector2 offset) => _textureOffsets[name] = offset;

    public Vector2 GetTextureOffset(string name) => _textureOffsets.TryGetValue(name, out var value) ? value : Vector2.Zero;

    public bool Has(string name) =>
        _colors.ContainsKey(name) || _floats.ContainsKey(name) || _ints.ContainsKey(name) || _textures.ContainsKey(name)
        || _textureOffsets.ContainsKey(name) || _vectors.ContainsKey(name);

    public void Clear()
    {
        _colors.Clear();
        _floats.Clear();
        _ints.Clear();
        _textures.Clear();
        _textureOffsets.Clear();
        _vectors.Clear();
        _pixelTextures.Clear();
    }
}
