/*
 * Checks the encrypted store for birth date and guardian address: SecurePersonalData interprets
 * the entries, and SecureDataFile seals them into a file bound to one device. A World with its own
 * temporary folder plays the device, and making it current decides which folder, key and device id
 * a new store uses. A store reads its file once and then answers from memory, so the tests create
 * a new store wherever they mean to read from disk. The damage tests write broken or foreign files
 * and expect a logged warning, a deleted file and a store that can still save.
 */
using System.Text;
using Engine.Core;
using Engine.Diagnostics;
using Engine.Testing;
using Quorvane.Core.Storage;

namespace Quorvane.Tests.Core.Storage;

public sealed class SecurePersonalDataTests : IDisposable
{
    /// <summary>
    /// NewDevice adds each world here, so that Dispose can remove its folder even when the test
    /// failed halfway.
    /// </summary>
    private readonly List<World> _worlds = [];

    public void Dispose()
    {
        foreach (var world in _worlds)
        {
            // A device whose folder was never created has nothing to delete, and that must not
            // fail the test or stop the cleanup of the others.
            try
            {
                Directory.Delete(world.Platform.DataFolder, recursive: true);
            }
            catch (DirectoryNotFoundException)
            {
            }
        }
    }

    [Fact]
    public void DateIsStoredAndReadBackInANewRun()
    {
        var device = NewDevice();
        using (device.MakeCurrent())
        {
            new SecurePersonalData().SaveLocalDoB(2021, 3, 7);
        }

        // Entering the device again with a new store stands for a second run: the folder, key and
        // device id stay, and nothing is held in memory.
        using (device.MakeCurrent())
        {
            var store = new SecurePersonalData();
            Assert.True(store.TryGetLocalDoB(out var year, out var month, out var day));
            Assert.Equal((2021, 3, 7), (year, month, day));
            // Month and day are padded to two digits.
            Assert.Equal("2021-03-07", store.DobInfo);
        }
    }

    [Fact]
    public void FileIsNotReadableAsPlainTextAndHoldsOneDateAfterTwoSaves()
    {
        var device = NewDevice();
        using var scope = device.MakeCurrent();
        var store = new SecurePersonalData();
        store.SaveLocalDoB(1990, 12, 31);
        store.SaveLocalDoB(2001, 1, 2);

        var bytes = File.ReadAllBytes(store.SecureFile.FilePath);
        // Latin-1 turns each byte into one character, so plain text would be found at any offset.
        Assert.DoesNotContain("2001", Encoding.Latin1.GetString(bytes), StringComparison.Ordinal);
        Assert.DoesNotContain(device.Platform.DeviceId, Encoding.Latin1.GetString(bytes), StringComparison.Ordinal);

        var entries = new List<string>();
        // A fresh file object reads from disk. The reader is handed over past the device id that
        // starts the record, so the entries alone remain, and the second save must have replaced
        // the first date.
        new SecureDataFile(store.SecureFile.FilePath).LoadData(reader =>
        {
            while (reader.BaseStream.Position < reader.BaseStream.Length)
            {
                entries.Add(reader.ReadString());
            }
        });
        Assert.Equal(["2001-01-02"], entries);
    }

    [Fact]
    public void KeyIsMadeOncePerDeviceAndReadableByItsUserOnly()
    {
        var device = NewDevice();
        using var scope = device.MakeCurrent();
        var store = new SecurePersonalData();
        store.SaveLocalDoB(2000, 1, 1);
        var keyPath = Path.Combine(device.Platform.DataFolder, "secureKey");
        var key = File.ReadAllBytes(keyPath);

        // A second save has to reuse the key, because a new one would lock out whatever was sealed
        // with the old one.
        store.SaveLocalDoB(2000, 1, 2);

        Assert.Equal(32, key.Length);
        Assert.Equal(key, File.ReadAllBytes(keyPath));
        if (!OperatingSystem.IsWindows())
        {
            Assert.Equal(UnixFileMode.UserRead | UnixFileMode.UserWrite, File.GetUnixFileMode(keyPath));
        }
    }

    [Fact]
    public void FileCopiedFromAnotherDeviceIsDeleted()
    {
        var other = NewDevice();
        var mine = NewDevice();
        string written;
        using (other.MakeCurrent())
        {
            var store = new SecurePersonalData();
            store.SaveLocalDoB(1985, 6, 15);
            written = store.SecureFile.FilePath;
        }

        using var scope = mine.MakeCurrent();
        using var log = new LogCapture().Expect(LogLevel.Warning, "secure file");
        var target = Path.Combine(mine.Platform.DataFolder, SecurePersonalData.FileName);
        Directory.CreateDirectory(mine.Platform.DataFolder);
        // The data file is copied without its key, so this device cannot open it and treats it as
        // corrupt.
        File.Copy(written, target);

        Assert.False(new SecurePersonalData().TryGetLocalDoB(out _, out _, out _));
        Assert.False(File.Exists(target));
        log.AssertLogged(LogLevel.Warning, "Deleted corrupt secure file inner");
    }

