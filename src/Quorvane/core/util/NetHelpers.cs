namespace Quorvane.Core.Util;

public static class NetHelpers
{
    /// <summary>
    /// True when <paramref name="newSid"/> lies 1 to 127 steps ahead of <paramref name="prevSid"/> modulo 256.
    /// Equal sids, and sids exactly 128 apart, are neither newer than the other.
    /// </summary>
    public static bool SidGreaterThan(byte newSid, byte prevSid)
    {
        var overflow = (prevSid + 127) % 256;
        return prevSid <= 128
            ? newSid > prevSid && newSid <= overflow
            : newSid > prevSid || newSid <= overflow;
    }

    /// <summary>True when <paramref name="newSid"/> lies 1 to 32767 steps ahead of <paramref name="prevSid"/> modulo 65536.</summary>
    public static bool SidGreaterThan(ushort newSid, ushort prevSid)
    {
        var overflow = (prevSid + 32767) % 65536;
        return prevSid <= 32768
            ? newSid > prevSid && newSid <= overflow
            : newSid > prevSid || newSid <= overflow;
    }
}
