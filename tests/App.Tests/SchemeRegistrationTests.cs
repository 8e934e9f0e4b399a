/*
 * Checks the desktop entry that makes the app the handler of its own link scheme: how arguments
 * are quoted, what the entry holds, which paths are refused and which folder it goes to. Most
 * tests call SchemeRegistration directly with plain strings. The last one runs the app with
 * --register-scheme and reads back the file it wrote, with the data and config folders pointed
 * into the temporary folder.
 */
using App.Tests.Support;
using Quorvane.App;

namespace App.Tests;

public sealed class SchemeRegistrationTests : IDisposable
{
    private readonly string _folder = Directory.CreateTempSubdirectory("quorvane-scheme-").FullName;

    public void Dispose() => Directory.Delete(_folder, recursive: true);

    /// <summary>
    /// A percent sign is doubled, as it starts a field code in an Exec line, but needs no quotes by
    /// itself. Inside quotes the dollar, backtick, double quote and backslash each take a
    /// backslash, while the apostrophe and semicolon stay as they are.
    /// </summary>
    [Theory]
    [InlineData("/opt/quorvane/Quorvane.App", "/opt/quorvane/Quorvane.App")]
    [InlineData("/home/ann/My Games/Quorvane.App", "\"/home/ann/My Games/Quorvane.App\"")]
    [InlineData("/home/ann/100%/app", "/home/ann/100%%/app")]
    [InlineData("/home/a$b/it's \"here\"", "\"/home/a\\$b/it's \\\"here\\\"\"")]
    [InlineData("/home/back\\slash/app", "\"/home/back\\\\slash/app\"")]
    [InlineData("/home/`tick`;rm/app", "\"/home/\\`tick\\`;rm/app\"")]
    public void AnArgumentIsQuotedWhereTheExecLineWouldSplitOrExpandIt(string argument, string quoted)
    {
        Assert.Equal(quoted, SchemeRegistration.QuoteArgument(argument));
    }

    [Fact]
    public void TheEntryHandlesTheSchemeAndStartsTheAppWithTheLink()
    {
        // Each part of the command is quoted by itself, so only the path with a space gets quotes.
        // The link takes the place of %u.
        var entry = SchemeRegistration.Entry(["/usr/bin/dotnet", "/home/ann/my games/Quorvane.App.dll"], out _);

        Assert.NotNull(entry);
        var lines = entry.Split('\n', StringSplitOptions.RemoveEmptyEntries);
        Assert.Equal("[Desktop Entry]", lines[0]);
        Assert.Contains("Type=Application", lines);
        Assert.Contains("MimeType=x-scheme-handler/quorvane;", lines);
        Assert.Contains("Exec=/usr/bin/dotnet \"/home/ann/my games/Quorvane.App.dll\" %u", lines);
    }

    [Fact]
    public void ABackslashInTheExecLineIsEscapedOnceForQuotingAndOnceForTheEntry()
    {
        // The path's one backslash becomes two by quoting and four by the entry's own escaping,
        // which the C# literal below writes as eight.
        var entry = SchemeRegistration.Entry(["/a\\b"], out _);

        Assert.Contains("Exec=\"/a\\\\\\\\b\" %u\n", entry);
    }

    /// <summary>
    /// A line break in the path would otherwise begin a second Exec line in the entry.
    /// </summary>
    [Theory]
    [InlineData("/app\nExec=/bin/evil")]
    [InlineData("")]
    public void APathThatCannotStandInAnEntryWritesNone(string path)
    {
        Assert.Null(SchemeRegistration.Entry([path], out var reason));
        Assert.NotEmpty(reason);
    }

    /// <summary>
    /// The data folder is used only when it is an absolute path; null or a relative one falls back
    /// to .local/share under the home folder.
    /// </summary>
    [Theory]
    [InlineData("/data/ann", "/home/ann", "/data/ann/applications")]
    [InlineData(null, "/home/ann", "/home/ann/.local/share/applications")]
    [InlineData("", "/home/ann", "/home/ann/.local/share/applications")]
    [InlineData("relative", "/home/ann", "/home/ann/.local/share/applications")]
    public void TheEntryGoesToTheUsersApplicationsFolder(string? dataHome, string home, string folder)
    {
        Assert.Equal(folder, SchemeRegistration.ApplicationsFolder(dataHome, home));
    }

    [Fact]
    public void TheRegisterCommandWritesTheEntryThatStartsThisAppAndExits()
    {
        var dataHome = Path.Combine(_folder, "data");
        var (exitCode, output) = AppProcess.Run("", TimeSpan.FromSeconds(60), new Dictionary<string, string> { ["XDG_DATA_HOME"] = dataHome, ["XDG_CONFIG_HOME"] = Path.Combine(_folder, "config") }, "--register-scheme");

        Assert.True(exitCode == 0, output);
        var entry = File.ReadAllText(Path.Combine(dataHome, "applications", SchemeRegistration.EntryName));
        Assert.Contains("MimeType=x-scheme-handler/quorvane;\n", entry);
        // The start of the Exec line is left out, so this holds whether or not another program
        // stands before the app's path.
        Assert.Contains(SchemeRegistration.QuoteArgument(AppProcess.AppPath) + " %u\n", entry);
        Assert.DoesNotContain("[Error]", output);
        Assert.DoesNotContain("RaylibHost", output);
    }
}