    [Fact]
    public void FileWithTheKeyButAnotherDeviceIdIsDeletedAsInvalid()
    {
        var other = NewDevice();
        var mine = NewDevice();
        using (other.MakeCurrent())
        {
            new SecurePersonalData().SaveLocalDoB(1985, 6, 15);
        }

        // Copying the whole data folder except the device id: the file opens, but names another device.
        Directory.CreateDirectory(mine.Platform.DataFolder);
        _ = mine.Platform.DeviceId;
        foreach (var name in new[] { SecurePersonalData.FileName, "secureKey" })
        {
            File.Copy(Path.Combine(other.Platform.DataFolder, name), Path.Combine(mine.Platform.DataFolder, name));
        }

        using var scope = mine.MakeCurrent();
        using var log = new LogCapture().Expect(LogLevel.Warning, "secure file");

        // The key came along, so the seal opens. The device id at the start of the record then
        // fails to match, which is logged as invalid and not as corrupt.
        Assert.False(new SecurePersonalData().TryGetLocalDoB(out _, out _, out _));
        Assert.False(File.Exists(Path.Combine(mine.Platform.DataFolder, SecurePersonalData.FileName)));
        log.AssertLogged(LogLevel.Warning, "Invalid secure file");
    }

    /// <summary>
    /// For "cut" the number is how many leading bytes remain. For "flip" it is the index of the
    /// changed byte, with a negative one counted from the end. The number is ignored for "empty".
    /// </summary>
    public static TheoryData<string, int> DamagedFiles => new()
    {
        { "cut", 1 },
        { "cut", 20 },
        { "cut", 28 },
        { "flip", 0 },
        { "flip", 14 },
        { "flip", -1 },
        { "empty", 0 },
    };

    /// <summary>
    /// Each kind of damage, down to a single changed bit, must lead to the same result: no date,
    /// one known warning and no file left.
    /// </summary>
    [Theory]
    [MemberData(nameof(DamagedFiles))]
    public void TamperedOrTruncatedFileIsCorruptAndDeleted(string damage, int at)
    {
        var device = NewDevice();
        using var scope = device.MakeCurrent();
        var path = Path.Combine(device.Platform.DataFolder, SecurePersonalData.FileName);
        new SecurePersonalData().SaveLocalDoB(2010, 10, 10);
        var bytes = File.ReadAllBytes(path);
        bytes = damage switch
        {
            "cut" => bytes[..at],
            "flip" => Flip(bytes, at < 0 ? bytes.Length + at : at),
            _ => [],
        };
        File.WriteAllBytes(path, bytes);
        using var log = new LogCapture().Expect(LogLevel.Warning, "secure file");

        var store = new SecurePersonalData();
        Assert.False(store.TryGetLocalDoB(out _, out _, out _));

        log.AssertLogged(LogLevel.Warning, "Deleted corrupt secure file inner");
        Assert.False(File.Exists(path));

        // The store that met the corrupt file must still be usable, so it saves again and a new
        // store reads the result.
        store.SaveLocalDoB(2011, 11, 11);
        Assert.True(new SecurePersonalData().TryGetLocalDoB(out var year, out _, out _));
        Assert.Equal(2011, year);
    }

    /// <summary>
    /// Here the seal is intact and the record inside it is short, which the byte damage in the
    /// other test cannot produce. Entries read before the break still count.
    /// </summary>
    [Fact]
    public void RecordCutInsideAnEntryIsCorruptButKeepsTheDateReadBeforeTheCut()
    {
        var device = NewDevice();
        using var scope = device.MakeCurrent();
        var store = new SecurePersonalData();
        var record = new MemoryStream();
        using (var writer = new BinaryWriter(record, Encoding.UTF8, leaveOpen: true))
        {
            // The record is built by hand in the stored order, the device id first. Without it the
            // file would be turned down before the dates are reached.
            writer.Write(device.Platform.DeviceId);
            writer.Write("2015-05-05");
            writer.Write("2016-06-06");
        }

        // A date takes 11 bytes, one for its length and ten characters. Dropping four leaves
        // "2016-0" behind a length of ten, so reading the second entry runs off the end.
        store.SecureFile.WriteSealed(record.ToArray().AsSpan(..^4));
        using var log = new LogCapture().Expect(LogLevel.Warning, "secure file");

        Assert.True(store.TryGetLocalDoB(out var year, out var month, out var day));

        Assert.Equal((2015, 5, 5), (year, month, day));
        log.AssertLogged(LogLevel.Warning, "Deleted corrupt secure file inner");
        Assert.False(File.Exists(store.SecureFile.FilePath));
        // The failed load still counts as done, so the date it gave is kept although the file is
        // gone.
        Assert.True(store.SecureFile.Loaded);
    }

