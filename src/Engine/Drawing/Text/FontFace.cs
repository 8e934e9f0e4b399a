namespace Engine.Drawing.Text;

/// <summary>
/// One font that text draws from: its file's bytes (a single font, never a collection), where they came from and
/// its metrics. The window rasterises from <see cref="Data"/>, the measurer lays out with <see cref="Font"/>, so both
/// read the same file.
/// </summary>
public sealed class FontFace(string name, byte[] data, TrueTypeFont font)
{
    /// <summary>The file (and face index, for a collection) the font was read from, for logs.</summary>
    public string Name { get; } = name;

    public byte[] Data { get; } = data;

    public TrueTypeFont Font { get; } = font;

    /// <summary>Reads face <paramref name="index"/> of a font file or collection.</summary>
    /// <exception cref="InvalidDataException">The file is not a usable font, or the collection has no such face.</exception>
    public static FontFace Load(string path, int index = 0)
    {
        var data = FontCollection.Extract(File.ReadAllBytes(path), index);
        return new FontFace(index == 0 ? path : $"{path}#{index}", data, TrueTypeFont.Parse(data));
    }
}
