using System.Buffers.Binary;
using System.Text;
using Quorvane.Core.Localisation;

namespace Quorvane.Net.Regions;

/// <summary>
/// The older "regionInfo.dat", read once and then replaced by the JSON file: little-endian, strings with a 7-bit
/// encoded length, addresses as 32-bit numbers whose lowest byte is the first octet.
/// </summary>
public static class OldRegionFile
{
    /// <summary>The saved server index and the one region.</summary>
    /// <exception cref="FormatException">The bytes end early or hold an impossible length.</exception>
    public static (int ServerIndex, StaticRegionInfo Region) Read(ReadOnlySpan<byte> bytes)
    {
        var offset = 0;
        var index = ReadInt32(bytes, ref offset);
        var name = ReadString(bytes, ref offset);
        var pingServer = ReadString(bytes, ref offset);
        var count = ReadInt32(bytes, ref offset);

        // Each server takes at least 11 bytes, so a count past what is left is a broken file, not a reason to allocate.
        if (count < 0 || count > (bytes.Length - offset) / 11)
        {
            throw new FormatException($"the old region file names {count} servers");
        }

        var servers = new ServerInfo[count];
        for (var i = 0; i < count; i++)
        {
            var serverName = ReadString(bytes, ref offset);
            var address = ReadUInt32(bytes, ref offset);
            var port = ReadUInt16(bytes, ref offset);
            var failures = ReadInt32(bytes, ref offset);
            var ip = $"{address & 0xFF}.{(address >> 8) & 0xFF}.{(address >> 16) & 0xFF}.{address >> 24}";
            servers[i] = new ServerInfo(serverName, ip, port) { ConnectionFailures = failures };
        }

        return (index, new StaticRegionInfo(name, StringNames.NoTranslation, pingServer, servers));
    }

    private static int ReadInt32(ReadOnlySpan<byte> bytes, ref int offset) => (int)ReadUInt32(bytes, ref offset);

    private static uint ReadUInt32(ReadOnlySpan<byte> bytes, ref int offset)
    {
        var value = BinaryPrimitives.ReadUInt32LittleEndian(Take(bytes, ref offset, 4));
        return value;
    }

    private static ushort ReadUInt16(ReadOnlySpan<byte> bytes, ref int offset) =>
        BinaryPrimitives.ReadUInt16LittleEndian(Take(bytes, ref offset, 2));

    private static string ReadString(ReadOnlySpan<byte> bytes, ref int offset)
    {
        var length = 0;
        var shift = 0;
        while (true)
        {
            if (shift > 28)
            {
                throw new FormatException("a string length in the old region file is too long");
            }

            var b = Take(bytes, ref offset, 1)[0];
            length |= (b & 0x7F) << shift;
            shift += 7;
            if ((b & 0x80) == 0)
            {
                break;
            }
        }

        if (length < 0)
        {
            throw new FormatException("a string length in the old region file is negative");
        }

        return Encoding.UTF8.GetString(Take(bytes, ref offset, length));
    }

    private static ReadOnlySpan<byte> Take(ReadOnlySpan<byte> bytes, ref int offset, int count)
    {
        if (count > bytes.Length - offset)
        {
            throw new FormatException("the old region file ends early");
        }

        var taken = bytes.Slice(offset, count);
        offset += count;
        return taken;
    }
}