    /// <summary>
    /// An entry is a date when it splits at the dashes into three numbers, and the last such entry
    /// wins. "2016-02" has two parts, and "a-b-c" has three that are not numbers. The tagged rows
    /// would also split into three, so they show that the tag is ruled out first.
    /// </summary>
    [Theory]
    [InlineData(new[] { "2015-05-05", "not a date", "2016-02" }, true, 2015)]
    [InlineData(new[] { "2015-05-05", "2017-07-07" }, true, 2017)]
    [InlineData(new[] { "2016-02" }, false, 0)]
    [InlineData(new[] { "a-b-c" }, false, 0)]
    [InlineData(new string[0], false, 0)]
    [InlineData(new[] { "2015-05-05", "guardianEmail:1999-01-01" }, true, 2015)]
    [InlineData(new[] { "guardianEmail:a-b-c@x.org" }, false, 0)]
    public void LastEntryOfThreePartsIsTheDate(string[] entries, bool found, int expectedYear)
    {
        var device = NewDevice();
        using var scope = device.MakeCurrent();
        var store = new SecurePersonalData();
        // Each element of the array becomes an entry of its own, and an empty array gives a record
        // without entries.
        store.SecureFile.SaveData(entries);

        Assert.Equal(found, new SecurePersonalData().TryGetLocalDoB(out var year, out _, out _));
        Assert.Equal(expectedYear, year);
    }

    /// <summary>
    /// The dashes in the address would look like a date without its tag. Saving the address must
    /// also keep the date saved before it.
    /// </summary>
    [Fact]
    public void TheAddressIsItsOwnTaggedEntryBesideTheDate()
    {
        var device = NewDevice();
        using var scope = device.MakeCurrent();
        var store = new SecurePersonalData();
        store.SaveLocalDoB(2012, 7, 30);
        store.SaveGuardianEmail("a-b-c@x.org");

        var entries = new List<string>();
        new SecureDataFile(store.SecureFile.FilePath).LoadData(reader =>
        {
            while (reader.BaseStream.Position < reader.BaseStream.Length)
            {
                entries.Add(reader.ReadString());
            }
        });
        Assert.Equal(["2012-07-30", "guardianEmail:a-b-c@x.org"], entries);
        var reread = new SecurePersonalData();
        Assert.True(reread.TryGetLocalDoB(out var year, out _, out _));
        Assert.Equal((2012, "a-b-c@x.org"), (year, reread.GuardianEmail));
    }

    [Fact]
    public void MissingFileMeansNoDateAndIsReadOnce()
    {
        var device = NewDevice();
        using var scope = device.MakeCurrent();
        var store = new SecurePersonalData();

        Assert.False(store.TryGetLocalDoB(out _, out _, out _));
        // A missing file counts as loaded too, which is what keeps the store from looking again.
        Assert.True(store.SecureFile.Loaded);

        // Written behind the store's back: it already loaded, so it does not read again.
        new SecurePersonalData().SaveLocalDoB(2020, 2, 2);
        Assert.False(store.TryGetLocalDoB(out _, out _, out _));
    }

    /// <summary>
    /// Strings and longs are written as such, and a set is written as its strings in sorted order.
    /// The int 17 and the null have no form of their own and are left out.
    /// </summary>
    [Fact]
    public void SaveDataWritesEachItemByItsKind()
    {
        var device = NewDevice();
        using var scope = device.MakeCurrent();
        var file = new SecureDataFile(Path.Combine(device.Platform.DataFolder, "record"));
        file.SaveData("one", 0x0102030405060708L, new SortedSet<string> { "b", "a" }, 17, null, "two");

        var read = new List<object>();
        file.LoadData(reader =>
        {
            read.Add(reader.ReadString());
            read.Add(reader.ReadInt64());
            read.Add(reader.ReadString());
            read.Add(reader.ReadString());
            read.Add(reader.ReadString());
            // Being at the end proves that the skipped items left no bytes behind.
            Assert.Equal(reader.BaseStream.Length, reader.BaseStream.Position);
        });

        Assert.Equal(["one", 0x0102030405060708L, "a", "b", "two"], read);
    }

    private static byte[] Flip(byte[] bytes, int index)
    {
        // Works on a copy, so the caller's array stays as it was. Flipping the lowest bit always
        // gives a different byte.
        var copy = (byte[])bytes.Clone();
        copy[index] ^= 0x01;
        return copy;
    }

    private World NewDevice()
    {
        var world = new World("device", PlatformInfo.Temporary());
        _worlds.Add(world);
        return world;
    }
}
