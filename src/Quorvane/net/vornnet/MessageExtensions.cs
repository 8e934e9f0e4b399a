using Pellux;

namespace VornNet;

/// <summary>References to networked objects in messages: the packed net id, 0 for none.</summary>
public static class MessageExtensions
{
    /// <summary>Writes the object's id packed; a missing or destroyed object is the single byte 0.</summary>
    public static void WriteNetObject(this MessageWriter writer, VornNetObject? obj)
    {
        if (obj == null)
        {
            writer.Write((byte)0);
            return;
        }

        writer.WritePacked(obj.NetId);
    }

    /// <summary>Reads an id and returns the registered object of the current world's client; null for 0 or an unknown id.</summary>
    public static T? ReadNetObject<T>(this MessageReader reader)
        where T : VornNetObject
    {
        var netId = reader.ReadPackedUInt32();
        if (netId == 0)
        {
            return null;
        }

        return VornNetClient.Instance?.FindObjectByNetId<T>(netId);
    }
}
