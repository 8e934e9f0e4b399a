using System.Diagnostics;
using System.Text;
using Engine.Diagnostics;
using Engine.Storage;

namespace Quorvane.App;

/// <summary>
/// Makes this user's desktop open "quorvane:" links with this app ("--register-scheme"): a desktop entry in the
/// user's applications folder ($XDG_DATA_HOME/applications, by default ~/.local/share/applications) that handles
/// x-scheme-handler/quorvane and starts the app with the link, then, where the tools are installed, xdg-mime makes it
/// the scheme's default and update-desktop-database refreshes the folder's cache. It is asked for, not done at every
/// start: the entry names the app's path, which must be the copy the player keeps (not a build folder that a
/// scripted run or a test starts from), and a start should not rewrite the user's desktop settings uninvited.
/// </summary>
internal static class SchemeRegistration
{
    public const string Flag = "--register-scheme";
    public const string EntryName = "quorvane.desktop";
    public const string MimeType = "x-scheme-handler/quorvane";

    /// <summary>The user's applications folder: $XDG_DATA_HOME/applications, else ~/.local/share/applications.</summary>
    public static string ApplicationsFolder(string? dataHome, string home) =>
        Path.Combine(!string.IsNullOrEmpty(dataHome) && Path.IsPathFullyQualified(dataHome) ? dataHome : Path.Combine(home, ".local", "share"), "applications");

    /// <summary>The command that starts this app: its own executable, or the .NET host with its assembly.</summary>
    public static IReadOnlyList<string> AppCommand()
    {
        var process = Environment.ProcessPath ?? throw new InvalidOperationException("the app's executable is unknown");
        return Path.GetFileNameWithoutExtension(process) == "dotnet" ? [process, typeof(SchemeRegistration).Assembly.Location] : [process];
    }

    /// <summary>The entry's text for <paramref name="command"/>; null, with <paramref name="reason"/>, when a part cannot stand in an entry.</summary>
    public static string? Entry(IReadOnlyList<string> command, out string reason)
    {
        reason = "";
        if (command.Any(part => part.Length == 0 || part.Any(char.IsControl)))
        {
            reason = "the app's path holds a control character or is empty";
            return null;
        }

        var exec = string.Join(' ', command.Select(QuoteArgument)) + " %u";
        return new StringBuilder()
            .Append("[Desktop Entry]\n")
            .Append("Type=Application\n")
            .Append("Name=Quorvane\n")
            .Append("Comment=Opens quorvane: links in the game\n")
            .Append("Exec=").Append(EscapeString(exec)).Append('\n')
            .Append("Terminal=false\n")
            .Append("NoDisplay=true\n")
            .Append("MimeType=").Append(MimeType).Append(";\n")
            .ToString();
    }

    /// <summary>
    /// One argument of an entry's Exec line: quoted when it holds a reserved character, with the characters that
    /// quoting leaves special escaped, and a percent sign doubled so it is no field code.
    /// </summary>
    public static string QuoteArgument(string argument)
    {
        const string Reserved = " \t\n\"'\\><~|&;$*?#()`";
        var text = argument.Replace("%", "%%", StringComparison.Ordinal);
        if (!text.Any(Reserved.Contains))
        {
            return text;
        }

        var quoted = new StringBuilder("\"");
        foreach (var c in text)
        {
            if (c is '"' or '`' or '$' or '\\')
            {
                quoted.Append('\\');
            }

            quoted.Append(c);
        }

        return quoted.Append('"').ToString();
    }

    /// <summary>A string value of an entry: its backslashes escaped (the control characters it might need are refused before).</summary>
    private static string EscapeString(string value) => value.Replace("\\", "\\\\", StringComparison.Ordinal);

    /// <summary>Writes the entry for this app and asks the desktop's tools to use it; false when the entry could not be written.</summary>
    public static bool Register()
    {
        var folder = ApplicationsFolder(Environment.GetEnvironmentVariable("XDG_DATA_HOME"), Environment.GetFolderPath(Environment.SpecialFolder.UserProfile));
        var text = Entry(AppCommand(), out var reason);
        if (text == null)
        {
            Log.Error("SchemeRegistration: no desktop entry written: " + reason);
            return false;
        }

        var path = Path.Combine(folder, EntryName);
        try
        {
            SafeFile.WriteAllText(path, text);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            Log.Error($"SchemeRegistration: cannot write {path}: {ex.Message}");
            return false;
        }

        Log.Info($"SchemeRegistration: wrote {path}");
        RunTool("update-desktop-database", folder);
        RunTool("xdg-mime", "default", EntryName, MimeType);
        return true;
    }

    // The desktop's own tools are optional: without them the entry's MimeType line is what desktops read.
    private static void RunTool(string tool, params string[] arguments)
    {
        var start = new ProcessStartInfo(tool) { UseShellExecute = false, RedirectStandardOutput = true, RedirectStandardError = true };
        foreach (var argument in arguments)
        {
            start.ArgumentList.Add(argument);
        }

        try
        {
            using var process = Process.Start(start);
            if (process == null)
            {
                return;
            }

            var errors = process.StandardError.ReadToEndAsync();
            _ = process.StandardOutput.ReadToEndAsync();
            if (!process.WaitForExit(LinkChannel.Patience))
            {
                process.Kill(entireProcessTree: true);
                Log.Warning($"SchemeRegistration: {tool} did not finish; killed it");
                return;
            }

            Log.Info(process.ExitCode == 0 ? $"SchemeRegistration: ran {tool}" : $"SchemeRegistration: {tool} failed with {process.ExitCode}: {errors.GetAwaiter().GetResult().Trim()}");
        }
        catch (System.ComponentModel.Win32Exception)
        {
            Log.Info($"SchemeRegistration: {tool} is not installed; the entry alone names the handler");
        }
    }
}
