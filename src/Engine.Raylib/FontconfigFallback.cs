using System.ComponentModel;
using System.Diagnostics;
using Engine.Diagnostics;
using Engine.Drawing.Text;

namespace Engine.Raylib;

/// <summary>
/// The desktop's fallback fonts: asks the system's font configuration (<c>fc-match</c>) for a font covering a
/// character, as desktop programs do, and reads the face it names once per file. The measurer asks only for a
/// character that no face found so far has, and keeps the answer, so after the first character of a script its
/// font usually covers the rest with no further question. Without fontconfig, nothing is found and the characters
/// show as "?". Main thread only.
/// </summary>
public sealed class FontconfigFallback : IFontFallback
{
    private static readonly TimeSpan Patience = TimeSpan.FromSeconds(3);

    private readonly Func<int, (string Path, int Index)?> _ask;
    private readonly Dictionary<(string Path, int Index), FontFace?> _read = [];
    private bool _unavailable;

    /// <param name="ask">Where a character's font is looked up: <c>fc-match</c> when null (tests pass their own).</param>
    public FontconfigFallback(Func<int, (string Path, int Index)?>? ask = null) => _ask = ask ?? AskFontconfig;

    public FontFace? FaceFor(int codepoint)
    {
        if (_unavailable || _ask(codepoint) is not { } found)
        {
            return null;
        }

        if (!_read.TryGetValue(found, out var face))
        {
            try
            {
                face = FontFace.Load(found.Path, found.Index);
                if (face.Font.HasOutlines)
                {
                    Log.Info($"FontconfigFallback: characters Inter lacks are drawn from {face.Name}");
                }
                else
                {
                    Log.Info($"FontconfigFallback: {face.Name} has no outlines to draw (a bitmap font); it is not used");
                    face = null;
                }
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException or InvalidDataException)
            {
                Log.Warning($"FontconfigFallback: the font {found.Path} could not be read: {e.Message}");
                face = null;
            }

            _read[found] = face;
        }

        // The best match is named even when nothing covers the character.
        return face != null && face.Font.HasGlyph(codepoint) ? face : null;
    }

    /// <summary>The file and face index from <c>fc-match</c>'s answer (two lines), or null for an unusable one.</summary>
    internal static (string Path, int Index)? ParseAnswer(string output)
    {
        var lines = output.Split('\n', StringSplitOptions.TrimEntries);
        return lines.Length >= 2 && Path.IsPathRooted(lines[0]) && int.TryParse(lines[1], out var index) && index >= 0 ? (lines[0], index) : null;
    }

    private (string Path, int Index)? AskFontconfig(int codepoint)
    {
        var start = new ProcessStartInfo("fc-match")
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        start.ArgumentList.Add("--format=%{file}\n%{index}\n");
        start.ArgumentList.Add($"sans-serif:charset={codepoint:x}");
        try
        {
            using var process = Process.Start(start);
            if (process == null)
            {
                return null;
            }

            var output = new System.Text.StringBuilder();
            process.OutputDataReceived += (_, e) =>
            {
                lock (output)
                {
                    output.Append(e.Data).Append('\n');
                }
            };
            process.BeginOutputReadLine();
            process.BeginErrorReadLine();
            if (!process.WaitForExit(Patience))
            {
                process.Kill();
                Log.Warning($"FontconfigFallback: fc-match gave no answer within {Patience.TotalSeconds} s; no fallback fonts are used");
                _unavailable = true;
                return null;
            }

            // The exit seen, this wait only lets the reader hand over the last lines.
            process.WaitForExit();
            lock (output)
            {
                return process.ExitCode == 0 ? ParseAnswer(output.ToString()) : null;
            }
        }
        catch (Win32Exception)
        {
            Log.Info("FontconfigFallback: fc-match is not installed; characters Inter lacks show as \"?\"");
            _unavailable = true;
            return null;
        }
    }
}
