/*
 * Tests where SaveManager keeps the birth date and the guardian's address, and how values from an
 * older plain preferences file are moved into the secure file. A test writes in one Run and checks
 * in a later one, so what it reads must have come from disk. Some tests prepare the folder by hand
 * first, with an old plain file, a blocked path or a damaged secure file.
 */
using Engine.Core;
using Engine.Diagnostics;
using Engine.Testing;
using Quorvane.Core.Storage;

namespace Quorvane.Tests.Core.Storage;

// The date of birth and the guardian's address survive restarts through the secure file alone; each "run" is a
// fresh world over the same data folder, as a restart of the app on the same device would be.
public sealed class SaveManagerPersonalDataTests : IDisposable
{
    /// <summary>
    /// A random name per test instance, so tests running side by side do not read each other's
    /// files.
    /// </summary>
    private readonly string _folder = Path.Combine(Path.GetTempPath(), "quorvane-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        try
        {
            // The folder may never have been created if a test failed early, so its absence is
            // accepted.
            Directory.Delete(_folder, recursive: true);
        }
        catch (DirectoryNotFoundException)
        {
        }
    }

    /// <summary>
    /// The later rows contain hyphens, and one looks like three numbers. They must come back whole
    /// and not be split or taken for a date.
    /// </summary>
    [Theory]
    [InlineData("parent@example.org")]
    [InlineData("a-b-c@x-y.org")]
    [InlineData("1-2-3")]
    public void DateOfBirthAndAddressAreReadBackInTheNextRun(string address)
    {
        Run(() =>
        {
            SaveManager.SaveLocalDoB(2012, 7, 30);
            SaveManager.GuardianEmail = address;
        });

        Run(() =>
        {
            Assert.Equal((2012, 7, 30), (SaveManager.BirthDateYear, SaveManager.BirthDateMonth, SaveManager.BirthDateDay));
            Assert.Equal(address, SaveManager.GuardianEmail);
            // The plain file must exist by now, and it must not hold the address in readable form.
            Assert.DoesNotContain(address, File.ReadAllText(Path.Combine(_folder, "playerPrefs")), StringComparison.Ordinal);
        });
    }

    [Fact]
    public void BirthDateSettersAloneAreKeptToo()
    {
        Run(() =>
        {
            SaveManager.BirthDateYear = 2010;
            SaveManager.BirthDateMonth = 2;
            SaveManager.BirthDateDay = 3;
        });

        // A run of its own calls GetLocalDoB, and the next run reads the properties without
        // calling it, so each has to load the saved date by itself.
        Run(() => Assert.True(SaveManager.GetLocalDoB()));
        Run(() => Assert.Equal((2010, 2, 3), (SaveManager.BirthDateYear, SaveManager.BirthDateMonth, SaveManager.BirthDateDay)));
    }

    [Fact]
    public void AFileWrittenWithOnlyTheDateEntryStillReads()
    {
        // Writing through SecurePersonalData directly produces a file without an address entry.
        Run(() => new SecurePersonalData().SaveLocalDoB(2001, 1, 2));

        Run(() =>
        {
            Assert.True(SaveManager.GetLocalDoB());
            Assert.Equal((2001, 1, 2), (SaveManager.BirthDateYear, SaveManager.BirthDateMonth, SaveManager.BirthDateDay));
            Assert.Equal(string.Empty, SaveManager.GuardianEmail);
        });
    }

    [Fact]
    public void AnOldPlainFilesValuesAreMovedAndStillReadAfterThePlainFieldsAreCleared()
    {
        WriteOldPrefs("7", "30", "2012", "parent@example.org");

        // Only the player name is read here, so loading the preferences is enough to move the old
        // values and rewrite the plain file.
        Run(() => Assert.Equal("Zed", SaveManager.PlayerName));

        var fields = File.ReadAllText(Path.Combine(_folder, "playerPrefs")).Split(',');
        // The range end is exclusive, so these are fields 23, 24 and 25: month, day and year.
        // Field 29 held the address.
        Assert.Equal(["", "", ""], fields[23..26]);
        Assert.Equal("", fields[29]);
        Run(() =>
        {
            Assert.Equal((2012, 7, 30), (SaveManager.BirthDateYear, SaveManager.BirthDateMonth, SaveManager.BirthDateDay));
            Assert.Equal("parent@example.org", SaveManager.GuardianEmail);
        });
    }

