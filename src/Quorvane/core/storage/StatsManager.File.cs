using System.Buffers.Binary;
using Engine.Diagnostics;
using Engine.Storage;

namespace Quorvane.Core.Storage;

public partial class StatsManager
{
    public const string FileName = "playerStats2";

    /// <summary>The size of a version-3 file: version, 13 counters, wins, losses and draws, points and ticks.</summary>
    public const int FileSize = 1 + (13 * 4) + (3 * ReasonCount * 4) + 4 + 8;

    /// <summary>Reads the file once per store; a missing file leaves every value at 0, an unreadable one is deleted.</summary>
    public virtual void LoadStats()
    {
        if (_loadedStats)
        {
            return;
        }

        _loadedStats = true;
        Log.Info("LoadStats");
        if (!File.Exists(_path))
        {
            return;
        }

        try
        {
            // Never more than a version-3 record is read, however large the file has grown.
            var buffer = new byte[FileSize];
            int length;
            using (var stream = new FileStream(_path, FileMode.Open, FileAccess.Read, FileShare.Read))
            {
                length = stream.ReadAtLeast(buffer, FileSize, throwOnEndOfStream: false);
            }

            Read(buffer.AsSpan(0, length));
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or InvalidDataException)
        {
            // What was read before the failure is kept; the next save writes a whole record again.
            Log.Error("Deleting corrupted stats file");
            SafeFile.TryDelete(_path);
        }
    }

    /// <summary>Writes the whole version-3 record; a failure is logged and the held values stay for the next save.</summary>
    public virtual void SaveStats()
    {
        Log.Info("SaveStats");
        try
        {
            Span<byte> bytes = stackalloc byte[FileSize];
            Write(bytes);
            SafeFile.WriteAllBytes(_path, bytes);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Error("Failed to write out stats: " + e.Message);
        }
    }

    private static uint ReadUInt32(ReadOnlySpan<byte> data, ref int offset) =>
        BinaryPrimitives.ReadUInt32LittleEndian(Take(data, ref offset, 4));

    private static ReadOnlySpan<byte> Take(ReadOnlySpan<byte> data, ref int offset, int size)
    {
        if (data.Length - offset < size)
        {
            throw new EndOfStreamException("The stats file ends early.");
        }

        var slice = data.Slice(offset, size);
        offset += size;
        return slice;
    }

    private void Read(ReadOnlySpan<byte> data)
    {
        var offset = 0;

        // Versions above 3 are read as 3; versions 0 and 1 have neither draws nor the penalty.
        var version = Take(data, ref offset, 1)[0];
        ReadAll(data, ref offset, _counters);
        ReadAll(data, ref offset, _winReasons);
        ReadAll(data, ref offset, _loseReasons);
        if (version <= 1)
        {
            return;
        }

        ReadAll(data, ref offset, _drawReasons);
        if (version <= 2)
        {
            return;
        }

        _banPoints = ClampPoints(BinaryPrimitives.ReadSingleLittleEndian(Take(data, ref offset, 4)));
        var ticks = BinaryPrimitives.ReadInt64LittleEndian(Take(data, ref offset, 8));
        if (ticks < DateTime.MinValue.Ticks || ticks > DateTime.MaxValue.Ticks)
        {
            throw new InvalidDataException("The last match start is not a date.");
        }

        _lastGameStarted = ticks;
    }

    private static void ReadAll(ReadOnlySpan<byte> data, ref int offset, uint[] values)
    {
        for (var i = 0; i < values.Length; i++)
        {
            values[i] = ReadUInt32(data, ref offset);
        }
    }

    private void Write(Span<byte> bytes)
    {
        bytes[0] = StatsVersion;
        var offset = 1;
        WriteAll(bytes, ref offset, _counters);
        WriteAll(bytes, ref offset, _winReasons);
        WriteAll(bytes, ref offset, _loseReasons);
        WriteAll(bytes, ref offset, _drawReasons);
        BinaryPrimitives.WriteSingleLittleEndian(bytes[offset..], _banPoints);
        BinaryPrimitives.WriteInt64LittleEndian(bytes[(offset + 4)..], _lastGameStarted);
    }

    private static void WriteAll(Span<byte> bytes, ref int offset, uint[] values)
    {
        foreach (var value in values)
        {
            BinaryPrimitives.WriteUInt32LittleEndian(bytes[offset..], value);
            offset += 4;
        }
    }
}
