namespace Engine.Drawing.Text;

/// <summary>
/// The Inter typeface (SIL Open Font Licence 1.1) that the build places in the output's "fonts" folder, and the
/// characters the window bakes from it: Basic Latin, Latin-1, Latin Extended-A, Greek, Cyrillic and the common
/// punctuation and currency signs, and the infinity sign the game's options show. Anything else comes from a
/// fallback font where the measurer has one, else shows as "?".
/// </summary>
/// <remarks>Inter is Quorvane's typeface; the engine carries it because both the window's glyph atlas and the
/// headless text measurer must agree on one font's metrics, and this engine serves one game.</remarks>
public static class InterFont
{
    public const string FolderName = "fonts";
    public const string RegularFileName = "Inter-Regular.ttf";
    public const string BoldFileName = "Inter-Bold.ttf";
    public const string LicenceFileName = "OFL.txt";

    private static readonly (int First, int Last)[] Ranges =
    [
        (0x20, 0x7E),
        (0xA0, 0x17F),
        (0x370, 0x3FF),
        (0x400, 0x45F),
        (0x2010, 0x2027),
        (0x2030, 0x203A),
        (0x20AC, 0x20AC),
        (0x2122, 0x2122),
        (0x2190, 0x2193),
        (0x221E, 0x221E),
    ];

    private static readonly Lazy<TrueTypeFont> RegularFont = new(() => TrueTypeFont.Load(PathOf(RegularFileName)));

    /// <summary>The folder beside the running program that holds the font files.</summary>
    public static string Folder => Path.Combine(AppContext.BaseDirectory, FolderName);

    /// <summary>Inter Regular's metrics, read once per process (the data never changes).</summary>
    /// <exception cref="FileNotFoundException">The build did not place the font in the output.</exception>
    public static TrueTypeFont Regular => RegularFont.Value;

    /// <summary>The code points the window bakes into its glyph atlases, in increasing order.</summary>
    public static int[] AtlasCodepoints()
    {
        var list = new List<int>();
        foreach (var (first, last) in Ranges)
        {
            for (var c = first; c <= last; c++)
            {
                list.Add(c);
            }
        }

        return [.. list];
    }

    public static bool IsInAtlas(int codepoint)
    {
        foreach (var (first, last) in Ranges)
        {
            if (codepoint >= first && codepoint <= last)
            {
                return true;
            }
        }

        return false;
    }

    public static string PathOf(string fileName) => Path.Combine(Folder, fileName);
}
