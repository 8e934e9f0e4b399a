using System.Text;
using Engine.Storage;

namespace Quorvane.Core.Storage;

/// <summary>Whole-file operations on the data folder, and the player-name character filter.</summary>
public static class FileIO
{
    private const int MaxNameLength = 10;

    public static bool Exists(string path) => File.Exists(path);

    /// <exception cref="IOException">The file cannot be read.</exception>
    public static string ReadAllText(string path) => File.ReadAllText(path);

    /// <exception cref="IOException">The file cannot be read.</exception>
    public static byte[] ReadAllBytes(string path) => File.ReadAllBytes(path);

    /// <summary>Replaces the whole file with UTF-8 text; a failed write leaves the old file, and new files are readable by their user only.</summary>
    /// <exception cref="IOException">The file cannot be written.</exception>
    public static void WriteAllText(string path, string contents) => SafeFile.WriteAllText(path, contents);

    /// <summary>Replaces the whole file, as <see cref="WriteAllText"/>.</summary>
    /// <exception cref="IOException">The file cannot be written.</exception>
    public static void WriteAllBytes(string path, byte[] bytes) => SafeFile.WriteAllBytes(path, bytes);

    /// <exception cref="IOException">The file cannot be deleted.</exception>
    public static void Delete(string path) => File.Delete(path);

    /// <summary>No name is stored at this level.</summary>
    public static string? GetPlayerName() => null;

    public static bool IsCharAllowed(char c) =>
        c is (>= 'A' and <= 'Z') or (>= 'a' and <= 'z') or ' ' or (>= '0' and <= '9')
            or (>= '\u00C0' and <= '\u00FF')
            or (>= '\u0400' and <= '\u045F')
            or (>= '\u3040' and <= '\u319F')
            or (>= '\u2C61' and <= '\uD7A3');

    /// <summary>
    /// Filters typed name input: drops characters that are not allowed, shrinks runs of blanks to one and drops
    /// leading blanks, applies backspaces, and keeps the first 10 characters.
    /// </summary>
    /// <remarks>The input method's composition text, <paramref name="inputCompo"/>, is not used.</remarks>
    public static string FilterText(string input, string? inputCompo = null)
    {
        var result = new StringBuilder(input.Length);
        var last = ' ';
        foreach (var c in input)
        {
            if (c == ' ' && last == ' ')
            {
                continue;
            }

            if (c == '\b')
            {
                if (result.Length > 0)
                {
                    result.Length--;
                }

                continue;
            }

            if (IsCharAllowed(c))
            {
                result.Append(c);
                last = c;
            }
        }

        return result.Length > MaxNameLength ? result.ToString(0, MaxNameLength) : result.ToString();
    }
}