    [Fact]
    public void ADateAlreadyInTheSecureFileIsNotReplacedByAnOldPlainOne()
    {
        // The secure date has to exist before the old plain file is written, so that the next run
        // finds both.
        Run(() => new SecurePersonalData().SaveLocalDoB(2009, 9, 9));
        WriteOldPrefs("7", "30", "2012", "parent@example.org");

        Run(() =>
        {
            Assert.Equal((2009, 9, 9), (SaveManager.BirthDateYear, SaveManager.BirthDateMonth, SaveManager.BirthDateDay));
            // Date and address are judged separately: the secure date stays, while the address,
            // which the secure file lacked, is still taken from the plain one.
            Assert.Equal("parent@example.org", SaveManager.GuardianEmail);
        });
    }

    [Fact]
    public void WhenTheSecureFileCannotBeWrittenThePlainValuesAreKept()
    {
        WriteOldPrefs("7", "30", "2012", "parent@example.org");

        // A folder where the file should be: every write of it fails.
        Directory.CreateDirectory(Path.Combine(_folder, SecurePersonalData.FileName));
        Run(() =>
        {
            // The plain date is still usable in this run although it could not be moved.
            Assert.Equal(2012, SaveManager.BirthDateYear);
            // Changing the name makes the plain file be written again. Without this the checks
            // below would only see the old file untouched; "Zoe" in field 0 proves that the
            // rewrite happened and kept the personal fields.
            SaveManager.PlayerName = "Zoe";
        });

        var fields = File.ReadAllText(Path.Combine(_folder, "playerPrefs")).Split(',');
        Assert.Equal("Zoe", fields[0]);
        Assert.Equal(["7", "30", "2012"], fields[23..26]);
        Assert.Equal("parent@example.org", fields[29]);
    }

    [Fact]
    public void ACorruptSecureFileIsDeletedAndNothingElseIsLost()
    {
        Run(() =>
        {
            SaveManager.PlayerName = "Zed";
            SaveManager.SaveLocalDoB(2012, 7, 30);
        });
        var path = Path.Combine(_folder, SecurePersonalData.FileName);
        var bytes = File.ReadAllBytes(path);
        // Flipping one bit of the last byte keeps the length the same, so the damage has to be
        // found from the content.
        bytes[^1] ^= 0x40;
        File.WriteAllBytes(path, bytes);

        using var log = new LogCapture().Expect(LogLevel.Warning, "Deleted corrupt secure file inner");
        Run(() =>
        {
            Assert.False(SaveManager.GetLocalDoB());
            // With the secure file gone the date falls back to its defaults, 1 January 2021.
            Assert.Equal((1, 1, 2021), (SaveManager.BirthDateMonth, SaveManager.BirthDateDay, SaveManager.BirthDateYear));
            // The name lives in the plain file, so losing the secure one must not touch it.
            Assert.Equal("Zed", SaveManager.PlayerName);
        });

        log.AssertLogged(LogLevel.Warning, "Deleted corrupt secure file inner");
        Assert.False(File.Exists(path));
        Assert.True(File.Exists(Path.Combine(_folder, "playerPrefs")));
    }

    private void WriteOldPrefs(string month, string day, string year, string address)
    {
        // The old format is one comma-separated line, here of 33 fields with indices 0 to 32.
        // Fields that a test does not care about hold "0".
        var old = Enumerable.Range(0, 33).Select(_ => "0").ToArray();
        old[0] = "Zed";
        (old[23], old[24], old[25], old[29], old[32]) = (month, day, year, address, "1");
        // This can run before any world has created the folder, and WriteAllText does not create
        // one.
        Directory.CreateDirectory(_folder);
        File.WriteAllText(Path.Combine(_folder, "playerPrefs"), string.Join(',', old));
    }

    private void Run(Action body)
    {
        // SaveManager is used through static members, so a new world is what makes it load from
        // the folder again. Reusing one world would let a test pass on values still in memory.
        var world = new World("run", new PlatformInfo(_folder, "English"));
        using (world.MakeCurrent())
        {
            body();
        }
    }
}
