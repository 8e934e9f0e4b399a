/*
 * Writes the same file twice through SafeFile, in a folder that does not exist yet, and checks the
 * final content, the absence of leftover files and, outside Windows, owner-only permissions.
 */
using Engine.Storage;

namespace Engine.Tests.Storage;

public sealed class SafeFileTests
{
    [Fact]
    public void WritesWholeFileAndLeavesNoTemporaryBehind()
    {
        var folder = Path.Combine(Path.GetTempPath(), "safefile-" + Guid.NewGuid().ToString("N"));
        var path = Path.Combine(folder, "prefs");
        SafeFile.WriteAllText(path, "first");
        SafeFile.WriteAllText(path, "second");

        // The second write must replace the first text entirely, neither appending to it nor
        // failing because the file exists.
        Assert.Equal("second", File.ReadAllText(path));
        Assert.Equal(["prefs"], Directory.GetFiles(folder).Select(Path.GetFileName));
        if (!OperatingSystem.IsWindows())
        {
            Assert.Equal(UnixFileMode.UserRead | UnixFileMode.UserWrite, File.GetUnixFileMode(path));
        }
    }
}
